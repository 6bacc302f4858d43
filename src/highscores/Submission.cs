using System.Globalization;
using System.Text;

namespace Kestrin.Chess.HighScores;

/// <summary>One checked submission: the game, the installation, its name as shown in the list, its score.</summary>
public readonly record struct Submission(int GameId, int Uid, string Name, int Score)
{
    public const int MaxNameLength = 24;
    public const int MaxScore = 1_000_000;
    public const int MaxGameId = 999_999;
    /// <summary>Installation ids have one to seven digits.</summary>
    public const int MaxUidDigits = 7;
    public const string DefaultName = "Player";

    /// <summary>Reads the form fields; null with the reason when a field is missing or out of range.</summary>
    public static Submission? Parse(string? gameId, string? uid, string? name, string? score, out string error)
    {
        if (!TryDigits(gameId, 6, out int game) || game < 1 || game > MaxGameId) { error = "bad gameId"; return null; }
        if (!TryDigits(uid, MaxUidDigits, out int id)) { error = "bad uid"; return null; }
        if (!TryDigits(score, 7, out int points) || points > MaxScore) { error = "bad gameScore"; return null; }
        error = "";
        return new Submission(game, id, CleanName(name), points);
    }

    /// <summary>Digits only (no sign, no spaces), at most <paramref name="maxDigits"/> of them.</summary>
    public static bool TryDigits(string? text, int maxDigits, out int value)
    {
        value = 0;
        if (string.IsNullOrEmpty(text) || text.Length > maxDigits) return false;
        foreach (char c in text)
            if (c is < '0' or > '9') return false;
        return int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out value);
    }

    /// <summary>
    /// A name that cannot break the list format or hide in it: commas, line breaks, control and invisible
    /// format characters (in any plane) become spaces, runs of them one space; a combining mark is kept
    /// only on a visible character before it; then at most 24 UTF-16 units (a character is never cut);
    /// "Player" when nothing is left.
    /// </summary>
    public static string CleanName(string? raw)
    {
        if (string.IsNullOrEmpty(raw)) return DefaultName;
        var sb = new StringBuilder(Math.Min(raw.Length, 64));
        bool space = false;
        bool markable = false;
        var rest = raw.AsSpan();
        while (!rest.IsEmpty && sb.Length < MaxNameLength)
        {
            var status = Rune.DecodeFromUtf16(rest, out var rune, out int used);
            var units = rest[..used];
            rest = rest[Math.Max(used, 1)..];
            if (status != System.Buffers.OperationStatus.Done) continue; // an unpaired surrogate is dropped
            var category = Rune.GetUnicodeCategory(rune);
            if (rune.Value == ',' || Rune.IsWhiteSpace(rune) || Rune.IsControl(rune)
                || category is UnicodeCategory.Format or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator)
            {
                if (!space && sb.Length > 0) sb.Append(' ');
                space = true;
                markable = false;
                continue;
            }
            bool mark = category is UnicodeCategory.NonSpacingMark or UnicodeCategory.SpacingCombiningMark or UnicodeCategory.EnclosingMark;
            if (mark && !markable) continue;
            if (sb.Length + units.Length > MaxNameLength) break;
            sb.Append(units);
            space = false;
            markable = true;
        }
        var name = sb.ToString().Trim();
        return name.Length == 0 ? DefaultName : name;
    }
}
