#!/usr/bin/env bash
# Makes the players' packages of the game: for each runtime a self-contained, partly trimmed,
# ReadyToRun build with its assets and a read-me, archived as artifacts/packages/tuvix-VERSION-RUNTIME
# (.tar.gz, .zip for Windows). The Linux one also has the desktop entry, its icons, the AppStream
# description and install.sh.
#   build/package.sh [linux-x64|win-x64|osx-arm64 ...]   (default: all three)
set -euo pipefail
root=$(cd "$(dirname "$0")/.." && pwd)
cd "$root"

runtimes=("$@")
[ ${#runtimes[@]} -gt 0 ] || runtimes=(linux-x64 win-x64 osx-arm64)
for rid in "${runtimes[@]}"; do
  case $rid in
    linux-x64 | win-x64 | osx-arm64) ;;
    *) echo "package.sh: unknown runtime '$rid' (linux-x64, win-x64 or osx-arm64)" >&2; exit 2 ;;
  esac
done

version=$(dotnet msbuild src/Tuvix.App/Tuvix.App.csproj -nologo -getProperty:Version)
# The archives' file times and the release date: the last commit's, so a commit packs the same.
epoch=$(git log -1 --format=%ct 2>/dev/null || date +%s)
date=$(date -u -d "@$epoch" +%Y-%m-%d)
publish="$root/artifacts/publish"
packages="$root/artifacts/packages"
icons=Assets/Adr/UI/Icon
id=org.tuvix.tuvix
mkdir -p "$publish" "$packages"

readme() { # system, start lines, data folder
  sed -e "s|@VERSION@|$version|" -e "s|@SYSTEM@|$1|" -e "s|@DATADIR@|$3|" build/package/README.txt \
    | awk -v start="$2" '{ if ($0 == "@START@") print start; else print }'
}

for rid in "${runtimes[@]}"; do
  name="tuvix-$version-$rid"
  stage="$publish/$name"
  rm -rf "$stage"
  echo "== $name"
  dotnet publish src/Tuvix.App/Tuvix.App.csproj -c Release -r "$rid" -p:TuvixPackage=true -o "$stage" -nologo -v q
  case $rid in
    linux-x64)
      readme "Linux, x64" "Unpack the archive anywhere and run ./Tuvix.App in its folder. ./install.sh adds the
game to your desktop's application menu (./install.sh --remove takes it out again)." "~/.local/share/Tuvix" > "$stage/README.txt"
      cp build/package/$id.desktop "$stage/"
      sed -e "s|@VERSION@|$version|" -e "s|@DATE@|$date|" build/package/$id.metainfo.xml > "$stage/$id.metainfo.xml"
      for size in 16 24 32 48 64 128 256 512; do
        mkdir -p "$stage/icons/hicolor/${size}x$size/apps"
        cp "$icons/tuvix_$size.png" "$stage/icons/hicolor/${size}x$size/apps/$id.png"
      done
      install -m 755 build/package/install.sh "$stage/install.sh"
      ;;
    win-x64)
      readme "Windows, x64" "Unpack the archive anywhere and start Tuvix.App.exe in its folder." "%LOCALAPPDATA%\\Tuvix" \
        | sed 's/$/\r/' > "$stage/README.txt"
      python3 build/pe_icon.py "$stage/Tuvix.App.exe"
      ;;
    osx-arm64)
      readme "macOS, Apple silicon" "Unpack the archive anywhere and run ./Tuvix.App in its folder from a terminal. The
build is not signed: the first time, allow it with xattr -dr com.apple.quarantine on the folder." \
        "~/Library/Application Support/Tuvix" > "$stage/README.txt"
      ;;
  esac
  [ "$rid" = win-x64 ] || chmod 755 "$stage/Tuvix.App"
  rm -f "$packages/$name".*
  if [ "$rid" = win-x64 ]; then
    (cd "$publish" && python3 - "$name" "$epoch" <<'PY'
import os, sys, time, zipfile
name, epoch = sys.argv[1], int(sys.argv[2])
stamp = time.gmtime(max(epoch, 315532800))[:6]
with zipfile.ZipFile(f"../packages/{name}.zip", "w", zipfile.ZIP_DEFLATED, compresslevel=9) as z:
    for folder, dirs, files in os.walk(name):
        dirs.sort()
        for f in sorted(files):
            path = os.path.join(folder, f)
            info = zipfile.ZipInfo(path, stamp)
            info.compress_type = zipfile.ZIP_DEFLATED
            info.external_attr = (os.stat(path).st_mode & 0o777) << 16
            with open(path, "rb") as src:
                z.writestr(info, src.read(), compresslevel=9)
PY
    )
    archive="$packages/$name.zip"
  else
    tar --sort=name --mtime="@$epoch" --owner=0 --group=0 --numeric-owner -C "$publish" -cf - "$name" | gzip -9n > "$packages/$name.tar.gz"
    archive="$packages/$name.tar.gz"
  fi
  echo "$archive: $(du -h "$archive" | cut -f1) ($(du -sh "$stage" | cut -f1) unpacked)"
done
