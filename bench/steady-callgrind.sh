#!/bin/sh
# Instructions the main thread runs per steady frame of a scene a player sees, headless, counted by callgrind over the
# measured frames alone: the bench's probe-player-steady run is started under valgrind with instrumentation off, switched
# on when the probe says its warm-up is over, and the counts are dumped when its frames are done. The per-thread files
# are OUT.1-NN; thread 01 is the main thread. Two frame counts (e.g. 300 and 1500) give the steady cost as the
# difference over the frames between them, without the first frames' late compiles.
# usage: sh bench/steady-callgrind.sh SCENARIO FRAMES OUT [BIN]
# Build first: dotnet build -c Release -p:DebugScenes=true bench/Tiles.Bench.
SCENE=$1; FRAMES=$2; OUT=$3
BIN=${4:-bench/Tiles.Bench/bin/Release/net10.0/Tiles.Bench}
gate=$OUT.gate
rm -f "$gate".*
# The runtime's write-xor-execute double mapping is not followed by valgrind (the run faults in the runtime).
DOTNET_EnableWriteXorExecute=0 TILES_BENCH_STEADY_GATE=$gate valgrind --tool=callgrind --instr-atstart=no \
  --separate-threads=yes --callgrind-out-file="$OUT" "$BIN" probe-player-steady "$SCENE" "$FRAMES" > "$OUT.log" 2>&1 &
pid=$!
while [ ! -e "$gate.ready" ]; do
  sleep 1
  kill -0 $pid 2>/dev/null || { echo "the run ended early: see $OUT.log"; exit 1; }
done
callgrind_control -i on $pid > /dev/null
touch "$gate.go"
while [ ! -e "$gate.done" ]; do sleep 1; done
# Dumped here: the counts written at exit after instrumentation is switched off again are empty.
callgrind_control -d $pid > /dev/null
sleep 2
callgrind_control -i off $pid > /dev/null
touch "$gate.end"
wait $pid
rm -f "$gate".*
grep steady "$OUT.log"
main=$(grep -h '^summary:' "$OUT.1-01" | cut -d' ' -f2)
echo "main thread: $main instructions, $((main / FRAMES)) a frame"
