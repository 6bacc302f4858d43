using System.Globalization;

namespace Kestrin.Chess.HighScores.Play;

/// <summary>"300+0": base seconds and the increment in seconds added after each move.</summary>
public readonly record struct TimeControl(int BaseSeconds, int IncrementSeconds)
{
    public const int MinBaseSeconds = 15;
    public const int MaxBaseSeconds = 3 * 60 * 60;
    public const int MaxIncrementSeconds = 60;

    public static TimeControl? Parse(string? text)
    {
        if (string.IsNullOrEmpty(text) || text.Length > 12) return null;
        var parts = text.Split('+');
        if (parts.Length > 2 || !Seconds(parts[0], out int baseSeconds)) return null;
        int increment = 0;
        if (parts.Length == 2 && !Seconds(parts[1], out increment)) return null;
        if (baseSeconds < MinBaseSeconds || baseSeconds > MaxBaseSeconds || increment > MaxIncrementSeconds) return null;
        return new TimeControl(baseSeconds, increment);
    }

    private static bool Seconds(string text, out int value) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out value) && text.Length <= 5;
}
