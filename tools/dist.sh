#!/usr/bin/env bash
# Makes the builds a player downloads, one archive per desktop, under dist/:
#   NineTrials-VERSION-linux-x64.tar.gz   the game's folder, with a PNG icon and a .desktop entry
#   NineTrials-VERSION-win-x64.zip        the game's folder, NineTrials.Desktop.exe with its icon, no console
#   NineTrials-VERSION-osx-x64.zip        NineTrials.app (Intel Macs)
#   NineTrials-VERSION-osx-arm64.zip      NineTrials.app (Apple silicon)
# Each is self-contained (the .NET runtime inside). Needs the .NET SDK, tar and zip.
# Usage: tools/dist.sh [RID...]   (default: all four)
set -euo pipefail
cd "$(dirname "$0")/.."

all_rids=(linux-x64 win-x64 osx-x64 osx-arm64)
rids=("$@")
[ ${#rids[@]} -eq 0 ] && rids=("${all_rids[@]}")
for rid in "${rids[@]}"; do
  case " ${all_rids[*]} " in
    *" $rid "*) ;;
    *) echo "dist: unknown platform '$rid' (one of: ${all_rids[*]})" >&2; exit 2 ;;
  esac
done
for tool in tar zip; do
  command -v "$tool" >/dev/null || { echo "dist: '$tool' is needed (apt-get install $tool)" >&2; exit 1; }
done

export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
project=src/Desktop/NineTrials.Desktop.csproj
release=(-c Release -p:NineTrialsRelease=true)
version=$(dotnet msbuild "$project" -p:Configuration=Release -p:NineTrialsRelease=true -getProperty:Version)
# Bundles want plain numbers.
short_version=${version%%-*}
name=NineTrials-$version
mkdir -p dist
dist=$(cd dist && pwd)
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT

dotnet run --project tools/IconFiles "${release[@]}" -- "$work/icons" >/dev/null
icons=$work/icons

for rid in "${rids[@]}"; do
  out=$work/$rid/$name-$rid
  dotnet publish "$project" "${release[@]}" -r "$rid" --self-contained true \
    -p:NineTrialsIcon="$icons/NineTrials.ico" -o "$out" >/dev/null
  case "$rid" in
    linux-*)
      cp "$icons/NineTrials.png" "$out/NineTrials.png"
      cat >"$out/nine-trials.desktop" <<EOF
[Desktop Entry]
Type=Application
Name=Nine Trials
Comment=A chain of short challenges: how many rounds do you last?
Exec=NineTrials.Desktop
Icon=NineTrials
Terminal=false
Categories=Game;ActionGame;
EOF
      cat >"$out/install-desktop-entry.sh" <<'EOF'
#!/bin/sh
# Adds Nine Trials to the desktop's menu for this user, started from this folder.
set -eu
here=$(cd "$(dirname "$0")" && pwd)
data=${XDG_DATA_HOME:-$HOME/.local/share}
mkdir -p "$data/applications" "$data/icons/hicolor/256x256/apps"
cp "$here/NineTrials.png" "$data/icons/hicolor/256x256/apps/NineTrials.png"
# A desktop entry's Exec quotes with "..." (escaping \ " ` $ inside), doubles %, and then
# escapes every backslash once more as a string value.
exec_path=$(printf '%s' "$here/NineTrials.Desktop" | sed -e 's/%/%%/g' -e 's/[\\"`$]/\\&/g' -e 's/\\/\\\\/g')
{
  grep -v '^Exec=' "$here/nine-trials.desktop"
  printf 'Exec="%s"\n' "$exec_path"
} >"$data/applications/nine-trials.desktop"
echo "Nine Trials added to the menu ($data/applications/nine-trials.desktop)."
EOF
      chmod +x "$out/install-desktop-entry.sh"
      tar -czf "$dist/$name-$rid.tar.gz" -C "$work/$rid" "$name-$rid"
      ;;
    win-*)
      (cd "$work/$rid" && zip -qr "$dist/$name-$rid.zip" "$name-$rid")
      ;;
    osx-*)
      app=$work/$rid/NineTrials.app
      mkdir -p "$app/Contents/Resources"
      mv "$out" "$app/Contents/MacOS"
      cp "$icons/NineTrials.icns" "$app/Contents/Resources/NineTrials.icns"
      cat >"$app/Contents/Info.plist" <<EOF
<?xml version="1.0" encoding="UTF-8"?>
<!DOCTYPE plist PUBLIC "-//Apple//DTD PLIST 1.0//EN" "http://www.apple.com/DTDs/PropertyList-1.0.dtd">
<plist version="1.0">
<dict>
  <key>CFBundleName</key><string>Nine Trials</string>
  <key>CFBundleDisplayName</key><string>Nine Trials</string>
  <key>CFBundleIdentifier</key><string>games.ninetrials.desktop</string>
  <key>CFBundleExecutable</key><string>NineTrials.Desktop</string>
  <key>CFBundleIconFile</key><string>NineTrials.icns</string>
  <key>CFBundlePackageType</key><string>APPL</string>
  <key>CFBundleShortVersionString</key><string>$short_version</string>
  <key>CFBundleVersion</key><string>$short_version</string>
  <key>CFBundleInfoDictionaryVersion</key><string>6.0</string>
  <key>LSMinimumSystemVersion</key><string>14.0</string>
  <key>LSApplicationCategoryType</key><string>public.app-category.action-games</string>
  <key>NSHighResolutionCapable</key><true/>
</dict>
</plist>
EOF
      # -y keeps links as links; zip keeps the executable bits.
      (cd "$work/$rid" && zip -qry "$dist/$name-$rid.zip" NineTrials.app)
      ;;
  esac
  f=$(ls "$dist/$name-$rid".*)
  echo "dist: $(basename "$f") $(du -k "$f" | cut -f1) KiB"
done
