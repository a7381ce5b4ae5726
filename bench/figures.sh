#!/usr/bin/env bash
# The window's performance figures in one run, for a closing note:
#   - game / floor ratios (one by one, instanced) for the 476-object level and the tutorial
#   - bytes allocated per steady tutorial frame (main thread, development counter left out)
#   - the first level load and start to first frame of fresh published (compiled ahead of time) processes, and
#     start to first frame of a plain raylib program opening the same window (the floor for start-up)
#   - the render scale's effect on a loaded frame: the 476-object level at full and at half scale, alternately,
#     held to CORES cores (the software GL's threads too) that LOAD busy processes share with it: a small machine
#     with other work, whatever the size of this one
# Usage: bench/figures.sh            (under a display, or it starts Xvfb itself)
# Environment: FRAMES (600) frames a run, ROUNDS (3) alternating runs, STARTS (5) fresh processes, CORES (2) and
# LOAD (as many as CORES) busy processes for the loaded frame, LOAD=0 for none.
set -euo pipefail
cd "$(dirname "$0")/.."
FRAMES=${FRAMES:-600}
ROUNDS=${ROUNDS:-3}
STARTS=${STARTS:-5}
CORES=${CORES:-2}
LOAD=${LOAD:-$CORES}

if [ -z "${DISPLAY:-}" ] && [ -z "${WAYLAND_DISPLAY:-}" ]; then
  exec xvfb-run -a -s "-screen 0 1280x720x24" "$0" "$@"
fi

work=$(mktemp -d)
busy=()
cleanup() {
  for p in "${busy[@]}"; do kill "$p" 2>/dev/null || true; done
  rm -rf "$work"
}
trap cleanup EXIT

echo "building (Release) and publishing the game to $work/pub ..."
for p in src/Desktop bench/FloorBench bench/WindowBench; do dotnet build "$p" -c Release -v q -nologo >/dev/null; done
dotnet publish src/Desktop -c Release -o "$work/pub" -v q -nologo >/dev/null
game=src/Desktop/bin/Release/net10.0/Mindpaw.dll
bench=bench/WindowBench/bin/Release/net10.0/WindowBench.dll

median() { sort -g | awk '{ v[NR] = $1 } END { if (NR) print v[int((NR + 1) / 2)]; else print "n/a" }'; }

echo
echo "== game / floor (alternating runs under one display)"
dotnet "$bench" --floor "$FRAMES" "$ROUNDS"

echo
echo "== bytes allocated per steady tutorial frame"
# past the intro (about 16 s at 60 frames a second): the measured last half is the still level with its hand
MINDPAW_DATA_DIR="$work/alloc" dotnet "$game" --dev --scene 3 --frames "$((FRAMES + 1500))" 2>&1 |
  grep -oE "[0-9]+ bytes allocated a frame \(most [0-9]+\)" | sed 's/^/tutorial: /'

echo
echo "== fresh published processes ($STARTS each; medians)"
: > "$work/first-frame"; : > "$work/floor-start"; : > "$work/level-load"; : > "$work/level-jit"
floor=bench/FloorBench/bin/Release/net10.0/FloorBench.dll
for i in $(seq "$STARTS"); do
  # the floor for start-up: a plain raylib program opening the same window and showing one frame
  dotnet "$floor" --start 2>&1 | grep -oE "First frame shown [0-9]+ ms" | grep -oE "[0-9]+" >> "$work/floor-start" || true
  # a player's start: no flags, the landing page
  MINDPAW_DATA_DIR="$work/start$i" dotnet "$work/pub/Mindpaw.dll" --frames 30 2>&1 |
    grep -oE "First frame shown [0-9]+ ms" | grep -oE "[0-9]+" >> "$work/first-frame" || true
  # the first level a fresh process loads: the tutorial (a --scene boot passes the splash first)
  out=$(MINDPAW_DATA_DIR="$work/level$i" dotnet "$work/pub/Mindpaw.dll" --dev --scene 3 --frames 1500 2>&1 || true)
  line=$(grep -E "Scene Act_0_Level_1_Tutorial made in" <<<"$out" | head -1 || true)
  grep -oE "made in [0-9.]+" <<<"$line" | grep -oE "[0-9.]+$" >> "$work/level-load" || true
  grep -oE "compiled in [0-9.]+" <<<"$line" | grep -oE "[0-9.]+$" >> "$work/level-jit" || true
done
echo "start to first frame: $(median < "$work/first-frame") ms (runs: $(tr '\n' ' ' < "$work/first-frame"))"
echo "start to first frame, plain raylib window (the floor): $(median < "$work/floor-start") ms (runs: $(tr '\n' ' ' < "$work/floor-start"))"
echo "first level load (tutorial): $(median < "$work/level-load") ms, of it JIT $(median < "$work/level-jit") ms (runs: $(tr '\n' ' ' < "$work/level-load"))"

echo
echo "== render scale on a loaded frame (476-object level held to $CORES cores with $LOAD busy processes on them)"
cpus="0-$((CORES - 1))"
for _ in $(seq "$LOAD"); do taskset -c "$cpus" bash -c 'while :; do :; done' & busy+=($!); done
: > "$work/full"; : > "$work/half"
for _ in $(seq "$ROUNDS"); do
  for s in 1 0.5; do
    LP_NUM_THREADS=$CORES taskset -c "$cpus" dotnet "$bench" --window "$FRAMES" --scale "$s" 2>&1 | grep -oE "last half median [0-9.]+" | grep -oE "[0-9.]+$" >> "$work/$([ "$s" = 1 ] && echo full || echo half)" || true
  done
done
for p in "${busy[@]}"; do kill "$p" 2>/dev/null || true; done
busy=()
full=$(median < "$work/full"); half=$(median < "$work/half")
echo "full scale: $full ms, half scale: $half ms (last-half medians, medians of $ROUNDS alternating runs)"
