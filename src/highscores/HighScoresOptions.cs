using System.Globalization;
using System.Net;

namespace Kestrin.Chess.HighScores;

/// <summary>A setting is missing or malformed; the service does not start.</summary>
public sealed class HighScoresConfigException(string message) : Exception(message);

/// <summary>
/// The service's settings, from the environment (or any other configuration source):
/// HIGHSCORES_SECRET_KEY (required), HIGHSCORES_DB (an SQLite file, by default "highscores.db" in the
/// working folder, or a PostgreSQL address), HIGHSCORES_SUBMITS_PER_MINUTE (submissions allowed per client
/// address and minute, default 30, 0 = no limit) and HIGHSCORES_TRUSTED_PROXIES (addresses or networks of
/// reverse proxies whose X-Forwarded-For is believed; none by default).
/// </summary>
public sealed class HighScoresOptions
{
    public const string KeyVariable = "HIGHSCORES_SECRET_KEY";
    public const string DbVariable = "HIGHSCORES_DB";
    public const string RateVariable = "HIGHSCORES_SUBMITS_PER_MINUTE";
    public const string ProxiesVariable = "HIGHSCORES_TRUSTED_PROXIES";
    public const int DefaultSubmitsPerMinute = 30;

    public required string SecretKey { get; init; }
    /// <summary>The SQLite path or the PostgreSQL address, as given.</summary>
    public required string Database { get; init; }
    public int SubmitsPerMinute { get; init; } = DefaultSubmitsPerMinute;
    public IReadOnlyList<IPNetwork> TrustedProxies { get; init; } = [];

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
            Database = string.IsNullOrEmpty(db) ? "highscores.db" : db,
            SubmitsPerMinute = rate,
            TrustedProxies = ParseNetworks(config[ProxiesVariable]),
        };
    }

    /// <summary>Addresses ("10.0.0.5", "::1") and networks ("10.0.0.0/8"), separated by commas or spaces.</summary>
    private static IPNetwork[] ParseNetworks(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return [];
        var entries = text.Split([',', ' ', ';'], StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        return entries.Select(entry =>
        {
            if (IPAddress.TryParse(entry, out var address) && !entry.Contains('/'))
                return new IPNetwork(address, address.GetAddressBytes().Length * 8);
            if (IPNetwork.TryParse(entry, out var network)) return network;
            throw new HighScoresConfigException($"{ProxiesVariable}: \"{entry}\" is neither an address nor a network such as 10.0.0.0/8");
        }).ToArray();
    }
}
