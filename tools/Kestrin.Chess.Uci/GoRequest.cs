using System.Globalization;

namespace Kestrin.Chess.Uci;

/// <summary>The parameters of one "go" command. Times are in milliseconds; a missing one is null.</summary>
internal sealed record GoRequest
{
    public long? WhiteTime { get; init; }
    public long? BlackTime { get; init; }
    public long WhiteIncrement { get; init; }
    public long BlackIncrement { get; init; }
    public int? MovesToGo { get; init; }
    public long? MoveTime { get; init; }
    public long? Nodes { get; init; }
    public int? Depth { get; init; }
    public int? Mate { get; init; }
    public IReadOnlyList<string>? SearchMoves { get; init; }
    public bool Infinite { get; init; }
    public bool Ponder { get; init; }
    public int? Perft { get; init; }

    /// <summary>
    /// Reads the words after "go". A number that does not read, or a keyword without its value, makes the
    /// whole command void (null, with the reason); a word that is no keyword, or a searchmoves entry that is
    /// no move, is reported in <paramref name="ignored"/> and skipped, as UCI asks.
    /// </summary>
    public static GoRequest? TryParse(string[] words, int maxPerftDepth, List<string> ignored, out string error)
    {
        error = "";
        var go = new GoRequest();
        for (int i = 1; i < words.Length; i++)
        {
            string word = words[i];
            switch (word)
            {
                case "infinite": go = go with { Infinite = true }; continue;
                case "ponder": go = go with { Ponder = true }; continue;
                case "searchmoves":
                    // The moves run to the next keyword; an entry that is no move is skipped, not the rest.
                    var moves = new List<string>();
                    while (i + 1 < words.Length && !IsKeyword(words[i + 1]) && words[i + 1] is not ("infinite" or "ponder" or "searchmoves"))
                    {
                        string entry = words[++i];
                        if (LooksLikeMove(entry)) moves.Add(entry);
                        else ignored.Add(entry);
                    }
                    go = go with { SearchMoves = moves };
                    continue;
            }
            if (!IsKeyword(word))
            {
                ignored.Add(word);
                continue;
            }
            if (i + 1 >= words.Length || !TryReadFigure(words[i + 1], out long value))
            {
                error = $"go {word} needs a number";
                return null;
            }
            i++;
            // Some GUIs send a clock below zero once it has run out; it means no time left. A time beyond
            // MaxMilliseconds is as good as endless, and the clock and timer arithmetic stays in range.
            long time = Math.Clamp(value, 0, MaxMilliseconds);
            int count = (int)Math.Clamp(value, 0, int.MaxValue);
            switch (word)
            {
                case "wtime": go = go with { WhiteTime = time }; break;
                case "btime": go = go with { BlackTime = time }; break;
                case "winc": go = go with { WhiteIncrement = time }; break;
                case "binc": go = go with { BlackIncrement = time }; break;
                case "movetime": go = go with { MoveTime = time }; break;
                case "nodes": go = go with { Nodes = Math.Max(1, value) }; break;
                case "movestogo":
                    if (value < 1) { error = "go movestogo needs a number above 0"; return null; }
                    go = go with { MovesToGo = count };
                    break;
                case "depth":
                    go = go with { Depth = Math.Max(1, count) };
                    break;
                case "mate":
                    if (value < 1) { error = "go mate needs a number above 0"; return null; }
                    go = go with { Mate = count };
                    break;
                case "perft":
                    if (value < 1 || value > maxPerftDepth) { error = $"go perft needs a depth from 1 to {maxPerftDepth}"; return null; }
                    go = go with { Perft = count };
                    break;
            }
        }
        return go;
    }

    /// <summary>The longest time a figure of "go" stands for, about 24 days; longer ones are cut to it.</summary>
    public const long MaxMilliseconds = int.MaxValue;

    /// <summary>A whole number; one too large for a long counts as the largest (or smallest) long.</summary>
    private static bool TryReadFigure(string word, out long value)
    {
        if (long.TryParse(word, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value)) return true;
        var digits = word.AsSpan(word.Length > 0 && word[0] is '-' or '+' ? 1 : 0);
        if (digits.Length == 0 || digits.ContainsAnyExceptInRange('0', '9')) return false;
        value = word[0] == '-' ? long.MinValue : long.MaxValue;
        return true;
    }

    private static bool IsKeyword(string word) => word is "wtime" or "btime" or "winc" or "binc" or "movestogo"
        or "movetime" or "nodes" or "depth" or "mate" or "perft";

    private static bool LooksLikeMove(string word) =>
        word.Length is 4 or 5 && word[0] is >= 'a' and <= 'h' && word[1] is >= '1' and <= '8'
        && word[2] is >= 'a' and <= 'h' && word[3] is >= '1' and <= '8' && (word.Length == 4 || "nbrq".Contains(word[4]));
}
