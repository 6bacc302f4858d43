/*
 * Keeps each game as one row whose state column holds the whole serialized game; code, version and
 * deadline are copied out beside it so that SQL can search and compare them. The constructor opens
 * the writing connection and brings the schema up to date before any other call can run. After
 * that, inserts and replacements take turns on that connection under a lock, while each read opens
 * a pooled connection of its own. A replacement succeeds only over the version the caller read,
 * and PlayRoom answers a false result by reading and judging again.
 */
using Microsoft.Data.Sqlite;

namespace Kestrin.Chess.HighScores.Play;

/// <summary>
/// Online games in the SQLite file of the scores, for one instance: writes through one connection, one
/// at a time; reads on pooled connections beside it; changes announced in this process.
/// </summary>
public sealed class SqlitePlayStore : IPlayStore
{
    /// <summary>
    /// PostgresPlayStore keeps its schema version under this name too, so a rename affects both
    /// stores.
    /// </summary>
    internal const string VersionTable = "play_schema_version";

    /// <summary>
    /// The recorded version is the length of this array, so a new step goes at the end. UNIQUE on
    /// code lets many rows hold NULL, so games whose code is spent do not collide.
    /// </summary>
    private static readonly string[] Migrations =
    [
        """
        CREATE TABLE IF NOT EXISTS play_games (
            id       TEXT    NOT NULL PRIMARY KEY,
            code     TEXT    UNIQUE,
            version  INTEGER NOT NULL,
            deadline INTEGER,
            state    TEXT    NOT NULL
        ) WITHOUT ROWID;
        CREATE INDEX IF NOT EXISTS play_games_deadline ON play_games (deadline) WHERE deadline IS NOT NULL;
        """,
    ];

    private readonly string _readConnectionString;
    private readonly SqliteConnection _writer;
    private readonly SemaphoreSlim _writeLock = new(1, 1);

    public SqlitePlayStore(string path)
    {
        var full = Path.GetFullPath(path);
        var connection = new SqliteConnectionStringBuilder { DataSource = full, Mode = SqliteOpenMode.ReadWriteCreate, Pooling = true };
        // ReadWrite without Create: a read fails on a missing file instead of making an empty one.
        _readConnectionString = new SqliteConnectionStringBuilder(connection.ToString()) { Mode = SqliteOpenMode.ReadWrite }.ToString();
        _writer = new SqliteConnection(connection.ToString());
        _writer.Open();
        // WAL lets reads go on during a write. The journal mode cannot be changed inside a
        // transaction, so this runs before one begins.
        Execute("PRAGMA journal_mode = WAL; PRAGMA synchronous = NORMAL; PRAGMA busy_timeout = 5000;");
        // Not deferred: the write lock is taken at once, so two processes opening the file cannot
        // both read the old version and migrate.
        using var tx = _writer.BeginTransaction(deferred: false);
        Execute($"CREATE TABLE IF NOT EXISTS {VersionTable} (version INTEGER NOT NULL)", tx);
        using (var read = Command($"SELECT MAX(version) FROM {VersionTable}", tx))
        {
            // MAX over an empty table yields DBNull, which is not a long, so a new database passes
            // null.
            var pending = SchemaVersion.Pending(read.ExecuteScalar() is long v ? v : null, Migrations, full);
            foreach (var step in pending) Execute(step, tx);
            if (pending.Count > 0) Execute($"DELETE FROM {VersionTable}; INSERT INTO {VersionTable} (version) VALUES ({Migrations.Length})", tx);
        }
        tx.Commit();
    }

    public event Action<GameChange?>? Changed;

    public async Task<bool> InsertAsync(OnlineGame game, CancellationToken ct = default)
    {
        // The token cancels only the wait, which stands outside the try: a cancelled wait must not
        // release a lock it never took.
        await _writeLock.WaitAsync(ct).ConfigureAwait(false);
        try
        {
            // A taken id or code inserts no row and gives false; PlayRoom.CreateAsync then tries
            // fresh ones.
            using var cmd = Command("INSERT INTO play_games (id, code, version, deadline, state) VALUES ($id, $code, $version, $deadline, $state) ON CONFLICT DO NOTHING");
            Bind(cmd, game);
            return await cmd.ExecuteNonQueryAsync(CancellationToken.None).ConfigureAwait(false) == 1;
        }
        finally
        {
            _writeLock.Release();
        }
    }

    public async Task<bool> ReplaceAsync(OnlineGame game, long expectedVersion, CancellationToken ct = default)
    {
        bool written;
        await _writeLock.WaitAsync(ct).ConfigureAwait(false);
        try
        {
            // A game read at version 7 arrives as version 8 with 7 expected; if another request
            // has already stored 8, no row matches and the result is false.
            using var cmd = Command("UPDATE play_games SET code = $code, version = $version, deadline = $deadline, state = $state WHERE id = $id AND version = $expected");
            Bind(cmd, game);
            cmd.Parameters.AddWithValue("$expected", expectedVersion);
            // Once taken, the write is finished even if the client goes away: it is one statement.
            written = await cmd.ExecuteNonQueryAsync(CancellationToken.None).ConfigureAwait(false) == 1;
        }
        finally
        {
            _writeLock.Release();
        }
        // Raised after the lock is released, so a handler that writes to this store does not
        // deadlock.
        if (written) Changed?.Invoke(new GameChange(game.Id, game.Version, game));
        return written;
    }

    public Task<OnlineGame?> LoadAsync(string id, CancellationToken ct = default) =>
        ReadOneAsync("SELECT state FROM play_games WHERE id = $v", id, ct);

    public Task<OnlineGame?> FindByCodeAsync(string code, CancellationToken ct = default) =>
        ReadOneAsync("SELECT state FROM play_games WHERE code = $v", code, ct);

    public async Task<IReadOnlyList<string>> DueAsync(long now, int limit, CancellationToken ct = default)
    {
        await using var conn = await OpenAsync(ct).ConfigureAwait(false);
        await using var cmd = conn.CreateCommand();
        // A deadline equal to now is due, as in Referee.ApplyTime; the earliest come first when
        // the limit cuts the list.
        cmd.CommandText = "SELECT id FROM play_games WHERE deadline IS NOT NULL AND deadline <= $now ORDER BY deadline LIMIT $limit";
        cmd.Parameters.AddWithValue("$now", now);
        cmd.Parameters.AddWithValue("$limit", limit);
        var ids = new List<string>();
        await using var reader = await cmd.ExecuteReaderAsync(ct).ConfigureAwait(false);
        while (await reader.ReadAsync(ct).ConfigureAwait(false)) ids.Add(reader.GetString(0));
        return ids;
    }

    private async Task<OnlineGame?> ReadOneAsync(string sql, string value, CancellationToken ct)
    {
        await using var conn = await OpenAsync(ct).ConfigureAwait(false);
        await using var cmd = conn.CreateCommand();
        cmd.CommandText = sql;
        cmd.Parameters.AddWithValue("$v", value);
        return await cmd.ExecuteScalarAsync(ct).ConfigureAwait(false) is string json ? StoredGame.Read(json) : null;
    }

    private static void Bind(SqliteCommand cmd, OnlineGame game)
    {
        cmd.Parameters.AddWithValue("$id", game.Id);
        cmd.Parameters.AddWithValue("$code", (object?)game.Code ?? DBNull.Value);
        cmd.Parameters.AddWithValue("$version", game.Version);
        cmd.Parameters.AddWithValue("$deadline", game.Deadline is { } d ? d : DBNull.Value);
        cmd.Parameters.AddWithValue("$state", StoredGame.Write(game));
    }

    private async Task<SqliteConnection> OpenAsync(CancellationToken ct)
    {
        var conn = new SqliteConnection(_readConnectionString);
        await conn.OpenAsync(ct).ConfigureAwait(false);
        return conn;
    }

    /// <summary>
    /// Runs on the writing connection, so callers hold the write lock, except in the constructor.
    /// While a transaction is open, its commands must carry it.
    /// </summary>
    private SqliteCommand Command(string sql, SqliteTransaction? tx = null)
    {
        var cmd = _writer.CreateCommand();
        cmd.Transaction = tx;
        cmd.CommandText = sql;
        return cmd;
    }

    private void Execute(string sql, SqliteTransaction? tx = null)
    {
        using var cmd = Command(sql, tx);
        cmd.ExecuteNonQuery();
    }

    public ValueTask DisposeAsync()
    {
        _writer.Dispose();
        _writeLock.Dispose();
        // The pool is found by connection string, so an unopened connection is enough to name it.
        SqliteConnection.ClearPool(new SqliteConnection(_readConnectionString));
        return ValueTask.CompletedTask;
    }
}
