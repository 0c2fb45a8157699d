#!/bin/sh
# The scenes a player sees, side by side with bare raylib drawing the same frame, in one run: for each scene the game
# (--stats, driven there by TILES_BENCH_SCENE) and bench/BareRaylib on the draw list that run dumped take turns, RUNS
# times each; prints each run's lines and a table of medians with the spread (min-max). The "splash" rows are the
# start: time from process start to the first frame on screen, warm (a data folder of an earlier start) and cold (a
# fresh one), and the draw commands on that first frame (0: a blank window); then the longest frame of the start
# (present to present over the first STARTFRAMES frames, the project's start included), warm and cold.
# The game's GC heap (its size at its last collection) is printed beside its resident memory; bench/memory-map.sh
# shows where the resident memory of a scene is, by kind and file, beside bare raylib's.
# SCENES="" runs the start rows only.
# "sh bench/scene-stats.sh debug" runs each debug scene with --stats instead, as before.
# Build first: dotnet build -c Release -p:DebugScenes=true src/Tiles; dotnet build -c Release bench/BareRaylib.
# Needs a display (DISPLAY=:N sh bench/scene-stats.sh, or xvfb-run -a sh bench/scene-stats.sh).
RUNS=${RUNS:-5}
FRAMES=${FRAMES:-600}
STARTFRAMES=${STARTFRAMES:-300}
BIN=${BIN:-src/Tiles/bin/Release/net10.0/Tiles}
BARE=${BARE:-bench/BareRaylib/bin/Release/net10.0/BareRaylib}
SCENES=${SCENES-map-rest map-drag map-wheel board-1 board-141 scrapbook-drag result}
WORK=$(mktemp -d)

if [ "${1:-}" = debug ]; then
  for scene in StartupScene UISandboxScene AnimSandboxScene AdsDebugScene; do
    i=0
    while [ $i -lt "$RUNS" ]; do
      printf '%-17s ' "$scene"
      "$BIN" --scene "$scene" --frames "$FRAMES" --stats --data-dir "$WORK/debug" 2>/dev/null | grep '^stats:'
      i=$((i + 1))
    done
  done
  rm -rf "$WORK"
  exit 0
fi

# field NAME LINE: the number after NAME in a stats or bench line.
field() { echo "$2" | sed -n "s/.*$1 \([0-9.]*\).*/\1/p"; }
game() { TILES_BENCH_SCENE=$1 TILES_BENCH_FRAMES=$2 TILES_BENCH_DUMP=$3 "$BIN" --stats --data-dir "$4" 2>/dev/null | grep -E '^(stats|bench|start):' | tr '\n' ' '; }
start() { "$BIN" --stats --frames "$STARTFRAMES" --data-dir "$1" 2>/dev/null | grep -E '^(stats|start):' | tr '\n' ' '; }
bare() { "$BARE" "$1" --frames "$2" 2>/dev/null | tr '\n' ' '; }
record() { echo "$3" >> "$WORK/$1.$2"; }

for scene in $SCENES splash; do
  data="$WORK/data-$scene"
  frames=$FRAMES
  [ "$scene" = splash ] && frames=3
  # A first start (consent, packs checked, seasons written) is not what a player lives in: it runs once untimed.
  game "$scene" 1 "$WORK/$scene.tdl" "$data" > /dev/null
  i=0
  while [ $i -lt "$RUNS" ]; do
    g=$(game "$scene" "$frames" "$WORK/$scene.tdl" "$data")
    # The bare program counts the frames after its first 120, as the game counted those after it reached the scene.
    b=$(bare "$WORK/$scene.tdl" $((frames + 120)))
    echo "$scene run $i game: $g"
    echo "$scene run $i bare: $b"
    if [ "$scene" = splash ]; then
      cold=$(game splash 3 "$WORK/cold.tdl" "$WORK/cold-$i")
      echo "$scene run $i cold: $cold"
      record splash coldfirst "$(field 'first frame' "$cold")"
      record splash coldcommands "$(field 'first-frame commands' "$cold")"
      record splash commands "$(field 'first-frame commands' "$g")"
      record splash gfirst "$(field 'first frame' "$g")"
      record splash bfirst "$(field 'first frame' "$b")"
      record splash grss "$(field rss "$g")"
      # The start spread over frames: the longest stand-still from the first frame to the map, warm and cold.
      sw=$(start "$data")
      sc=$(start "$WORK/cold-start-$i")
      echo "$scene run $i start warm: $sw"
      echo "$scene run $i start cold: $sc"
      record splash glong "$(field 'longest start frame' "$sw")"
      record splash coldlong "$(field 'longest start frame' "$sc")"
      record splash brss "$(field rss "$b")"
    else
      record "$scene" g50 "$(field p50 "$g")"
      record "$scene" g99 "$(field p99 "$g")"
      record "$scene" b50 "$(field p50 "$b")"
      record "$scene" b99 "$(field p99 "$b")"
      record "$scene" bytes "$(field allocated "$g")"
      record "$scene" gmax "$(field max "$g")"
      record "$scene" over "$(field '16.7 ms' "$g")"
      record "$scene" grss "$(field rss "$g")"
      record "$scene" gheap "$(field 'gc heap' "$g")"
      record "$scene" brss "$(field rss "$b")"
      record "$scene" ratio "$(echo "$(field p99 "$g") $(field p99 "$b")" | awk '{ printf "%.2f", ($2 > 0 ? $1 / $2 : 0) }')"
    fi
    i=$((i + 1))
  done
done

# m SCENE KEY: "median (min-max)" of the recorded values.
m() { sort -n "$WORK/$1.$2" | awk '{ a[NR] = $1 } END { if (NR == 0) { print "-"; exit } printf "%s (%s-%s)", a[int((NR + 1) / 2)], a[1], a[NR] }'; }
echo
echo "load: $(cut -d' ' -f1-3 /proc/loadavg), $RUNS alternating runs of $FRAMES steady frames, medians (min-max)"
echo "| scene | game p50 / p99 ms | bare p50 / p99 ms | p99 ratio | bytes/frame | game max ms | frames > 16.7 ms | RSS game / bare MiB | game GC heap MiB |"
echo "|---|---|---|---|---|---|---|---|---|"
for scene in $SCENES; do
  echo "| $scene | $(m "$scene" g50) / $(m "$scene" g99) | $(m "$scene" b50) / $(m "$scene" b99) | $(m "$scene" ratio) | $(m "$scene" bytes) | $(m "$scene" gmax) | $(m "$scene" over) | $(m "$scene" grss) / $(m "$scene" brss) | $(m "$scene" gheap) |"
done
echo
echo "| start | game first frame ms | bare first frame ms | draw commands on the game's first frame | longest start frame ms | RSS game / bare MiB |"
echo "|---|---|---|---|---|---|"
echo "| warm | $(m splash gfirst) | $(m splash bfirst) | $(m splash commands) | $(m splash glong) | $(m splash grss) / $(m splash brss) |"
echo "| cold (fresh data folder) | $(m splash coldfirst) | $(m splash bfirst) | $(m splash coldcommands) | $(m splash coldlong) | - |"
rm -rf "$WORK"
