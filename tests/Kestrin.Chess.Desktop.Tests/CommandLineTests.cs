/*
 * Checks what the program accepts from outside: command-line flags, script lines and the game file
 * named for opening. Options.Parse and ScriptCommand are called directly on literal text, good
 * input being compared field by field and bad input having to give an error. The file tests write
 * real files, a folder or a pipe under a fresh temporary directory and pass the path to
 * Launcher.ReadOpenFile. No state is shared between the tests.
 */
using System.Runtime.InteropServices;
using Kestrin.Chess.Desktop.Automation;

namespace Kestrin.Chess.Desktop.Tests;

public class CommandLineTests
{
    /// <summary>
    /// All flags go in one call, so a flag that swallowed its neighbour would upset a later value.
    /// The seed of -7 also shows that a value starting with a minus sign is read as a number, not
    /// taken for another flag.
    /// </summary>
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

    /// <summary>
    /// An explicit seed wins over the fixed step: "--seed 7 --fixed-step" gives 7, and only
    /// "--fixed-step" by itself falls back to FixedStepSeed.
    /// </summary>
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
        // Matching Seed values alone would not prove that the numbers repeat, so eight draws are
        // compared with those of a separate source built from the same seed.
        Assert.Equal(Enumerable.Range(0, 8).Select(_ => same.Next(1000)), Enumerable.Range(0, 8).Select(_ => random.Next(1000)));
    }

    /// <summary>
    /// Refusal means a null result together with a non-empty error text. The cases cover a missing
    /// value, text that is no number, a zero or negative size such as 0x600, and an unknown flag.
    /// </summary>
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

    /// <summary>
    /// Text is the argument after parsing, not always as typed: "square E2" gives "e2" and "key
    /// Escape" gives "escape", while button captions and typed text keep their case. For call it
    /// holds the method name alone. The QUIT case shows that outer spaces and the command's case do
    /// not matter.
    /// </summary>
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
    [InlineData("key spacebar")]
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
        // The bad line stands third, after a good line and a comment, so the reported number must
        // be its place in the script and not its place among the commands, which would be 2.
        var e = Assert.Throws<ScriptException>(() => ScriptCommand.ParseAll(new[] { "frames 1", "# next", line }));
        Assert.Equal(3, e.Line);
        Assert.Contains("line 3", e.Message);
        Assert.Contains(line.Trim(), e.Message);
    }

    /// <summary>
    /// .NET has no call of its own to create a named pipe, so the C library's is used; it returns 0
    /// on success.
    /// </summary>
    [DllImport("libc", SetLastError = true)]
    private static extern int mkfifo(string path, uint mode);

    [Theory]
    // what --open names, the words of the refusal
    [InlineData("folder", "it is a folder, not a game file")]
    [InlineData("large file", "more than 8 MB")]
    [InlineData("pipe", "more than 8 MB")]
    public void AnOpenedFileIsRefusedByWhatItHoldsNotByWhatItsLengthSays(string kind, string refusal)
    {
        string path = Path.Combine(Directory.CreateTempSubdirectory("kestrin-open-").FullName, "game.pgn");
        Thread? writer = null;
        switch (kind)
        {
            case "folder":
                Directory.CreateDirectory(path);
                break;
            case "large file":
                // SetLength makes the file 9 MB long, over the 8 MB limit, without writing any
                // content.
                using (var file = File.Create(path)) file.SetLength(9L * 1024 * 1024);
                break;
            case "pipe":
                // A pipe's length is 0 whatever comes through it; this one brings 64 MB.
                Assert.Equal(0, mkfifo(path, Convert.ToUInt32("600", 8)));
                // Opening a pipe for writing waits until a reader opens it, so the writer needs
                // its own thread; on the test's thread it would block before ReadOpenFile was
                // reached.
                writer = new Thread(() =>
                {
                    try
                    {
                        using var fifo = new FileStream(path, FileMode.Open, FileAccess.Write);
                        // Nine characters repeated 7282 times make 65,538 bytes, so the loop needs
                        // 1024 writes to pass 64 MB.
                        var chunk = System.Text.Encoding.ASCII.GetBytes(string.Concat(Enumerable.Repeat("1. e4 e5 ", 7282)));
                        for (long sent = 0; sent < 64L * 1024 * 1024; sent += chunk.Length) fifo.Write(chunk);
                    }
                    catch (IOException)
                    {
                        // The reader stopped reading and closed the pipe.
                    }
                });
                writer.Start();
                break;
        }

        var e = Assert.Throws<IOException>(() => Launcher.ReadOpenFile(path));
        Assert.Contains(refusal, e.Message);
        // Waits until the writer has ended, so its thread does not outlive the test.
        writer?.Join();
    }

    [Fact]
    public void AnOpenedGameIsReadAsUtf8UnlessItsByteOrderMarkSaysOtherwise()
    {
        string dir = Directory.CreateTempSubdirectory("kestrin-open-").FullName;
        // UTF8Encoding(false) writes no byte order mark, whereas Encoding.Unicode below writes
        // one. The é is encoded differently in each, so a wrong guess at the encoding would show
        // in the text.
        File.WriteAllText(Path.Combine(dir, "utf8.pgn"), "[White \"Jos\u00e9\"]\n1. e4 *", new System.Text.UTF8Encoding(false));
        File.WriteAllText(Path.Combine(dir, "utf16.pgn"), "[White \"Jos\u00e9\"]\n1. e4 *", System.Text.Encoding.Unicode);

        Assert.Equal("[White \"Jos\u00e9\"]\n1. e4 *", Launcher.ReadOpenFile(Path.Combine(dir, "utf8.pgn")));
        Assert.Equal("[White \"Jos\u00e9\"]\n1. e4 *", Launcher.ReadOpenFile(Path.Combine(dir, "utf16.pgn")));
    }
}
