using Kestrin.Chess.Uci;
using Xunit;

namespace Kestrin.Chess.Engine.Tests;

public class UciTests
{
    private sealed class Conversation
    {
        private readonly StringWriter output = new();
        public UciSession Session { get; }

        public Conversation() => Session = new UciSession(TextWriter.Synchronized(output));

        public List<string> Say(params string[] lines)
        {
            int before = Lines().Count;
            foreach (string line in lines) Session.Handle(line);
            Session.WaitIdle();
            return Lines().Skip(before).ToList();
        }

        public List<string> Lines() =>
            output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.TrimEnd('\r')).ToList();
    }

    [Fact]
    public void HandshakeAndReadiness()
    {
        var c = new Conversation();
        var lines = c.Say("uci", "isready");
        Assert.StartsWith("id name ", lines[0]);
        Assert.StartsWith("id author ", lines[1]);
        Assert.Equal(["uciok", "readyok"], lines.Skip(2));
    }

    [Theory]
    [InlineData("position startpos moves e2e4 e7e5", "rnbqkbnr/pppp1ppp/8/4p3/4P3/8/PPPP1PPP/RNBQKBNR w KQkq e6 0 2")]
    [InlineData("position startpos moves g1f3 g8f6 f3g1", "rnbqkb1r/pppppppp/5n2/8/8/8/PPPPPPPP/RNBQKBNR b KQkq - 3 2")]
    [InlineData("position fen 4k3/P7/8/8/8/8/8/4K2R w K - 0 30 moves a7a8q e8d7 e1g1", "Q7/3k4/8/8/8/8/8/5RK1 b - - 2 31")]
    [InlineData("position fen 4k3/8/8/3pP3/8/8/8/4K3 w - d6 moves e5d6", "4k3/8/3P4/8/8/8/8/4K3 b - - 0 1")]
    [InlineData("position fen 4k3/8/8/8/8/8/8/4K3 b - - 7", "4k3/8/8/8/8/8/8/4K3 b - - 7 1")]
    public void PositionAppliesTheMovesAndWritesTheFen(string command, string fen)
    {
        var c = new Conversation();
        Assert.Empty(c.Say(command));
        Assert.Equal(fen, c.Session.Fen);
    }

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
    [InlineData("go depth")]
    [InlineData("go depth deep")]
    [InlineData("go perft")]
    [InlineData("go perft 0")]
    [InlineData("go perft 13")]
    [InlineData("go perft -1")]
    [InlineData("castle now")]
    public void MalformedCommandIsAnsweredWithInfoAndIgnored(string command)
    {
        var c = new Conversation();
        c.Say("position startpos moves d2d4");
        string before = c.Session.Fen;
        var lines = c.Say(command);
        Assert.Single(lines);
        Assert.StartsWith("info string ", lines[0]);
        Assert.Equal(before, c.Session.Fen);
        Assert.Equal(["readyok"], c.Say("isready"));
    }

    [Theory]
    [InlineData("position fen 4k3/8/3p4/4p3/8/8/4Q3/6K1 w - - 0 20", "go depth 1", "bestmove e2e5")]
    [InlineData("position fen 6k1/5ppp/8/8/8/8/5PPP/R5K1 w - - 0 20", "go depth 3", "bestmove a1a8")]
    [InlineData("position fen 7k/6Q1/6K1/8/8/8/8/8 b - - 0 20", "go depth 3", "bestmove 0000")]
    [InlineData("position fen 7k/5Q2/6K1/8/8/8/8/8 b - - 0 20", "go depth 2", "bestmove 0000")]
    [InlineData("position fen 6k1/5ppp/8/8/8/8/5PPP/R5K1 w - - 0 20", "go wtime 1000 btime 1000", "bestmove a1a8")]
    public void GoAnswersWithBestMove(string position, string go, string expected)
    {
        var c = new Conversation();
        var lines = c.Say(position, go);
        Assert.Equal(expected, lines[^1]);
        Assert.StartsWith("info string fen ", lines[0]);
    }

    [Fact]
    public void PerftPrintsEachRootMoveAndTheTotal()
    {
        var c = new Conversation();
        var lines = c.Say("position fen r3k2r/p1ppqpb1/bn2pnp1/3PN3/1p2P3/2N2Q1p/PPPBBPPP/R3K2R w KQkq - 0 1", "go perft 2");
        Assert.Equal(49, lines.Count);
        Assert.Equal("Nodes searched: 2039", lines[^1]);
        Assert.Equal(2039, lines.Take(48).Sum(l => long.Parse(l.Split(": ")[1])));
        Assert.Contains("e1g1: 43", lines);
    }

    [Fact]
    public void StopEndsARunningSearchWithItsBestMove()
    {
        var c = new Conversation();
        c.Session.Handle("position fen r3k2r/p1ppqpb1/bn2pnp1/3PN3/1p2P3/2N2Q1p/PPPBBPPP/R3K2R w KQkq - 0 1");
        c.Session.Handle("go infinite");
        Thread.Sleep(200);
        c.Session.Handle("stop");
        c.Session.WaitIdle();
        string last = c.Lines()[^1];
        Assert.StartsWith("bestmove ", last);
        Assert.NotEqual("bestmove 0000", last);
    }

    [Fact]
    public void QuitStillAnswersEverySearchAskedBeforeIt()
    {
        // Piped input: everything arrives before the first search has begun. Deep searches would take
        // minutes; quit stops them, and each still answers with a move.
        var c = new Conversation();
        Assert.True(c.Session.Handle("uci"));
        Assert.True(c.Session.Handle("position fen r3k2r/p1ppqpb1/bn2pnp1/3PN3/1p2P3/2N2Q1p/PPPBBPPP/R3K2R w KQkq - 0 1"));
        Assert.True(c.Session.Handle("go depth 10"));
        Assert.True(c.Session.Handle("position startpos moves e2e4"));
        Assert.True(c.Session.Handle("go depth 10"));
        Assert.False(c.Session.Handle("quit"));
        Assert.False(c.Session.Handle("isready"));
        c.Session.Shutdown();

        var lines = c.Lines();
        Assert.Equal("uciok", lines[2]);
        var answers = lines.Where(l => l.StartsWith("bestmove")).ToList();
        Assert.Equal(2, answers.Count);
        Assert.DoesNotContain("bestmove 0000", answers);
        Assert.DoesNotContain("readyok", lines);
    }

    [Fact]
    public void CommandsAfterAGoWaitForItsAnswer()
    {
        var c = new Conversation();
        var lines = c.Say(
            "position fen 4k3/8/3p4/4p3/8/8/4Q3/6K1 w - - 0 20", "go depth 3",
            "position fen 7k/6Q1/6K1/8/8/8/8/8 b - - 0 20", "go depth 2");
        var answers = lines.Where(l => l.StartsWith("bestmove")).ToList();
        Assert.Equal(2, answers.Count);
        Assert.NotEqual("bestmove 0000", answers[0]);
        Assert.Equal("bestmove 0000", answers[1]);
    }

    [Fact]
    public void RandomInputNeverBreaksTheSession()
    {
        var random = new Random(11);
        string[] words = ["position", "fen", "startpos", "moves", "go", "depth", "perft", "stop", "isready", "uci",
            "ucinewgame", "e2e4", "e7e8q", "a1h8", "1", "2", "-1", "99999999999", "w", "b", "KQkq", "-", "e3",
            "rnbqkbnr/pppppppp/8/8/8/8/PPPPPPPP/RNBQKBNR", "8/8/8", "4k3/8/8/8/8/8/8/4K3", "\u00e9", "\t", "//"];
        var c = new Conversation();
        for (int i = 0; i < 400; i++)
        {
            int n = random.Next(0, 9);
            string line = string.Join(' ', Enumerable.Range(0, n).Select(_ => words[random.Next(words.Length)]));
            if (line.Contains("perft")) line = line.Replace("perft", "perft 1 ");
            if (line.StartsWith("go")) line = "go depth 1";
            c.Session.Handle(line);
        }
        c.Session.WaitIdle();
        Assert.Equal(["readyok"], c.Say("isready"));
        Assert.Empty(c.Say("position startpos moves e2e4"));
        Assert.Equal("rnbqkbnr/pppppppp/8/8/4P3/8/PPPP1PPP/RNBQKBNR b KQkq e3 0 1", c.Session.Fen);
    }
}
