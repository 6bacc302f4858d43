using System.Text;

namespace Kestrin.Chess.UciClient;

/// <summary>
/// The program the player named as the opponent: its path and its arguments, one entry each. It is started
/// directly, never through a shell, so nothing in the texts is interpreted.
/// </summary>
public sealed class EngineCommand(string path, IReadOnlyList<string> arguments, string? workingDirectory = null)
{
    public string Path { get; } = path;
    public IReadOnlyList<string> Arguments { get; } = arguments;
    /// <summary>The folder the program starts in; null for the current one.</summary>
    public string? WorkingDirectory { get; } = workingDirectory;

    /// <summary>
    /// Reads the path and the argument text as typed in the settings. Arguments are separated by blanks;
    /// double quotes keep blanks inside one argument (and are removed). False for an empty path or an
    /// unclosed quote.
    /// </summary>
    public static bool TryParse(string? path, string? argumentText, out EngineCommand command)
    {
        command = new EngineCommand("", Array.Empty<string>());
        string program = (path ?? "").Trim();
        if (program.Length == 0) return false;
        if (!TrySplitArguments(argumentText ?? "", out var arguments)) return false;
        command = new EngineCommand(program, arguments);
        return true;
    }

    static bool TrySplitArguments(string text, out List<string> arguments)
    {
        arguments = new List<string>();
        var current = new StringBuilder();
        bool inQuotes = false, inArgument = false;
        foreach (char c in text)
        {
            if (c == '"')
            {
                inQuotes = !inQuotes;
                inArgument = true;
            }
            else if (char.IsWhiteSpace(c) && !inQuotes)
            {
                if (inArgument) arguments.Add(current.ToString());
                current.Clear();
                inArgument = false;
            }
            else
            {
                current.Append(c);
                inArgument = true;
            }
        }
        if (inQuotes) return false;
        if (inArgument) arguments.Add(current.ToString());
        return true;
    }

    /// <summary>The argument text that <see cref="TryParse"/> reads back into the same arguments.</summary>
    public string ArgumentText => string.Join(" ", Arguments.Select(quoteIfNeeded));

    static string quoteIfNeeded(string argument) =>
        argument.Length == 0 || argument.Any(char.IsWhiteSpace) ? "\"" + argument + "\"" : argument;

    public override string ToString() => Arguments.Count == 0 ? Path : Path + " " + ArgumentText;
}
