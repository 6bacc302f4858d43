using Npgsql;

namespace Kestrin.Chess.HighScores;

/// <summary>
/// Picks the store from the database setting: a postgres:// (or postgresql://) address or an Npgsql
/// connection string ("Host=...;Database=...") means PostgreSQL; anything else is the path of an SQLite file.
/// </summary>
public static class ScoreStores
{
    /// <summary>Opens the store and brings its schema up to date; a setting that cannot be used throws <see cref="HighScoresConfigException"/>.</summary>
    public static IScoreStore Open(string setting)
    {
        var postgres = PostgresConnection(setting);
        try
        {
            return postgres != null ? new PostgresScoreStore(postgres) : new SqliteScoreStore(setting);
        }
        catch (Exception e) when (e is Microsoft.Data.Sqlite.SqliteException or NpgsqlException or IOException
            or UnauthorizedAccessException or TimeoutException)
        {
            var where = postgres != null ? $"{postgres.Host}:{postgres.Port}/{postgres.Database}" : setting;
            throw new HighScoresConfigException($"cannot open the database {where}: {e.Message}");
        }
    }

    /// <summary>The PostgreSQL connection the setting names, or null when it names an SQLite file.</summary>
    public static NpgsqlConnectionStringBuilder? PostgresConnection(string setting)
    {
        var text = setting.Trim();
        NpgsqlConnectionStringBuilder? builder;
        if (text.StartsWith("postgres://", StringComparison.OrdinalIgnoreCase) || text.StartsWith("postgresql://", StringComparison.OrdinalIgnoreCase))
            builder = FromUrl(text);
        else if (LooksLikeConnectionString(text))
            builder = FromConnectionString(text);
        else
            return null;
        if (string.IsNullOrEmpty(builder.Host))
            throw new HighScoresConfigException("the PostgreSQL setting names no host");
        // Statements this service sends thousands of times are worth preparing on each pooled connection.
        if (builder.MaxAutoPrepare == 0) builder.MaxAutoPrepare = 8;
        if (string.IsNullOrEmpty(builder.ApplicationName)) builder.ApplicationName = "kestrin-highscores";
        return builder;
    }

    // "Host=db;Database=scores" has "=" before any path separator; a path such as "/srv/a=b.db" does not.
    private static bool LooksLikeConnectionString(string text)
    {
        int eq = text.IndexOf('=');
        return eq > 0 && text.IndexOfAny(['/', '\\'], 0, eq) < 0;
    }

    private static NpgsqlConnectionStringBuilder FromConnectionString(string text)
    {
        try
        {
            return new NpgsqlConnectionStringBuilder(text);
        }
        catch (ArgumentException e)
        {
            throw new HighScoresConfigException("the PostgreSQL connection string cannot be read: " + e.Message);
        }
    }

    /// <summary>postgres://user:password@host:port/database?key=value, with percent-escapes in every part.</summary>
    private static NpgsqlConnectionStringBuilder FromUrl(string text)
    {
        if (!Uri.TryCreate(text, UriKind.Absolute, out var uri) || string.IsNullOrEmpty(uri.Host))
            throw new HighScoresConfigException("the PostgreSQL address cannot be read (postgres://user:password@host:port/database)");
        var builder = new NpgsqlConnectionStringBuilder { Host = uri.IdnHost };
        if (!uri.IsDefaultPort && uri.Port > 0) builder.Port = uri.Port;
        if (uri.UserInfo.Length > 0)
        {
            var parts = uri.UserInfo.Split(':', 2);
            builder.Username = Uri.UnescapeDataString(parts[0]);
            if (parts.Length == 2) builder.Password = Uri.UnescapeDataString(parts[1]);
        }
        var database = Uri.UnescapeDataString(uri.AbsolutePath.TrimStart('/'));
        if (database.Length > 0) builder.Database = database;
        foreach (var pair in uri.Query.TrimStart('?').Split('&', StringSplitOptions.RemoveEmptyEntries))
        {
            var kv = pair.Split('=', 2);
            var key = Uri.UnescapeDataString(kv[0]);
            try
            {
                builder[key] = kv.Length == 2 ? Uri.UnescapeDataString(kv[1]) : "";
            }
            catch (Exception e) when (e is ArgumentException or FormatException)
            {
                throw new HighScoresConfigException($"the PostgreSQL address has an option that cannot be used: {key}");
            }
        }
        return builder;
    }
}
