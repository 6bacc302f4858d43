/*
 * Reads a PGN file, has its games analysed and annotated, and saves the result at the given or
 * default path. Run goes through reading, annotating and writing in that order, and a step that
 * fails with a handled error ends it early. Progress and messages go to standard error; the caller
 * gets 0 or ExitUnreadable.
 */
using System.Globalization;
using Kestrin.Chess.Game.Review;

namespace Kestrin.Chess.Desktop;

/// <summary>--analyse: every game of a PGN file reviewed and written annotated, with a progress line, no window.</summary>
internal static class HeadlessAnalysis
{
    /// <summary>
    /// Also returned when the text is not PGN or the output cannot be written.
    /// </summary>
    public const int ExitUnreadable = 2;

    /// <summary>The default output: beside the input, NAME.annotated.pgn.</summary>
    public static string DefaultOut(string input) =>
        Path.Combine(Path.GetDirectoryName(Path.GetFullPath(input)) ?? ".", Path.GetFileNameWithoutExtension(input) + ".annotated.pgn");

    public static int Run(string input, string? output, int? milliseconds)
    {
        string text;
        try
        {
            // Checked before reading, so an oversized file is never loaded; a missing file throws
            // here too, and both land in the catch below.
            if (new FileInfo(input).Length > Launcher.MaxOpenFileBytes) throw new IOException("the file is too large");
            text = File.ReadAllText(input);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"kestrin-chess: cannot read '{input}': {e.Message}");
            return ExitUnreadable;
        }
        var budget = milliseconds is int ms ? TimeSpan.FromMilliseconds(ms) : GameAnalyser.DefaultBudget;
        bool terminal = !Console.IsErrorRedirected;
        string? annotated = PgnAnnotation.Annotate(text, GameAnalyser.ForTime(budget), out string error, (game, games, analyser) =>
        {
            string left = analyser.Left is TimeSpan t ? $", about {t.TotalSeconds.ToString("0", CultureInfo.InvariantCulture)} s left" : "";
            string line = $"game {game}/{games}: {analyser.Done}/{analyser.Total} positions{left}";
            // The carriage return redraws one line, and padding to 60 blanks the tail of a longer
            // predecessor; redirected output gets a line only when Done reaches Total.
            if (terminal) Console.Error.Write("\r" + line.PadRight(60));
            else if (analyser.Done == analyser.Total) Console.Error.WriteLine(line);
        });
        if (terminal) Console.Error.WriteLine();
        if (annotated == null)
        {
            Console.Error.WriteLine($"kestrin-chess: '{input}' is not a PGN file that can be read: {error}");
            return ExitUnreadable;
        }
        string target = output ?? DefaultOut(input);
        try
        {
            // Written beside the target first, so a failed write leaves an existing target
            // untouched.
            string temporary = target + ".tmp";
            File.WriteAllText(temporary, annotated);
            File.Move(temporary, target, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"kestrin-chess: cannot write '{target}': {e.Message}");
            return ExitUnreadable;
        }
        Console.Error.WriteLine($"kestrin-chess: annotated games written to {target}");
        return 0;
    }
}
