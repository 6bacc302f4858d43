#!/bin/sh
# Writes screenshots of the generated scene into the folder given (default: ./content-shots) under Xvfb.
set -e
here=$(cd "$(dirname "$0")" && pwd)
repo=$(cd "$here/../.." && pwd)
out=${1:-content-shots}
mkdir -p "$out/prefs"
out=$(cd "$out" && pwd)
# Preferences of a returning player, so the first-game help does not cover the board.
printf '{ "ints": { "startupCounter": 10, "FirstTimeUser": 1 }, "floats": {}, "strings": {} }\n' > "$out/prefs/prefs.json"
cd "$out"
xvfb-run -a -s "-screen 0 1280x720x24" dotnet run --project "$repo/src/desktop" -- --fixed-step --size 1280x720 \
    --prefs "$out/prefs" --script "$here/showcase.txt"
echo "screenshots in $out"
