/*
 * Damages good PGN texts at random and sorts what PgnReader and PgnWriter make of them into
 * verdicts. Run builds the corpus and the mutated texts one after another from a single seeded
 * Random, then hands them to parallel workers. Each worker calls Judge, which runs Check on a task
 * under a time limit; Check reads, replays, writes and reads again. The workers share only the
 * report, which they update under a lock.
 */
using System.Text;
using Kestrin.Chess.Rules.Notation;

namespace Kestrin.Chess.Rules.Tests.Notation;

/// <summary>What became of one mutated text.</summary>
public enum PgnFuzzVerdict { Refused, Accepted, Hang, Exception, Fault }

/// <summary>The counts of a fuzz run and the first texts of each kind that went wrong.</summary>
public sealed class PgnFuzzReport
{
    /// <summary>
    /// Each verdict starts at 0, so Run can increment without testing for the key, and a kind that
    /// did not occur is still printed.
    /// </summary>
    public readonly Dictionary<PgnFuzzVerdict, int> Counts = Enum.GetValues<PgnFuzzVerdict>().ToDictionary(v => v, _ => 0);
    public readonly List<string> Problems = [];
    public double LongestMs;

    /// <summary>
    /// A refusal is a good answer to a damaged text, so only the last three verdicts count as
    /// wrong.
    /// </summary>
    public int Wrong => Counts[PgnFuzzVerdict.Hang] + Counts[PgnFuzzVerdict.Exception] + Counts[PgnFuzzVerdict.Fault];

    public override string ToString() =>
        string.Join(", ", Counts.Select(c => $"{c.Key} {c.Value}")) + $", longest {LongestMs:0} ms"
        + string.Concat(Problems.Select(p => "\n" + p));
}

/// <summary>
/// Seeded PGN texts made by damaging good ones (games with tags, set-up positions, comments, variations and
/// NAGs) with the characters PGN gives a meaning to, control characters and stray Unicode. Each text must be
/// read or refused within the time limit without an exception; an accepted text must hold games whose moves
/// replay legally and that, written and read again, give the same moves and the same text.
/// </summary>
public static class PgnFuzz
{
    /// <summary>
    /// Openers stand here without their closers, lone surrogates beside a full pair, and move
    /// numbers at and beyond 2147483647, the largest int.
    /// </summary>
    private static readonly string[] Pieces =
    [
        "{", "}", "[", "]", "(", ")", ";", "$", "$12", "%", "\"", "\\", "\\\"", ".", "...", " ", "  ", "\n", "\r\n", "\r", "\t",
        "1-0", "0-1", "1/2-1/2", "*", "O-O", "0-0-0", "=Q", "e.p.", "!?", "--", "1.", "12...", "99999999999.", "2147483647.",
        "\u0085", "\u001b", "\u0001", "\0", "\u007f", "\uFEFF", "\u00e9", "\u2028", "\uD800", "\uDC00", "\uD83D\uDE00",
        "e4", "Nf3", "exd5", "Kxe8", "a8=N", "h1h8", "[Event \"x\"]", "[FEN \"", "[SetUp \"1\"]", "\n\n",
    ];

    /// <summary>
    /// The last position starts at the largest int as its move number: White and Black move once,
    /// and the third half-move would already need 2147483648.
    /// </summary>
    private static readonly string[] Fens =
    [
        "r3k2r/p1ppqpb1/bn2pnp1/3PN3/1p2P3/2N2Q1p/PPPBBPPP/R3K2R w KQkq - 0 1",
        "8/2p5/3p4/KP5r/1R3p1k/8/4P1P1/8 w - - 0 1",
        "n1n5/PPPk4/8/8/8/8/4Kppp/5N1N b - - 0 12",
        "4k3/8/8/8/8/8/8/4K2R w K - 0 2147483647",
    ];

    /// <summary>Reads <paramref name="count"/> texts made from <paramref name="seed"/> and judges each.</summary>
    public static PgnFuzzReport Run(int seed, int count, TimeSpan limit, int workers = 1)
    {
        var report = new PgnFuzzReport();
        var random = new Random(seed);
        var corpus = Corpus(random);
        // ToList makes the texts here, on one thread: Random is not thread-safe, and drawing in a
        // fixed order gives the same texts for a seed however many workers judge them.
        var texts = Enumerable.Range(0, count).Select(_ => Mutate(corpus[random.Next(corpus.Count)], random)).ToList();
        Parallel.ForEach(texts, new ParallelOptions { MaxDegreeOfParallelism = workers }, text =>
        {
            long started = Environment.TickCount64;
            var (verdict, detail) = Judge(text, limit);
            long took = Environment.TickCount64 - started;
            lock (report)
            {
                report.Counts[verdict]++;
                report.LongestMs = Math.Max(report.LongestMs, took);
                // The comparison relies on the enum's order, with Hang, Exception and Fault after
                // the two good verdicts. Only the first ten texts are kept, but the counts go on.
                if (verdict >= PgnFuzzVerdict.Hang && report.Problems.Count < 10)
                    report.Problems.Add($"{verdict}: {detail} in {Escape(text)}");
            }
        });
        return report;
    }

    /// <summary>The verdict on one text, and what went wrong with it.</summary>
    public static (PgnFuzzVerdict Verdict, string Detail) Judge(string text, TimeSpan limit)
    {
        // Check runs on a pool thread so that the wait can be given up. The limit also covers the
        // time until that thread starts, and nothing cancels the task after a hang.
        var check = Task.Run(() => Check(text));
        try
        {
            if (!check.Wait(limit)) return (PgnFuzzVerdict.Hang, $"no answer within {limit.TotalSeconds} s");
            return check.Result;
        }
        catch (AggregateException e)
        {
            // Wait wraps what Check threw in an AggregateException; the inner one names the real
            // error and its stack.
            return (PgnFuzzVerdict.Exception, e.InnerException?.ToString() ?? e.ToString());
        }
    }

    private static (PgnFuzzVerdict, string) Check(string text)
    {
        var reading = PgnReader.Read(text);
        if (!reading.Ok) return (PgnFuzzVerdict.Refused, reading.Error);
        foreach (var game in reading.Games)
        {
            string fault = ReplayFault(game);
            if (fault.Length > 0) return (PgnFuzzVerdict.Fault, fault);
        }
        string written = PgnWriter.Write(reading.Games);
        var again = PgnReader.Read(written);
        if (!again.Ok) return (PgnFuzzVerdict.Fault, $"the written text is refused: {again.Error}");
        // Comparing the counts first keeps the index in the loop below valid for both lists.
        if (again.Games.Count != reading.Games.Count) return (PgnFuzzVerdict.Fault, "the written text holds another number of games");
        for (int i = 0; i < again.Games.Count; i++)
            if (!again.Games[i].Moves.SequenceEqual(reading.Games[i].Moves))
                return (PgnFuzzVerdict.Fault, $"game {i + 1} reads back with other moves");
        // The first writing may change layout, so the damaged input is no yardstick; from then on
        // the text must stay the same.
        string rewritten = PgnWriter.Write(again.Games);
        if (rewritten != written) return (PgnFuzzVerdict.Fault, $"written again it differs: {Escape(written)} / {Escape(rewritten)}");
        return (PgnFuzzVerdict.Accepted, "");
    }

    /// <summary>
    /// Returns the first fault as text, or an empty string when the game replays to its end.
    /// </summary>
    private static string ReplayFault(PgnGame game)
    {
        if (game.StartFen.Length > 0 && !Positions.CoreAccepts(game.StartFen)) return $"the start {game.StartFen} is not a position";
        var position = Positions.Start(game.StartFen);
        foreach (var move in game.Moves)
        {
            // Legality is tested before the move is played, because each move has to be judged in
            // the position the earlier ones led to.
            if (!Positions.IsLegal(position, move)) return $"{move} is not legal in {position.getFEN()}";
            Positions.Play(position, move);
        }
        return "";
    }

    /// <summary>Good texts: random games written by the writer, with comments, variations and NAGs put in.</summary>
    private static List<string> Corpus(Random random)
    {
        // These four hold spellings such as 0-0-0, e.p., 3...a6 without a space, mixed line ends
        // and a leading byte order mark.
        var texts = new List<string>
        {
            "[Event \"Club\"]\n[White \"Ann\"]\n[Black \"Bob\"]\n\n1. e4 {best} e5 2. Nf3 (2. f4 exf4 (2... d5)) Nc6 ; note\n3. Bb5 $1 a6 1-0\n",
            "1.e4 e5\r\n2.Nf3!\tNc6?!\r\n3.Bb5 3...a6 *",
            "[SetUp \"1\"]\n[FEN \"r3k2r/8/8/8/8/8/8/R3K2R b KQkq - 0 7\"]\n\n7... 0-0-0 8. O-O Rhe8 *",
            "\uFEFF% a script wrote this\n1. e4 Nf6 2. e5 d5 3. exd6 e.p. 3. ... Ng4 *",
        };
        for (int i = 0; i < 12; i++)
        {
            // Games 0, 3, 6 and 9 start from one of the set-up positions.
            var game = new PgnGame { StartFen = i % 3 == 0 ? Fens[random.Next(Fens.Length)] : "" };
            game.SetTag("White", "Player " + i);
            game.SetTag("Black", "Kestrin (Easy)");
            var position = Positions.Start(game.StartFen);
            // Gives 4 to 59 half-moves, fewer when mate or stalemate leaves no legal move.
            for (int ply = random.Next(4, 60); ply > 0; ply--)
            {
                var legal = Positions.LegalMoves(position);
                if (legal.Count == 0) break;
                var move = legal[random.Next(legal.Count)];
                Positions.Play(position, move);
                game.Moves.Add(move);
            }
            game.Result = PgnGame.Results[random.Next(PgnGame.Results.Length)];
            string text = PgnWriter.Write(game);
            // Every second game gets a comment and a variation before its third move; where " 3. "
            // does not occur, Replace leaves the text as it is.
            texts.Add(i % 2 == 0 ? text : text.Replace(" 3. ", " 3. {a comment} (3. a3 $2) "));
        }
        // Three games in one text. The second ends in * without a line break, so the tags of the
        // third follow on the same line.
        texts.Add(string.Concat(texts.Take(3)));
        return texts;
    }

    /// <summary>One to five damages: a piece put in, a stretch cut out, copied or overwritten, or the end cut off.</summary>
    private static string Mutate(string text, Random random)
    {
        var s = new StringBuilder(text);
        for (int n = random.Next(1, 6); n > 0; n--)
        {
            // The position may equal the length, which allows inserting at the end; the stretch is
            // then 0 long, so an already empty text works too.
            int at = random.Next(s.Length + 1);
            int length = Math.Min(random.Next(1, 24), s.Length - at);
            switch (random.Next(6))
            {
                case 0:
                case 1:
                    s.Insert(at, Pieces[random.Next(Pieces.Length)]);
                    break;
                case 2:
                    s.Remove(at, length);
                    break;
                case 3:
                    s.Insert(random.Next(s.Length + 1), s.ToString(at, length));
                    break;
                case 4:
                    // Draws from 0 to 0x2FFF, control characters included.
                    if (at < s.Length) s[at] = (char)random.Next(0, 0x3000);
                    break;
                default:
                    // Cutting off the end is kept rare, one in 24 damages, since it can throw away
                    // nearly the whole text.
                    if (random.Next(4) == 0) s.Length = at;
                    break;
            }
        }
        return s.ToString();
    }

    private static string Escape(string text)
    {
        var s = new StringBuilder("\"");
        foreach (char c in text.Length > 400 ? text[..400] : text)
            s.Append(c < ' ' || c > '~' ? $"\\u{(int)c:x4}" : c.ToString());
        return s.Append('"').ToString();
    }
}
