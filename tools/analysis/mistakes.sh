#!/usr/bin/env bash
# Finds a player's big mistakes in PGN files, with Stockfish as the judge (see mistakes.py for the options):
#   bash tools/analysis/mistakes.sh --player Expert [--depth 16] [--workers 3] [--recheck ENGINE] FILE.pgn ...
# chess.js reads the PGN; it is installed into a temporary folder that is removed afterwards.
set -euo pipefail
here="$(cd "$(dirname "$0")" && pwd)"
work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT
options=(); files=()
while [ "$#" -gt 0 ]; do
    case "$1" in
        --all-games) options+=("$1"); shift ;;
        --*) options+=("$1" "$2"); shift 2 ;;
        *) files+=("$(realpath "$1")"); shift ;;
    esac
done
if [ "${#files[@]}" -eq 0 ]; then
    echo "usage: $0 --player NAME [options] FILE.pgn [FILE.pgn ...]" >&2
    exit 2
fi
cp "$here/read-pgn.mjs" "$work/"
(cd "$work" && npm install --silent --no-audit --no-fund chess.js@1.4.0 >/dev/null)
node "$work/read-pgn.mjs" "${files[@]}" > "$work/games.jsonl"
python3 "$here/mistakes.py" "${options[@]}" "$work/games.jsonl"
