"""Time and nodes each UCI engine needs to finish depth N on the engine bench's positions, from an empty table.

    python3 tools/analysis/time_to_depth.py --depth 10 NAME=COMMAND [NAME=COMMAND ...] [--option NAME:OPT=VALUE]

The figures are the engine's own (the `time` and `nodes` of its last info line at that depth), so process
start and the protocol's round trips do not count. Positions: bench/Kestrin.Chess.Engine.Bench/Positions.cs,
the `Search` set.
"""
import argparse
import os
import re
import shlex
import statistics
import sys

sys.path.insert(0, os.path.join(os.path.dirname(__file__), '..'))
from uci_process import UciProcess  # noqa: E402

POSITIONS = os.path.join(os.path.dirname(__file__), '..', '..', 'bench', 'Kestrin.Chess.Engine.Bench', 'Positions.cs')


def bench_positions():
    text = open(POSITIONS).read()
    block = text[text.index('Search ='):text.index('];', text.index('Search ='))]
    return re.findall(r'"([^"]+)"', block)


def to_depth(engine, fen, depth):
    """(ms, nodes) of the last info line at `depth` for one position searched from an empty table."""
    engine.new_game()
    engine.send(f'position fen {fen}')
    engine.send(f'go depth {depth}')
    ms = nodes = None
    for line in engine.read_until('bestmove'):
        words = line.split()
        if words[:1] != ['info'] or 'depth' not in words or 'nodes' not in words:
            continue
        if int(words[words.index('depth') + 1]) != depth or 'time' not in words:
            continue
        ms = int(words[words.index('time') + 1])
        nodes = int(words[words.index('nodes') + 1])
    if ms is None:
        raise RuntimeError(f'no info line at depth {depth} for {fen}')
    return ms, nodes


def main():
    parser = argparse.ArgumentParser()
    parser.add_argument('--depth', type=int, default=10)
    parser.add_argument('--option', action='append', default=[], help='NAME:OPTION=VALUE')
    parser.add_argument('engines', nargs='+', help='NAME=COMMAND')
    args = parser.parse_args()
    positions = bench_positions()
    totals = {}
    for spec in args.engines:
        name, command = spec.split('=', 1)
        options = [tuple(o.split(':', 1)[1].split('=', 1)) for o in args.option if o.split(':', 1)[0] == name]
        engine = UciProcess(shlex.split(command), options)
        rows = [to_depth(engine, fen, args.depth) for fen in positions]
        engine.close()
        totals[name] = rows
        ms = [r[0] for r in rows]
        nodes = [r[1] for r in rows]
        print(f'{name}: depth {args.depth} over {len(rows)} positions: total {sum(ms)} ms, {sum(nodes):,} nodes; '
              f'median {statistics.median(ms):.0f} ms, {statistics.median(nodes):,.0f} nodes')
    names = list(totals)
    if len(names) > 1:
        print('position  ' + '  '.join(f'{n:>18}' for n in names))
        for i in range(len(positions)):
            print(f'{i + 1:>8}  ' + '  '.join(f'{totals[n][i][0]:>6} ms {totals[n][i][1]:>9}' for n in names))


if __name__ == '__main__':
    main()
