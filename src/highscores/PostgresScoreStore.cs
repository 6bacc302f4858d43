using System.Globalization;
using System.Threading.Channels;
using Npgsql;
using NpgsqlTypes;

namespace Kestrin.Chess.HighScores;

/// <summary>
/// The scores in a PostgreSQL database that several instances of the service may share. Submissions are
/// upserts that keep the higher score inside the database, and the order in which scores were reached
/// comes from a database sequence, so instances never need to agree among themselves. The submissions
/// waiting at one moment go to the database together, as one statement and one commit, and each is
/// answered only once that commit is done.
/// </summary>
public sealed class PostgresScoreStore : IScoreStore
{
    // Any constant works; it only has to be the same for every instance taking the schema lock.
    private const long SchemaLockKey = 0x4B657374_72696E48;

    private static readonly string[] Migrations =
    [
        """
        CREATE TABLE IF NOT EXISTS scores (
            game_id    integer NOT NULL,
            uid        integer NOT NULL,
            name       text    NOT NULL,
            score      integer NOT NULL,
            reached_at bigint  NOT NULL,
            PRIMARY KEY (game_id, uid)
        );
        CREATE INDEX IF NOT EXISTS scores_rank ON scores (game_id, score DESC, reached_at);
        CREATE SEQUENCE IF NOT EXISTS scores_reached;
        """,
    ];

    // As in the SQLite store: the latest name, the higher score, and the moment moves only when the score rises.
    // The moments are drawn in the order the submissions came; the rows are written in key order, so two
    // instances writing overlapping batches lock rows in the same order and cannot deadlock each other.
    private const string Upsert = """
        INSERT INTO scores (game_id, uid, name, score, reached_at)
        SELECT game_id, uid, name, score, reached FROM (
            SELECT t.game_id, t.uid, t.name, t.score, nextval('scores_reached') AS reached
            FROM unnest($1::integer[], $2::integer[], $3::text[], $4::integer[]) WITH ORDINALITY AS t(game_id, uid, name, score, arrival)
            ORDER BY t.arrival) AS s
        ORDER BY game_id, uid
        ON CONFLICT (game_id, uid) DO UPDATE SET
            name = EXCLUDED.name,
            reached_at = CASE WHEN EXCLUDED.score > scores.score THEN EXCLUDED.reached_at ELSE scores.reached_at END,
            score = GREATEST(scores.score, EXCLUDED.score)
        """;

    private const string TopTen = """
        SELECT uid, name, score FROM scores WHERE game_id = $1
        ORDER BY score DESC, reached_at, uid LIMIT $2
        """;

    /// <summary>Enough to make one statement of a burst, small enough to keep a statement short.</summary>
    private const int MaxBatch = 256;
    /// <summary>Two writers: one batch is being committed while the next one gathers.</summary>
    private const int Writers = 2;
    private const int DeadlockRetries = 3;

    private readonly NpgsqlDataSource _source;
    private readonly Channel<PendingWrite> _writes = Channel.CreateUnbounded<PendingWrite>(new UnboundedChannelOptions { SingleReader = Writers == 1 });
    private readonly Task[] _writers;

    public PostgresScoreStore(NpgsqlConnectionStringBuilder connection)
    {
        Description = $"PostgreSQL database {connection.Database ?? "(default)"} on {connection.Host}:{connection.Port} as {connection.Username ?? "(default user)"}";
        _source = NpgsqlDataSource.Create(connection);
        try
        {
            Migrate();
        }
        catch
        {
            _source.Dispose();
            throw;
        }
        _writers = Enumerable.Range(0, Writers).Select(_ => Task.Run(WriteLoopAsync)).ToArray();
    }

    public string Description { get; }

    private void Migrate()
    {
        using var conn = _source.OpenConnection();
        using var tx = conn.BeginTransaction();
        // Instances starting together wait for each other here instead of racing on CREATE TABLE.
        Execute(conn, tx, "SELECT pg_advisory_xact_lock($1)", SchemaLockKey);
        Execute(conn, tx, $"CREATE TABLE IF NOT EXISTS {SchemaVersion.Table} (version integer NOT NULL)");
        using var read = new NpgsqlCommand($"SELECT MAX(version) FROM {SchemaVersion.Table}", conn, tx);
        var found = read.ExecuteScalar() is int v ? v : (long?)null;
        var pending = SchemaVersion.Pending(found, Migrations, Description);
        foreach (var step in pending) Execute(conn, tx, step);
        if (pending.Count > 0)
        {
            Execute(conn, tx, $"DELETE FROM {SchemaVersion.Table}");
            Execute(conn, tx, $"INSERT INTO {SchemaVersion.Table} (version) VALUES ($1)", Migrations.Length);
        }
        tx.Commit();
    }

    public Task SaveAsync(Submission s, CancellationToken ct = default)
    {
        // Once queued, the write is finished even if the client goes away.
        var pending = new PendingWrite(s);
        if (!_writes.Writer.TryWrite(pending)) throw new ObjectDisposedException(nameof(PostgresScoreStore));
        return pending.Done.Task;
    }

    private async Task WriteLoopAsync()
    {
        var batch = new List<PendingWrite>(MaxBatch);
        var keys = new HashSet<(int, int)>(MaxBatch);
        PendingWrite? held = null;
        while (held != null || await _writes.Reader.WaitToReadAsync().ConfigureAwait(false))
        {
            batch.Clear();
            keys.Clear();
            if (held != null)
            {
                batch.Add(held);
                keys.Add(held.Key);
                held = null;
            }
            // One statement cannot update a row twice: a second submission of an installation waits for the next batch.
            while (batch.Count < MaxBatch && _writes.Reader.TryRead(out var next))
            {
                if (!keys.Add(next.Key))
                {
                    held = next;
                    break;
                }
                batch.Add(next);
            }
            try
            {
                await WriteBatchAsync(batch).ConfigureAwait(false);
                foreach (var w in batch) w.Done.TrySetResult();
            }
            catch (Exception e)
            {
                foreach (var w in batch) w.Done.TrySetException(e);
            }
        }
    }

    private async Task WriteBatchAsync(List<PendingWrite> batch)
    {
        var games = new int[batch.Count];
        var uids = new int[batch.Count];
        var names = new string[batch.Count];
        var scores = new int[batch.Count];
        for (int i = 0; i < batch.Count; i++)
            (games[i], uids[i], names[i], scores[i]) = (batch[i].Submission.GameId, batch[i].Submission.Uid, batch[i].Submission.Name, batch[i].Submission.Score);
        for (int attempt = 1; ; attempt++)
        {
            await using var cmd = _source.CreateCommand(Upsert);
            cmd.Parameters.Add(new NpgsqlParameter<int[]> { NpgsqlDbType = NpgsqlDbType.Array | NpgsqlDbType.Integer, TypedValue = games });
            cmd.Parameters.Add(new NpgsqlParameter<int[]> { NpgsqlDbType = NpgsqlDbType.Array | NpgsqlDbType.Integer, TypedValue = uids });
            cmd.Parameters.Add(new NpgsqlParameter<string[]> { NpgsqlDbType = NpgsqlDbType.Array | NpgsqlDbType.Text, TypedValue = names });
            cmd.Parameters.Add(new NpgsqlParameter<int[]> { NpgsqlDbType = NpgsqlDbType.Array | NpgsqlDbType.Integer, TypedValue = scores });
            try
            {
                await cmd.ExecuteNonQueryAsync().ConfigureAwait(false);
                return;
            }
            // A statement that lost a deadlock or a serialization check was rolled back whole: running it again is exact.
            catch (PostgresException e) when (e.SqlState is PostgresErrorCodes.DeadlockDetected or PostgresErrorCodes.SerializationFailure
                && attempt < DeadlockRetries)
            {
            }
        }
    }

    public async Task<IReadOnlyList<ScoreRow>> TopTenAsync(int gameId, CancellationToken ct = default)
    {
        await using var cmd = _source.CreateCommand(TopTen);
        cmd.Parameters.Add(new NpgsqlParameter<int> { NpgsqlDbType = NpgsqlDbType.Integer, TypedValue = gameId });
        cmd.Parameters.Add(new NpgsqlParameter<int> { NpgsqlDbType = NpgsqlDbType.Integer, TypedValue = IScoreStore.ListLength });
        var rows = new List<ScoreRow>(IScoreStore.ListLength);
        await using var reader = await cmd.ExecuteReaderAsync(ct).ConfigureAwait(false);
        while (await reader.ReadAsync(ct).ConfigureAwait(false))
            rows.Add(new ScoreRow(reader.GetInt32(0), reader.GetString(1), reader.GetInt32(2)));
        return rows;
    }

    public async Task<long> CountAsync(int? gameId = null, CancellationToken ct = default)
    {
        await using var cmd = _source.CreateCommand(gameId == null ? "SELECT COUNT(*) FROM scores" : "SELECT COUNT(*) FROM scores WHERE game_id = $1");
        if (gameId != null) cmd.Parameters.Add(new NpgsqlParameter<int> { NpgsqlDbType = NpgsqlDbType.Integer, TypedValue = gameId.Value });
        return Convert.ToInt64(await cmd.ExecuteScalarAsync(ct).ConfigureAwait(false), CultureInfo.InvariantCulture);
    }

    public async Task CheckAsync(CancellationToken ct = default)
    {
        await using var cmd = _source.CreateCommand($"SELECT COUNT(*) FROM {SchemaVersion.Table}");
        await cmd.ExecuteScalarAsync(ct).ConfigureAwait(false);
    }

    private static void Execute(NpgsqlConnection conn, NpgsqlTransaction tx, string sql, object? value = null)
    {
        using var cmd = new NpgsqlCommand(sql, conn, tx);
        if (value != null) cmd.Parameters.Add(new NpgsqlParameter { Value = value });
        cmd.ExecuteNonQuery();
    }

    /// <summary>Writes what is queued, then closes the connections.</summary>
    public async ValueTask DisposeAsync()
    {
        _writes.Writer.TryComplete();
        await Task.WhenAll(_writers).ConfigureAwait(false);
        await _source.DisposeAsync().ConfigureAwait(false);
    }

    private sealed class PendingWrite(Submission submission)
    {
        public Submission Submission { get; } = submission;
        public (int, int) Key => (Submission.GameId, Submission.Uid);
        public TaskCompletionSource Done { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);
    }
}
