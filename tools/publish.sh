#!/usr/bin/env bash
# Makes the player builds: one self-contained folder per platform under dist/ (or OUTDIR), each with the
# executable, the .NET runtime, the native libraries and the assets. Nothing needs installing to play.
#   tools/publish.sh [-o OUTDIR] [--archive] [RID ...]   in any order; RIDs: linux-x64 win-x64 osx-arm64 (all by default)
#   Convoy-linux-x64/   Convoy, with Convoy.desktop, Convoy.png and install-desktop-entry.sh, which adds the game to
#                       the desktop's application menu for the current user
#   Convoy-win-x64/     Convoy.exe, a windowed program (Convoy.exe --console shows its output)
#   Convoy-osx-arm64/   Convoy.app, the app bundle (tools/make-app-bundle.sh)
# --archive also writes what is handed out, each with a SHA-256 checksum file beside it (NAME.sha256):
#   Convoy-VERSION-linux-x64.tar.gz, Convoy-VERSION-win-x64.zip, Convoy-VERSION-osx-arm64.zip (the bundle)
# BUILD_NUMBER=N stamps the build number (0 by default).
set -euo pipefail
root=$(cd "$(dirname "$0")/.." && pwd)
usage() { sed -n '2,11p' "$0" | sed 's/^# \{0,1\}//'; }

out=$root/dist
archive=0
rids=()
while (($#)); do
  case $1 in
    -o) (($# >= 2)) || { echo "publish.sh: -o needs a folder" >&2; exit 2; }; out=$(realpath -m "$2"); shift 2 ;;
    --archive) archive=1; shift ;;
    -h|--help) usage; exit 0 ;;
    linux-x64|win-x64|osx-arm64) rids+=("$1"); shift ;;
    *) echo "publish.sh: unknown option or platform '$1' (linux-x64, win-x64, osx-arm64, -o DIR, --archive)" >&2; exit 2 ;;
  esac
done
((${#rids[@]})) || rids=(linux-x64 win-x64 osx-arm64)
build=${BUILD_NUMBER:-0}
[[ $build =~ ^[0-9]+$ ]] || { echo "publish.sh: BUILD_NUMBER must be a whole number, not '$build'" >&2; exit 2; }
if ((archive)); then command -v zip >/dev/null || { echo "publish.sh: --archive needs zip (apt-get install -y zip)" >&2; exit 1; }; fi
version=$(dotnet msbuild "$root/app/App.csproj" -nologo -getProperty:Version)
mkdir -p "$out"

# NAME.sha256 beside NAME, in the format `sha256sum -c` reads in that folder.
checksum() { (cd "$(dirname "$1")" && sha256sum "$(basename "$1")" >"$(basename "$1").sha256"); }

for rid in "${rids[@]}"; do
  dir=$out/Convoy-$rid
  rm -rf "$dir" "$dir.published"
  echo "publishing $rid to $dir"
  # The Windows executable is windowed (App.csproj makes it so for Windows targets): no console beside the game.
  dotnet publish "$root/app" -c Release -r "$rid" --self-contained -p:BuildNumber="$build" -o "$dir" -v q -nologo
  [ -f "$dir/assets/build.json" ] || { echo "publish.sh: $dir has no assets/build.json" >&2; exit 1; }
  case $rid in
    linux-x64)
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
      ;;
    osx-arm64)
      mv "$dir" "$dir.published"
      mkdir -p "$dir"
      "$root/tools/make-app-bundle.sh" "$dir.published" "$dir/Convoy.app" "$version" "$build"
      ;;
  esac

  if ((archive)); then
    name=Convoy-$version-$rid
    case $rid in
      linux-x64) file=$out/$name.tar.gz; tar -C "$out" -czf "$file" "Convoy-$rid" ;;
      win-x64) file=$out/$name.zip; rm -f "$file"; (cd "$out" && zip -qry "$file" "Convoy-$rid") ;;
      # zip keeps the unix modes, so the bundle's executable still runs after unpacking.
      osx-arm64) file=$out/$name.zip; rm -f "$file"; (cd "$dir" && zip -qry "$file" Convoy.app) ;;
    esac
    checksum "$file"
    echo "archived $file ($(du -h "$file" | cut -f1))"
  fi
done
