#!/bin/sh
# Runs every table figure of the performance notes three times and prints the raw output, for docs/perf/.
# Usage: bench/run-all.sh > out.txt   (needs xvfb-run for the window rows)
set -e
cd "$(dirname "$0")/.."
dotnet build -c Release bench/Physics -v q -nologo >/dev/null
dotnet build -c Release bench/Game -v q -nologo >/dev/null
for run in 1 2 3; do
  echo "=== run $run"
  dotnet bench/Physics/bin/Release/net10.0/Physics.Bench.dll 1 50 100
  dotnet bench/Physics/bin/Release/net10.0/Physics.Bench.dll --mt 100
  dotnet bench/Game/bin/Release/net10.0/Game.Bench.dll headless 1 20 100 2>/dev/null | grep -v '^\[' 
  xvfb-run -a -s "-screen 0 1280x1024x24" dotnet bench/Game/bin/Release/net10.0/Game.Bench.dll window 1 20 2>/dev/null | grep '^window'
done
