#!/usr/bin/env bash
# Builds the player's folders and packs them: tools/package.sh [RID...]  (default: linux-x64 win-x64 osx-arm64)
# Each RID has a publish profile in src/PullApart/Properties/PublishProfiles; the folders land in
# artifacts/publish/PullApart-RID and the archives in artifacts/packages (.tar.gz, or .zip for Windows).
set -euo pipefail
cd "$(dirname "$0")/.."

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
