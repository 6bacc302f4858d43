/*
 * Runs UciEngine and UciProcess against real child processes, so /bin/sh must exist. Most tests go
 * through start, which launches a small shell loop that speaks enough UCI for the handshake and
 * replies to "go" with text chosen by the test. The late-line test uses UciProcess directly,
 * because it needs the arrival stamp.
 */
namespace Kestrin.Chess.UciClient.Tests;

public class UciEngineTests
{
    // Answers the handshake, and every "go" with the lines given as its argument (expanded by the shell).
    const string Script = """
        while read -r line; do
          case "$line" in
            uci) echo "id name scripted"; echo uciok ;;
            isready) echo readyok ;;
            go*) eval "printf '%b\\n' \"$1\"" ;;
            quit) exit 0 ;;
          esac
        done
        """;

    /// <summary>
    /// With sh -c, the first argument after the script becomes $0, so "scripted" fills that place
    /// and the answer lands in $1.
    /// </summary>
    static UciEngine start(string answer, string? workingDirectory = null)
    {
        var command = new EngineCommand("/bin/sh", ["-c", Script, "scripted", answer], workingDirectory);
        var engine = UciEngine.TryStart(command, TimeSpan.FromSeconds(10), out string error);
        Assert.True(engine != null, error);
        return engine!;
    }

    /// <summary>
    /// The \\n reaches the shell as a backslash and an n, which printf %b turns into a line break.
    /// In the second row the -120 is only an upper bound, so the later exact -88 is reported, as
    /// -0.88.
    /// </summary>
    [Theory]
    [InlineData("info depth 3 score cp 35\\nbestmove e2e4", UciSearchEnd.Move, "e2e4", "+0.35", 3)]
    [InlineData("info depth 7 score cp -120 upperbound\\ninfo depth 7 score cp -88\\nbestmove e2e4", UciSearchEnd.Move, "e2e4", "-0.88", 7)]
    [InlineData("info depth 9 score mate -2\\nbestmove e2e4 ponder e7e5", UciSearchEnd.Move, "e2e4", "-M2", 9)]
    [InlineData("bestmove (none)", UciSearchEnd.NoMove, "(none)", null, null)]
    [InlineData("bestmove 0000", UciSearchEnd.NoMove, "0000", null, null)]
    [InlineData("bestmove", UciSearchEnd.NoMove, "", null, null)]
    public void ASearchReportsTheAnswerAsWrittenWithTheLastExactScore(string answer, UciSearchEnd end, string move, string? score, int? depth)
    {
        using var engine = start(answer);
        var result = engine.Search("position startpos", "go wtime 1000 btime 1000", TimeSpan.FromSeconds(10));
        Assert.Equal((end, move, score, depth), (result.End, result.Move, result.Score, result.Depth));
        Assert.InRange(result.Elapsed, TimeSpan.Zero, TimeSpan.FromSeconds(10));
    }

    [Fact]
    public void ALineReadLateCarriesTheTimeItArrived()
    {
        using var process = UciProcess.TryStart(new EngineCommand("/bin/sh", ["-c", "echo ready; sleep 5"]), out string error);
        Assert.True(process != null, error);
        // The line arrives during this pause, so its stamp must already be old when read; asking
        // for 300 of the 400 ms allows for shell start-up.
        Thread.Sleep(400);
        Assert.Equal("ready", process!.ReadLine(DateTime.UtcNow.AddSeconds(5), out long arrivedAt));
        Assert.True(System.Diagnostics.Stopwatch.GetElapsedTime(arrivedAt) >= TimeSpan.FromMilliseconds(300),
            "the line is stamped when it is read, not when it came");
    }

    [Fact]
    public void TheProgramStartsInTheFolderItWasGiven()
    {
        string folder = Directory.CreateTempSubdirectory().FullName;
        try
        {
            // The script's eval runs basename inside the child, so the move it returns is the name
            // of the child's working folder.
            using var engine = start("bestmove $(basename \"$PWD\")", folder);
            var result = engine.Search("position startpos", "go movetime 50", TimeSpan.FromSeconds(10));
            Assert.Equal(Path.GetFileName(folder), result.Move);
        }
        finally
        {
            // The engine is disposed on leaving the try block, before this runs; this overload
            // deletes only an empty folder.
            Directory.Delete(folder);
        }
    }
}
