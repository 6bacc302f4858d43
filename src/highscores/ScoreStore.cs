using System.Globalization;
using System.Text;
using Microsoft.Data.Sqlite;

namespace Kestrin.Chess.HighScores;

/// <summary>
/// The scores in one SQLite file: one row per game and installation holding its highest score and when it
/// first reached it. Writes go through one connection, one at a time; reads use pooled connections
/// alongside (write-ahead log). Every statement takes its values as parameters.
/// </summary>
public sealed class ScoreStore : IDisposable
{
    public const int ListLength = 10;
    /// <summary>The line that fills the list up to ten rows: an id no installation has, no name, no score.</summary>
    public const string EmptyLine = "-1,-,0";

    private const string Schema = """
        CREATE TABLE IF NOT EXISTS scores (
            game_id    INTEGER NOT NULL,
            uid        INTEGER NOT NULL,
            name       TEXT    NOT NULL,
            score      INTEGER NOT NULL,
            reached_at INTEGER NOT NULL,
            PRIMARY KEY (game_id, uid)
        ) WITHOUT ROWID;
        CREATE INDEX IF NOT EXISTS scores_rank ON scores (game_id, score DESC, reached_at);
        """;

    // The name follows the player's latest choice; the score only rises, and the moment it was reached
    // moves only when it rises, so ties go to whoever got there first.
    private const string Upsert = """
        INSERT INTO scores (game_id, uid, name, score, reached_at) VALUES ($game, $uid, $name, $score, $seq)
        ON CONFLICT (game_id, uid) DO UPDATE SET
            name = excluded.name,
            reached_at = CASE WHEN excluded.score > scores.score THEN excluded.reached_at ELSE scores.reached_at END,
            score = MAX(scores.score, excluded.score)
        """;

    private const string TopTen = """
        SELECT uid, name, score FROM scores WHERE game_id = $game
        ORDER BY score DESC, reached_at, uid LIMIT $limit
        """;

    private readonly string _connectionString;
    private readonly SqliteConnection _writer;
    private readonly SqliteCommand _upsert;
    private readonly SemaphoreSlim _writeLock = new(1, 1);
    private long _sequence;

    public ScoreStore(string path)
    {
        var full = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        _connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = full,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = true,
        }.ToString();
        _writer = new SqliteConnection(_connectionString);
        _writer.Open();
        Execute(_writer, "PRAGMA journal_mode = WAL; PRAGMA synchronous = NORMAL; PRAGMA busy_timeout = 5000;");
        Execute(_writer, Schema);
        using (var max = _writer.CreateCommand())
        {
            max.CommandText = "SELECT COALESCE(MAX(reached_at), 0) FROM scores";
            _sequence = Convert.ToInt64(max.ExecuteScalar(), CultureInfo.InvariantCulture);
        }
        _upsert = _writer.CreateCommand();
        _upsert.CommandText = Upsert;
        foreach (var name in new[] { "$game", "$uid", "$name", "$score", "$seq" }) _upsert.Parameters.Add(new SqliteParameter(name, null));
        _upsert.Prepare();
    }

    public string DatabasePath => _writer.DataSource;

    public async Task SaveAsync(Submission s, CancellationToken ct = default)
    {
        await _writeLock.WaitAsync(ct).ConfigureAwait(false);
        try
        {
            _upsert.Parameters["$game"].Value = s.GameId;
            _upsert.Parameters["$uid"].Value = s.Uid;
            _upsert.Parameters["$name"].Value = s.Name;
            _upsert.Parameters["$score"].Value = s.Score;
            _upsert.Parameters["$seq"].Value = ++_sequence;
            await _upsert.ExecuteNonQueryAsync(CancellationToken.None).ConfigureAwait(false);
        }
        finally
        {
            _writeLock.Release();
        }
    }

    /// <summary>The best ten of a game as the game reads them: "uid,name,score" lines, always exactly ten.</summary>
    public async Task<string> TopTenTextAsync(int gameId, CancellationToken ct = default)
    {
        await using var conn = new SqliteConnection(_connectionString);
        await conn.OpenAsync(ct).ConfigureAwait(false);
        await using var cmd = conn.CreateCommand();
        cmd.CommandText = TopTen;
        cmd.Parameters.AddWithValue("$game", gameId);
        cmd.Parameters.AddWithValue("$limit", ListLength);
        var sb = new StringBuilder(ListLength * 40);
        int lines = 0;
        await using (var reader = await cmd.ExecuteReaderAsync(ct).ConfigureAwait(false))
        {
            while (await reader.ReadAsync(ct).ConfigureAwait(false))
            {
                if (lines++ > 0) sb.Append('\n');
                sb.Append(reader.GetInt64(0).ToString(CultureInfo.InvariantCulture)).Append(',')
                  .Append(reader.GetString(1)).Append(',')
                  .Append(reader.GetInt64(2).ToString(CultureInfo.InvariantCulture));
            }
        }
        for (; lines < ListLength; lines++)
        {
            if (lines > 0) sb.Append('\n');
            sb.Append(EmptyLine);
        }
        return sb.ToString();
    }

    /// <summary>Rows stored for a game (or for all games when null).</summary>
    public async Task<long> CountAsync(int? gameId = null, CancellationToken ct = default)
    {
        await using var conn = new SqliteConnection(_connectionString);
        await conn.OpenAsync(ct).ConfigureAwait(false);
        await using var cmd = conn.CreateCommand();
        cmd.CommandText = gameId == null ? "SELECT COUNT(*) FROM scores" : "SELECT COUNT(*) FROM scores WHERE game_id = $game";
        if (gameId != null) cmd.Parameters.AddWithValue("$game", gameId.Value);
        return Convert.ToInt64(await cmd.ExecuteScalarAsync(ct).ConfigureAwait(false), CultureInfo.InvariantCulture);
    }

    private static void Execute(SqliteConnection conn, string sql)
    {
        using var cmd = conn.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    public void Dispose()
    {
        _upsert.Dispose();
        _writer.Dispose();
        _writeLock.Dispose();
        SqliteConnection.ClearPool(new SqliteConnection(_connectionString));
    }
}
