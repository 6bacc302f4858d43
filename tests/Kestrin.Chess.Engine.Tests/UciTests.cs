/*
 * Tests the UCI session as a GUI would use it: command lines go in through UciSession.Handle, and
 * the text it writes is captured and compared. Searches run on a thread of the session's own and
 * queue behind one another, so a test either waits for idleness with Say or sends without waiting
 * and polls for a line. Nearly all checks go by the wording and order of the output; the position
 * held is read from Session.Fen, which is null after a refused position. Conversation bundles the
 * session, its output and the waiting.
 */
using System.Text.RegularExpressions;
using Kestrin.Chess.Uci;
using Xunit;

namespace Kestrin.Chess.Engine.Tests;

/// <summary>
/// Tests share only constants, patterns and the time limit; sessions are created inside the test,
/// so no option, position or hash table carries over from one test to another.
/// </summary>
public class UciTests
{
    // A search that is never stopped runs far longer than this; it only keeps a broken test from hanging.
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    /// <summary>
    /// A session together with its captured output. Use Say when the searches end by themselves,
    /// and Send with WaitFor when one runs until it is told to stop: Say would wait for it without
    /// a time limit.
    /// </summary>
    internal sealed class Conversation
    {
        /// <summary>
        /// Holds all text since the session began; nothing is ever removed, so counts of lines can
        /// serve as positions in it.
        /// </summary>
        private readonly StringWriter output = new();
        // The session writes from its search thread through this wrapper, which locks itself; reading the
        // text under the same lock keeps a read from meeting a half-done write.
        private readonly TextWriter writer;
        public UciSession Session { get; }

        /// <summary>
        /// The session must get the synchronized wrapper and not the plain writer: Lines locks that
        /// same object, and the lock has no effect on writes that go past it.
        /// </summary>
        public Conversation()
        {
            writer = TextWriter.Synchronized(output);
            Session = new UciSession(writer);
        }

        /// <summary>Sends the lines and returns what came back once every search has answered.</summary>
        public List<string> Say(params string[] lines)
        {
            // Remembers how many lines there were, so that the result holds just the new ones.
            // Output of a search begun by an earlier Send counts as new if it arrives during this
            // call.
            int before = Lines().Count;
            foreach (string line in lines) Session.Handle(line);
            // Without this wait the text could be read in mid-search, and the many tests that take
            // the last line as the answer would meet an analysis line.
            Session.WaitIdle();
            return Lines().Skip(before).ToList();
        }

        /// <summary>Sends the lines without waiting for any search.</summary>
        public void Send(params string[] lines)
        {
            foreach (string line in lines) Session.Handle(line);
        }

        /// <summary>
        /// Splits the whole text afresh on each call. The lock covers the copy alone, so the search
        /// thread is not held up by the splitting; trimming the carriage return makes the lines
        /// equal on Windows and elsewhere.
        /// </summary>
        public List<string> Lines()
        {
            string text;
            lock (writer) text = output.ToString();
            return text.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.TrimEnd('\r')).ToList();
        }

        /// <summary>
        /// Covers the whole conversation, not just the last command, so its count shows whether a
        /// search answered twice or not at all.
        /// </summary>
        public List<string> Answers() => Lines().Where(l => l.StartsWith("bestmove", StringComparison.Ordinal)).ToList();

        /// <summary>Waits until a line satisfies the test; false if none did within the patience.</summary>
        public bool WaitFor(Func<string, bool> test)
        {
            // Polls all lines from the start of the conversation, so a line written before the
            // call satisfies the test at once. To wait for a second answer, a test would have to
            // count answers instead.
            var deadline = DateTime.UtcNow + Patience;
            while (DateTime.UtcNow < deadline)
            {
                if (Lines().Any(test)) return true;
                Thread.Sleep(5);
            }
            return false;
        }
    }

    /// <summary>
    /// Anchored at both ends, so an added, missing or reordered field fails. It demands multipv 1,
    /// as sent without the MultiPV option, and at least one move in the variation.
    /// </summary>
    private static readonly Regex InfoLine = new(
        @"^info depth \d+ score (cp -?\d+|mate -?\d+) nodes \d+ nps \d+ time \d+ seldepth \d+ multipv 1 hashfull \d+ pv( [a-h][1-8][a-h][1-8][nbrq]?)+$");

    /// <summary>
    /// The rook mates on a8, so a1a8 is the answer whatever the limits; tests use it where the move
    /// must be known beforehand.
    /// </summary>
    private const string MateInOne = "position fen 6k1/5ppp/8/8/8/8/5PPP/R5K1 w - - 0 20";
    /// <summary>
    /// One solution is c6c7, a8a7 forced, then h1a1 mate.
    /// </summary>
    private const string MateInTwo = "position fen k7/8/2K5/8/8/8/8/7R w - - 0 1";
    /// <summary>
    /// A tactical position with 48 legal moves and well-known perft counts; a deep search of it
    /// does not end within a test.
    /// </summary>
    private const string Kiwipete = "position fen r3k2r/p1ppqpb1/bn2pnp1/3PN3/1p2P3/2N2Q1p/PPPBBPPP/R3K2R w KQkq - 0 1";

    [Fact]
    public void HandshakeDeclaresTheOptionsThenReadiness()
    {
        // Both commands go in together. The option lines are checked without regard to their
        // order, but "uciok" has to close the handshake before "readyok" comes.
        var c = new Conversation();
        var lines = c.Say("uci", "isready");
        Assert.StartsWith("id name ", lines[0]);
        Assert.StartsWith("id author ", lines[1]);
        Assert.Contains("option name Strength type spin default 5 min 1 max 5", lines);
        Assert.Contains("option name OwnBook type check default true", lines);
        Assert.Contains("option name Ponder type check default false", lines);
        Assert.Contains("option name Hash type spin default 16 min 1 max 1024", lines);
        Assert.Equal(["uciok", "readyok"], lines.TakeLast(2));
    }

    /// <summary>
    /// The first row writes e6 after a double step though no white pawn can capture there. In the
    /// third the promotion resets the halfmove clock to 0, the king move and castling raise it to
    /// 2, and Black's move takes the number from 30 to 31. The fourth removes the pawn taken en
    /// passant. Missing counters become 0 for the clock and 1 for the move number.
    /// </summary>
    [Theory]
    [InlineData("position startpos moves e2e4 e7e5", "rnbqkbnr/pppp1ppp/8/4p3/4P3/8/PPPP1PPP/RNBQKBNR w KQkq e6 0 2")]
    [InlineData("position startpos moves g1f3 g8f6 f3g1", "rnbqkb1r/pppppppp/5n2/8/8/8/PPPPPPPP/RNBQKBNR b KQkq - 3 2")]
    [InlineData("position fen 4k3/P7/8/8/8/8/8/4K2R w K - 0 30 moves a7a8q e8d7 e1g1", "Q7/3k4/8/8/8/8/8/5RK1 b - - 2 31")]
    [InlineData("position fen 4k3/8/8/3pP3/8/8/8/4K3 w - d6 moves e5d6", "4k3/8/3P4/8/8/8/8/4K3 b - - 0 1")]
    [InlineData("position fen 4k3/8/8/8/8/8/8/4K3 b - - 7", "4k3/8/8/8/8/8/8/4K3 b - - 7 1")]
    // Rights without their king and rook at home are dropped; so is an en passant square no pawn just passed.
    [InlineData("position fen r3k3/8/8/8/8/8/8/4K2n w Kq - 0 20", "r3k3/8/8/8/8/8/8/4K2n w q - 0 20")]
    [InlineData("position fen 4k3/8/8/8/8/8/8/3K3R w K - 0 1", "4k3/8/8/8/8/8/8/3K3R w - - 0 1")]
    [InlineData("position fen r3k2r/8/8/8/8/8/8/R3K2R b KQkq - 0 1", "r3k2r/8/8/8/8/8/8/R3K2R b KQkq - 0 1")]
    [InlineData("position fen 4k3/8/8/3pP3/8/8/8/4K3 w - c6", "4k3/8/8/3pP3/8/8/8/4K3 w - - 0 1")]
    [InlineData("position fen 4k3/8/8/8/3P4/8/8/4K3 w - d3", "4k3/8/8/8/3P4/8/8/4K3 w - - 0 1")]
    public void PositionAppliesTheMovesAndWritesTheFen(string command, string fen)
    {
        var c = new Conversation();
        // An accepted position is silent; errors alone are answered.
        Assert.Empty(c.Say(command));
        Assert.Equal(fen, c.Session.Fen);
    }

    /// <summary>
    /// The cases cover missing parts, unknown words, illegal moves, a promotion without its piece,
    /// missing kings, a pawn on the last rank, bad fields, and boards with too many or too few
    /// squares.
    /// </summary>
    [Theory]
    [InlineData("position")]
    [InlineData("position fen")]
    [InlineData("position fen garbage")]
    [InlineData("position middlegame")]
    [InlineData("position startpos e2e4")]
    [InlineData("position startpos moves e2e5")]
    [InlineData("position startpos moves e2e4 e2e4")]
    [InlineData("position fen 4k3/P7/8/8/8/8/8/4K3 w - - 0 1 moves a7a8")]
    [InlineData("position fen 8/8/8/8/8/8/8/8 w - - 0 1")]
    [InlineData("position fen P3k3/8/8/8/8/8/8/4K3 w - - 0 1")]
    [InlineData("position fen 4k3/8/8/8/8/8/8/4K3 x - - 0 1")]
    [InlineData("position fen 4k3/8/8/8/8/8/8/4K3 w KX - 0 1")]
    [InlineData("position fen 4k3/8/8/8/8/8/8/4K3 w - e4 0 1")]
    [InlineData("position fen 4k3/8/8/8/8/8/8/4K3 w - - -1 1")]
    [InlineData("position fen 4k3/8/8/8/8/8/8/4K33 w - - 0 1")]
    [InlineData("position fen 4k3/8/8/8/8/8/8/4K3/KKKK w - - 0 1")]
    [InlineData("position fen 4k3/8/8/8/8/8/8/4K2 w - - 0 1")]
    public void RefusedPositionLeavesNoPositionSoGoAnswersNoMove(string command)
    {
        // A valid position comes first so that the null afterwards proves the refusal dropped it.
        // Keeping it would let "go" search a board the GUI no longer shows.
        var c = new Conversation();
        c.Say("position startpos moves d2d4");
        var refusal = c.Say(command);
        Assert.Single(refusal);
        Assert.StartsWith("info string position refused", refusal[0]);
        Assert.Null(c.Session.Fen);

        var lines = c.Say("go depth 2");
        // The "go" still has to be answered, with the null move, because a GUI waits for a
        // bestmove to every search it asks for.
        Assert.Equal(["info string no position is set", "bestmove 0000"], lines);
        Assert.Equal(["readyok"], c.Say("isready"));
    }

    /// <summary>
    /// Unlike a refused position, a malformed command leaves the position as it was. The single
    /// reply also means that a malformed "go" starts no search and sends no bestmove. The numbers
    /// lie outside the permitted ranges, such as perft 0 and 13 or Hash 0 and 2048.
    /// </summary>
    [Theory]
    [InlineData("go depth")]
    [InlineData("go depth deep")]
    [InlineData("go wtime")]
    [InlineData("go movetime soon")]
    [InlineData("go mate 0")]
    [InlineData("go movestogo 0")]
    [InlineData("go perft")]
    [InlineData("go perft 0")]
    [InlineData("go perft 13")]
    [InlineData("go perft -1")]
    [InlineData("setoption name Strength value 6")]
    [InlineData("setoption name Strength value strong")]
    [InlineData("setoption name OwnBook value yes")]
    [InlineData("setoption name Hashes value 1")]
    [InlineData("setoption name Hash value 0")]
    [InlineData("setoption name Hash value 2048")]
    [InlineData("setoption name Move Overhead value -1")]
    [InlineData("setoption name Move Overhead")]
    [InlineData("setoption Strength 3")]
    [InlineData("castle now")]
    public void MalformedCommandIsAnsweredWithInfoAndChangesNothing(string command)
    {
        var c = new Conversation();
        c.Say("position startpos moves d2d4");
        string? before = c.Session.Fen;
        var lines = c.Say(command);
        Assert.Single(lines);
        Assert.StartsWith("info string ", lines[0]);
        Assert.Equal(before, c.Session.Fen);
        Assert.Equal(["readyok"], c.Say("isready"));
    }

    [Theory]
    [InlineData("setoption name Strength value 2")]
    [InlineData("setoption name OWNBOOK value false")]
    [InlineData("setoption name Ponder value true")]
    [InlineData("setoption name Move Overhead value 100")]
    [InlineData("setoption name Hash value 64")]
    public void AcceptedOptionsAreTakenSilently(string command)
    {
        var c = new Conversation();
        Assert.Empty(c.Say(command));
        // Silence alone would not show that the session still works, so a search follows. The
        // whole line is compared: after mate there is no reply, hence no ponder move, even with
        // Ponder on. OWNBOOK shows that option names ignore case.
        Assert.Equal("bestmove a1a8", c.Say(MateInOne, "go depth 3")[^1]);
    }

    /// <summary>
    /// On e5 the queen would be taken by the d6 pawn. Strengths 1 and 4 play it at one ply, while
    /// strength 5 must not, which null stands for. The two positions answered with 0000 are
    /// checkmate and stalemate, where no legal move exists.
    /// </summary>
    [Theory]
    // Strengths 1 to 4 are the game's levels: depth 1 judges the capture statically and falls for it.
    [InlineData("1", "position fen 4k3/8/3p4/4p3/8/8/4Q3/6K1 w - - 0 20", "go", "bestmove e2e5")]
    [InlineData("4", "position fen 4k3/8/3p4/4p3/8/8/4Q3/6K1 w - - 0 20", "go depth 1", "bestmove e2e5")]
    [InlineData("5", "position fen 4k3/8/3p4/4p3/8/8/4Q3/6K1 w - - 0 20", "go depth 1", null)]
    [InlineData("5", MateInOne, "go depth 3", "bestmove a1a8")]
    [InlineData("5", "position fen 7k/6Q1/6K1/8/8/8/8/8 b - - 0 20", "go depth 3", "bestmove 0000")]
    [InlineData("5", "position fen 7k/5Q2/6K1/8/8/8/8/8 b - - 0 20", "go depth 2", "bestmove 0000")]
    [InlineData("5", MateInOne, "go wtime 1000 btime 1000", "bestmove a1a8")]
    [InlineData("5", MateInOne, "go movetime 100", "bestmove a1a8")]
    [InlineData("5", MateInOne, "go nodes 5000", "bestmove a1a8")]
    [InlineData("3", MateInOne, "go wtime 1000 btime 1000 winc 10 binc 10 movestogo 5", "bestmove a1a8")]
    public void GoAnswersWithBestMove(string strength, string position, string go, string? expected)
    {
        var c = new Conversation();
        var lines = c.Say("setoption name Strength value " + strength, position, go);
        if (expected != null) Assert.Equal(expected, lines[^1]);
        else Assert.NotEqual("bestmove e2e5", lines[^1]);
        // A search first reports the position it was given, so this line precedes any analysis.
        Assert.StartsWith("info string fen ", lines[0]);
    }

    /// <summary>
    /// A depth is given where the limit fixes the last iteration; with nodes or time it depends on
    /// the machine or the tree, so null skips that check.
    /// </summary>
    [Theory]
    [InlineData("go depth 4", 4)]
    [InlineData("go nodes 3000", null)]
    [InlineData("go movetime 300", null)]
    [InlineData("go wtime 3000 btime 3000 winc 30 binc 30", null)]
    [InlineData("go depth 3 searchmoves b1c3 e2e4", 3)]
    public void EveryIterationIsReportedBeforeTheAnswer(string go, int? depth)
    {
        var c = new Conversation();
        // The book stays on here, so the position must be one it has no answer for; a book move
        // would leave no iterations to check.
        var lines = c.Say("position startpos moves e2e4 e7e5 g1f3 b8c6 f1b5 a7a6 b5a4 g8f6 e1g1 f8e7", go);
        var infos = lines.Where(l => l.StartsWith("info depth", StringComparison.Ordinal)).ToList();
        Assert.NotEmpty(infos);
        Assert.All(infos, l => Assert.Matches(InfoLine, l));
        var depths = infos.Select(l => int.Parse(l.Split(' ')[2])).ToList();
        // The depths must run 1, 2, 3 and on, without a gap or a repeat.
        Assert.Equal(Enumerable.Range(1, depths.Count), depths);
        if (depth != null) Assert.Equal(depth, depths[^1]);

        string[] answer = lines[^1].Split(' ');
        Assert.Equal("bestmove", answer[0]);
        if (go.Contains("searchmoves"))
        {
            Assert.Contains(answer[1], new[] { "b1c3", "e2e4" });
            Assert.All(infos, l => Assert.Contains(l.Split(" pv ")[1].Split(' ')[0], new[] { "b1c3", "e2e4" }));
        }
        // Four words mean "bestmove X ponder Y". Both moves are played in a fresh session after
        // the same line; if either were illegal the position would be refused and its FEN null.
        if (answer.Length == 4)
        {
            Assert.Equal("ponder", answer[2]);
            var after = new Conversation();
            after.Say($"position startpos moves e2e4 e7e5 g1f3 b8c6 f1b5 a7a6 b5a4 g8f6 e1g1 f8e7 {answer[1]} {answer[3]}");
            Assert.NotNull(after.Session.Fen);
        }
        // Split at spaces, "info depth 4 score cp 12 nodes 900" has the node count as word 7, and
        // the same holds for "mate". No reported count may exceed the 3000 asked for.
        if (go.StartsWith("go nodes", StringComparison.Ordinal))
            Assert.All(infos, l => Assert.True(long.Parse(l.Split(' ')[7]) <= 3000, l));
    }

    /// <summary>
    /// 9223372036854775807 is the largest long, so adding anything to it overflows; the second row
    /// does not even fit a long. Neither may be refused, end the search early without a move, or
    /// break the clock arithmetic.
    /// </summary>
    [Theory]
    [InlineData("go movetime 9223372036854775807")]
    [InlineData("go movetime 99999999999999999999999")]
    [InlineData("go wtime 9223372036854775807 btime 9223372036854775807")]
    [InlineData("go wtime 60000 btime 60000 winc 9223372036854775807 binc 9223372036854775807 movestogo 9223372036854775807")]
    [InlineData("go nodes 9223372036854775807 depth 9223372036854775807")]
    [InlineData("go infinite movetime 9223372036854775807")]
    public void HugeFiguresAreCutToSizeAndTheSearchStillAnswers(string go)
    {
        var c = new Conversation();
        // Send is needed because a search with such limits goes on until "stop". Once the first
        // iteration shows that it runs, Say sends the stop and waits for the answer.
        c.Send(Kiwipete, go);
        Assert.True(c.WaitFor(l => l.StartsWith("info depth", StringComparison.Ordinal)), string.Join('\n', c.Lines()));
        c.Say("stop");

        Assert.DoesNotContain(c.Lines(), l => l.Contains("error", StringComparison.Ordinal));
        string move = Assert.Single(c.Answers()).Split(' ')[1];
        // The range drops the command words and leaves the FEN for a separate engine, which must
        // know the answered move as legal.
        Assert.True(TestBoards.At(Kiwipete["position fen ".Length..]).TryFindLegalMove(move, out _), move);
    }

    /// <summary>
    /// Bad entries stand before, after and on both sides of the valid move or limit. In the last
    /// row two are skipped and named together, and "depth" before the list must still count.
    /// </summary>
    [Theory]
    [InlineData("go searchmoves 0000 f1c4 depth 3", "0000")]
    [InlineData("go searchmoves f1c4 e9e9 depth 3", "e9e9")]
    [InlineData("go depth 3 searchmoves f1c4 Bc4 -", "Bc4 -")]
    public void AMalformedSearchmovesEntryIsSkippedAndTheOthersKept(string go, string skipped)
    {
        // Left alone, the engine pushes the pawn; only the bishop move is asked for.
        var lines = new Conversation().Say("position fen 8/8/3P4/3k4/8/5K2/8/5B2 w - - 1 142", go);

        Assert.Contains("info string go ignores " + skipped, lines);
        // The move can only be f1c4 if the valid entry survived the bad ones.
        Assert.Equal("bestmove f1c4", lines[^1].Split(" ponder ")[0]);
    }

    [Fact]
    public void MateSearchReportsTheMateAndPlaysItsFirstMove()
    {
        var c = new Conversation();
        var lines = c.Say(MateInTwo, "go mate 2");
        string last = lines.Last(l => l.StartsWith("info depth", StringComparison.Ordinal));
        Assert.Contains(" score mate 2 ", last);
        // The answer must open the last reported variation; the splits take that variation's first
        // move and drop a ponder move from the answer.
        Assert.Equal("bestmove " + last.Split(" pv ")[1].Split(' ')[0], lines[^1].Split(" ponder ")[0]);
    }

    [Fact]
    public void DepthBeyondTheStrengthIsSaidAndNotCutSilently()
    {
        var c = new Conversation();
        // Not a lone king: against one the levels search the won ending deeper.
        var lines = c.Say("setoption name Strength value 2", "position fen k7/p7/2K5/8/8/8/8/7R w - - 0 1", "go depth 9");
        // The notice names the depth used, and the missing depth 3 line shows that the search did
        // keep to 2.
        Assert.Contains("info string depth 9 is searched to 2, the deepest at strength 2", lines);
        Assert.DoesNotContain(lines, l => l.StartsWith("info depth 3", StringComparison.Ordinal));
        Assert.StartsWith("bestmove ", lines[^1]);
    }

    /// <summary>
    /// A book answer shows as a notice and no iterations, a search as the reverse, so the two
    /// checks must come out opposite.
    /// </summary>
    [Theory]
    [InlineData("true", true)]
    [InlineData("false", false)]
    public void OwnBookDecidesWhetherTheBookAnswers(string value, bool fromBook)
    {
        var c = new Conversation();
        var lines = c.Say("setoption name OwnBook value " + value, "position startpos", "go depth 3");
        Assert.Equal(fromBook, lines.Contains("info string book move"));
        Assert.Equal(!fromBook, lines.Any(l => l.StartsWith("info depth 3", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void StrengthsOneToFourPlayTheGamesMoves(int strength)
    {
        string[] fens =
        [
            "r1bqkb1r/pppp1ppp/2n2n2/4p3/2B1P3/5N2/PPPP1PPP/RNBQK2R w KQkq - 4 8",
            "4k3/8/3p4/4p3/8/8/4Q3/6K1 w - - 0 20",
            "r3k2r/p1ppqpb1/bn2pnp1/3PN3/1p2P3/2N2Q1p/PPPBBPPP/R3K2R w KQkq - 0 10",
        ];
        // This engine serves all three positions while the session is new for each, so the moves
        // must not depend on what was searched before. The moves have to agree exactly, without
        // any random choice between equals.
        var game = new ChessEngine(false);
        foreach (string fen in fens)
        {
            var c = new Conversation();
            var lines = c.Say("setoption name Strength value " + strength, "position fen " + fen, "go");
            Assert.Equal("bestmove " + game.GetNextMove(fen, null, strength), lines[^1].Split(" ponder ")[0]);
        }
    }

    [Fact]
    public void TheTableCarriesOverBetweenSearchesUntilANewGame()
    {
        // Reads the node count of the deepest iteration: word 7 of its line.
        static long Nodes(List<string> lines) =>
            long.Parse(lines.Last(l => l.StartsWith("info depth", StringComparison.Ordinal)).Split(' ')[7]);
        const string position = "position startpos moves e2e4 e7e5 g1f3 b8c6 f1b5 a7a6 b5a4 g8f6 e1g1 f8e7";

        var c = new Conversation();
        // The three figures come from the same depth 6 search: with an empty table, after a depth
        // 8 search has filled it, and after "ucinewgame".
        long first = Nodes(c.Say("setoption name Hash value 4", position, "go depth 6"));
        // After a deeper search the table answers every node off the main line at once.
        c.Say(position, "go depth 8");
        long warm = Nodes(c.Say(position, "go depth 6"));
        long fresh = Nodes(c.Say("ucinewgame", position, "go depth 6"));

        Assert.True(warm < first, $"warm {warm}, first {first}");
        // Exact equality asks for more than an emptied table: anything else that steers the search
        // must be reset as well, and a search to a fixed depth must not vary with timing.
        Assert.Equal(first, fresh);
    }

    [Fact]
    public void IsReadyAndPositionAreAnsweredAtOnceWhileASearchRuns()
    {
        var c = new Conversation();
        // The new position arrives while the search runs and must be taken at once, without
        // touching the board being searched.
        c.Send(Kiwipete, "go infinite", "position startpos", "isready");
        Assert.True(c.WaitFor(l => l == "readyok"));
        // No answer yet proves that "readyok" came during the search and not after it.
        Assert.Empty(c.Answers());
        Assert.Equal(UciPosition.StandardStart, c.Session.Fen);

        c.Send("stop");
        Assert.True(c.WaitFor(l => l.StartsWith("bestmove", StringComparison.Ordinal)));
        c.Session.WaitIdle();
        // The stopped search answered for the position it was given, and the next one takes the new one.
        Assert.Contains("info string fen r3k2r/p1ppqpb1/bn2pnp1/3PN3/1p2P3/2N2Q1p/PPPBBPPP/R3K2R w KQkq - 0 1", c.Lines());
        // The book is switched off because it could answer from the starting position. The first
        // line names the position that was sent during the earlier search.
        var next = c.Say("setoption name OwnBook value false", "go depth 1");
        Assert.Equal("info string fen " + UciPosition.StandardStart, next[0]);
    }

    /// <summary>
    /// An infinite search is released by "stop", a pondering one by "ponderhit" or "stop".
    /// </summary>
    [Theory]
    [InlineData("go infinite", "stop")]
    [InlineData("go ponder wtime 5000 btime 5000", "ponderhit")]
    [InlineData("go ponder wtime 5000 btime 5000", "stop")]
    public void HeldAnswerComesOnlyWhenReleased(string go, string release)
    {
        // The mate is found at once; the answer still waits for the GUI.
        var c = new Conversation();
        c.Send(MateInOne, go);
        // From here on the engine has nothing left to find, so an answer that is not held back
        // would appear now.
        Assert.True(c.WaitFor(l => l.Contains("score mate 1")));
        // "readyok" gives a wrongly sent answer time to show up before the check that there is
        // none.
        c.Send("isready");
        Assert.True(c.WaitFor(l => l == "readyok"));
        Assert.Empty(c.Answers());

        c.Send(release);
        Assert.True(c.WaitFor(l => l.StartsWith("bestmove", StringComparison.Ordinal)));
        // Compares the whole list: one answer, the right move, and not sent a second time on
        // release.
        Assert.Equal(["bestmove a1a8"], c.Answers());
    }

    [Fact]
    public void PonderHitPutsTheSearchOnTheClock()
    {
        var c = new Conversation();
        // The clock figures are given with "go ponder" but must not count until "ponderhit"; depth
        // 3 shows the search is under way first.
        c.Send(Kiwipete, "go ponder wtime 2000 btime 2000");
        Assert.True(c.WaitFor(l => l.StartsWith("info depth 3", StringComparison.Ordinal)));
        Assert.Empty(c.Answers());
        c.Send("ponderhit");
        // Unstopped, a pondering search of this position would run for hours.
        Assert.True(c.WaitFor(l => l.StartsWith("bestmove", StringComparison.Ordinal)));
        Assert.NotEqual("bestmove 0000", c.Answers()[0]);
    }

    [Fact]
    public void PonderHitForASearchStillInTheQueueIsKept()
    {
        // The ponder search waits behind the count when "ponderhit" comes; it must still end on the clock.
        var c = new Conversation();
        // The perft count occupies the session, so "ponderhit" arrives before its search has
        // begun. If it were dropped, that search would ponder on and no bestmove would come.
        c.Send(Kiwipete, "go perft 3", "go ponder wtime 1000 btime 1000", "ponderhit");
        Assert.True(c.WaitFor(l => l.StartsWith("bestmove", StringComparison.Ordinal)));
        // The full total shows that the count ran to its end and was not cut short by "ponderhit".
        Assert.Contains("Nodes searched: 97862", c.Lines());
    }

    [Theory]
    [InlineData("go depth 100")]
    [InlineData("go perft 9")]
    [InlineData("go infinite")]
    public async Task EndOfInputStopsTheWorkAndEnds(string go)
    {
        var c = new Conversation();
        c.Send(Kiwipete, go);
        // Gives the work time to start, so that Shutdown has something running to stop.
        Thread.Sleep(100);
        // Shutdown blocks until the work ends; running it in a task lets the wait fail after the
        // time limit instead of hanging the test run.
        await Task.Run(c.Session.Shutdown).WaitAsync(Patience);
        // A stopped count must say so rather than print a partial total, while a stopped search
        // still owes its bestmove.
        if (go.Contains("perft")) Assert.Equal("info string perft stopped", c.Lines()[^1]);
        else Assert.StartsWith("bestmove ", c.Lines()[^1]);
    }

    [Fact]
    public void PerftPrintsEachRootMoveAndTheTotal()
    {
        var c = new Conversation();
        var lines = c.Say(Kiwipete, "go perft 2");
        // 48 root moves and the total make 49 lines; the counts beside the moves must add up to
        // that total of 2039.
        Assert.Equal(49, lines.Count);
        Assert.Equal("Nodes searched: 2039", lines[^1]);
        Assert.Equal(2039, lines.Take(48).Sum(l => long.Parse(l.Split(": ")[1])));
        Assert.Contains("e1g1: 43", lines);
    }

    [Theory]
    // A right whose rook is missing would castle with whatever stands in the corner, or with nothing.
    [InlineData("position fen r3k3/8/8/8/8/8/8/4K2n w Kq - 0 20", "go perft 1", "Nodes searched: 4")]
    [InlineData("position fen 4k3/8/8/8/8/8/8/3K3R w K - 0 1", "go perft 3", "Nodes searched: 1226")]
    public void CastlingRightsWithoutTheirPiecesAreNotCounted(string position, string go, string total)
    {
        var c = new Conversation();
        var lines = c.Say(position, go);
        // With the right taken at face value, castling would appear as a root move e1g1 or raise
        // the total.
        Assert.DoesNotContain(lines, l => l.StartsWith("e1g1", StringComparison.Ordinal));
        Assert.Equal(total, lines[^1]);
    }

    [Fact]
    public void StopEndsARunningSearchWithItsBestMove()
    {
        var c = new Conversation();
        c.Send(Kiwipete, "go infinite");
        // By then one iteration is complete, so there is a best move to fall back on when "stop"
        // arrives.
        Assert.True(c.WaitFor(l => l.StartsWith("info depth 2", StringComparison.Ordinal)));
        c.Send("stop");
        c.Session.WaitIdle();
        string last = c.Lines()[^1];
        Assert.StartsWith("bestmove ", last);
        Assert.NotEqual("bestmove 0000", last);
    }

    /// <summary>
    /// Handle returns true while the session goes on and false from "quit" onwards, also for lines
    /// that come after it.
    /// </summary>
    [Fact]
    public void QuitStillAnswersEverySearchAskedBeforeIt()
    {
        // Piped input: everything arrives before the first search has begun. Deep searches would take
        // hours; quit stops them, and each still answers with a move.
        var c = new Conversation();
        Assert.True(c.Session.Handle("uci"));
        Assert.True(c.Session.Handle(Kiwipete));
        Assert.True(c.Session.Handle("go depth 20"));
        Assert.True(c.Session.Handle("position startpos moves e2e4"));
        Assert.True(c.Session.Handle("go depth 20"));
        Assert.False(c.Session.Handle("quit"));
        Assert.False(c.Session.Handle("isready"));
        // Returns once the queued searches have answered, so the output can be read directly
        // afterwards without WaitIdle.
        c.Session.Shutdown();

        var lines = c.Lines();
        var answers = c.Answers();
        // The second search was still queued when "quit" came, yet it too must produce a real move
        // and not 0000. The "isready" sent after "quit" must stay unanswered.
        Assert.Equal(2, answers.Count);
        Assert.DoesNotContain("bestmove 0000", answers);
        Assert.DoesNotContain("readyok", lines);
    }

    [Fact]
    public void SearchesAnswerInTheOrderTheyWereAsked()
    {
        var c = new Conversation();
        // Four searches are queued in one go: a normal position, a checkmate, a refused position
        // and a mate in one. The two null answers in the middle must stay in their places and not
        // shift the mate's answer.
        var lines = c.Say(
            "position fen 4k3/8/3p4/4p3/8/8/4Q3/6K1 w - - 0 20", "go depth 3",
            "position fen 7k/6Q1/6K1/8/8/8/8/8 b - - 0 20", "go depth 2",
            "position startpos moves e2e5", "go depth 2",
            MateInOne, "go depth 2");
        var answers = lines.Where(l => l.StartsWith("bestmove", StringComparison.Ordinal)).ToList();
        Assert.Equal(4, answers.Count);
        Assert.NotEqual("bestmove 0000", answers[0]);
        Assert.Equal("bestmove 0000", answers[1]);
        Assert.Equal("bestmove 0000", answers[2]);
        Assert.Equal("bestmove a1a8", answers[3]);
    }

    [Fact]
    public void RandomInputNeverBreaksTheSession()
    {
        // The fixed seed repeats the same lines in each run, so a failure can be reproduced. The
        // list has no "quit", after which the session would rightly stop answering.
        var random = new Random(11);
        string[] words = ["position", "fen", "startpos", "moves", "go", "depth", "perft", "stop", "isready", "uci",
            "ucinewgame", "e2e4", "e7e8q", "a1h8", "1", "2", "-1", "99999999999", "w", "b", "KQkq", "-", "e3",
            "rnbqkbnr/pppppppp/8/8/8/8/PPPPPPPP/RNBQKBNR", "8/8/8", "4k3/8/8/8/8/8/8/4K3", "\u00e9", "\t", "//",
            "setoption", "name", "value", "Strength", "OwnBook", "ponderhit", "searchmoves", "mate", "nodes"];
        var c = new Conversation();
        for (int i = 0; i < 400; i++)
        {
            int n = random.Next(0, 9);
            // Joins zero to eight words, so empty lines occur too.
            string line = string.Join(' ', Enumerable.Range(0, n).Select(_ => words[random.Next(words.Length)]));
            if (line.Contains("perft")) line = line.Replace("perft", "perft 1 ");
            // A random "go" could ask for a huge depth and run for hours; one ply keeps the
            // searches short enough for WaitIdle below.
            if (line.StartsWith("go", StringComparison.Ordinal)) line = "go depth 1";
            c.Session.Handle(line);
        }
        c.Session.WaitIdle();
        // After the noise the session must still answer, accept a position silently and play a
        // move on it correctly.
        Assert.Equal(["readyok"], c.Say("isready"));
        Assert.Empty(c.Say("position startpos moves e2e4"));
        Assert.Equal("rnbqkbnr/pppppppp/8/8/4P3/8/PPPP1PPP/RNBQKBNR b KQkq e3 0 1", c.Session.Fen);
    }
}
