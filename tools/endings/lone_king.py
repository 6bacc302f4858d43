#!/usr/bin/env python3
"""Random legal positions of king and queen or king and rook against a lone king, the strong side to move,
one FEN a line, for the match runner's --openings (each line is played twice, colours swapped, so the
engine under test is the strong side in one game of each pair).

    python3 tools/endings/lone_king.py --pieces Q --count 25 --seed 1 > kqk.txt
"""
import argparse
import random


def attacked_by(piece, at, target, occupied):
    """Whether the white piece letter on square `at` (0..63, a8 = 0) attacks `target`."""
    ar, af, tr, tf = at // 8, at % 8, target // 8, target % 8
    if piece == 'K':
        return max(abs(ar - tr), abs(af - tf)) == 1
    lines = []
    if piece in 'QR':
        lines += [(1, 0), (-1, 0), (0, 1), (0, -1)]
    if piece in 'QB':
        lines += [(1, 1), (1, -1), (-1, 1), (-1, -1)]
    for dr, df in lines:
        r, f = ar + dr, af + df
        while 0 <= r < 8 and 0 <= f < 8:
            if r * 8 + f == target:
                return True
            if r * 8 + f in occupied:
                break
            r, f = r + dr, f + df
    return False


def position(pieces, rng):
    while True:
        squares = rng.sample(range(64), 2 + len(pieces))
        strong_king, weak_king, extras = squares[0], squares[1], squares[2:]
        occupied = set(squares)
        attackers = [('K', strong_king)] + list(zip(pieces, extras))
        # The side not to move may not stand in check (which also keeps the kings apart).
        if any(attacked_by(p, at, weak_king, occupied) for p, at in attackers):
            continue
        white = rng.random() < 0.5
        board = ['.'] * 64
        board[strong_king], board[weak_king] = ('K', 'k') if white else ('k', 'K')
        for p, at in zip(pieces, extras):
            board[at] = p if white else p.lower()
        rows = []
        for r in range(8):
            row, empty = '', 0
            for c in board[r * 8:r * 8 + 8]:
                if c == '.':
                    empty += 1
                    continue
                row += (str(empty) if empty else '') + c
                empty = 0
            rows.append(row + (str(empty) if empty else ''))
        return '/'.join(rows) + (' w' if white else ' b') + ' - - 0 1'


def main():
    parser = argparse.ArgumentParser()
    parser.add_argument('--pieces', default='Q', help='the strong side\'s pieces besides the king, e.g. Q, R, BN')
    parser.add_argument('--count', type=int, default=25)
    parser.add_argument('--seed', type=int, default=1)
    args = parser.parse_args()
    rng = random.Random(args.seed)
    for _ in range(args.count):
        print(position(args.pieces.upper(), rng))


if __name__ == '__main__':
    main()
