using Npgsql;

namespace Kestrin.Chess.HighScores.Play;

/// <summary>The games go to the same database as the scores: PostgreSQL for several instances, SQLite for one.</summary>
public static class PlayStores
{
    public static IPlayStore Open(string setting, ILogger log)
    {
        var postgres = ScoreStores.PostgresConnection(setting);
        try
        {
            return postgres != null ? new PostgresPlayStore(postgres, log) : new SqlitePlayStore(setting);
        }
        catch (Exception e) when (e is Microsoft.Data.Sqlite.SqliteException or NpgsqlException or IOException
            or UnauthorizedAccessException or TimeoutException)
        {
            throw new HighScoresConfigException($"cannot open the games in the database: {e.Message}");
        }
    }
}
