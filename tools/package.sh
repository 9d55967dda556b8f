#!/usr/bin/env bash
# Builds the player's folders and packs them: tools/package.sh [RID...]  (default: linux-x64 win-x64 osx-arm64)
# Each RID has a publish profile in src/PullApart/Properties/PublishProfiles; the folders land in
# artifacts/publish/PullApart-RID and the archives in artifacts/packages (.tar.gz, or .zip for Windows).
# For macOS the folder holds PullApart.app, an application bundle with its Info.plist and icon.
set -euo pipefail
cd "$(dirname "$0")/.."

# Moves a published macOS folder into PullApart.app inside it: the program and its files in Contents/MacOS
# (the game finds its assets next to the program), the icon in Contents/Resources.
make_app_bundle() {
  local folder=$1 version
  version=$(dotnet msbuild src/PullApart -getProperty:Version -nologo)
  local staging="$folder.files" app="$folder/PullApart.app"
  mv "$folder" "$staging"
  mkdir -p "$app/Contents/MacOS" "$app/Contents/Resources"
  (shopt -s dotglob; mv "$staging"/* "$app/Contents/MacOS/")
  rmdir "$staging"
  cp src/PullApart/Packaging/icons/PullApart.icns "$app/Contents/Resources/PullApart.icns"
  sed "s/@VERSION@/$version/g" src/PullApart/Packaging/macos/Info.plist > "$app/Contents/Info.plist"
  printf 'APPL????' > "$app/Contents/PkgInfo"
  chmod +x "$app/Contents/MacOS/PullApart"
}

rids=("$@")
[ ${#rids[@]} -gt 0 ] || rids=(linux-x64 win-x64 osx-arm64)
mkdir -p artifacts/packages

for rid in "${rids[@]}"; do
  profile="src/PullApart/Properties/PublishProfiles/$rid.pubxml"
  if [ ! -f "$profile" ]; then
    echo "no publish profile for $rid (there are: $(ls src/PullApart/Properties/PublishProfiles | sed 's/\.pubxml//' | tr '\n' ' '))" >&2
    exit 1
  fi
  name="PullApart-$rid"
  folder="artifacts/publish/$name"
  rm -rf "$folder"
  dotnet publish src/PullApart -p:PublishProfile="$rid" -nologo -v quiet
  case "$rid" in osx-*) make_app_bundle "$folder" ;; esac
  case "$rid" in
    win-*)
      archive="artifacts/packages/$name.zip"
      rm -f "$archive"
      (cd artifacts/publish && python3 -m zipfile -c "../packages/$name.zip" "$name")
      ;;
    *)
      archive="artifacts/packages/$name.tar.gz"
      tar -C artifacts/publish -czf "$archive" "$name"
      ;;
  esac
  echo "$archive ($(du -h "$archive" | cut -f1))"
done
