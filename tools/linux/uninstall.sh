#!/bin/sh
# Removes what install.sh installed (give the same --prefix if you gave one). Saves and settings stay:
# they are in ~/.local/share/gatehold and ~/.config/gatehold (or the XDG folders), outside the game.
set -eu
prefix=""
while [ $# -gt 0 ]; do
  case "$1" in
    --prefix) [ $# -ge 2 ] || { echo "uninstall.sh: --prefix needs a folder" >&2; exit 2; }; prefix=$2; shift 2 ;;
    --prefix=*) prefix=${1#--prefix=}; shift ;;
    -h|--help) sed -n '2,3p' "$0" | sed 's/^# \{0,1\}//'; exit 0 ;;
    *) echo "uninstall.sh: unknown option '$1' (try --help)" >&2; exit 2 ;;
  esac
done

if [ -n "$prefix" ]; then
  share="$prefix/share"
  game="$prefix/lib/gatehold"
  bin="$prefix/bin"
else
  share="${XDG_DATA_HOME:-$HOME/.local/share}"
  game="$share/gatehold/game"
  bin="$HOME/.local/bin"
fi
id=org.gatehold.Gatehold

if [ ! -e "$game/Gatehold" ]; then
  echo "uninstall.sh: Gatehold is not installed in $game" >&2
  exit 1
fi

rm -rf "$game"
# The link only if it is ours.
if [ -L "$bin/gatehold" ] && [ "$(readlink "$bin/gatehold")" = "$game/Gatehold" ]; then
  rm -f "$bin/gatehold"
fi
rm -f "$share/applications/$id.desktop" "$share/metainfo/$id.metainfo.xml"
for size in 64 128 256; do
  rm -f "$share/icons/hicolor/${size}x${size}/apps/$id.png"
done
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database -q "$share/applications" 2>/dev/null || true
command -v gtk-update-icon-cache >/dev/null 2>&1 && gtk-update-icon-cache -q -t "$share/icons/hicolor" 2>/dev/null || true
# Caches that indexed nothing but this game go with it.
if [ -z "$(find "$share/applications" -name '*.desktop' 2>/dev/null | head -n 1)" ]; then
  rm -f "$share/applications/mimeinfo.cache"
fi
if [ -z "$(find "$share/icons/hicolor" -type f ! -name icon-theme.cache 2>/dev/null | head -n 1)" ]; then
  rm -f "$share/icons/hicolor/icon-theme.cache"
fi
echo "Gatehold is removed from $game (saves and settings are kept)"
