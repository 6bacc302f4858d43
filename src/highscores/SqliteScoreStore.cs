using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Kestrin.Chess.HighScores;

/// <summary>
/// The scores in one SQLite file. Writes go through one connection, one at a time; reads use pooled
/// connections alongside (write-ahead log). Every statement takes its values as parameters.
/// </summary>
public sealed class SqliteScoreStore : IScoreStore
{
    private static readonly string[] Migrations =
    [
        """
        CREATE TABLE IF NOT EXISTS scores (
            game_id    INTEGER NOT NULL,
            uid        INTEGER NOT NULL,
            name       TEXT    NOT NULL,
            score      INTEGER NOT NULL,
            reached_at INTEGER NOT NULL,
            PRIMARY KEY (game_id, uid)
        ) WITHOUT ROWID;
        CREATE INDEX IF NOT EXISTS scores_rank ON scores (game_id, score DESC, reached_at);
        """,
    ];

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
    private readonly string _readConnectionString;
    private readonly SqliteConnection _writer;
    private readonly SqliteCommand _upsert;
    private readonly SemaphoreSlim _writeLock = new(1, 1);
    private long _sequence;

    /// <summary>Opens or creates the file; its folder must exist already.</summary>
    public SqliteScoreStore(string path)
    {
        var full = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(folder) && !Directory.Exists(folder))
            throw new HighScoresConfigException($"the folder {folder} of the database {full} does not exist; create it first");
        _connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = full,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = true,
        }.ToString();
        // Readers never create the file: one that vanished is an error to report, not an empty list.
        _readConnectionString = new SqliteConnectionStringBuilder(_connectionString) { Mode = SqliteOpenMode.ReadWrite }.ToString();
        _writer = new SqliteConnection(_connectionString);
        _writer.Open();
        Execute("PRAGMA journal_mode = WAL; PRAGMA synchronous = NORMAL; PRAGMA busy_timeout = 5000;");
        Migrate(full);
        using (var max = _writer.CreateCommand())
        {
            max.CommandText = "SELECT COALESCE(MAX(reached_at), 0) FROM scores";
            _sequence = Convert.ToInt64(max.ExecuteScalar(), CultureInfo.InvariantCulture);
        }
        _upsert = _writer.CreateCommand();
        _upsert.CommandText = Upsert;
        foreach (var name in new[] { "$game", "$uid", "$name", "$score", "$seq" }) _upsert.Parameters.Add(new SqliteParameter(name, null));
        _upsert.Prepare();
        Description = "SQLite file " + full;
    }

    public string Description { get; }

    private void Migrate(string database)
    {
        using var tx = _writer.BeginTransaction(deferred: false);
        Execute($"CREATE TABLE IF NOT EXISTS {SchemaVersion.Table} (version INTEGER NOT NULL)", tx);
        using var read = _writer.CreateCommand();
        read.Transaction = tx;
        read.CommandText = $"SELECT MAX(version) FROM {SchemaVersion.Table}";
        var found = read.ExecuteScalar() is long v ? v : (long?)null;
        var pending = SchemaVersion.Pending(found, Migrations, database);
        foreach (var step in pending) Execute(step, tx);
        if (pending.Count > 0)
        {
            Execute($"DELETE FROM {SchemaVersion.Table}", tx);
            using var write = _writer.CreateCommand();
            write.Transaction = tx;
            write.CommandText = $"INSERT INTO {SchemaVersion.Table} (version) VALUES ($v)";
            write.Parameters.AddWithValue("$v", Migrations.Length);
            write.ExecuteNonQuery();
        }
        tx.Commit();
    }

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
            // Once taken, the write is finished even if the client goes away: it is one statement.
            await _upsert.ExecuteNonQueryAsync(CancellationToken.None).ConfigureAwait(false);
        }
        finally
        {
            _writeLock.Release();
        }
    }

    public async Task<IReadOnlyList<ScoreRow>> TopTenAsync(int gameId, CancellationToken ct = default)
    {
        await using var conn = await OpenAsync(ct).ConfigureAwait(false);
        await using var cmd = conn.CreateCommand();
        cmd.CommandText = TopTen;
        cmd.Parameters.AddWithValue("$game", gameId);
        cmd.Parameters.AddWithValue("$limit", IScoreStore.ListLength);
        var rows = new List<ScoreRow>(IScoreStore.ListLength);
        await using var reader = await cmd.ExecuteReaderAsync(ct).ConfigureAwait(false);
        while (await reader.ReadAsync(ct).ConfigureAwait(false))
            rows.Add(new ScoreRow(reader.GetInt64(0), reader.GetString(1), reader.GetInt64(2)));
        return rows;
    }

    public async Task<long> CountAsync(int? gameId = null, CancellationToken ct = default)
    {
        await using var conn = await OpenAsync(ct).ConfigureAwait(false);
        await using var cmd = conn.CreateCommand();
        cmd.CommandText = gameId == null ? "SELECT COUNT(*) FROM scores" : "SELECT COUNT(*) FROM scores WHERE game_id = $game";
        if (gameId != null) cmd.Parameters.AddWithValue("$game", gameId.Value);
        return Convert.ToInt64(await cmd.ExecuteScalarAsync(ct).ConfigureAwait(false), CultureInfo.InvariantCulture);
    }

    public async Task CheckAsync(CancellationToken ct = default)
    {
        await using var conn = await OpenAsync(ct).ConfigureAwait(false);
        await using var cmd = conn.CreateCommand();
        cmd.CommandText = $"SELECT COUNT(*) FROM {SchemaVersion.Table}";
        await cmd.ExecuteScalarAsync(ct).ConfigureAwait(false);
    }

    private async Task<SqliteConnection> OpenAsync(CancellationToken ct)
    {
        var conn = new SqliteConnection(_readConnectionString);
        await conn.OpenAsync(ct).ConfigureAwait(false);
        return conn;
    }

    private void Execute(string sql, SqliteTransaction? tx = null)
    {
        using var cmd = _writer.CreateCommand();
        cmd.Transaction = tx;
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    public ValueTask DisposeAsync()
    {
        _upsert.Dispose();
        _writer.Dispose();
        _writeLock.Dispose();
        SqliteConnection.ClearPool(new SqliteConnection(_connectionString));
        SqliteConnection.ClearPool(new SqliteConnection(_readConnectionString));
        return ValueTask.CompletedTask;
    }
}
