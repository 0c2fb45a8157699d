#!/bin/sh
# Start-up side by side: the game (--stats) and the bare raylib program on the same frame, run in turns RUNS times;
# prints each run's time from process start to the first presented frame and the medians.
# Build first: dotnet build -c Release -p:DebugScenes=true src/Tiles; dotnet build -c Release bench/BareRaylib;
# dotnet run -c Release -p:DebugScenes=true --project bench/Tiles.Bench -- dump-drawlist UISandboxScene /tmp/UISandboxScene.tdl
# Needs a display (xvfb-run -a sh bench/startup-side-by-side.sh UISandboxScene /tmp/UISandboxScene.tdl).
SCENE=${1:-UISandboxScene}
DUMP=${2:-/tmp/$SCENE.tdl}
RUNS=${RUNS:-7}
FRAMES=${FRAMES:-3}
GAME=${GAME:-src/Tiles/bin/Release/net10.0/Tiles}
BARE=${BARE:-bench/BareRaylib/bin/Release/net10.0/BareRaylib}
DATA=$(mktemp -d)
first() { sed -n 's/.*first frame \([0-9]*\) ms.*/\1/p'; }
g=""; b=""
i=0
while [ $i -lt "$RUNS" ]; do
  gm=$("$GAME" --scene "$SCENE" --frames "$FRAMES" --stats --data-dir "$DATA" 2>/dev/null | first)
  bm=$("$BARE" "$DUMP" --frames "$FRAMES" 2>/dev/null | first)
  echo "run $i: game $gm ms, bare $bm ms"
  g="$g $gm"; b="$b $bm"
  i=$((i + 1))
done
median() { echo "$@" | tr ' ' '\n' | grep . | sort -n | awk '{a[NR]=$1} END {print a[int((NR+1)/2)]}'; }
gmed=$(median $g); bmed=$(median $b)
echo "median: game $gmed ms, bare $bmed ms, ratio $(echo "$gmed $bmed" | awk '{printf "%.2f", $1/$2}')"
rm -rf "$DATA"
