#!/usr/bin/env bash
# Times the published game's launch against the trivial window program (bench/StartupProbe), turn and turn about,
# and prints the medians and the median of the pairs' ratios:
#   - wall: process start to exit of `GAME --frames 1 --no-audio` (a first launch: a new preference file each time)
#     against the probe, which opens the same window, clears one frame and exits;
#   - first frame: the seconds from process start to the first frame shown, as each reports it itself
#     (the game's report, "startup.firstFrameSeconds"; the probe's --print), from a second round of launches;
#   - peak memory (maximum resident set) of each.
#
#   bench/startup/startup-ratio.sh [RUNS] [GAME] [PROBE]
#
# RUNS: pairs of launches, 15 by default (one more pair first, not counted); GAME and PROBE: the published builds
# (defaults: out/publish/linux-x64/StreetRunner and out/publish/startup-probe/StartupProbe; make them with
# `dotnet publish src/App -c Release -r linux-x64 -o out/publish/linux-x64` and
# `dotnet publish bench/StartupProbe -c Release -r linux-x64 -o out/publish/startup-probe`).
# Without a display it starts one Xvfb for all the launches. On a shared machine quote the ratios, not the times.
set -euo pipefail
here=$(cd "$(dirname "$0")/../.." && pwd)
runs=${1:-15}
game=$(realpath "${2:-$here/out/publish/linux-x64/StreetRunner}")
probe=$(realpath "${3:-$here/out/publish/startup-probe/StartupProbe}")
for exe in "$game" "$probe"; do [ -x "$exe" ] || { echo "no program at $exe (see the header for how to publish it)" >&2; exit 2; }; done
work=$(mktemp -d -t startup-ratio-XXXXXX)
xvfb=""
trap '[ -n "$xvfb" ] && kill "$xvfb" 2>/dev/null; rm -rf "$work"' EXIT
if [ -z "${DISPLAY:-}" ]; then
    command -v Xvfb >/dev/null || { echo "no display and no Xvfb" >&2; exit 2; }
    exec 3>"$work/display"
    Xvfb -displayfd 3 -screen 0 1920x1080x24 -nolisten tcp >/dev/null 2>&1 &
    xvfb=$!
    for _ in $(seq 1 50); do [ -s "$work/display" ] && break; sleep 0.1; done
    export DISPLAY=":$(head -1 "$work/display")"
fi

now() { date +%s%N; }
# One timed launch: appends "seconds peakKB" to $1.
timed() {
    local out=$1; shift
    local t0 t1
    t0=$(now)
    /usr/bin/time -f "%M" -o "$work/rss" "$@" >/dev/null 2>&1
    t1=$(now)
    echo "$(( (t1 - t0) / 1000 )) $(tail -1 "$work/rss")" >>"$out"
}
launch_game() { local d; d=$(mktemp -d "$work/run-XXXXXX"); timed "$work/game.txt" "$game" --frames 1 --no-audio --prefs "$d/prefs.json"; }
launch_probe() { timed "$work/probe.txt" "$probe"; }
launch_game; launch_probe; : >"$work/game.txt"; : >"$work/probe.txt"
for _ in $(seq 1 "$runs"); do launch_game; launch_probe; done

# The first frame as each program times it, in a second round (writing a report or printing costs a little).
for _ in $(seq 1 "$runs"); do
    d=$(mktemp -d "$work/run-XXXXXX")
    "$game" --frames 1 --no-audio --prefs "$d/prefs.json" --report "$d/r.json" >/dev/null 2>&1
    # A build from before the report's startup section has none: its first frame is then not compared.
    { grep -o '"firstFrameSeconds": [0-9.]*' "$d/r.json" || true; } | awk '{print $2 * 1e6}' >>"$work/game-first.txt"
    "$probe" --print | grep -o '"firstFrameSeconds":[0-9.]*' | awk -F: '{print $2 * 1e6}' >>"$work/probe-first.txt"
done

median() { sort -n | awk '{v[NR] = $1} END {print (NR % 2) ? v[(NR + 1) / 2] : (v[NR / 2] + v[NR / 2 + 1]) / 2}'; }
ratio() { paste "$1" "$2" | awk '{print $1 / $3}' | median; }
ratio_first() { paste "$1" "$2" | awk '{print $1 / $2}' | median; }
printf 'pairs: %s, display %s\n' "$runs" "$DISPLAY"
printf 'wall         game %7.1f ms  probe %7.1f ms  ratio %.3f\n' \
    "$(cut -d' ' -f1 "$work/game.txt" | median | awk '{print $1 / 1000}')" \
    "$(cut -d' ' -f1 "$work/probe.txt" | median | awk '{print $1 / 1000}')" \
    "$(ratio "$work/game.txt" "$work/probe.txt")"
if [ -s "$work/game-first.txt" ]; then
    printf 'first frame  game %7.1f ms  probe %7.1f ms  ratio %.3f\n' \
        "$(median <"$work/game-first.txt" | awk '{print $1 / 1000}')" \
        "$(median <"$work/probe-first.txt" | awk '{print $1 / 1000}')" \
        "$(ratio_first "$work/game-first.txt" "$work/probe-first.txt")"
else
    echo "first frame  (the game's report has no startup section)"
fi
printf 'peak memory  game %7.1f MiB probe %7.1f MiB\n' \
    "$(cut -d' ' -f2 "$work/game.txt" | median | awk '{print $1 / 1024}')" \
    "$(cut -d' ' -f2 "$work/probe.txt" | median | awk '{print $1 / 1024}')"
