#!/usr/bin/env bash
# Plays the game in its window on the autopilot, run after run, and prints the process's resident memory after
# every tenth run ends: memory that climbs run after run is a leak the frame counters cannot see (native memory,
# GPU uploads, caches). Runs end where the log says "SaveCoin" (each run's result pays its coins once).
#
#   bench/soak/window-soak.sh PATTERNS.json [RUNS] [GAME.dll]
#
# PATTERNS.json: a street that ends runs often (a wall on every floor); RUNS: 100 by default; GAME.dll: the built
# game (default: the Release build). Needs Xvfb (xvfb-run) when there is no display. Prints one line a tenth run:
# "run N: RSS MB (T s)", then the difference between run 10 and the last. A game that has --memory-log also
# tells, a tenth run apart, where its memory is ("  after N runs: resident, anonymous and file-backed pages, the
# managed heap, the C heap, GPU meshes and textures"), then each part's change from run 10 to the last.
# Extra options after GAME.dll go to the game (e.g. --uncapped to play the runs faster).
set -euo pipefail
track=$(realpath "${1:?a pattern file}")
runs=${2:-100}
here=$(cd "$(dirname "$0")/../.." && pwd)
dll=${3:-$here/src/App/bin/Release/net10.0/StreetRunner.dll}
extra=("${@:4}")
[ -f "$dll" ] || { echo "no game at $dll: build it with dotnet build -c Release src/App" >&2; exit 2; }
work=$(mktemp -d -t window-soak-XXXXXX)
trap 'kill "$game" 2>/dev/null || true; rm -rf "$work"' EXIT

memory=()
dotnet "$dll" --help 2>/dev/null | grep -q -- --memory-log && memory=(--memory-log)
launcher=()
[ -n "${DISPLAY:-}" ] || launcher=(xvfb-run -a -s "-screen 0 1280x720x24")
# Far more frames than the runs need: the script stops the game itself once the last run has ended.
"${launcher[@]}" dotnet "$dll" --autoplay --start game --seed 3 --no-audio --track "$track" \
    --prefs "$work/prefs.json" --frames 100000000 "${memory[@]}" "${extra[@]}" >"$work/out.txt" 2>&1 &
launched=$!
start=$(date +%s)

# xvfb-run starts the game as a child: follow the dotnet process that has this soak's own preference file.
game=""
for _ in $(seq 1 100); do
    for pid in $(pgrep -f -- "$work/prefs.json" || true); do
        [ "$(cat "/proc/$pid/comm" 2>/dev/null)" = dotnet ] && game=$pid
    done
    [ -n "$game" ] && break
    sleep 0.2
done
[ -n "$game" ] || { echo "the game did not start:" >&2; cat "$work/out.txt" >&2; exit 1; }

rss_mb() { awk '/^VmRSS:/ { printf "%.1f", $2 / 1024 }' "/proc/$game/status"; }
# The game's own line for the memory after N runs (written as run N + 1 starts), shortened.
split_line() { grep -m1 "^Memory after $1 runs: " "$work/game.log" 2>/dev/null | sed 's/^Memory after [0-9]* runs: //'; }
first=""; last=""; seen=0; told=10
while kill -0 "$game" 2>/dev/null; do
    ended=$(grep -c '^SaveCoin' "$work/game.log" 2>/dev/null || true)
    while [ "${ended:-0}" -gt "$seen" ]; do
        seen=$((seen + 1))
        if [ $((seen % 10)) -eq 0 ]; then
            mb=$(rss_mb)
            echo "run $seen: $mb MB ($(( $(date +%s) - start )) s)"
            [ "$seen" -eq 10 ] && first=$mb
            last=$mb
        fi
    done
    while [ ${#memory[@]} -gt 0 ] && [ "$told" -le "$runs" ] && line=$(split_line "$told") && [ -n "$line" ]; do
        echo "  after $told runs: $line"
        told=$((told + 10))
    done
    [ "$seen" -ge "$runs" ] && { [ ${#memory[@]} -eq 0 ] || [ "$told" -gt "$runs" ]; } && break
    sleep 0.5
done
if [ "$seen" -lt "$runs" ] || { [ ${#memory[@]} -gt 0 ] && [ "$told" -le "$runs" ]; }; then
    echo "the game stopped after $seen runs:" >&2
    tail -20 "$work/out.txt" >&2
    exit 1
fi
kill "$game"
wait "$launched" 2>/dev/null || true
awk -v a="$first" -v b="$last" -v n="$runs" 'BEGIN { printf "run 10 to run %d: %+.1f MB\n", n, b - a }'
if [ ${#memory[@]} -gt 0 ]; then
    # Each part's change between the game's own lines after run 10 and after the last run.
    { split_line 10; split_line "$runs"; } | awk -F', ' -v n="$runs" '
        { for (i = 1; i <= NF; i++) { v = $i; sub(/ MB$/, "", v); k = v; sub(/ [^ ]*$/, "", k); sub(/.* /, "", v)
              name[i] = k; value[NR, i] = v } count = NF }
        END { out = "parts, run 10 to run " n ":"
              for (i = 1; i <= count; i++) out = out sprintf("%s %s %+.1f", i > 1 ? "," : "", name[i], value[2, i] - value[1, i])
              print out }'
fi
