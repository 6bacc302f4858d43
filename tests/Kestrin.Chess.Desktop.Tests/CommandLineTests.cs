using Kestrin.Chess.Desktop.Automation;

namespace Kestrin.Chess.Desktop.Tests;

public class CommandLineTests
{
    [Fact]
    public void EveryFlagIsRead()
    {
        var o = Options.Parse(new[]
        {
            "--windowed", "--size", "800x600", "--prefs", "/tmp/p", "--fixed-step", "--headless",
            "--script", "s.txt", "--frames", "30", "--screenshot", "a.png", "--seed", "-7",
        }, out string? error);

        Assert.Null(error);
        Assert.NotNull(o);
        Assert.True(o!.Windowed && o.FixedStep && o.Headless);
        Assert.Equal((800, 600), (o.Width, o.Height));
        Assert.Equal(("/tmp/p", "s.txt", 30, "a.png"), (o.PrefsDirectory, o.ScriptFile, o.Frames, o.ScreenshotFile));
        Assert.Equal(-7, o.Seed);
    }

    [Theory]
    [InlineData(new[] { "--seed", "7" }, 7)]
    [InlineData(new[] { "--seed", "7", "--fixed-step" }, 7)]
    [InlineData(new[] { "--fixed-step" }, Options.FixedStepSeed)]
    public void TheRandomSourceIsSeededByTheSeedOrFixedUnderAFixedStep(string[] args, int seed)
    {
        var o = Options.Parse(args, out _)!;
        var random = o.CreateRandom();
        Assert.Equal(seed, random.Seed);
        var same = new Kestrin.Chess.Platform.RandomSource(seed);
        Assert.Equal(Enumerable.Range(0, 8).Select(_ => same.Next(1000)), Enumerable.Range(0, 8).Select(_ => random.Next(1000)));
    }

    [Theory]
    [InlineData("--size", "800")]
    [InlineData("--size", "0x600")]
    [InlineData("--size", "800x-1")]
    [InlineData("--size")]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "ten")]
    [InlineData("--prefs")]
    [InlineData("--script")]
    [InlineData("--screenshot")]
    [InlineData("--fullscreen")]
    [InlineData("--seed")]
    [InlineData("--seed", "seven")]
    [InlineData("--seed", "1.5")]
    [InlineData("--analyse")]
    [InlineData("--out")]
    [InlineData("--time", "5")]
    [InlineData("--time", "fast")]
    public void ABadArgumentIsRefused(params string[] args)
    {
        Assert.Null(Options.Parse(args, out string? error));
        Assert.False(string.IsNullOrEmpty(error));
    }

    [Theory]
    [InlineData("wait 1.5", "Wait", "1.5")]
    [InlineData("frames 10", "Frames", "10")]
    [InlineData("button New Game", "Button", "New Game")]
    [InlineData("click Canvas/AllParent/MainMenu/Play", "Click", "Canvas/AllParent/MainMenu/Play")]
    [InlineData("square E2", "Square", "e2")]
    [InlineData("key Escape", "Key", "escape")]
    [InlineData("drag 10 20 300 40 0.5", "Drag", "10 20 300 40 0.5")]
    [InlineData("wheel -2", "Wheel", "-2")]
    [InlineData("type Magnus C", "Type", "Magnus C")]
    [InlineData("play-legal 7", "PlayLegal", "7")]
    [InlineData("call setModeType 1", "Call", "setModeType")]
    [InlineData("screenshot out/a.png", "Screenshot", "out/a.png")]
    [InlineData("expect screen InGame", "ExpectScreen", "InGame")]
    [InlineData("expect fen rnbqkbnr/pppppppp/8/8/4P3 b", "ExpectFen", "rnbqkbnr/pppppppp/8/8/4P3 b")]
    [InlineData("state s.json", "State", "s.json")]
    [InlineData("  QUIT  ", "Quit", "")]
    public void EveryCommandIsRead(string line, string op, string text)
    {
        var c = ScriptCommand.Parse(line, 4)!;
        Assert.Equal(Enum.Parse<ScriptOp>(op), c.Op);
        Assert.Equal(text, c.Text);
        Assert.Equal(4, c.Line);
    }

    [Fact]
    public void CallKeepsItsArgumentsAndBlankOrCommentLinesAreSkipped()
    {
        var list = ScriptCommand.ParseAll(new[] { "# a game", "", "call onPromoteAskChoosen 3 true x", "quit" });
        Assert.Equal(2, list.Count);
        Assert.Equal(new[] { "3", "true", "x" }, list[0].Args);
        Assert.Equal(3, list[0].Line);
        Assert.Equal(4, list[1].Line);
    }

    [Theory]
    [InlineData("jump 3")]
    [InlineData("wait")]
    [InlineData("wait -1")]
    [InlineData("wait soon")]
    [InlineData("frames 1.5")]
    [InlineData("square i9")]
    [InlineData("square e")]
    [InlineData("key space")]
    [InlineData("drag 1 2 3 0.5")]
    [InlineData("wheel up")]
    [InlineData("play-legal")]
    [InlineData("play-legal x")]
    [InlineData("call")]
    [InlineData("expect fen")]
    [InlineData("expect colour white")]
    [InlineData("state")]
    [InlineData("quit now")]
    public void ABadLineNamesItsNumber(string line)
    {
        var e = Assert.Throws<ScriptException>(() => ScriptCommand.ParseAll(new[] { "frames 1", "# next", line }));
        Assert.Equal(3, e.Line);
        Assert.Contains("line 3", e.Message);
        Assert.Contains(line.Trim(), e.Message);
    }
}
