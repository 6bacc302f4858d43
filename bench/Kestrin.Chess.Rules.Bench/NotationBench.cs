/*
 * Plays 20 seeded random games and uses them as the material for four timings. Run builds the
 * games and the positions sampled from them once, gathers samples for the given number of rounds
 * and hands each list to Report. RandomGame draws its moves from the same Positions.LegalMoves
 * that feeds the SAN timing. A written game that PgnReader rejects stops the run with an
 * exception.
 */
using System.Diagnostics;
using Kestrin.Chess.Rules;
using Kestrin.Chess.Rules.Notation;

// Timings of the notation: SAN for every legal move of a position, a typed move read, and whole games
// written and read as PGN. With --pgn FILE the games timed are also written there, to check them with
// another PGN reader (tools/pgn-check).
internal static class NotationBench
{
    public static int Run(string[] args)
    {
        string? pgnPath = null;
        int rounds = 50;
        for (int i = 0; i < args.Length; i++)
        {
            // A --pgn with nothing after it falls through to the number test and is ignored, as
            // are other words and numbers below 1, so rounds stays at least 1.
            if (args[i] == "--pgn" && i + 1 < args.Length) pgnPath = args[++i];
            else if (int.TryParse(args[i], out int n) && n > 0) rounds = n;
        }

        var games = Enumerable.Range(0, 20).Select(RandomGame).ToList();
        // Samples at move counts 0, 10, 20 and so on; a game of 160 moves gives 16 positions, the
        // last at 150.
        var positions = games.SelectMany(g => Enumerable.Range(0, g.Moves.Count).Where(p => p % 10 == 0).Select(g.PositionAfter)).ToList();
        string text = PgnWriter.Write(games);
        if (pgnPath != null) File.WriteAllText(pgnPath, text);

        var san = new List<double>();
        var read = new List<double>();
        var writeGame = new List<double>();
        var readGame = new List<double>();
        for (int round = 0; round < rounds; round++)
        {
            foreach (var position in positions)
            {
                var legal = Positions.LegalMoves(position);
                if (legal.Count == 0) continue;
                long t = Stopwatch.GetTimestamp();
                foreach (var move in legal) SanWriter.Write(position, move);
                san.Add(Micro(Stopwatch.GetTimestamp() - t) / legal.Count);
                // The move rotates with the round: with 30 legal moves, round 31 reads the one at
                // index 1. Writing it happens before the clock is restarted, so it is not timed.
                string typed = SanWriter.Write(position, legal[round % legal.Count]);
                t = Stopwatch.GetTimestamp();
                MoveReader.Read(position, typed);
                read.Add(Micro(Stopwatch.GetTimestamp() - t));
            }
            foreach (var game in games)
            {
                long t = Stopwatch.GetTimestamp();
                string one = PgnWriter.Write(game);
                writeGame.Add(Micro(Stopwatch.GetTimestamp() - t) / 1000);
                t = Stopwatch.GetTimestamp();
                var reading = PgnReader.Read(one);
                readGame.Add(Micro(Stopwatch.GetTimestamp() - t) / 1000);
                if (!reading.Ok) throw new InvalidOperationException(reading.Error);
            }
        }

        double plies = games.Average(g => g.Moves.Count);
        Console.WriteLine($"Notation, {positions.Count} positions, {games.Count} games of {plies:0} plies on average, {rounds} rounds");
        Report("SAN of one legal move", san, "us");
        Report("one typed move read", read, "us");
        Report("a game written as PGN", writeGame, "ms");
        Report("a game read from PGN", readGame, "ms");
        return 0;
    }

    private static PgnGame RandomGame(int seed)
    {
        // The seed fixes the move choices, so repeated runs time the same games.
        var random = new Random(seed);
        var game = new PgnGame();
        game.SetTag("Event", "Notation bench");
        game.SetTag("Round", $"{seed + 1}");
        // Most games from the start; some from set-up positions full of castling, promotions and en passant.
        string[] starts = ["", "", "r3k2r/p1ppqpb1/bn2pnp1/3PN3/1p2P3/2N2Q1p/PPPBBPPP/R3K2R w KQkq - 0 1",
            "n1n5/PPPk4/8/8/8/8/4Kppp/5N1N b - - 0 1"];
        // Seeds 2, 6, 10, 14 and 18 use the third entry, seeds 3, 7, 11, 15 and 19 the fourth.
        game.StartFen = starts[seed % starts.Length];
        var position = Positions.Start(game.StartFen);
        for (int ply = 0; ply < 160; ply++)
        {
            var legal = Positions.LegalMoves(position);
            if (legal.Count == 0) break;
            var move = legal[random.Next(legal.Count)];
            Positions.Play(position, move);
            game.Moves.Add(move);
        }
        string side = Positions.SideToMove(position);
        // A mated side to move loses, so White mated gives 0-1. A game cut off at 160 plies
        // without mate or stalemate gets *.
        game.Result = position.isMateToKing(side) ? (side == "w" ? "0-1" : "1-0") : position.isPateToKing(side) ? "1/2-1/2" : "*";
        return game;
    }

    private static double Micro(long ticks) => ticks * 1_000_000.0 / Stopwatch.Frequency;

    private static void Report(string name, List<double> xs, string unit)
    {
        var s = xs.OrderBy(x => x).ToList();
        // For 20 samples these are indexes 10 and 17, since 0.9 * 19 = 17.1 is cut down.
        double median = s[s.Count / 2], p90 = s[(int)(0.9 * (s.Count - 1))];
        Console.WriteLine($"{name,-26} median {median,8:0.00} {unit}  p90 {p90,8:0.00} {unit}  n={s.Count}");
    }
}
