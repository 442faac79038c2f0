#!/bin/sh
# Installs Gatehold from this unpacked archive. Without options: for the current user only, no root
# needed (the game in ~/.local/share/gatehold/game, its menu entry, icons and metainfo under
# ~/.local/share, a `gatehold` command in ~/.local/bin; XDG_DATA_HOME is followed when set).
# --prefix DIR: a system install (DIR/lib/gatehold, DIR/share/..., DIR/bin/gatehold), e.g. /usr/local.
# Saves and settings are never touched: they live in the per-user data and config folders.
set -eu
here=$(cd "$(dirname "$0")" && pwd)
prefix=""
while [ $# -gt 0 ]; do
  case "$1" in
    --prefix) [ $# -ge 2 ] || { echo "install.sh: --prefix needs a folder" >&2; exit 2; }; prefix=$2; shift 2 ;;
    --prefix=*) prefix=${1#--prefix=}; shift ;;
    -h|--help) sed -n '2,7p' "$0" | sed 's/^# \{0,1\}//'; exit 0 ;;
    *) echo "install.sh: unknown option '$1' (try --help)" >&2; exit 2 ;;
  esac
done

if [ -n "$prefix" ]; then
  mkdir -p "$prefix"
  prefix=$(cd "$prefix" && pwd)
  share="$prefix/share"
  game="$prefix/lib/gatehold"
  bin="$prefix/bin"
else
  share="${XDG_DATA_HOME:-$HOME/.local/share}"
  game="$share/gatehold/game"
  bin="$HOME/.local/bin"
fi
id=org.gatehold.Gatehold

# The game folder is replaced whole, so that no file of an older version stays behind.
rm -rf "$game.new"
mkdir -p "$(dirname "$game")"
cp -R "$here/gatehold" "$game.new"
rm -rf "$game"
mv "$game.new" "$game"
chmod 755 "$game/Gatehold"

mkdir -p "$bin" "$share/applications" "$share/metainfo"
ln -sf "$game/Gatehold" "$bin/gatehold"
for size in 64 128 256; do
  mkdir -p "$share/icons/hicolor/${size}x${size}/apps"
  cp "$here/icons/gatehold-$size.png" "$share/icons/hicolor/${size}x${size}/apps/$id.png"
done
# The menu entry starts the installed game by its full path (~/.local/bin is not on every PATH).
sed "s|^Exec=.*|Exec=\"$game/Gatehold\"|" "$here/$id.desktop" > "$share/applications/$id.desktop"
cp "$here/$id.metainfo.xml" "$share/metainfo/$id.metainfo.xml"

# Menus and icon caches pick the entry up by themselves; these only make it quicker, where present.
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database -q "$share/applications" 2>/dev/null || true
command -v gtk-update-icon-cache >/dev/null 2>&1 && gtk-update-icon-cache -q -t "$share/icons/hicolor" 2>/dev/null || true

echo "Gatehold is installed in $game"
echo "Start it from the desktop's menu, or run: $bin/gatehold"
