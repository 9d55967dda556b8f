#!/bin/sh
# Runs every table figure of the performance notes three times and prints the raw output, for docs/perf/.
# The benches run from a copy, so the tree can be rebuilt meanwhile.
# Usage: bench/run-all.sh > out.txt   (needs xvfb-run for the window rows)
set -e
cd "$(dirname "$0")/.."
dotnet build -c Release bench/Physics -v q -nologo >/dev/null
dotnet build -c Release bench/Game -v q -nologo >/dev/null
dotnet build -c Release bench/Render -v q -nologo >/dev/null
copy=$(mktemp -d)
trap 'rm -rf "$copy"' EXIT
cp -r bench/Physics/bin/Release/net10.0 "$copy/physics"
cp -r bench/Game/bin/Release/net10.0 "$copy/game"
cp -r bench/Render/bin/Release/net10.0 "$copy/render"
# The shipped build is self-contained and ReadyToRun in one composite image (the publish profiles): its cold
# scene load is measured from such a build.
dotnet publish -c Release bench/Game -r linux-x64 --self-contained true -p:PublishReadyToRun=true -p:PublishReadyToRunComposite=true \
  -o "$copy/game-r2r" -v q -nologo >/dev/null
for run in 1 2 3; do
  echo "=== run $run"
  BENCH_VERBOSE=1 dotnet "$copy/physics/Physics.Bench.dll" 1 50 100 | grep -v '^   awake'
  BENCH_VERBOSE=1 dotnet "$copy/physics/Physics.Bench.dll" --mt 100 | grep -v '^   awake'
  dotnet "$copy/game/Game.Bench.dll" headless 1 20 100 2>/dev/null | grep -E '^(headless|ragdolls| +[0-9])'
  "$copy/game-r2r/Game.Bench" headless 1 2>/dev/null | grep -E '^ +[0-9]' | sed 's/^/ReadyToRun /'
  xvfb-run -a -s "-screen 0 1280x1024x24" dotnet "$copy/game/Game.Bench.dll" window 1 20 2>/dev/null | grep '^window'
  xvfb-run -a -s "-screen 0 1280x1024x24" dotnet "$copy/render/Render.dll" --game 1 20 2>/dev/null | grep -E '^ +[0-9]' | sed 's/^/render game /'
done
