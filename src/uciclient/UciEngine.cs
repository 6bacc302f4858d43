using System.Diagnostics;
using System.Globalization;

namespace Kestrin.Chess.UciClient;

/// <summary>An option an engine offers in its answer to "uci" (only what the game sets: the type and the spin range).</summary>
public sealed record UciOption(string Name, string Type, int Min, int Max);

/// <summary>How one search of an engine program ended.</summary>
public enum UciSearchEnd
{
    /// <summary>The engine named a move (still to be checked against the rules).</summary>
    Move,
    /// <summary>The engine answered that it has no move ("bestmove (none)" or "bestmove 0000").</summary>
    NoMove,
    /// <summary>The program ended (it crashed or quit) before it answered.</summary>
    Ended,
    /// <summary>No answer came within the search time and the margin.</summary>
    TimedOut,
}

/// <summary>
/// What one search gave: how it ended, the word after "bestmove" as the engine wrote it ("" when none), the time
/// from the go command to the answer's arrival (to the time-out when none came), and the last reported score
/// (from the mover's side, "+0.35" or "+M3") and depth.
/// </summary>
public sealed record UciSearchResult(UciSearchEnd End, string Move, TimeSpan Elapsed, string? Score, int? Depth);

/// <summary>
/// A conversation with an engine program over UCI: the handshake when it starts, options, and one search at a
/// time. Searches run on the caller's thread, which waits; <see cref="Stop"/> may be called from any other.
/// </summary>
public sealed class UciEngine : IDisposable
{
    readonly UciProcess process;
    readonly Dictionary<string, UciOption> options = new(StringComparer.OrdinalIgnoreCase);

    UciEngine(UciProcess process, string fallbackName)
    {
        this.process = process;
        Name = fallbackName;
    }

    /// <summary>The engine's own name ("id name"), or the program's file name when it gives none.</summary>
    public string Name { get; private set; }

    /// <summary>Longest engine name shown; a longer one is cut short.</summary>
    public const int MaxNameLength = 48;

    public IReadOnlyDictionary<string, UciOption> Options => options;

    /// <summary>The program has ended; nothing more can be asked of it.</summary>
    public bool Ended => process.Ended;

    /// <summary>Exit code and last error line of an ended program, for the player's report.</summary>
    public string EndDescription => process.EndDescription;

    /// <summary>
    /// Starts the program and checks that it speaks UCI: "uci" must be answered by "uciok" and "isready" by
    /// "readyok", each within <paramref name="timeout"/>. Null with the reason otherwise; the program is then ended.
    /// </summary>
    public static UciEngine? TryStart(EngineCommand command, TimeSpan timeout, out string error)
    {
        var process = UciProcess.TryStart(command, out error);
        return process == null ? null : TryHandshake(process, Path.GetFileName(command.Path), timeout, out error);
    }

    /// <summary>The handshake on a program already started; on failure the program is ended.</summary>
    public static UciEngine? TryHandshake(UciProcess process, string fallbackName, TimeSpan timeout, out string error)
    {
        var engine = new UciEngine(process, fallbackName);
        if (engine.handshake(timeout, out error)) return engine;
        engine.Dispose();
        return null;
    }

    bool handshake(TimeSpan timeout, out string error)
    {
        error = "";
        process.Send("uci");
        var deadline = DateTime.UtcNow + timeout;
        string? line;
        while ((line = process.ReadLine(deadline)) != null)
        {
            string text = line.Trim();
            if (text == "uciok") break;
            // The name is shown to the player: printable text only.
            if (text.StartsWith("id name ", StringComparison.Ordinal) && text.Length > 8) Name = ShownText.Of(text[8..].Trim(), MaxNameLength);
            else if (text.StartsWith("option ", StringComparison.Ordinal) && TryParseOption(text, out var option))
                options[option.Name] = option;
            else if (RefusesUci(text))
            {
                // An XBoard engine says so at once ("Error (unknown command): uci"); no need to wait out the time.
                error = $"it answered \"uci\" with \"{text}\"";
                return false;
            }
        }
        if (line == null)
        {
            error = process.Ended ? "it ended during the handshake (" + process.EndDescription + ")"
                                  : $"it did not answer \"uci\" with \"uciok\" within {timeout.TotalSeconds:0.#} s";
            return false;
        }
        if (!Synchronise(timeout))
        {
            error = $"it did not answer \"isready\" with \"readyok\" within {timeout.TotalSeconds:0.#} s";
            return false;
        }
        return true;
    }

    /// <summary>A line by which a program says it does not know the command "uci".</summary>
    static bool RefusesUci(string text) =>
        text.Contains("uci", StringComparison.Ordinal)
        && (text.StartsWith("Error", StringComparison.OrdinalIgnoreCase) || text.StartsWith("Illegal move", StringComparison.OrdinalIgnoreCase));

    /// <summary>Reads "option name NAME type TYPE [default D] [min A] [max B] ..."; the name may hold blanks.</summary>
    public static bool TryParseOption(string line, out UciOption option)
    {
        option = new UciOption("", "", 0, 0);
        string[] words = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        int nameAt = Array.IndexOf(words, "name");
        int typeAt = Array.IndexOf(words, "type");
        if (nameAt < 0 || typeAt <= nameAt + 1 || typeAt + 1 >= words.Length) return false;
        string name = string.Join(" ", words[(nameAt + 1)..typeAt]);
        int min = 0, max = 0;
        for (int i = typeAt + 2; i + 1 < words.Length; i++)
        {
            if (words[i] == "min") int.TryParse(words[i + 1], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out min);
            if (words[i] == "max") int.TryParse(words[i + 1], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out max);
        }
        option = new UciOption(name, words[typeAt + 1], min, max);
        return true;
    }

    /// <summary>Sends "isready" and waits for "readyok"; false when it does not come in time.</summary>
    public bool Synchronise(TimeSpan timeout) => process.Send("isready") && WaitFor("readyok", timeout);

    /// <summary>Reads past lines until one that is <paramref name="word"/> or starts with it; false when none comes in time.</summary>
    public bool WaitFor(string word, TimeSpan timeout)
    {
        var deadline = DateTime.UtcNow + timeout;
        string? line;
        while ((line = process.ReadLine(deadline)) != null)
        {
            string text = line.Trim();
            if (text == word || text.StartsWith(word + " ", StringComparison.Ordinal)) return true;
        }
        return false;
    }

    public void SetOption(string name, string value) => process.Send($"setoption name {name} value {value}");

    public void NewGame() => process.Send("ucinewgame");

    /// <summary>
    /// Sends the position and "go movetime", then waits for "bestmove" until the think time and
    /// <paramref name="margin"/> have passed. <paramref name="move"/> is the named move for <see cref="UciSearchEnd.Move"/>.
    /// </summary>
    public UciSearchEnd Search(string positionCommand, int moveTimeMs, TimeSpan margin, out string move)
    {
        var result = Search(positionCommand, "go movetime " + moveTimeMs.ToString(CultureInfo.InvariantCulture),
            TimeSpan.FromMilliseconds(moveTimeMs) + margin);
        move = result.End == UciSearchEnd.Move ? result.Move : "";
        return result.End;
    }

    /// <summary>
    /// Sends the position and <paramref name="goCommand"/>, then waits for "bestmove" up to <paramref name="limit"/>
    /// after the go command. The time taken is measured to the moment the answer arrived, not to when it was read.
    /// </summary>
    public UciSearchResult Search(string positionCommand, string goCommand, TimeSpan limit)
    {
        string? score = null;
        int? depth = null;
        bool sentPosition = process.Send(positionCommand);
        // The clock starts before the go command is written: a quick answer may arrive before Send returns.
        long sent = Stopwatch.GetTimestamp();
        var deadline = DateTime.UtcNow + limit;
        if (!sentPosition || !process.Send(goCommand))
            return new UciSearchResult(process.Ended || waitForEnd() ? UciSearchEnd.Ended : UciSearchEnd.TimedOut,
                "", Stopwatch.GetElapsedTime(sent), score, depth);
        string? line;
        while ((line = process.ReadLine(deadline, out long arrivedAt)) != null)
        {
            string[] words = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (words.Length == 0) continue;
            if (words[0] == "info") readInfo(words, ref score, ref depth);
            if (words[0] != "bestmove") continue;
            string move = words.Length > 1 ? words[1] : "";
            var end = move is "" or "(none)" or "0000" ? UciSearchEnd.NoMove : UciSearchEnd.Move;
            return new UciSearchResult(end, move, Stopwatch.GetElapsedTime(sent, arrivedAt), score, depth);
        }
        return new UciSearchResult(process.Ended ? UciSearchEnd.Ended : UciSearchEnd.TimedOut, "",
            Stopwatch.GetElapsedTime(sent), score, depth);
    }

    static void readInfo(string[] words, ref string? score, ref int? depth)
    {
        for (int i = 1; i + 1 < words.Length; i++)
        {
            if (words[i] == "depth" && int.TryParse(words[i + 1], out int d)) depth = d;
            if (words[i] != "score" || i + 2 >= words.Length) continue;
            // A bound is only half a score; the exact one follows.
            if (i + 3 < words.Length && words[i + 3] is "lowerbound" or "upperbound") continue;
            if (!int.TryParse(words[i + 2], out int v)) continue;
            score = words[i + 1] switch
            {
                "cp" => (v >= 0 ? "+" : "-") + (Math.Abs(v) / 100.0).ToString("0.00", CultureInfo.InvariantCulture),
                "mate" => (v >= 0 ? "+M" : "-M") + Math.Abs(v),
                _ => score,
            };
        }
    }

    // A failed write means the program closed its input; its output ends moments later.
    bool waitForEnd()
    {
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(1);
        while (!process.Ended && DateTime.UtcNow < deadline) process.ReadLine(deadline);
        return process.Ended;
    }

    /// <summary>Asks for the running search's answer now; safe from any thread.</summary>
    public void Stop() => process.Send("stop");

    /// <summary>Ends the program: "quit", and after a short grace it is killed.</summary>
    public void Dispose()
    {
        process.Stop(TimeSpan.FromMilliseconds(500));
        process.Dispose();
    }

    /// <summary>Kills the program at once (it hangs), then releases it.</summary>
    public void Kill()
    {
        process.Kill();
        process.Dispose();
    }
}
