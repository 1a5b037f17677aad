#!/bin/sh
# Puts Vornak in the desktop's program list on Linux: a desktop entry and its icon in the XDG
# applications and icons folders of the user (XDG_DATA_HOME, by default ~/.local/share).
# Usage: tools/scripts/install-desktop.sh [RELEASE_DIR]    (a linux-x64 release folder; by default the one this
#        script sits in, as in a release archive, else release/linux-x64)
#        tools/scripts/install-desktop.sh --uninstall      (removes the entry and the icon again)
set -eu
data=${XDG_DATA_HOME:-$HOME/.local/share}
case "$data" in /*) ;; *) echo "install-desktop: XDG_DATA_HOME must be an absolute path, not '$data'" >&2; exit 2 ;; esac
entry="$data/applications/vornak.desktop"
icon="$data/icons/hicolor/64x64/apps/vornak.png"

# No cache is rebuilt: desktops watch these folders, and a cache made here would go stale for other programs.
if [ "${1:-}" = "--uninstall" ]; then
    rm -f "$entry" "$icon"
    echo "install-desktop: removed $entry and $icon"
    exit 0
fi

here=$(dirname "$0")
if [ -n "${1:-}" ]; then release=$1; elif [ -x "$here/vornak" ]; then release=$here; else release=release/linux-x64; fi
[ -d "$release" ] || { echo "install-desktop: no release folder '$release' (make one with dotnet publish, see the README)" >&2; exit 1; }
release=$(cd "$release" && pwd)
program="$release/vornak"
[ -x "$program" ] || { echo "install-desktop: '$release' holds no program 'vornak'" >&2; exit 1; }
[ -f "$release/content/icon.png" ] || { echo "install-desktop: '$release' holds no content/icon.png" >&2; exit 1; }
case "$release" in *[\"\`\$\\%]*|*"
"*) echo "install-desktop: the path '$release' holds a character a desktop entry cannot carry" >&2; exit 1 ;; esac

mkdir -p "$(dirname "$entry")" "$(dirname "$icon")"
cp "$release/content/icon.png" "$icon.tmp" && mv "$icon.tmp" "$icon"
cat > "$entry.tmp" <<ENTRY
[Desktop Entry]
Type=Application
Version=1.0
Name=Vornak
Comment=Hop and leap up between two walls
Exec="$program"
TryExec=$program
Icon=vornak
Terminal=false
Categories=Game;ArcadeGame;
StartupWMClass=Vornak
ENTRY
mv "$entry.tmp" "$entry"
echo "install-desktop: $entry starts $program"
