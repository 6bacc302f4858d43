#!/usr/bin/env bash
# Reads PGN files with npm's chess.js, an independent PGN reader, and fails on any game it refuses.
#   bash tools/pgn-check/check-pgn.sh FILE.pgn [FILE.pgn ...]
# chess.js is installed into a temporary folder that is removed afterwards; nothing is kept in the tree.
set -euo pipefail
if [ "$#" -eq 0 ]; then
    echo "usage: $0 FILE.pgn [FILE.pgn ...]" >&2
    exit 2
fi
here="$(cd "$(dirname "$0")" && pwd)"
work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT
files=()
for f in "$@"; do files+=("$(realpath "$f")"); done
cp "$here/check-pgn.mjs" "$work/"
(cd "$work" && npm install --silent --no-audit --no-fund chess.js@1.4.0 >/dev/null)
node "$work/check-pgn.mjs" "${files[@]}"
