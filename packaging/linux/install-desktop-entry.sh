#!/bin/sh
# Adds TetherArena to the current user's application menu: the icon in every size into the
# user's icon theme and a desktop entry that starts the game from this folder. Run it again
# after moving the folder. Nothing outside the user's data folder is touched.
set -eu
here=$(cd "$(dirname "$0")" && pwd)
data=${XDG_DATA_HOME:-"$HOME/.local/share"}
# A percent sign is written %% in an entry's command, but GLib-based menus then look for the
# program under the doubled name and hide the entry; a line break would end the entry's line.
newline='
'
case "$here" in
  *'"'*|*'`'*|*'$'*|*'\'*|*'%'*|*"$newline"*)
    echo "The game's folder path holds a quote, a backquote, a dollar, a backslash, a percent sign or a line break: move it to a plainer path first." >&2
    exit 1
    ;;
esac
for size in 16 24 32 48 64 128 256 512; do
  mkdir -p "$data/icons/hicolor/${size}x${size}/apps"
  cp "$here/icons/TetherArena-$size.png" "$data/icons/hicolor/${size}x${size}/apps/tetherarena.png"
done
mkdir -p "$data/applications"
cat >"$data/applications/tetherarena.desktop" <<ENTRY
[Desktop Entry]
Type=Application
Version=1.0
Name=@NAME_EN@
Name[zh_CN]=@NAME_ZH@
Comment=Swing your weapon on its tether and be the last one standing
Comment[zh_CN]=挥舞武器，成为最后的胜者！
Exec="$here/TetherArena"
Path=$here
Icon=tetherarena
Terminal=false
Categories=Game;ActionGame;
StartupWMClass=TetherArena
ENTRY
# The entry claims no file types, so the menu's file-type cache has nothing to learn. An icon
# cache is only brought up to date where the user already has one: a new one would go stale
# when another program adds its icons without refreshing it, and hide them.
if [ -f "$data/icons/hicolor/icon-theme.cache" ] && command -v gtk-update-icon-cache >/dev/null 2>&1; then
  gtk-update-icon-cache -q -t "$data/icons/hicolor" >/dev/null 2>&1 || true
fi
echo "TetherArena is in the application menu ($data/applications/tetherarena.desktop)."
