#!/usr/bin/env bash
# Start-up, idle cost and memory of the game against a bare raylib loop (benchmarks/BareLoop),
# both release builds, one after the other under one virtual X display.
#
#   bash benchmarks/startup.sh [RUNS]        (default 3 runs of each)
#   bash benchmarks/startup.sh RUNS table  (then RUNS second starts to a four-player table)
#
# The game is measured as published (precompiled), the way a player gets it.
# For each run it prints: the first frame after process start; for the game, the first frame of
# "main" after the splash's first frame less the intro wait; CPU seconds spent in 10 s idle on
# the start menu (after 2 s to settle); and peak resident memory. The game's data folder is new
# for the first run and kept for the later ones, so run 1 is a first start and the rest are
# second starts. The last line gives game / bare of the medians. With "table", each later run
# clicks from the start menu to a four-player offline table (Play as guest, Play offline, Start
# game, with xdotool) and prints resident memory 4 s and 10 s after Start, and the peak. The
# first table run also draws the table's art, which the start menu never needs.
set -euo pipefail
cd "$(dirname "$0")/.."

runs="${1:-3}"
[[ "$runs" =~ ^[1-9][0-9]*$ ]] || { echo "usage: $0 [RUNS] [table]" >&2; exit 2; }
table="${2:-}"
[ -z "$table" ] || [ "$table" = table ] || { echo "usage: $0 [RUNS] [table]" >&2; exit 2; }
intro_wait=5.5
settle=2
idle=10

if [ -z "${STARTUP_SH_INNER:-}" ]; then
    dotnet publish src/Varnoce -c Release -v q -nologo >/dev/null
    dotnet build benchmarks/BareLoop -c Release -v q -nologo >/dev/null
    STARTUP_SH_INNER=1 exec xvfb-run -a -s "-screen 0 1280x720x24" bash "$0" "$runs" $table
fi

game=src/Varnoce/bin/Release/net10.0/linux-x64/publish/Varnoce
bare=benchmarks/BareLoop/bin/Release/net10.0/linux-x64/BareLoop
work="$(mktemp -d)"
pid=""
cleanup() { if [ -n "$pid" ]; then kill "$pid" 2>/dev/null || true; fi; rm -rf "$work"; }
trap cleanup EXIT

# No sound device, as the bare loop has none. (ALSA's null device never blocks, so the sound
# mixer thread would spin a whole core on it, which no real sound card makes it do.)
printf 'pcm.!default { type hw card 99 }\n' > "$work/asound.conf"
export ALSA_CONFIG_PATH="$work/asound.conf"
export XDG_DATA_HOME="$work/data"
mkdir -p "$XDG_DATA_HOME"

tck=$(getconf CLK_TCK)
cpu_ticks() { awk '{print $14 + $15}' "/proc/$1/stat"; }
peak_rss_mb() { awk '/^VmHWM:/ {printf "%.0f", $2 / 1024}' "/proc/$1/status"; }
# The seconds in the first log line matching $2, once it appears (empty after 60 s).
wait_for() {
    local file=$1 pattern=$2 i line
    for ((i = 0; i < 600; i++)); do
        line=$(grep -m1 -E "$pattern" "$file" 2>/dev/null || true)
        if [ -n "$line" ]; then sed -E 's/.* at ([0-9.]+) s of the process.*/\1/' <<<"$line"; return; fi
        kill -0 "$pid" 2>/dev/null || return 0
        sleep 0.1
    done
}

# measure NAME COMMAND...: one run, printing "first main cpu rss" (main is - for the bare loop).
measure() {
    local name=$1; shift
    local log="$work/$name.log" first main="-" c0 c1 rss
    "$@" >"$log" 2>&1 &
    pid=$!
    first=$(wait_for "$log" '[Ff]irst frame (shown )?at')
    if [ "$name" = game ]; then
        local at
        local splash at
        splash=$(wait_for "$log" 'SplashOpening first frame at')
        at=$(wait_for "$log" 'first frame of main at')
        [ -n "$at" ] && main=$(awk -v a="$at" -v f="$splash" -v w="$intro_wait" 'BEGIN {printf "%.3f", a - f - w}')
    fi
    if [ -z "$first" ] || ! kill -0 "$pid" 2>/dev/null; then
        echo "$name did not reach its first frame; its log:" >&2; cat "$log" >&2; exit 1
    fi
    sleep "$settle"
    c0=$(cpu_ticks "$pid"); sleep "$idle"; c1=$(cpu_ticks "$pid")
    rss=$(peak_rss_mb "$pid")
    kill "$pid"; wait "$pid" 2>/dev/null || true; pid=""
    printf '%s %s %s %s\n' "$first" "$main" "$(awk -v a="$c0" -v b="$c1" -v t="$tck" 'BEGIN {printf "%.2f", (b - a) / t}')" "$rss"
}

median() { sort -g | awk '{v[NR] = $1} END {if (NR == 0) print "-"; else if (NR % 2) print v[(NR + 1) / 2]; else printf "%.3f", (v[NR / 2] + v[NR / 2 + 1]) / 2}'; }

printf '%-10s %18s %22s %18s %10s\n' run "first frame (s)" "main less wait (s)" "idle CPU s / ${idle} s" "peak MB"
: >"$work/game.txt"; : >"$work/bare.txt"
for ((r = 1; r <= runs; r++)); do
    read -r f m c mem < <(measure game "$game")
    echo "$f $m $c $mem" >>"$work/game.txt"
    printf '%-10s %18s %22s %18s %10s\n' "game $r" "$f" "$m" "$c" "$mem"
    read -r f m c mem < <(measure bare "$bare")
    echo "$f $m $c $mem" >>"$work/bare.txt"
    printf '%-10s %18s %22s %18s %10s\n' "bare $r" "$f" "-" "$c" "$mem"
done

col() { awk -v c="$2" '{print $c}' "$1" | grep -v '^-$' | median; }
gf=$(col "$work/game.txt" 1); bf=$(col "$work/bare.txt" 1)
gc=$(col "$work/game.txt" 3); bc=$(col "$work/bare.txt" 3)
gm=$(col "$work/game.txt" 4); bm=$(col "$work/bare.txt" 4)
# Second starts only: the first run draws the art the later ones find kept.
warm=$(tail -n +2 "$work/game.txt" | awk '{print $2}' | grep -v '^-$' | median || true)
[ "$runs" -gt 1 ] || warm=$(col "$work/game.txt" 2)
ratio() { awk -v a="$1" -v b="$2" 'BEGIN {if (b > 0) printf "%.2f", a / b; else print "-"}'; }
echo "medians: game first frame ${gf} s, bare ${bf} s; main less wait on a second start ${warm} s; idle CPU game ${gc} s, bare ${bc} s; peak game ${gm} MB, bare ${bm} MB"
echo "game / bare: first frame $(ratio "$gf" "$bf")x, idle CPU $(ratio "$gc" "$bc")x, peak memory $(ratio "$gm" "$bm")x"

[ "$table" = table ] || exit 0
command -v xdotool >/dev/null || { echo "the table runs need xdotool" >&2; exit 1; }
rss_mb() { awk '/^VmRSS:/ {printf "%.0f", $2 / 1024}' "/proc/$1/status"; }
click() { xdotool mousemove "$1" "$2"; sleep 0.15; xdotool click 1; }
printf '%-10s %18s %18s %10s\n' run "table at 4 s (MB)" "table at 10 s (MB)" "peak MB"
: >"$work/table.txt"
for ((r = 1; r <= runs; r++)); do
    "$game" >"$work/table.log" 2>&1 &
    pid=$!
    [ -n "$(wait_for "$work/table.log" 'first frame of main at')" ] || { echo "the game did not reach main; its log:" >&2; cat "$work/table.log" >&2; exit 1; }
    # The start menu's buttons in a 1280 x 720 window: Play as guest, then Play offline, then
    # Start game (four players is the panel's default).
    sleep "$settle"; click 640 582; sleep 1.5; click 640 412; sleep 1.5; click 640 615
    sleep 4; t4=$(rss_mb "$pid"); sleep 6; t10=$(rss_mb "$pid"); hwm=$(peak_rss_mb "$pid")
    kill "$pid"; wait "$pid" 2>/dev/null || true; pid=""
    echo "$t4 $t10 $hwm" >>"$work/table.txt"
    printf '%-10s %18s %18s %10s\n' "table $r" "$t4" "$t10" "$hwm"
done
echo "medians at the table: $(col "$work/table.txt" 1) MB at 4 s, $(col "$work/table.txt" 2) MB at 10 s, peak $(col "$work/table.txt" 3) MB"
