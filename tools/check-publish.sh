#!/usr/bin/env bash
# Publishes the linux-x64 player folder and checks that it is complete and that the game starts from it and
# plays headless (its own runtime, its own assets), then quits cleanly. Used by .ci/run.
set -euo pipefail
cd "$(dirname "$0")/.."

folder="artifacts/publish/PullApart-linux-x64"
rm -rf "$folder"
dotnet publish src/PullApart -p:PublishProfile=linux-x64 -nologo -v quiet

for f in PullApart libraylib.so NOTICES.txt licenses/raylib-LICENSE.txt licenses/dotnet-LICENSE.txt \
         pullapart.desktop pullapart.png install-desktop-entry.sh Assets/Fonts/OFL.txt Assets/Resources/Scenes/Main.json; do
  [ -e "$folder/$f" ] || { echo "the published folder lacks $f" >&2; exit 1; }
done

data=$(mktemp -d)
trap 'rm -rf "$data"' EXIT
# A clean environment without the SDK on the path: the folder must bring its own runtime.
if ! env -i HOME="$data" PATH=/usr/bin:/bin timeout 120 "$folder/PullApart" --headless --frames 180 --data-dir "$data" > "$data/out.log" 2>&1; then
  echo "the published game did not run headless to its last frame:" >&2
  tail -20 "$data/out.log" >&2
  exit 1
fi
[ -f "$data/GitIgnore/SaveData/user_data.txt" ] || { echo "the published game wrote no save file" >&2; exit 1; }
if grep -q "\[Exception\]" "$data/out.log"; then
  echo "the published game logged an exception:" >&2
  grep -A5 "\[Exception\]" "$data/out.log" >&2
  exit 1
fi
echo "the linux-x64 folder starts and plays headless ($(du -sh "$folder" | cut -f1))"
