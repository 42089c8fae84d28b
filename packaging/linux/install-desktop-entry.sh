#!/bin/sh
# Adds TetherArena to the current user's application menu: the icon in every size into the
# user's icon theme and a desktop entry that starts the game from this folder. Run it again
# after moving the folder. Nothing outside the user's data folder is touched.
set -eu
here=$(cd "$(dirname "$0")" && pwd)
data=${XDG_DATA_HOME:-"$HOME/.local/share"}
case "$here" in
  *'"'*|*'`'*|*'$'*|*'\'*)
    echo "The game's folder name holds a quote, a backquote, a dollar or a backslash: move it to a plainer path first." >&2
    exit 1
    ;;
esac
for size in 16 24 32 48 64 128 256 512; do
  mkdir -p "$data/icons/hicolor/${size}x${size}/apps"
  cp "$here/icons/TetherArena-$size.png" "$data/icons/hicolor/${size}x${size}/apps/tetherarena.png"
done
# In an entry's command a percent sign is written twice; the quotes keep spaces in the path.
exec_path=$(printf '%s' "$here/TetherArena" | sed 's/%/%%/g')
mkdir -p "$data/applications"
cat >"$data/applications/tetherarena.desktop" <<ENTRY
[Desktop Entry]
Type=Application
Version=1.0
Name=@NAME_EN@
Name[zh_CN]=@NAME_ZH@
Comment=Swing your weapon on its tether and be the last one standing
Comment[zh_CN]=挥舞武器，成为最后的胜者！
Exec="$exec_path"
Path=$here
Icon=tetherarena
Terminal=false
Categories=Game;ActionGame;
StartupWMClass=TetherArena
ENTRY
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database "$data/applications" >/dev/null 2>&1 || true
command -v gtk-update-icon-cache >/dev/null 2>&1 && gtk-update-icon-cache -q -t "$data/icons/hicolor" >/dev/null 2>&1 || true
echo "TetherArena is in the application menu ($data/applications/tetherarena.desktop)."
