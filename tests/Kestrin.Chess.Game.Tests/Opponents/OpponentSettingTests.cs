/*
 * Tests the stored choice of opponent and the check of a newly named program. OpponentSetting goes
 * through Save and Load on a PreferenceStore and then creates the opponent, falling back to the
 * given built-in one. EngineCheck is started and then polled until its single result is there.
 */
using Kestrin.Chess.Engine;
using Kestrin.Chess.Platform;

namespace Kestrin.Chess.Game.Tests.Opponents;

public class OpponentSettingTests
{
    static readonly BuiltInOpponent builtIn = new(new ChessEngine(false));

    [Fact]
    public void AChosenProgramIsKeptWithItsArgumentsAndNameAndComesBackAsTheOpponent()
    {
        var prefs = new PreferenceStore();
        var setting = new OpponentSetting();
        setting.Load(prefs);
        Assert.True(setting.IsBuiltIn);
        // The very instance passed in comes back, so the setting makes no built-in engine of its
        // own.
        Assert.Same(builtIn, setting.CreateOpponent(builtIn));

        // The quoted part holds a space and must stay one argument, giving three in all. The path
        // has a space too, but it is a field of its own and needs no quotes.
        Assert.True(EngineCommand.TryParse("/opt/engines/my engine", "--book \"open ings.bin\" -q", out var command));
        setting.UseProgram(command, "My Engine 2");
        setting.Save(prefs);

        var again = new OpponentSetting();
        again.Load(prefs);
        Assert.False(again.IsBuiltIn);
        Assert.Equal("/opt/engines/my engine", again.EnginePath);
        Assert.Equal("My Engine 2", again.EngineName);
        Assert.True(EngineCommand.TryParse(again.EnginePath, again.EngineArguments, out var read));
        Assert.Equal(new[] { "--book", "open ings.bin", "-q" }, read.Arguments);
        // Only the type is tested; no move is asked for, so the test does not depend on a program
        // at that path.
        using var opponent = again.CreateOpponent(builtIn);
        Assert.IsType<ExternalOpponent>(opponent);

        again.UseBuiltIn();
        again.Save(prefs);
        // This instance still holds the program from before, so Load has to overwrite a choice and
        // not only fill an empty one.
        setting.Load(prefs);
        Assert.True(setting.IsBuiltIn);
    }

    [Theory]
    [InlineData("   ", "")]
    [InlineData("/usr/games/stockfish", "\"unclosed")]
    public void AStoredChoiceThatIsNoCommandIsTheBuiltInEngine(string path, string arguments)
    {
        var prefs = new PreferenceStore();
        prefs.SetString(OpponentSetting.PathKey, path);
        prefs.SetString(OpponentSetting.ArgumentsKey, arguments);
        var setting = new OpponentSetting();
        setting.Load(prefs);
        // A blank path and an argument text with an open quote both load without an exception and
        // count as no program.
        Assert.True(setting.IsBuiltIn);
        Assert.Same(builtIn, setting.CreateOpponent(builtIn));
    }

    [Fact]
    public void TheCheckOfANamedProgramRunsAsideAndReportsOnce()
    {
        var check = new EngineCheck(TimeSpan.FromSeconds(20));
        check.Start(EnginePrograms.FrontEnd);
        Assert.True(check.Running);
        var result = poll(check);
        Assert.True(result.Passed, result.NameOrReason);
        Assert.Equal("Kestrin Chess", result.NameOrReason);
        Assert.Equal(EnginePrograms.FrontEnd.Arguments, result.Command.Arguments);
        Assert.False(check.Running);
        // Taking the result empties it, so a caller that polls again does not handle it twice.
        Assert.False(check.TryTakeResult(out _));

        // The same object can check another program after its result was taken. A missing file is
        // an ordinary failed result, not an exception.
        check.Start(new EngineCommand("/nonexistent/engine", Array.Empty<string>()));
        Assert.False(poll(check).Passed);
    }

    static EngineCheck.Result poll(EngineCheck check)
    {
        // Three times the check's own 20 s, so the check can report its timeout before this gives
        // up.
        var deadline = DateTime.UtcNow.AddSeconds(60);
        EngineCheck.Result? result;
        while (!check.TryTakeResult(out result))
        {
            Assert.True(DateTime.UtcNow < deadline, "the check did not end");
            Thread.Sleep(10);
        }
        return result;
    }
}
