#!/bin/bash
# The strength ladder's calibration matches (docs/engine-levels.md): each step against its neighbours and
# against Stockfish limited to a UCI_Elo, 40 games at 10 s + 0.1 s from openings-final.txt, colours swapped,
# four games at once. Writes NAME.out and NAME.pgn into OUTDIR; fit_ratings.py turns them into ratings.
#   bash tools/ladder/calibrate.sh OUTDIR [UCI_BINARY]
set -e
repo=$(cd "$(dirname "$0")/../.." && pwd)
out=${1:?OUTDIR}
mkdir -p "$out"
K=${2:-$repo/tools/Kestrin.Chess.Uci/bin/Release/net10.0/Kestrin.Chess.Uci}
M=$repo/tools/Kestrin.Chess.Match/bin/Release/net10.0/Kestrin.Chess.Match
[ -x "$M" ] || dotnet build -c Release "$repo/tools/Kestrin.Chess.Match" >/dev/null
[ -x "$K" ] || dotnet build -c Release "$repo/tools/Kestrin.Chess.Uci" >/dev/null
O=$repo/tools/Kestrin.Chess.Match/openings-final.txt
step() { echo "--engine name=$1 cmd=$K option.Step=$1 option.OwnBook=false"; }
sf() { echo "--engine name=SF$1 cmd=/usr/games/stockfish option.Threads=1 option.Hash=16 option.UCI_LimitStrength=true option.UCI_Elo=$1"; }
run() { name=$1; shift; nice -n 10 "$M" "$@" --tc 10+0.1 --games 40 --concurrency 4 --openings "$O" --pgn "$out/$name.pgn" > "$out/$name.out"; }
run hard-sf1350 $(step Hard) $(sf 1350)
run medium-sf1350 $(step Medium) $(sf 1350)
run medium-hard $(step Medium) $(step Hard)
run normal-medium $(step Normal) $(step Medium)
run improver-normal $(step Improver) $(step Normal)
run improver-medium $(step Improver) $(step Medium)
run casual-normal $(step Casual) $(step Normal)
run easy-casual $(step Easy) $(step Casual)
run novice-easy $(step Novice) $(step Easy)
run novice-casual $(step Novice) $(step Casual)
run beginner-easy $(step Beginner) $(step Easy)
run learner-easy $(step Learner) $(step Easy)
run learner-novice $(step Learner) $(step Novice)
run amateur-novice $(step Amateur) $(step Novice)
run amateur-casual $(step Amateur) $(step Casual)
run strong-hard $(step Strong) $(step Hard)
run club-sf1600 $(step Club) $(sf 1600)
run master-sf1900 $(step Master) $(sf 1900)
run expert-sf2200 $(step Expert) $(sf 2200)
python3 "$repo/tools/ladder/fit_ratings.py" "$out"/*.out
