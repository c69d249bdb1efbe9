#!/bin/sh
# Removes what install.sh put in place: the game, the command, the menu entry, the icons and the metainfo.
# Your progress, settings and log in ~/.local/share/Cratewise stay; delete that folder to forget them too.
set -eu

share=${XDG_DATA_HOME:-$HOME/.local/share}
lib=$HOME/.local/lib/cratewise
bin=$HOME/.local/bin
id=org.cratewise.Cratewise

# The command is removed only while it is the link install.sh made.
if [ -L "$bin/cratewise" ] && [ "$(readlink "$bin/cratewise")" = "$lib/Cratewise" ]; then
  rm -f "$bin/cratewise"
fi

rm -rf "$lib" "$lib.new"
rm -f "$share/applications/$id.desktop" "$share/metainfo/$id.metainfo.xml"
rm -f "$share"/icons/hicolor/*/apps/$id.png

command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database -q "$share/applications" || true
command -v gtk-update-icon-cache >/dev/null 2>&1 && gtk-update-icon-cache -q -t "$share/icons/hicolor" 2>/dev/null || true

echo "Cratewise is uninstalled. Your progress stays in ${XDG_DATA_HOME:-$HOME/.local/share}/Cratewise."
