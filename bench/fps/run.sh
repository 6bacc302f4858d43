#!/bin/bash
# Frames per second of the real game, counted by Mesa's own HUD (one figure a second), under Xvfb, and the
# game's resident memory (RSS) over the same seconds.
# usage: bench/fps/run.sh [--quality auto|high|medium|low] [--threads N|all] [--size WxH] [--binary PATH]
#                         [--keep DIR] menu|game ...
#   --threads  llvmpipe's rasterizer threads (default 8, the 8-core machine the targets are set for;
#              "all" leaves llvmpipe's default of one per core)
#   --size     the window (default 1280x720; the Xvfb screen is made the same size)
#   --binary   the game to run (default: a Release build of src/desktop, built first)
#   --keep     writes each run's HUD figures and log under DIR instead of a temporary folder
# Prints, per scenario, the figures of the measured seconds, their median, the load average at the end and
# the game's largest RSS over the measured seconds.
set -e
here=$(cd "$(dirname "$0")" && pwd)
repo=$(cd "$here/../.." && pwd)
quality=auto threads=8 size=1280x720 binary= keep=
scenarios=()
while [ $# -gt 0 ]; do
    case "$1" in
        --quality) quality=$2; shift 2 ;;
        --threads) threads=$2; shift 2 ;;
        --size) size=$2; shift 2 ;;
        --binary) binary=$2; shift 2 ;;
        --keep) keep=$2; shift 2 ;;
        menu|game) scenarios+=("$1"); shift ;;
        *) echo "unknown argument $1 (see the usage at the top of $0)" >&2; exit 2 ;;
    esac
done
[ ${#scenarios[@]} -gt 0 ] || { echo "name a scenario: menu, game or both" >&2; exit 2; }
# The stored preference is the enum's number.
case "$quality" in
    auto) level=0 ;; high) level=1 ;; medium) level=2 ;; low) level=3 ;;
    *) echo "unknown quality $quality" >&2; exit 2 ;;
esac
case "$threads" in
    all) ;; ''|*[!0-9]*) echo "--threads needs a number or 'all'" >&2; exit 2 ;;
    *) export LP_NUM_THREADS=$threads ;;
esac
[[ "$size" =~ ^[0-9]+x[0-9]+$ ]] || { echo "--size needs WxH, e.g. 1920x1080" >&2; exit 2; }
if [ -z "$binary" ]; then
    dotnet build -c Release "$repo/src/desktop" -v q -nologo > /dev/null
    binary=$repo/src/desktop/bin/Release/net10.0/kestrin-chess
fi
if [ -n "$keep" ]; then mkdir -p "$keep"; out=$(cd "$keep" && pwd); else out=$(mktemp -d); trap 'rm -rf "$out"' EXIT; fi

for scenario in "${scenarios[@]}"; do
    # Seconds kept, counted back from the quit: the script's time after its own settling.
    case "$scenario" in menu) measured=15 ;; game) measured=20 ;; esac
    dir=$out/$scenario-$quality-$threads-$size
    rm -rf "$dir"; mkdir -p "$dir/prefs"
    # A returning player (no first-time help), with the quality chosen; a first short run stores the
    # renderer, from which the measured run decides its multisampling as on any later start.
    printf '{ "ints": { "startupCounter": 10, "FirstTimeUser": 1, "graphicsQuality": %d }, "floats": {}, "strings": {} }\n' \
        "$level" > "$dir/prefs/prefs.json"
    xvfb-run -a -s "-screen 0 ${size}x24" "$binary" --size "$size" --windowed --fixed-step --frames 2 --prefs "$dir/prefs" \
        > "$dir/first-run.txt" 2>&1 || { echo "$scenario: the first run failed, see $dir/first-run.txt" >&2; exit 1; }
    GALLIUM_HUD=fps GALLIUM_HUD_DUMP_DIR=$dir GALLIUM_HUD_VISIBLE=false \
        xvfb-run -a -s "-screen 0 ${size}x24" "$binary" --size "$size" --windowed --prefs "$dir/prefs" \
        --script "$here/$scenario.txt" > "$dir/log.txt" 2>&1 &
    runner=$!
    # The game's resident set once a second (kB), found by its preferences folder on its command line.
    : > "$dir/rss"
    while kill -0 "$runner" 2> /dev/null; do
        game=$(pgrep -n -f -- "--prefs $dir/prefs --script" || true)
        [ -n "$game" ] && awk '/^VmRSS/ { print $2 }' "/proc/$game/status" >> "$dir/rss" 2> /dev/null
        sleep 1
    done
    wait "$runner" || { echo "$scenario: the game failed, see $dir/log.txt" >&2; exit 1; }
    [ -s "$dir/fps" ] || { echo "$scenario: no HUD figures (is the renderer Mesa's?)" >&2; exit 1; }
    # The last line is a partial second cut by the quit.
    figures=$(head -n -1 "$dir/fps" | tail -n "$measured" | awk '{ printf "%.0f\n", $1 }')
    median=$(sort -n <<< "$figures" | awk '{ v[NR] = $1 } END { print (NR % 2) ? v[(NR + 1) / 2] : (v[NR / 2] + v[NR / 2 + 1]) / 2 }')
    rss=$(tail -n "$measured" "$dir/rss" | sort -n | tail -n 1)
    echo "$scenario, quality $quality, threads $threads, $size: $(tr '\n' ' ' <<< "$figures")| median $median fps;" \
        "RSS up to $((rss / 1024)) MB; load $(cut -d' ' -f1-3 /proc/loadavg)"
done
