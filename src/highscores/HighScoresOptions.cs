using System.Globalization;

namespace Kestrin.Chess.HighScores;

/// <summary>A setting is missing or malformed; the service does not start.</summary>
public sealed class HighScoresConfigException(string message) : Exception(message);

/// <summary>
/// The service's settings, from the environment (or any other configuration source):
/// HIGHSCORES_SECRET_KEY (required), HIGHSCORES_DB (default "highscores.db" in the working folder) and
/// HIGHSCORES_SUBMITS_PER_MINUTE (submissions allowed per client address and minute, default 30, 0 = no limit).
/// </summary>
public sealed class HighScoresOptions
{
    public const string KeyVariable = "HIGHSCORES_SECRET_KEY";
    public const string DbVariable = "HIGHSCORES_DB";
    public const string RateVariable = "HIGHSCORES_SUBMITS_PER_MINUTE";
    public const int DefaultSubmitsPerMinute = 30;

    public required string SecretKey { get; init; }
    public required string DatabasePath { get; init; }
    public int SubmitsPerMinute { get; init; } = DefaultSubmitsPerMinute;

    public static HighScoresOptions From(IConfiguration config)
    {
        var key = config[KeyVariable]?.Trim();
        if (string.IsNullOrEmpty(key))
            throw new HighScoresConfigException($"{KeyVariable} is not set; the service will not run without a key");
        var db = config[DbVariable]?.Trim();
        int rate = DefaultSubmitsPerMinute;
        var rateText = config[RateVariable];
        if (!string.IsNullOrWhiteSpace(rateText)
            && (!int.TryParse(rateText, NumberStyles.None, CultureInfo.InvariantCulture, out rate)))
            throw new HighScoresConfigException($"{RateVariable} must be a whole number of submissions per minute (0 for no limit)");
        return new HighScoresOptions
        {
            SecretKey = key,
            DatabasePath = string.IsNullOrEmpty(db) ? "highscores.db" : db,
            SubmitsPerMinute = rate,
        };
    }
}
