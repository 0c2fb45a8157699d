#!/bin/sh
# Where the resident memory of a scene is, the game beside bare raylib drawing the same frame: each program copies its
# memory map (/proc/self/smaps) when it reads its resident memory for the "bench:" line, and the resident kilobytes of
# the two maps are summed by kind (native heap, other anonymous memory: the collector's heap, thread arenas and
# stacks; the runtime's code and type data: JIT code and loader heaps in its double-mapped memory; each file mapped)
# and printed side by side, largest difference first.
# Usage: DISPLAY=:N sh bench/memory-map.sh [SCENE] (a scene of bench/scene-stats.sh; map-rest by default).
# Build first: dotnet build -c Release -p:DebugScenes=true src/Tiles; dotnet build -c Release bench/BareRaylib.
SCENE=${1:-map-rest}
FRAMES=${FRAMES:-600}
BIN=${BIN:-src/Tiles/bin/Release/net10.0/Tiles}
BARE=${BARE:-bench/BareRaylib/bin/Release/net10.0/BareRaylib}
WORK=$(mktemp -d)

# A first start (consent, packs checked, seasons written) runs once untimed, as in scene-stats.sh.
TILES_BENCH_SCENE=$SCENE TILES_BENCH_FRAMES=1 "$BIN" --stats --data-dir "$WORK/data" > /dev/null 2>&1
TILES_BENCH_SCENE=$SCENE TILES_BENCH_FRAMES=$FRAMES TILES_BENCH_DUMP="$WORK/scene.tdl" TILES_BENCH_SMAPS="$WORK/game.smaps" \
  "$BIN" --stats --data-dir "$WORK/data" 2>/dev/null | grep '^bench:'
TILES_BENCH_SMAPS="$WORK/bare.smaps" "$BARE" "$WORK/scene.tdl" --frames $((FRAMES + 120)) 2>/dev/null | grep '^bench:'
if [ ! -s "$WORK/game.smaps" ] || [ ! -s "$WORK/bare.smaps" ]; then
  echo "no memory map written (is DISPLAY set and are both programs built?)" >&2
  rm -rf "$WORK"
  exit 1
fi

# kinds FILE: "kind kilobytes" lines, one per mapping.
kinds() {
  awk '
    /^[0-9a-f]+-[0-9a-f]+ / {
      name = $6
      if (name == "") name = "anonymous (collector heap, thread arenas and stacks)"
      else if (name ~ /^\/memfd:doublemapper/) name = "runtime code and type data (JIT code, loader heaps)"
      else if (name == "[heap]") name = "native heap (malloc)"
      else if (name ~ /^\[stack/) name = "main thread stack"
      next
    }
    /^Rss:/ { kb[name] += $2 }
    END { for (n in kb) print kb[n] "\t" n }
  ' "$1"
}
kinds "$WORK/game.smaps" > "$WORK/game.kinds"
kinds "$WORK/bare.smaps" > "$WORK/bare.kinds"
awk -F '\t' '
  FNR == NR { g[$2] = $1; names[$2] = 1; next }
  { b[$2] = $1; names[$2] = 1 }
  END {
    for (n in names) { tg += g[n]; tb += b[n] }
    printf "%9s %9s %9s  %s\n", "game MiB", "bare MiB", "diff", "mapping"
    printf "%9.1f %9.1f %+9.1f  %s\n", tg / 1024, tb / 1024, (tg - tb) / 1024, "total resident"
    for (n in names) if (g[n] - b[n] >= 256 || b[n] - g[n] >= 256) printf "%9.1f %9.1f %+9.1f  %s\n", g[n] / 1024, b[n] / 1024, (g[n] - b[n]) / 1024, n | "sort -k3 -g -r"
  }
' "$WORK/game.kinds" "$WORK/bare.kinds"
rm -rf "$WORK"
