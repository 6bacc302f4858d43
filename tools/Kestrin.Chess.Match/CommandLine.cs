/*
 * Checks a match's command line in full before an engine is started, so a bad argument costs no
 * games. Parse first sorts the arguments into raw strings, handing each engine's words to
 * ParseEngine, and only afterwards interprets the clock, reads the openings and works out the
 * counts, because those depend on which flags were given. Each helper signals failure by null or
 * false; Parse then returns null with one message in error, and the program prints it with the
 * usage text and exits with 2.
 */
using System.Globalization;

namespace Kestrin.Chess.Match;

/// <summary>Turns the command line into match settings, or an error that says what is wrong.</summary>
internal static class CommandLine
{
    public const string Usage = """
        usage: Kestrin.Chess.Match --engine name=NAME cmd=PROGRAM [arg=ARG]... [option.NAME=VALUE]... [dir=DIR]
                                   --engine ...
                                   (--tc SECONDS[+INCREMENT] | --movetime MS | --nodes N) [--margin MS]
                                   [--openings FILE] [--games N] [--concurrency N] [--pgn FILE]
          Each engine program is started directly (no shell) with its arguments; option.NAME=VALUE is sent
          as "setoption name NAME value VALUE". --tc 60+0 is one minute a game, --tc 10+0.1 ten seconds and
          0.1 s a move, --nodes 60000 that many nodes a move (the same games on a busy machine; an answer
          is due within a minute). --margin is how far a clock may run past zero before the flag falls (default 0;
          with --movetime 100). --games defaults to every opening twice, colours swapped.
        """;

    // A fixed time a move cannot be met to the millisecond through a pipe; a clock can, with reserve.
    private static readonly TimeSpan MoveTimeMargin = TimeSpan.FromMilliseconds(100);
    /// <summary>
    /// Stands in as the time per move in a node-limited match, so an engine that hangs still runs
    /// into a limit.
    /// </summary>
    private static readonly TimeSpan NodesAnswerTime = TimeSpan.FromMinutes(1);

    /// <summary>
    /// Stops at the first problem found. Flags may come in any order, and a repeated flag other
    /// than --engine overrides the earlier one.
    /// </summary>
    public static MatchSettings? Parse(string[] args, out string error)
    {
        error = "";
        var engines = new List<EngineSpec>();
        string? tc = null, moveTime = null, nodes = null, margin = null, games = null, concurrency = null, pgn = null;
        // The default file sits beside the program, whatever the current directory is; a relative
        // --openings path is resolved against the current directory.
        string openingsPath = Path.Combine(AppContext.BaseDirectory, "openings.txt");
        for (int i = 0; i < args.Length; i++)
        {
            string flag = args[i];
            if (flag == "--engine")
            {
                // An engine's words run up to the next one starting with "--". A program argument
                // such as arg=--uci stays in the block because the word itself starts with "arg=".
                int end = i + 1;
                while (end < args.Length && !args[end].StartsWith("--", StringComparison.Ordinal)) end++;
                var spec = ParseEngine(args[(i + 1)..end], out error);
                if (spec == null) return null;
                engines.Add(spec);
                // The loop's own i++ then lands on end, the flag that closed the block.
                i = end - 1;
                continue;
            }
            if (i + 1 >= args.Length) { error = $"{flag} needs a value"; return null; }
            string value = args[++i];
            switch (flag)
            {
                case "--tc": tc = value; break;
                case "--movetime": moveTime = value; break;
                case "--nodes": nodes = value; break;
                case "--margin": margin = value; break;
                case "--openings": openingsPath = value; break;
                case "--games": games = value; break;
                case "--concurrency": concurrency = value; break;
                case "--pgn": pgn = value; break;
                default: error = "unknown argument " + flag; return null;
            }
        }

        if (engines.Count != 2) { error = "name exactly two engines with --engine"; return null; }
        // Scores and PGN tell the players apart by name. Two engines running the same program file
        // without name= end up here too, since both names default to the file name.
        if (engines[0].Name == engines[1].Name) { error = "the two engines need different names"; return null; }
        var clock = ParseClock(tc, moveTime, nodes, margin, out error);
        if (clock == null) return null;

        var openings = Openings.TryReadFile(openingsPath, out error);
        if (openings == null) return null;

        // These defaults survive when a flag is absent, as the null tests below skip the parse
        // that would overwrite them: 50 openings give 100 games, one at a time.
        int gameCount = 2 * openings.Count, parallel = 1;
        if ((games != null && !TryPositive(games, out gameCount)) || (concurrency != null && !TryPositive(concurrency, out parallel)))
        {
            error = "--games and --concurrency take a whole number above 0";
            return null;
        }
        return new MatchSettings(engines[0], engines[1], clock, openings, gameCount, parallel, pgn);
    }

    private static EngineSpec? ParseEngine(string[] words, out string error)
    {
        error = "";
        string? name = null, command = null, dir = null;
        var arguments = new List<string>();
        var options = new List<KeyValuePair<string, string>>();
        foreach (string word in words)
        {
            int eq = word.IndexOf('=');
            // Rejects a missing "=" and an empty key alike. Splitting at the first "=" lets the
            // value hold more of them: option.Path=a=b gives the name Path and the value a=b.
            if (eq <= 0) { error = $"engine setting {word} is not KEY=VALUE"; return null; }
            string key = word[..eq], value = word[(eq + 1)..];
            if (key == "name") name = value;
            else if (key == "cmd") command = value;
            else if (key == "dir") dir = value;
            else if (key == "arg") arguments.Add(value);
            else if (key.StartsWith("option.", StringComparison.Ordinal) && key.Length > "option.".Length)
                options.Add(new(key["option.".Length..], value));
            else { error = $"unknown engine setting {key}"; return null; }
        }
        if (string.IsNullOrWhiteSpace(command)) { error = "an engine needs cmd=PROGRAM"; return null; }
        return new EngineSpec(string.IsNullOrWhiteSpace(name) ? Path.GetFileName(command) : name, command, arguments, options, dir);
    }

    private static TimeControl? ParseClock(string? tc, string? moveTime, string? nodes, string? margin, out string error)
    {
        error = "";
        // Counting the flags given refuses both none and a combination.
        if ((tc != null ? 1 : 0) + (moveTime != null ? 1 : 0) + (nodes != null ? 1 : 0) != 1)
        {
            error = "give one of --tc, --movetime and --nodes";
            return null;
        }
        TimeSpan? marginTime = null;
        if (margin != null)
        {
            // Zero is accepted here, unlike in TryPositive, while a sign or a space is not.
            if (!int.TryParse(margin, NumberStyles.None, CultureInfo.InvariantCulture, out int ms)) { error = "--margin takes milliseconds"; return null; }
            marginTime = TimeSpan.FromMilliseconds(ms);
        }
        if (nodes != null)
        {
            if (!TryPositive(nodes, out int n)) { error = "--nodes takes a whole number above 0"; return null; }
            // With no --margin, a search may take 60 s plus 100 ms before it counts as late.
            return new TimeControl(TimeSpan.Zero, TimeSpan.Zero, NodesAnswerTime, marginTime ?? MoveTimeMargin, n);
        }
        if (moveTime != null)
        {
            if (!TryPositive(moveTime, out int ms)) { error = "--movetime takes milliseconds above 0"; return null; }
            return new TimeControl(TimeSpan.Zero, TimeSpan.Zero, TimeSpan.FromMilliseconds(ms), marginTime ?? MoveTimeMargin);
        }
        // The count above and the two returns leave tc as the one value given, so it cannot be
        // null here.
        if (!TimeControl.TryParseClock(tc!, out var baseTime, out var increment))
        {
            error = "--tc takes seconds and an optional increment, such as 60+0 or 10+0.1";
            return null;
        }
        return new TimeControl(baseTime, increment, null, marginTime ?? TimeSpan.Zero);
    }

    /// <summary>
    /// Digits only: "+5", " 5", "1.5", "0" and a number too large for an int all give false.
    /// </summary>
    private static bool TryPositive(string text, out int value) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out value) && value > 0;
}
