#!/bin/sh
# Runs each debug scene in the window RUNS times with --stats and prints the stats lines.
# Build first: dotnet build -c Release -p:DebugScenes=true src/Tiles. Needs a display (xvfb-run -a sh bench/scene-stats.sh).
RUNS=${RUNS:-5}
FRAMES=${FRAMES:-600}
BIN=${BIN:-src/Tiles/bin/Release/net10.0/Tiles}
DATA=$(mktemp -d)
for scene in StartupScene UISandboxScene AnimSandboxScene AdsDebugScene; do
  i=0
  while [ $i -lt "$RUNS" ]; do
    printf '%-17s ' "$scene"
    "$BIN" --scene "$scene" --frames "$FRAMES" --stats --data-dir "$DATA" 2>/dev/null | grep '^stats:'
    i=$((i + 1))
  done
done
rm -rf "$DATA"
