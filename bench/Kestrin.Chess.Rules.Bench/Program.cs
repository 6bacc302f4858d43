// Timings of the rules core's hot paths, run by hand:
//   dotnet run -c Release --project bench/Kestrin.Chess.Rules.Bench [-- ROUNDS]
// Marking a selected piece's targets (64 dCanBeMoved calls), the end-of-move tests as the session runs
// them, getFEN, and takeBack after 40 and 80 moves, over a fixed set of middlegame and endgame positions.
// The notation has its own timings: dotnet run -c Release --project bench/Kestrin.Chess.Rules.Bench -- notation [ROUNDS] [--pgn FILE]
// The long PGN fuzz run: ... -- pgn-fuzz [TEXTS] [--seed N] [--workers N] (the tests run 3,000 texts of seed 23)
using System.Diagnostics;
using Kestrin.Chess.Rules;

// The mode word is cut off before the rest is handed on, and the callee's result becomes the exit
// code. Neither mode reaches the timings below.
if (args.Length > 0 && args[0] == "notation") return NotationBench.Run(args[1..]);
if (args.Length > 0 && args[0] == "pgn-fuzz") return PgnFuzzRun.Run(args[1..]);

// A missing or non-numeric first argument gives 200 rounds.
int rounds = args.Length > 0 && int.TryParse(args[0], out int r) ? r : 200;

string[] positions =
[
    // middlegames
    "r3k2r/p1ppqpb1/bn2pnp1/3PN3/1p2P3/2N2Q1p/PPPBBPPP/R3K2R w KQkq - 0 1",
    "r1bqkb1r/pppp1ppp/2n2n2/4p3/2B1P3/5N2/PPPP1PPP/RNBQK2R w KQkq - 4 4",
    "r1bq1rk1/ppp2ppp/2np1n2/2b1p3/2B1P3/2NP1N2/PPP2PPP/R1BQ1RK1 w - - 0 7",
    "rnbqk2r/ppp1bppp/4pn2/3p2B1/2PP4/2N5/PP2PPPP/R2QKBNR w KQkq - 4 5",
    "r2q1rk1/pp2bppp/2n1pn2/2pp4/3P1B2/2PBPN2/PP1N1PPP/R2QK2R w KQ - 0 9",
    "r1bqr1k1/pp1n1pbp/2pp1np1/4p3/2PPP3/2N1BP2/PP1QN1PP/R3KB1R w KQ - 2 10",
    "rnbq1rk1/pp2ppbp/3p1np1/2pP4/2P1P3/2N2N2/PP2BPPP/R1BQK2R w KQ - 0 8",
    "r4rk1/1pp1qppp/p1np1n2/2b1p1B1/2B1P1b1/P1NP1N2/1PP1QPPP/R4RK1 w - - 0 10",
    "rnbq1k1r/pp1Pbppp/2p5/8/2B5/8/PPP1NnPP/RNBQK2R w KQ - 1 8",
    "r3k2r/Pppp1ppp/1b3nbN/nP6/BBP1P3/q4N2/Pp1P2PP/R2Q1RK1 w kq - 0 1",
    "2rq1rk1/pb1nbppp/1p2pn2/2pp4/2PP4/1PN1PN2/PB2BPPP/R2Q1RK1 w - - 0 11",
    "r1b2rk1/2q1bppp/p2ppn2/1p6/3BPP2/2N2B2/PPPQ2PP/2KR3R w - - 0 13",
    "rnbqkbnr/ppppp1pp/5p2/7Q/4P3/8/PPPP1PPP/RNB1KBNR b KQkq - 1 2",
    "rnb1kbnr/pppp1ppp/8/4p3/6Pq/5P2/PPPPP2P/RNBQKBNR w KQkq - 1 3",
    "r1bqkb1r/pppp1Qpp/2n2n2/4p3/2B1P3/8/PPPP1PPP/RNB1K1NR b KQkq - 0 4",
    // endgames
    "8/2p5/3p4/KP5r/1R3p1k/8/4P1P1/8 w - - 0 1",
    "8/8/4k3/8/2K5/8/3P4/8 w - - 0 1",
    "8/5pk1/6p1/7p/7P/6P1/5PK1/8 w - - 0 1",
    "6k1/5ppp/8/8/8/8/5PPP/3R2K1 w - - 0 1",
    "8/8/8/4k3/8/8/2Q5/4K3 w - - 0 1",
    "8/8/3k4/8/8/3K4/3R4/8 w - - 0 1",
    "r5k1/5ppp/8/8/8/8/5PPP/3R2K1 b - - 0 1",
    "8/p4pkp/1p4p1/2p5/2P5/1P4P1/P4PKP/8 w - - 0 1",
    "4r1k1/pp3ppp/2p5/8/3P4/2N3P1/PP3P1P/4R1K1 w - - 0 20",
    "2b3k1/5ppp/8/3B4/8/8/5PPP/6K1 w - - 0 1",
    "k7/2Q5/1K6/8/8/8/8/8 b - - 0 1",
];

// Rank by rank from a1 to h8: i = 10 gives file 'a' + 2 and rank 10 / 8 + 1, so c2.
string[] squares = Enumerable.Range(0, 64).Select(i => $"{(char)('a' + i % 8)}{i / 8 + 1}").ToArray();
// Built once and reused in every round, at the same index as the FEN in positions. The measuring
// loop only queries them and calls no doMoveTo, so rounds are comparable.
var managers = positions.Select(Setup).ToArray();

// Every position must be one the game can reach: each side one king, the side not to move not in check.
for (int i = 0; i < positions.Length; i++)
{
    var cm = managers[i];
    // The side that has just moved. If its king stood in check, its last move would have been
    // illegal.
    string other = cm.curMovingSide == TURN.PLAYER_1 ? "b" : "w";
    if (cm.getKingPos("w") == "" || cm.getKingPos("b") == "" || cm.isCheckToKing(other))
        throw new InvalidOperationException("not a playable position: " + positions[i]);
}

// The counts are half-moves, one side's move each. Both games start from the same seed, so the
// shorter one follows the same picks as the start of the longer.
string game40 = PlayGame(40), game80 = PlayGame(80);

// Warm up every path so the timings are of optimised code.
for (int w = 0; w < 30; w++)
    foreach (var cm in managers) { MarkAll(cm); EndOfMove(cm); cm.getFEN(); }
for (int w = 0; w < 200; w++) TakeBackOnce(game40);

// One entry per piece marked, whereas the next two lists get one entry per position and round, in
// the order of positions. The per-position table at the end depends on that order.
var marking = new List<double>();
var markingWorstPerPosition = new List<double>();
var endOfMove = new List<double>();
var fen = new List<double>();
var back40 = new List<double>();
var back80 = new List<double>();
long markBytes = 0, endBytes = 0, markCalls = 0, endCalls = 0;

for (int round = 0; round < rounds; round++)
{
    foreach (var cm in managers)
    {
        char side = cm.curMovingSide == TURN.PLAYER_1 ? 'w' : 'b';
        double worst = 0;
        foreach (string from in squares)
        {
            // Only pieces of the side to move are timed; empty squares and the opponent's pieces
            // would pull the median away from what a player's selection costs.
            if (!cm.whatAt(from).StartsWith(side)) continue;
            // The allocation counter is read outside the two timestamps, so its own cost stays out
            // of the time. It counts this thread only, which is enough because the loop never
            // leaves it.
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            int legal = 0;
            foreach (string to in squares)
                if (cm.dCanBeMoved(from, to)) legal++;
            long t0End = Stopwatch.GetTimestamp();
            markBytes += GC.GetAllocatedBytesForCurrentThread() - a0;
            double us = Micro(t0End - t0);
            markCalls++;
            marking.Add(us);
            worst = Math.Max(worst, us);
            // Uses the count so the calls' results are not dead. The boxing this causes falls
            // after both readings.
            GC.KeepAlive(legal);
        }
        markingWorstPerPosition.Add(worst);

        long b0 = GC.GetAllocatedBytesForCurrentThread();
        long t1 = Stopwatch.GetTimestamp();
        bool over = EndOfMove(cm);
        long t1End = Stopwatch.GetTimestamp();
        endBytes += GC.GetAllocatedBytesForCurrentThread() - b0;
        endOfMove.Add(Micro(t1End - t1));
        endCalls++;
        GC.KeepAlive(over);

        long t2 = Stopwatch.GetTimestamp();
        string f = cm.getFEN();
        fen.Add(Micro(Stopwatch.GetTimestamp() - t2));
        GC.KeepAlive(f);
    }
    // Five samples of each length per round, taken alternately so a slow spell on the machine
    // touches both.
    for (int k = 0; k < 5; k++)
    {
        back40.Add(TakeBackOnce(game40));
        back80.Add(TakeBackOnce(game80));
    }
}

Console.WriteLine($"Rules core, {positions.Length} positions, {rounds} rounds, .NET {Environment.Version}, {Environment.ProcessorCount} cores");
Report("marking one piece (64 dCanBeMoved)", marking, "target < 500 us median");
Report("marking, worst piece of a position", markingWorstPerPosition, "");
Report("end-of-move tests", endOfMove, "target < 1000 us median");
Report("getFEN", fen, "");
Report("takeBack after 40 moves", back40, "");
Report("takeBack after 80 moves", back80, "");
// These are means over all calls, unlike the medians above.
Console.WriteLine($"allocated: marking {markBytes / (double)markCalls:0} B per piece, end-of-move {endBytes / (double)endCalls:0} B per test");
Console.WriteLine("per position (median us): marking worst piece / end-of-move");
for (int i = 0; i < positions.Length; i++)
{
    // Entry k belongs to position k % positions.Length: with 26 positions, entries 0, 26, 52 and
    // so on are the first one's.
    var worst = markingWorstPerPosition.Where((_, k) => k % positions.Length == i).ToList();
    var end = endOfMove.Where((_, k) => k % positions.Length == i).ToList();
    Console.WriteLine($"  {Median(worst),8:0.0} {Median(end),8:0.0}  {positions[i]}");
}
return 0;

static ChessManager Setup(string fen)
{
    var cm = new ChessManager { startFEN = fen };
    cm.setStartPosition("");
    return cm;
}

// The session's move completion: check for both colours, then mate for both, or stalemate of the side to move.
static bool EndOfMove(ChessManager cm)
{
    bool w = cm.isCheckToKing("w"), b = cm.isCheckToKing("b");
    // The non-short-circuit | runs both mate tests even when the first is true, so the timing
    // covers the full work.
    if (w || b) return cm.isMateToKing("w") | cm.isMateToKing("b");
    return cm.isPateToKing(cm.curMovingSide == TURN.PLAYER_1 ? "w" : "b");
}

// Warm-up only: tries all 64 × 64 pairs, empty squares included, and drops the answers.
static void MarkAll(ChessManager cm)
{
    foreach (string from in Enumerable.Range(0, 64).Select(i => $"{(char)('a' + i % 8)}{i / 8 + 1}"))
        for (int i = 0; i < 64; i++) cm.dCanBeMoved(from, $"{(char)('a' + i % 8)}{i / 8 + 1}");
}

// A fixed game: at each move the legal move picked by a fixed pseudo-random sequence.
static string PlayGame(int plies)
{
    var cm = Setup("");
    uint seed = 12345;
    var sq = Enumerable.Range(0, 64).Select(i => $"{(char)('a' + i % 8)}{i / 8 + 1}").ToArray();
    for (int p = 0; p < plies; p++)
    {
        char side = cm.curMovingSide == TURN.PLAYER_1 ? 'w' : 'b';
        // The squares are walked in a fixed order, so an index into this list means the same move
        // on every run.
        var moves = (from f in sq where cm.whatAt(f).StartsWith(side) from t in sq where cm.dCanBeMoved(f, t) select (f, t)).ToList();
        if (moves.Count == 0) throw new InvalidOperationException("the fixed game ended early; choose another seed");
        // The uint product wraps at 2^32. The low bits of such a generator repeat quickly, so the
        // next line drops eight, which also keeps the cast to int non-negative. The first step
        // gives 87628868, shifted 342300, which picks index 0 from a list of 20.
        seed = seed * 1664525 + 1013904223;
        var (from, to) = moves[(int)(seed >> 8) % moves.Count];
        cm.c0_from_engine_become = "Q";
        cm.doMoveTo(from, to);
        // Taken from the side saved before the move, so the turn passes correctly whatever
        // doMoveTo left there.
        cm.curMovingSide = side == 'w' ? TURN.PLAYER_2 : TURN.PLAYER_1;
        cm.movesToDo = "";
        cm.isMoving = false;
    }
    return cm.curMovesList;
}

// Each sample needs a fresh manager because takeBack changes it; replaying the moves happens
// before the clock starts.
static double TakeBackOnce(string moves)
{
    var cm = new ChessManager();
    cm.setStartPosition(moves);
    long t = Stopwatch.GetTimestamp();
    cm.takeBack();
    return Micro(Stopwatch.GetTimestamp() - t);
}

static double Micro(long ticks) => ticks * 1_000_000.0 / Stopwatch.Frequency;

static double Median(List<double> xs) => Percentile(xs, 0.5);

// Picks an actual sample, without interpolation, at the rounded rank: p = 0.9 over 200 values
// gives 179.1, so index 179. It sorts a copy, leaving xs in recording order for the per-position
// table, and needs at least one value.
static double Percentile(List<double> xs, double p)
{
    var s = xs.OrderBy(x => x).ToList();
    return s[(int)Math.Min(s.Count - 1, Math.Round(p * (s.Count - 1)))];
}

// The target is only printed beside the figures; nothing compares against it, so a slow run still
// exits with 0.
static void Report(string name, List<double> xs, string target) =>
    Console.WriteLine($"{name,-38} median {Median(xs),8:0.0} us  p90 {Percentile(xs, 0.9),8:0.0} us  max {xs.Max(),8:0.0} us  n={xs.Count}  {target}");
