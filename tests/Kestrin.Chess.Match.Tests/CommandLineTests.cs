/*
 * Checks how match arguments become settings and which message comes back when they do not. Each
 * test hands CommandLine.Parse a list of tokens and gets either settings or null, with the reason
 * in the out string. Tests of valid input pass that string to the null check, so a refusal shows
 * its cause before any setting is read. Most cases append the options under test to a shared pair
 * of valid engines.
 */
namespace Kestrin.Chess.Match.Tests;

public class CommandLineTests
{
    /// <summary>
    /// Two complete engines with different names but no time limit, so each test must add exactly
    /// one of --tc, --movetime and --nodes to be accepted.
    /// </summary>
    private static readonly string[] Two =
        ["--engine", "name=A", "cmd=/bin/a", "--engine", "name=B", "cmd=/bin/b"];

    [Fact]
    public void ReadsEnginesWithArgumentsAndOptions()
    {
        var settings = CommandLine.Parse(
            ["--engine", "name=Kestrin", "cmd=dotnet", "arg=uci.dll", "arg=--flag", "option.Strength=4",
             "--engine", "cmd=/usr/games/stockfish", "option.Skill Level=3", "dir=/tmp",
             "--tc", "10+0.1", "--games", "6", "--concurrency", "3", "--pgn", "out.pgn"], out string error);
        Assert.True(settings != null, error);
        Assert.Equal(["uci.dll", "--flag"], settings!.First.Arguments);
        Assert.Equal([new KeyValuePair<string, string>("Strength", "4")], settings.First.Options);
        // The second engine has no name= token, so its name comes from the program path:
        // /usr/games/stockfish gives stockfish.
        Assert.Equal("stockfish", settings.Second.Name);
        // The key is all the text between "option." and "=", so an option name may hold a space as
        // long as the whole setting is one token.
        Assert.Equal([new KeyValuePair<string, string>("Skill Level", "3")], settings.Second.Options);
        Assert.Equal("/tmp", settings.Second.WorkingDirectory);
        // --tc 10+0.1 reads as base plus increment in seconds, here 10 s and 100 ms. Without
        // --margin a clock gets no margin.
        Assert.Equal((TimeSpan.FromSeconds(10), TimeSpan.FromMilliseconds(100), TimeSpan.Zero),
            (settings.Clock.Base, settings.Clock.Increment, settings.Clock.Margin));
        // Times are sent in whole milliseconds, White's first, and the one increment is repeated
        // for both sides.
        Assert.Equal("go wtime 9500 btime 10000 winc 100 binc 100",
            settings.Clock.GoCommand(TimeSpan.FromMilliseconds(9500), TimeSpan.FromSeconds(10)));
        Assert.Equal((6, 3, "out.pgn"), (settings.Games, settings.Concurrency, settings.PgnPath));
    }

    [Fact]
    public void FixedMoveTimeHasItsOwnMarginAndEveryOpeningIsPlayedTwice()
    {
        var settings = CommandLine.Parse([.. Two, "--movetime", "250"], out string error);
        Assert.True(settings != null, error);
        Assert.Equal("go movetime 250", settings!.Clock.GoCommand(TimeSpan.Zero, TimeSpan.Zero));
        // A fixed move time gets 100 ms of margin when --margin is absent, unlike --tc, whose
        // default is zero.
        Assert.Equal(TimeSpan.FromMilliseconds(100), settings.Clock.Margin);
        Assert.Equal(2 * settings.Openings.Count, settings.Games);
    }

    [Fact]
    public void ANodeLimitIsSentEveryMoveAndStillBoundsTheAnswerTime()
    {
        var settings = CommandLine.Parse([.. Two, "--nodes", "60000"], out string error);
        Assert.True(settings != null, error);
        Assert.Equal("go nodes 60000", settings!.Clock.GoCommand(TimeSpan.Zero, TimeSpan.Zero));
        Assert.Equal("-", settings.Clock.PgnTag);
        // The node limit is what the engine is told, while this one-minute move time is kept
        // beside it as the limit on its answer.
        Assert.Equal(TimeSpan.FromMinutes(1), settings.Clock.MoveTime);
    }

    [Theory]
    [InlineData("--tc 60", "")]
    [InlineData("--tc 60 --movetime 100", "one of --tc, --movetime and --nodes")]
    [InlineData("--movetime 100 --nodes 500", "one of --tc, --movetime and --nodes")]
    [InlineData("", "one of --tc, --movetime and --nodes")]
    [InlineData("--nodes -5", "--nodes takes a whole number")]
    [InlineData("--tc 0+1", "--tc takes seconds")]
    [InlineData("--tc 1+2+3", "--tc takes seconds")]
    [InlineData("--tc fast", "--tc takes seconds")]
    [InlineData("--movetime 0", "--movetime takes milliseconds")]
    [InlineData("--tc 60 --margin -5", "--margin takes milliseconds")]
    [InlineData("--tc 60 --games 0", "whole number above 0")]
    [InlineData("--tc 60 --concurrency many", "whole number above 0")]
    [InlineData("--tc 60 --openings /no/such/file", "no openings file")]
    [InlineData("--tc 60 --rounds 3", "unknown argument --rounds")]
    [InlineData("--tc", "--tc needs a value")]
    public void SaysWhatIsWrong(string extra, string error)
    {
        // Removing empty entries makes the empty case add no token at all, so it tests the two
        // engines without a time limit. An empty expected error means the line must be accepted.
        var settings = CommandLine.Parse([.. Two, .. extra.Split(' ', StringSplitOptions.RemoveEmptyEntries)], out string why);
        if (error.Length == 0) Assert.True(settings != null, why);
        else
        {
            Assert.Null(settings);
            Assert.Contains(error, why);
        }
    }

    [Theory]
    [InlineData("--engine name=A cmd=/bin/a --tc 60", "exactly two engines")]
    [InlineData("--engine name=A cmd=/bin/a --engine name=A cmd=/bin/b --tc 60", "different names")]
    [InlineData("--engine name=A --engine name=B cmd=/bin/b --tc 60", "cmd=PROGRAM")]
    [InlineData("--engine name=A cmd=/bin/a speed --engine cmd=/bin/b --tc 60", "not KEY=VALUE")]
    [InlineData("--engine name=A cmd=/bin/a colour=white --engine cmd=/bin/b --tc 60", "unknown engine setting colour")]
    public void SaysWhatIsWrongWithAnEngine(string line, string error)
    {
        Assert.Null(CommandLine.Parse(line.Split(' '), out string why));
        // Looks for a fragment only, so the wording around it may change without breaking the
        // cases.
        Assert.Contains(error, why);
    }
}
