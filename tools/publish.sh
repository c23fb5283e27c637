#!/usr/bin/env bash
# Makes the player builds: one self-contained folder per platform under dist/ (or OUTDIR), each with the
# executable, the .NET runtime, the native libraries and the assets beside it. Nothing needs installing to play.
#   tools/publish.sh [-o OUTDIR] [RID ...]      RIDs: linux-x64 win-x64 osx-arm64 (all three by default)
# The Linux folder also holds Convoy.desktop, Convoy.png and install-desktop-entry.sh, which adds the game to
# the desktop's application menu for the current user.
set -euo pipefail
root=$(cd "$(dirname "$0")/.." && pwd)
out=$root/dist
if [ "${1:-}" = "-o" ]; then out=$(realpath -m "${2:?-o needs a folder}"); shift 2; fi
rids=("$@")
((${#rids[@]})) || rids=(linux-x64 win-x64 osx-arm64)

for rid in "${rids[@]}"; do
  case $rid in linux-x64|win-x64|osx-arm64) ;; *) echo "publish.sh: unknown platform '$rid' (linux-x64, win-x64, osx-arm64)" >&2; exit 2 ;; esac
  dir=$out/Convoy-$rid
  rm -rf "$dir"
  echo "publishing $rid to $dir"
  # A player on Windows gets no console window beside the game.
  extra=(); [ "$rid" = win-x64 ] && extra=(-p:OutputType=WinExe)
  dotnet publish "$root/app" -c Release -r "$rid" --self-contained -p:BuildNumber="${BUILD_NUMBER:-0}" "${extra[@]}" -o "$dir" -v q -nologo
  [ -f "$dir/assets/build.json" ] || { echo "publish.sh: $dir has no assets/build.json" >&2; exit 1; }
  if [ "$rid" = linux-x64 ]; then
    cp "$root/assets/icon/Convoy.png" "$dir/Convoy.png"
    cat >"$dir/Convoy.desktop" <<'DESKTOP'
[Desktop Entry]
Type=Application
Name=Convoy
Comment=Turn-based 3D shooter: aim the gunner's shot and break the enemy formation
Exec=Convoy
Icon=Convoy
Terminal=false
Categories=Game;ActionGame;
DESKTOP
    cat >"$dir/install-desktop-entry.sh" <<'INSTALL'
#!/bin/sh
# Adds Convoy to this user's application menu, pointing at this folder (run it again after moving the folder).
set -eu
here=$(cd "$(dirname "$0")" && pwd)
apps=${XDG_DATA_HOME:-$HOME/.local/share}/applications
mkdir -p "$apps"
sed -e "s|^Exec=.*|Exec=\"$here/Convoy\"|" -e "s|^Icon=.*|Icon=$here/Convoy.png|" -e "/^Icon=/a Path=$here" \
  "$here/Convoy.desktop" >"$apps/convoy.desktop"
echo "added $apps/convoy.desktop"
INSTALL
    chmod +x "$dir/install-desktop-entry.sh" "$dir/Convoy"
  fi
done
