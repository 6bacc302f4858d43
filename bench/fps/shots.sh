#!/bin/bash
# Screenshots of the views in views.txt at one quality level and window size, under Xvfb.
# usage: bench/fps/shots.sh [--quality auto|high|medium|low] [--size WxH] [--binary PATH] OUTDIR
set -e
here=$(cd "$(dirname "$0")" && pwd)
repo=$(cd "$here/../.." && pwd)
quality=auto size=1280x720 binary= out=
while [ $# -gt 0 ]; do
    case "$1" in
        --quality) quality=$2; shift 2 ;;
        --size) size=$2; shift 2 ;;
        --binary) binary=$2; shift 2 ;;
        -*) echo "unknown argument $1 (see the usage at the top of $0)" >&2; exit 2 ;;
        *) out=$1; shift ;;
    esac
done
[ -n "$out" ] || { echo "name the folder for the pictures" >&2; exit 2; }
case "$quality" in
    auto) level=0 ;; high) level=1 ;; medium) level=2 ;; low) level=3 ;;
    *) echo "unknown quality $quality" >&2; exit 2 ;;
esac
if [ -z "$binary" ]; then
    dotnet build -c Release "$repo/src/desktop" -v q -nologo > /dev/null
    binary=$repo/src/desktop/bin/Release/net10.0/kestrin-chess
fi
mkdir -p "$out"
out=$(cd "$out" && pwd)
prefs=$(mktemp -d)
trap 'rm -rf "$prefs"' EXIT
printf '{ "ints": { "startupCounter": 10, "FirstTimeUser": 1, "graphicsQuality": %d }, "floats": {}, "strings": {} }\n' "$level" > "$prefs/prefs.json"
# A first short run stores the renderer, which decides multisampling as on any later start.
xvfb-run -a -s "-screen 0 ${size}x24" "$binary" --size "$size" --windowed --fixed-step --frames 2 --prefs "$prefs" > /dev/null 2>&1
cd "$out"
LP_NUM_THREADS=${LP_NUM_THREADS:-8} xvfb-run -a -s "-screen 0 ${size}x24" "$binary" --size "$size" --windowed --fixed-step \
    --prefs "$prefs" --script "$here/views.txt" > "$out/log.txt" 2>&1
echo "pictures in $out"
