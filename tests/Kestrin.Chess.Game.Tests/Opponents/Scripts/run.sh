#!/bin/sh
# Plays the two engine-program games in the window under Xvfb and writes their screenshots and state dumps
# into OUTDIR/shots (default: ./engine-shots): one against our own UCI front end named as an engine program,
# one against a program that dies after two moves. A second argument names the games to play.
set -e
here=$(cd "$(dirname "$0")" && pwd)
repo=$(cd "$here/../../../.." && pwd)
out=${1:-engine-shots}
mkdir -p "$out/shots"
out=$(cd "$out" && pwd)
dotnet build "$repo/tools/Kestrin.Chess.Uci" >/dev/null
dotnet build "$repo/tests/Kestrin.Chess.FaultyEngine" >/dev/null
dotnet build "$repo/src/desktop" >/dev/null
dotnet=$(command -v dotnet)
uci="$repo/tools/Kestrin.Chess.Uci/bin/Debug/net10.0/Kestrin.Chess.Uci.dll"
faulty="$repo/tests/Kestrin.Chess.FaultyEngine/bin/Debug/net10.0/Kestrin.Chess.FaultyEngine.dll"
for game in ${2:-engine-frontend engine-dies}; do
    rm -rf "$out/prefs-$game" && mkdir -p "$out/prefs-$game"
    # A returning player, so the first-game help does not cover the board.
    printf '{ "ints": { "startupCounter": 10 }, "floats": {}, "strings": {} }\n' > "$out/prefs-$game/prefs.json"
    sed -e "s|@DOTNET@|$dotnet|" -e "s|@UCI_DLL@|$uci|" -e "s|@FAULTY_DLL@|$faulty|" "$here/$game.txt" > "$out/$game.txt"
    (cd "$out" && xvfb-run -a -s "-screen 0 1280x720x24" dotnet run --no-build --project "$repo/src/desktop" -- \
        --windowed --fixed-step --size 1280x720 --prefs "$out/prefs-$game" --script "$out/$game.txt")
done
echo "screenshots in $out/shots"
