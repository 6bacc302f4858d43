/*
 * Checks how a path and one line of argument text are split into an engine command, and that the
 * command's own ArgumentText parses back to the same arguments.
 */
namespace Kestrin.Chess.UciClient.Tests;

public class EngineCommandTests
{
    /// <summary>
    /// Blanks split arguments only outside double quotes, and a quote may open mid-word: a"b c"d ""
    /// gives two entries, "ab cd" and an empty one.
    /// </summary>
    [Theory]
    [InlineData("/usr/games/stockfish", "", new string[0])]
    [InlineData("  dotnet  ", "engine.dll --threads 2", new[] { "engine.dll", "--threads", "2" })]
    [InlineData("engine", "\"C:/Program Files/book.bin\" -x", new[] { "C:/Program Files/book.bin", "-x" })]
    [InlineData("engine", "a\"b c\"d \"\"", new[] { "ab cd", "" })]
    [InlineData("engine", "   ", new string[0])]
    // Shell syntax is plain text: nothing is run through a shell.
    [InlineData("engine", "; rm -rf ~ | cat $HOME", new[] { ";", "rm", "-rf", "~", "|", "cat", "$HOME" })]
    public void PathAndArgumentTextBecomeOneEntryPerArgument(string path, string argumentText, string[] arguments)
    {
        Assert.True(EngineCommand.TryParse(path, argumentText, out var command));
        Assert.Equal(path.Trim(), command.Path);
        Assert.Equal(arguments, command.Arguments);

        // What the settings store reads back the same.
        Assert.True(EngineCommand.TryParse(command.Path, command.ArgumentText, out var again));
        Assert.Equal(arguments, again.Arguments);
    }

    /// <summary>
    /// The null row requires TryParse to return false rather than throw.
    /// </summary>
    [Theory]
    [InlineData("", "x")]
    [InlineData("   ", "")]
    [InlineData(null, null)]
    [InlineData("engine", "\"unclosed")]
    public void AnEmptyPathOrAnUnclosedQuoteIsNoCommand(string? path, string? argumentText)
    {
        Assert.False(EngineCommand.TryParse(path, argumentText, out _));
    }
}
