#!/usr/bin/env python3
"""Widens a file of opening lines for matches.

Reads seed lines (coordinate moves from the start position, one line each), checks every move
against the engine's own legal moves, and adds branches the engine itself finds close to its best
move: after a short line, a near-equal move and the engine's reply; in a long line, near-equal
alternatives to its last one or two moves. Every line's final position is then scored at a modest
depth and kept only if neither side is ahead by more than --balance centipawns, and only once per
position (placement, side to move and castling rights).

  python3 tools/openings/widen.py --engine PATH/Kestrin.Chess.Uci tools/openings/seeds.txt > openings.txt
"""
import argparse
import os
import sys

sys.path.insert(0, os.path.join(os.path.dirname(os.path.abspath(__file__)), ".."))
from uci_process import UciProcess, on_pool  # noqa: E402

MATE = 100000


class Engine(UciProcess):
    """Our engine, its opening book off."""

    def __init__(self, path):
        super().__init__([path], [("OwnBook", "false")])

    def legal_moves(self, moves):
        self.send(position(moves))
        self.send("go perft 1")
        lines = self.read_until("Nodes searched")
        return [l.split(":")[0] for l in lines if ": " in l and len(l.split(":")[0]) in (4, 5)]

    def search(self, moves, depth, searchmoves=None):
        """Returns (score for the side to move, best move, fen)."""
        self.send(position(moves))
        go = f"go depth {depth}"
        if searchmoves:
            go += " searchmoves " + " ".join(searchmoves)
        self.send(go)
        lines = self.read_until("bestmove")
        fen, score = None, None
        for l in lines:
            words = l.split()
            if l.startswith("info string fen "):
                fen = l[len("info string fen "):]
            elif words[:2] == ["info", "depth"] and "score" in words:
                at = words.index("score")
                value = int(words[at + 2])
                score = value if words[at + 1] == "cp" else (MATE - abs(value)) * (1 if value > 0 else -1)
        return score, lines[-1].split()[1], fen


def position(moves):
    return "position startpos" + (" moves " + " ".join(moves) if moves else "")


def near_equal(engine, moves, depth, margin, count):
    """The best move and up to count-1 others within margin of it, found by excluding the ones found so far."""
    legal = engine.legal_moves(moves)
    found = []
    best = None
    while legal and len(found) < count:
        score, move, _ = engine.search(moves, depth, legal if found else None)
        if move not in legal:
            break
        if best is None:
            best = score
        elif score < best - margin:
            break
        found.append(move)
        legal = [m for m in legal if m != move]
    return found


def main():
    parser = argparse.ArgumentParser()
    parser.add_argument("seeds")
    parser.add_argument("--engine", required=True)
    parser.add_argument("--workers", type=int, default=3)
    parser.add_argument("--branch-depth", type=int, default=8)
    parser.add_argument("--score-depth", type=int, default=10)
    parser.add_argument("--margin", type=int, default=25, help="how far below the best a branch may be")
    parser.add_argument("--balance", type=int, default=60)
    parser.add_argument("--branches", type=int, default=2, help="near-equal moves tried at a branch point, the best included")
    parser.add_argument("--short", type=int, default=8, help="lines up to this many moves get a branch added at the end")
    args = parser.parse_args()

    seeds = []
    with open(args.seeds) as f:
        for raw in f:
            line = raw.strip()
            if line and not line.startswith("#"):
                seeds.append(line.split())

    def check(engine, line):
        for ply, move in enumerate(line):
            if move not in engine.legal_moves(line[:ply]):
                return f"{' '.join(line)}: {move} is not legal"
        return None

    errors = on_pool(seeds, args.workers, lambda: Engine(args.engine), check)
    for error in filter(None, errors):
        print("skipped " + error, file=sys.stderr)
    seeds = [s for s, e in zip(seeds, errors) if e is None]

    def branches(engine, line):
        found = []
        if len(line) <= args.short:
            for move in near_equal(engine, line, args.branch_depth, args.margin, args.branches):
                _, reply, _ = engine.search(line + [move], args.branch_depth)
                if reply != "0000":
                    found.append(line + [move, reply])
        else:
            for move in near_equal(engine, line[:-1], args.branch_depth, args.margin, args.branches):
                if move != line[-1]:
                    found.append(line[:-1] + [move])
            for move in near_equal(engine, line[:-2], args.branch_depth, args.margin, args.branches):
                if move != line[-2]:
                    _, reply, _ = engine.search(line[:-2] + [move], args.branch_depth)
                    if reply != "0000":
                        found.append(line[:-2] + [move, reply])
        return found

    candidates = list(seeds)
    for found in on_pool(seeds, args.workers, lambda: Engine(args.engine), branches):
        candidates.extend(found)

    scored = on_pool(candidates, args.workers, lambda: Engine(args.engine), lambda e, l: e.search(l, args.score_depth))
    seen = set()
    kept = 0
    print("# Opening lines for matches: coordinate moves from the start position, each played twice with the")
    print(f"# colours swapped. Common openings' main lines and sidelines, with branches our engine finds within")
    print(f"# {args.margin} cp of its best move; every final position within {args.balance} cp at depth {args.score_depth}, no two alike.")
    for line, (score, _, fen) in zip(candidates, scored):
        key = " ".join(fen.split()[:3]) if fen else None
        if key is None or key in seen or score is None or abs(score) > args.balance:
            continue
        seen.add(key)
        kept += 1
        print(" ".join(line))
    print(f"kept {kept} of {len(candidates)} lines", file=sys.stderr)


if __name__ == "__main__":
    main()
