#!/usr/bin/env python3
"""Finds one player's big mistakes in games, with a strong UCI engine as the judge.

Reads the games as JSON lines (read-pgn.mjs; mistakes.sh runs both). The judge scores every position after
the opening (moves commented "book" are skipped) at a fixed depth, each game in order on one process. A
mistake is a move of the player after which the judge's score, from the player's side and clamped at
+-8 pawns, is at least --threshold centipawns lower than before it, from a position not already lost
(-3 pawns or better). Prints each game's mistakes with the player's own score for the move (its PGN
comment), then a summary: the phases, how often the player's own score saw the loss, the opponent's
mistakes, the games not won although the judge had the player 2 pawns up, and how the player's own
scores compare with the judge's. With --recheck ENGINE the first mistake of each game is searched again
by that engine from an empty table (--recheck-limit, a UCI "go" limit), and the judge scores its move.
"""
import argparse
import collections
import json
import os
import shlex
import statistics
import sys

sys.path.insert(0, os.path.join(os.path.dirname(os.path.abspath(__file__)), '..'))
from uci_process import UciProcess, on_pool  # noqa: E402

MATE = 10000
CLAMP = 800
LOST = -300
SAME_OR_WORSE = 60  # how much better a recheck's move must be judged to count as finding the mistake
PIECE_VALUES = {'n': 3, 'b': 3, 'r': 5, 'q': 9}


class Uci(UciProcess):
    """An engine or the judge, started from a command line, with its options set."""

    def __init__(self, command, options):
        super().__init__(shlex.split(command), options)

    def search(self, fen, limit, moves=()):
        """(score for the side to move, best move) of the last complete iteration; mates as +-MATE."""
        self.send(f'position fen {fen}' + (' moves ' + ' '.join(moves) if moves else ''))
        self.send('go ' + limit)
        lines = self.read_until('bestmove')
        score = None
        for line in lines:
            words = line.split()
            if words[:2] != ['info', 'depth'] or 'score' not in words or 'lowerbound' in words or 'upperbound' in words:
                continue
            at = words.index('score')
            value = int(words[at + 2])
            score = value if words[at + 1] == 'cp' else (MATE if value > 0 else -MATE)
        best = lines[-1].split()[1]
        return score, None if best in ('(none)', '0000') else best


def own_score(comment):
    """The score in a runner's comment ("+0.35/14 0.97s", "-M3/20 ..."), in centipawns, or None."""
    head = comment.split('/')[0]
    try:
        if 'M' in head:
            return -MATE if head.startswith('-') else MATE
        return round(float(head) * 100)
    except ValueError:
        return None


def phase(fen):
    """Opening (move 14 or earlier, nearly all pieces), ending (26 points of pieces or less), else middlegame."""
    placement, fullmove = fen.split()[0], int(fen.split()[5])
    pieces = sum(PIECE_VALUES.get(c.lower(), 0) for c in placement)
    if pieces <= 26:
        return 'ending'
    return 'opening' if fullmove <= 14 and pieces >= 54 else 'middlegame'


def clamp(score):
    return max(-CLAMP, min(CLAMP, score))


def result_for(game, player):
    white = game['tags'].get('White') == player
    result = game['tags'].get('Result')
    if result == '1/2-1/2':
        return 'draw'
    return 'win' if (result == '1-0') == white else 'loss'


def judge_game(judge, depth, game):
    """The judge's score of every position from the first move after the opening, and of the final one."""
    judge.new_game()
    scores = []
    for move in game['moves']:
        scores.append(None if move['comment'] == 'book' else judge.search(move['before'], f'depth {depth}')[0])
    scores.append(judge.search(game['final'], f'depth {depth}')[0])
    return scores


def moves_of(game, scores, white):
    """Each move of one side with the judge's score before and after it, from that side's view."""
    for i, move in enumerate(game['moves']):
        if (move['before'].split()[1] == 'w') != white or scores[i] is None or scores[i + 1] is None:
            continue
        yield i, move, scores[i], -scores[i + 1]


def mistakes_in(game, scores, white, threshold):
    return [(i, move, before, after) for i, move, before, after in moves_of(game, scores, white)
            if clamp(before) >= LOST and clamp(before) - clamp(after) >= threshold]


class RecheckPair:
    """The engine being checked and a judge of its own, for one worker."""

    def __init__(self, engine_command, judge_command):
        self.engine = Uci(engine_command, [('OwnBook', 'false'), ('Hash', 64)])
        self.judge = Uci(judge_command, [('Hash', 64), ('Threads', 1)])

    def close(self):
        self.engine.close()
        self.judge.close()


def recheck(engine, judge, limit, depth, mistake):
    """Our engine's move after a fresh search, and the judge's score after it (the mover's view)."""
    fen, played, after = mistake
    engine.new_game()
    _, move = engine.search(fen, limit)
    if move is None or move == played:
        return move, after
    judge.new_game()
    score, _ = judge.search(fen, f'depth {depth}', [move])
    return move, None if score is None else -score


def main():
    parser = argparse.ArgumentParser(description=__doc__.split('\n')[0])
    parser.add_argument('games')
    parser.add_argument('--player', required=True, help='the name in the White/Black tags')
    parser.add_argument('--judge', default='/usr/games/stockfish')
    parser.add_argument('--depth', type=int, default=16)
    parser.add_argument('--workers', type=int, default=3)
    parser.add_argument('--threshold', type=int, default=100)
    parser.add_argument('--all-games', action='store_true', help='also the games the player won')
    parser.add_argument('--recheck', help='the engine command whose deeper search rechecks the first mistakes')
    parser.add_argument('--recheck-limit', default='depth 16')
    args = parser.parse_args()

    with open(args.games) as f:
        games = [json.loads(line) for line in f]
    games = [g for g in games if args.player in (g['tags'].get('White'), g['tags'].get('Black'))]
    if not args.all_games:
        games = [g for g in games if result_for(g, args.player) != 'win']
    judged = on_pool(games, args.workers, lambda: Uci(args.judge, [('Hash', 64), ('Threads', 1)]),
                     lambda j, g: judge_game(j, args.depth, g))

    by_phase, own_view, firsts = collections.Counter(), collections.Counter(), []
    opponent_mistakes, not_converted, pairs = 0, [], []
    for game, scores in zip(games, judged):
        white = game['tags'].get('White') == args.player
        result = result_for(game, args.player)
        found = mistakes_in(game, scores, white, args.threshold)
        opponent_mistakes += len(mistakes_in(game, scores, not white, args.threshold))
        peak = max((-s for _, _, _, s in moves_of(game, scores, not white)), default=-MATE)
        if result != 'win' and peak >= 200:
            not_converted.append(f"{game['file']} game {game['game']}")
        for _, move, _, after in moves_of(game, scores, white):
            own = own_score(move['comment'])
            if own is not None and abs(own) <= 400 and abs(after) <= 400:
                pairs.append((own, after))
        print(f"{game['file']} game {game['game']} ({result}): {len(found)} mistakes")
        for i, move, before, after in found:
            own = own_score(move['comment'])
            by_phase[phase(move['before'])] += 1
            if own is not None:
                own_view['missed' if own - after >= args.threshold else 'saw'] += 1
            print(f"  {move['before']}  {move['san']} ({move['uci']})  judge {before:+} -> {after:+}"
                  f"  own {'?' if own is None else f'{own:+}'}  {phase(move['before'])}")
        if found:
            firsts.append((found[0][1]['before'], found[0][1]['uci'], found[0][3]))

    total = sum(by_phase.values())
    print(f"\n{len(games)} games, {total} mistakes of {args.player} (judge depth {args.depth}, {args.threshold}+ cp): "
          + ', '.join(f'{k} {v}' for k, v in sorted(by_phase.items())))
    print(f"its own score saw the loss in {own_view['saw']}, missed it in {own_view['missed']}")
    print(f"the opponent's mistakes in the same games: {opponent_mistakes}")
    print(f"not won although the judge had {args.player} 2 pawns up: {len(not_converted)} {not_converted}")
    if pairs:
        print(f"{args.player}'s own score against the judge's after its move (both within 4 pawns, {len(pairs)} moves):")
        for low in range(-400, 400, 100):
            inside = [j for o, j in pairs if low <= o < low + 100]
            if inside:
                print(f"  own {low:+}..{low + 100:+}: {len(inside)} moves, judge median {statistics.median(inside):+.0f}")
    if args.recheck and firsts:
        rechecked = on_pool(firsts, args.workers, lambda: RecheckPair(args.recheck, args.judge),
                            lambda p, m: recheck(p.engine, p.judge, args.recheck_limit, args.depth, m))
        verdicts = collections.Counter()
        for (fen, played, after), (move, judged_after) in zip(firsts, rechecked):
            if move == played:
                verdict = 'plays the same move'
            elif judged_after is not None and judged_after - after >= SAME_OR_WORSE:
                verdict = 'finds a better move'
            else:
                verdict = 'plays another move, no better'
            verdicts[verdict] += 1
            print(f"  {fen}  {played} -> {move}: {verdict}")
        print(f"first mistakes rechecked at '{args.recheck_limit}': " + ', '.join(f'{k} {v}' for k, v in verdicts.items()))


if __name__ == '__main__':
    main()
