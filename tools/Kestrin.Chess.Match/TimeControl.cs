using System.Globalization;

namespace Kestrin.Chess.Match;

/// <summary>
/// A clock of base time plus increment per move, a fixed time for every move, or a fixed number of nodes
/// for every move (answered within <see cref="MoveTime"/>, so a hung engine still loses). Node-limited games
/// repeat whatever the machine's load. <see cref="Margin"/> is how far past zero a clock may run before the
/// flag counts as fallen.
/// </summary>
internal sealed record TimeControl(TimeSpan Base, TimeSpan Increment, TimeSpan? MoveTime, TimeSpan Margin, long? Nodes = null)
{
    /// <summary>Reads "60+0", "10+0.1" (seconds) or "40" (no increment).</summary>
    public static bool TryParseClock(string text, out TimeSpan baseTime, out TimeSpan increment)
    {
        baseTime = increment = TimeSpan.Zero;
        string[] parts = text.Split('+');
        if (parts.Length > 2) return false;
        if (!TryParseSeconds(parts[0], out baseTime) || baseTime <= TimeSpan.Zero) return false;
        return parts.Length == 1 || TryParseSeconds(parts[1], out increment);
    }

    private static bool TryParseSeconds(string text, out TimeSpan time)
    {
        time = TimeSpan.Zero;
        if (!double.TryParse(text, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out double s) || s > 1e6) return false;
        time = TimeSpan.FromSeconds(s);
        return true;
    }

    /// <summary>The PGN TimeControl tag: "60+0.1" for a clock, "-" for a fixed time a move.</summary>
    public string PgnTag => MoveTime != null || Nodes != null
        ? "-"
        : $"{Base.TotalSeconds.ToString(CultureInfo.InvariantCulture)}+{Increment.TotalSeconds.ToString(CultureInfo.InvariantCulture)}";

    public override string ToString() => Nodes is { } n
        ? $"{n.ToString(CultureInfo.InvariantCulture)} nodes a move"
        : MoveTime is { } m
            ? $"{m.TotalMilliseconds.ToString(CultureInfo.InvariantCulture)} ms a move"
            : $"{PgnTag} s";

    /// <summary>The go command for the side to move, given both clocks.</summary>
    public string GoCommand(TimeSpan white, TimeSpan black)
    {
        if (Nodes is { } n) return "go nodes " + n.ToString(CultureInfo.InvariantCulture);
        if (MoveTime is { } m) return "go movetime " + Ms(m);
        string go = $"go wtime {Ms(white)} btime {Ms(black)}";
        return Increment > TimeSpan.Zero ? go + $" winc {Ms(Increment)} binc {Ms(Increment)}" : go;
    }

    // A clock that has run out by less than the margin is still sent as a small positive time.
    private static string Ms(TimeSpan t) => Math.Max(1, (long)t.TotalMilliseconds).ToString(CultureInfo.InvariantCulture);
}
