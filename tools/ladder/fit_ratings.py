#!/usr/bin/env python3
"""Ratings of the ladder's steps from the match runner's results (its NAME.out files): every player whose
name is SF<elo> is an anchor at that rating (Stockfish's UCI_Elo); the others are fitted so that the
expected scores of all matches together come as close as they can to the scores played (a logistic
model, each score corrected by half a point towards 50 % so that a 40-0 result has a finite rating).

    python3 tools/ladder/fit_ratings.py OUTDIR/*.out
"""
import re
import sys

RESULT = re.compile(r'^(\S+) against (\S+): (\d+) games, \+(\d+) -(\d+) =(\d+)')


def read(paths):
    matches = []
    for path in paths:
        for line in open(path, encoding='utf-8'):
            m = RESULT.match(line)
            if m:
                a, b, _, w, l, d = m.groups()
                matches.append((a, b, int(w), int(l), int(d)))
    return matches


def fit(matches):
    anchors = {n: float(n[2:]) for m in matches for n in m[:2] if re.fullmatch(r'SF\d+', n)}
    players = sorted({n for m in matches for n in m[:2]} - set(anchors))
    rating = {n: 1200.0 for n in players}
    rating.update(anchors)
    for _ in range(20000):
        step = {n: 0.0 for n in players}
        for a, b, w, l, d in matches:
            games = w + l + d
            score = (w + d / 2 + 0.5) / (games + 1)
            expected = 1 / (1 + 10 ** ((rating[b] - rating[a]) / 400))
            if a in step:
                step[a] += (score - expected) * games
            if b in step:
                step[b] -= (score - expected) * games
        for n in players:
            rating[n] += 2.0 * step[n]
    return {n: rating[n] for n in players}


def main():
    matches = read(sys.argv[1:])
    for a, b, w, l, d in matches:
        print(f'{a:>9} - {b:<9} +{w} -{l} ={d}')
    for name, r in sorted(fit(matches).items(), key=lambda x: x[1]):
        print(f'{name:>9} {r:6.0f}')


if __name__ == '__main__':
    main()
