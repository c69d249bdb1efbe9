#!/bin/sh
# Installs Cratewise for the current user, without root: the game into ~/.local/lib/cratewise, a command
# ~/.local/bin/cratewise, the menu entry, icons and metainfo below ~/.local/share. Run it from the unpacked
# folder; run it again to update. uninstall.sh takes it all away again. Your progress is not in any of these
# folders: it stays in ~/.local/share/Cratewise.
set -eu

here=$(cd "$(dirname "$0")" && pwd)
share=${XDG_DATA_HOME:-$HOME/.local/share}
lib=$HOME/.local/lib/cratewise
bin=$HOME/.local/bin
id=org.cratewise.Cratewise

if [ ! -x "$here/Cratewise" ] || [ ! -d "$here/resources" ]; then
  echo "install.sh: run it from the unpacked Cratewise folder (no Cratewise executable beside it)" >&2
  exit 1
fi

# A fresh copy of the game, put in place whole: an older version's files do not linger.
mkdir -p "$HOME/.local/lib" "$bin" "$share/applications" "$share/metainfo"
rm -rf "$lib.new"
mkdir "$lib.new"
(cd "$here" && tar cf - --exclude=./share .) | (cd "$lib.new" && tar xf -)
rm -rf "$lib"
mv "$lib.new" "$lib"

ln -sf "$lib/Cratewise" "$bin/cratewise"
for png in "$here"/share/icons/hicolor/*/apps/$id.png; do
  size=$(basename "$(dirname "$(dirname "$png")")")
  mkdir -p "$share/icons/hicolor/$size/apps"
  cp "$png" "$share/icons/hicolor/$size/apps/$id.png"
done

# The menu entry starts the installed executable by its full path: ~/.local/bin need not be on PATH.
sed -e "s|^Exec=.*|Exec=\"$lib/Cratewise\" %f|" -e "s|^TryExec=.*|TryExec=$lib/Cratewise|" \
  "$here/share/applications/$id.desktop" > "$share/applications/$id.desktop"
cp "$here/share/metainfo/$id.metainfo.xml" "$share/metainfo/$id.metainfo.xml"

command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database -q "$share/applications" || true
command -v gtk-update-icon-cache >/dev/null 2>&1 && gtk-update-icon-cache -q -t "$share/icons/hicolor" 2>/dev/null || true

echo "Cratewise is installed: find it in your desktop's menu, or run $bin/cratewise"
