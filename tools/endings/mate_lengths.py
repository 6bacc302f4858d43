#!/usr/bin/env python3
"""How the lone-king games of the match runner ended for our engine (a player named Kestrin...) as the
strong side: how many of them it mated, and in how many moves (median and longest), queen and rook apart.

    python3 tools/endings/mate_lengths.py endings-s1.pgn [...]
"""
import re
import statistics
import sys


def games(text):
    for block in text.split('[Event ')[1:]:
        tags = dict(re.findall(r'\[(\w+) "([^"]*)"\]', block))
        moves = re.sub(r'\{[^}]*\}', '', block.split('\n\n', 1)[1])
        plies = [t for t in moves.split() if not re.fullmatch(r'\d+\.+', t) and t not in ('1-0', '0-1', '1/2-1/2', '*')]
        yield tags, plies


def main():
    for path in sys.argv[1:]:
        found = {'Q': [], 'R': []}
        for tags, plies in games(open(path, encoding='utf-8').read()):
            placement = tags['FEN'].split()[0]
            strong_is_white = any(c in placement for c in 'QR')
            if tags['White'].startswith('Kestrin') != strong_is_white:
                continue
            piece = 'Q' if 'q' in placement.lower() else 'R'
            won = tags['Result'] == ('1-0' if strong_is_white else '0-1')
            found[piece].append((won, (len(plies) + 1) // 2))
        for piece, results in found.items():
            mates = [moves for won, moves in results if won]
            if not results:
                continue
            summary = f'median {statistics.median(mates)}, longest {max(mates)}' if mates else 'none'
            print(f'{path} {piece}: {len(mates)} of {len(results)} mated, moves {summary}')


if __name__ == '__main__':
    main()
