#!/bin/sh
# Installs Talvane from this folder, or takes it away again.
#   ./install.sh                 for you: ~/.local/share/talvane, ~/.local/bin/talvane and the menu entry
#   sudo ./install.sh --system   for everyone: /opt/talvane, /usr/local/bin/talvane and the menu entry
#   ./install.sh --uninstall [--system]
# Photos, videos and settings are the user's and stay where they are.
set -eu

here=$(dirname "$(readlink -f "$0")")
system=false
uninstall=false
for a in "$@"; do
  case "$a" in
    --system) system=true ;;
    --uninstall) uninstall=true ;;
    -h|--help) sed -n '2,6p' "$0" | sed 's/^# \{0,1\}//'; exit 0 ;;
    *) echo "install.sh: unknown option $a (see --help)" >&2; exit 2 ;;
  esac
done

if $system; then
  dest=/opt/talvane
  bin=/usr/local/bin
  apps=/usr/local/share/applications
else
  data="${XDG_DATA_HOME:-$HOME/.local/share}"
  dest="$data/talvane"
  bin="$HOME/.local/bin"
  apps="$data/applications"
fi
desktop="$apps/talvane.desktop"

refresh_menu() {
  command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database -q "$apps" 2>/dev/null || true
}

if $uninstall; then
  # The link only if it is ours: another talvane on the PATH is left alone.
  if [ -L "$bin/talvane" ] && [ "$(readlink "$bin/talvane")" = "$dest/talvane" ]; then rm -f "$bin/talvane"; fi
  rm -f "$desktop"
  [ -d "$dest" ] && rm -rf "$dest"
  refresh_menu
  echo "Talvane removed from $dest"
  exit 0
fi

[ -x "$here/app/Talvane" ] || { echo "install.sh: run it from the unpacked Talvane folder ($here/app/Talvane is missing)" >&2; exit 1; }

# The new copy is made beside the old one and then put in its place, so a failed copy leaves the old one whole.
if [ "$here" != "$dest" ]; then
  mkdir -p "$(dirname "$dest")"
  rm -rf "$dest.new"
  cp -R "$here" "$dest.new"
  rm -rf "$dest"
  mv "$dest.new" "$dest"
fi

mkdir -p "$bin" "$apps"
ln -sfn "$dest/talvane" "$bin/talvane"

# A desktop entry quotes its command in double quotes, with \ " ` $ escaped, and every \ doubled again
# for the file's own string rules; a % is doubled for the launcher's field codes.
exec_path=$(printf '%s' "$dest/talvane" | sed -e 's/[\\"`$]/\\&/g' -e 's/\\/\\\\/g' -e 's/%/%%/g')
icon_path="$dest/icons/talvane-256.png"
sed -e "s|^Exec=.*|Exec=\"$(printf '%s' "$exec_path" | sed 's/[|&\\]/\\&/g')\"|" \
    -e "s|^Icon=.*|Icon=$(printf '%s' "$icon_path" | sed 's/[|&\\]/\\&/g')|" \
    "$dest/talvane.desktop" > "$desktop.new"
chmod 644 "$desktop.new"
mv "$desktop.new" "$desktop"
refresh_menu

echo "Talvane installed in $dest"
echo "  menu entry: $desktop"
case ":$PATH:" in
  *":$bin:"*) echo "  command:    talvane" ;;
  *) echo "  command:    $bin/talvane ($bin is not on your PATH)" ;;
esac
