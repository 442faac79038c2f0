#!/usr/bin/env bash
# Builds Gatehold's release archives for one version:
#   tools/release.sh VERSION [RID ...]
# VERSION is like 1.2.3 (or 1.2.3-beta.1); the RIDs default to all five: linux-x64 linux-arm64 win-x64
# osx-arm64 osx-x64. The archives land in out/release:
#   gatehold-VERSION-linux-x64.tar.gz, gatehold-VERSION-linux-arm64.tar.gz  (game folder, menu entry,
#       icons, metainfo, install.sh and uninstall.sh)
#   gatehold-VERSION-win-x64.zip                                            (Gatehold.exe and its folder)
#   gatehold-VERSION-osx-arm64.zip, gatehold-VERSION-osx-x64.zip            (Gatehold.app)
# Each is self-contained (no .NET needed where it runs) and precompiled (ReadyToRun). The version is
# passed to the build as its Version property, the one place every assembly, --version, the pause menu
# and the log read it from. Needs the .NET SDK and python3 (for the zip files); runs on Linux.
set -euo pipefail
cd "$(dirname "$0")/.."

usage() { sed -n '2,13p' "$0" | sed 's/^# \{0,1\}//'; }
if [ $# -lt 1 ] || [ "$1" = "-h" ] || [ "$1" = "--help" ]; then
  usage
  [ $# -ge 1 ] && exit 0 || exit 2
fi
version=$1
shift
if ! [[ $version =~ ^[0-9]+\.[0-9]+\.[0-9]+(-[0-9A-Za-z.-]+)?$ ]]; then
  echo "release.sh: '$version' is not a version like 1.2.3 or 1.2.3-beta.1" >&2
  exit 2
fi
all=(linux-x64 linux-arm64 win-x64 osx-arm64 osx-x64)
rids=("$@")
[ ${#rids[@]} -eq 0 ] && rids=("${all[@]}")
for rid in "${rids[@]}"; do
  [[ " ${all[*]} " == *" $rid "* ]] || { echo "release.sh: unknown runtime '$rid' (one of: ${all[*]})" >&2; exit 2; }
done

export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
out=out/release
stage=$out/stage
rm -rf "$stage"
mkdir -p "$stage"
started=$(date +%s)
step() { echo "== $* (+$(( $(date +%s) - started )) s)"; }

# The icon files come from the drawing the window sets, exported by this machine's build of the game.
step "icons"
dotnet build src/Gatehold.Desktop -c Release -p:Version="$version" -v quiet -nologo >/dev/null
dotnet src/Gatehold.Desktop/bin/Release/net10.0/Gatehold.Desktop.dll --export-icons "$stage/icons" >/dev/null
icons=$(cd "$stage/icons" && pwd)

zipdir() { # zipdir FOLDER ARCHIVE: the folder's contents with their file modes (the executables stay executable)
  python3 - "$1" "$2" <<'PY'
import os, sys, zipfile
src, dst = sys.argv[1], sys.argv[2]
with zipfile.ZipFile(dst, "w", zipfile.ZIP_DEFLATED, compresslevel=9) as z:
    for root, dirs, files in os.walk(src):
        dirs.sort()
        for name in sorted(dirs + files):
            path = os.path.join(root, name)
            rel = os.path.relpath(path, src)
            if os.path.isdir(path):
                if name in dirs:
                    info = zipfile.ZipInfo(rel + "/")
                    info.external_attr = (0o40755 << 16) | 0x10
                    z.writestr(info, b"")
                continue
            info = zipfile.ZipInfo.from_file(path, rel)
            info.compress_type = zipfile.ZIP_DEFLATED
            with open(path, "rb") as f:
                z.writestr(info, f.read(), compresslevel=9)
PY
}

publish() { # publish RID FOLDER: the game, self-contained and precompiled, its executable named Gatehold
  local rid=$1 dir=$2
  dotnet publish src/Gatehold.Desktop -c Release -r "$rid" --self-contained -p:Version="$version" \
    -p:GateholdIcon="$icons/gatehold.ico" -p:DebugType=none -o "$dir" -v quiet -nologo >/dev/null
  rm -f "$dir"/*.pdb
  local exe=Gatehold.Desktop ext=""
  [[ $rid == win-* ]] && ext=.exe
  mv "$dir/$exe$ext" "$dir/Gatehold$ext"
}

for rid in "${rids[@]}"; do
  step "$rid"
  name=gatehold-$version-$rid
  root=$stage/$rid/$name
  mkdir -p "$root"
  case $rid in
    linux-*)
      publish "$rid" "$root/gatehold"
      id=org.gatehold.Gatehold
      cp tools/linux/$id.desktop "$root/"
      sed -e "s/@VERSION@/$version/" -e "s/@DATE@/$(date -u +%Y-%m-%d)/" tools/linux/$id.metainfo.xml > "$root/$id.metainfo.xml"
      mkdir -p "$root/icons"
      cp "$icons"/gatehold-{64,128,256}.png "$root/icons/"
      install -m 755 tools/linux/install.sh tools/linux/uninstall.sh "$root/"
      tar -C "$stage/$rid" --owner=0 --group=0 -czf "$out/$name.tar.gz" "$name"
      ;;
    win-*)
      publish "$rid" "$root"
      zipdir "$stage/$rid" "$out/$name.zip"
      ;;
    osx-*)
      app=$root/Gatehold.app
      publish "$rid" "$app/Contents/MacOS"
      mkdir -p "$app/Contents/Resources"
      cp "$icons/gatehold.icns" "$app/Contents/Resources/"
      sed "s/@VERSION@/$version/" tools/macos/Info.plist > "$app/Contents/Info.plist"
      zipdir "$root" "$out/$name.zip"
      ;;
  esac
  ls -l "$out/$name".* | awk '{printf "   %s %.1f MB\n", $9, $5 / 1048576}'
done
rm -rf "$stage"
step "done: $out"
