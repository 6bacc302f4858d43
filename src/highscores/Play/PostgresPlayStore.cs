using Npgsql;
using NpgsqlTypes;

namespace Kestrin.Chess.HighScores.Play;

/// <summary>
/// Online games in a PostgreSQL database that several instances share. A change is written only over the
/// version it was made from; once it has committed, a NOTIFY on <see cref="Channel"/> goes to every
/// instance's listening connection, and each instance wakes the long polls and live sockets waiting on that
/// game. When the listening connection breaks, it is opened again and every waiter looks again, since
/// notifications sent meanwhile are lost. (An instance that dies between the two leaves a change untold:
/// the waiters see it when their wait ends, within 25 s.)
/// </summary>
public sealed class PostgresPlayStore : IPlayStore
{
    public const string Channel = "kestrin_play";
    private const long SchemaLockKey = 0x4B657374_72696E50;
    private static readonly TimeSpan Ping = TimeSpan.FromSeconds(15);
    private static readonly TimeSpan ReconnectDelay = TimeSpan.FromSeconds(1);

    private static readonly string[] Migrations =
    [
        """
        CREATE TABLE IF NOT EXISTS play_games (
            id       text   NOT NULL PRIMARY KEY,
            code     text   UNIQUE,
            version  bigint NOT NULL,
            deadline bigint,
            state    text   NOT NULL
        );
        CREATE INDEX IF NOT EXISTS play_games_deadline ON play_games (deadline) WHERE deadline IS NOT NULL;
        """,
    ];

    private const string Update = "UPDATE play_games SET code = $2, version = $3, deadline = $4, state = $5 WHERE id = $1 AND version = $6";

    // The notice goes after the change has committed, in a transaction of its own: PostgreSQL lets notifying
    // transactions commit one at a time, so the durable write of the move must not be one of them, and the
    // notice itself needs no flush to disk (after a database crash every listener starts afresh anyway).
    // It carries "id version state", or "id version" when the state would not fit PostgreSQL's 8000-byte
    // limit; then the instances read the game.
    private const string Notify = $"SELECT set_config('synchronous_commit', 'off', true), pg_notify('{Channel}', $1)";
    private const int MaxNoticeBytes = 7900;

    private readonly NpgsqlDataSource _source;
    private readonly CancellationTokenSource _stop = new();
    private readonly Task _listener;
    private readonly ILogger? _log;

    public PostgresPlayStore(NpgsqlConnectionStringBuilder connection, ILogger? log = null)
    {
        _log = log;
        _source = NpgsqlDataSource.Create(connection);
        try
        {
            Migrate(connection.Database ?? "(default)");
        }
        catch
        {
            _source.Dispose();
            throw;
        }
        var listening = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        _listener = Task.Run(() => ListenAsync(listening));
        // Moves must not be accepted before this instance hears the others' moves.
        listening.Task.Wait(TimeSpan.FromSeconds(10));
    }

    public event Action<GameChange?>? Changed;

    private void Migrate(string database)
    {
        using var conn = _source.OpenConnection();
        using var tx = conn.BeginTransaction();
        Execute(conn, tx, "SELECT pg_advisory_xact_lock($1)", SchemaLockKey);
        Execute(conn, tx, $"CREATE TABLE IF NOT EXISTS {SqlitePlayStore.VersionTable} (version integer NOT NULL)");
        using var read = new NpgsqlCommand($"SELECT MAX(version) FROM {SqlitePlayStore.VersionTable}", conn, tx);
        var pending = SchemaVersion.Pending(read.ExecuteScalar() is int v ? v : null, Migrations, database);
        foreach (var step in pending) Execute(conn, tx, step);
        if (pending.Count > 0)
        {
            Execute(conn, tx, $"DELETE FROM {SqlitePlayStore.VersionTable}");
            Execute(conn, tx, $"INSERT INTO {SqlitePlayStore.VersionTable} (version) VALUES ($1)", Migrations.Length);
        }
        tx.Commit();
    }

    private async Task ListenAsync(TaskCompletionSource listening)
    {
        bool first = true;
        while (!_stop.IsCancellationRequested)
        {
            try
            {
                await using var conn = await _source.OpenConnectionAsync(_stop.Token).ConfigureAwait(false);
                conn.Notification += (_, e) => Changed?.Invoke(ReadNotice(e.Payload));
                await using (var listen = new NpgsqlCommand($"LISTEN {Channel}", conn))
                    await listen.ExecuteNonQueryAsync(_stop.Token).ConfigureAwait(false);
                listening.TrySetResult();
                if (!first) Changed?.Invoke(null);
                first = false;
                while (!_stop.IsCancellationRequested)
                {
                    // A quiet connection is pinged now and then, so a dead one is noticed.
                    if (!await conn.WaitAsync(Ping, _stop.Token).ConfigureAwait(false))
                    {
                        await using var ping = new NpgsqlCommand("SELECT 1", conn);
                        await ping.ExecuteScalarAsync(_stop.Token).ConfigureAwait(false);
                    }
                }
            }
            catch (OperationCanceledException) when (_stop.IsCancellationRequested)
            {
                return;
            }
            catch (Exception e) when (e is NpgsqlException or IOException or TimeoutException or InvalidOperationException)
            {
                _log?.LogWarning("the game listener lost the database ({Error}); listening again", e.Message);
                first = false;
                try
                {
                    await Task.Delay(ReconnectDelay, _stop.Token).ConfigureAwait(false);
                }
                catch (OperationCanceledException)
                {
                    return;
                }
            }
        }
    }

    public async Task<bool> InsertAsync(OnlineGame game, CancellationToken ct = default)
    {
        await using var cmd = _source.CreateCommand("INSERT INTO play_games (id, code, version, deadline, state) VALUES ($1, $2, $3, $4, $5) ON CONFLICT DO NOTHING");
        Bind(cmd, game);
        return await cmd.ExecuteNonQueryAsync(ct).ConfigureAwait(false) == 1;
    }

    public async Task<bool> ReplaceAsync(OnlineGame game, long expectedVersion, CancellationToken ct = default)
    {
        await using var cmd = _source.CreateCommand(Update);
        string state = Bind(cmd, game);
        cmd.Parameters.Add(new NpgsqlParameter<long> { NpgsqlDbType = NpgsqlDbType.Bigint, TypedValue = expectedVersion });
        // Not cancelled with the request: once sent, the change is finished either way.
        if (await cmd.ExecuteNonQueryAsync(CancellationToken.None).ConfigureAwait(false) != 1) return false;
        string notice = $"{game.Id} {game.Version.ToString(System.Globalization.CultureInfo.InvariantCulture)}";
        if (System.Text.Encoding.UTF8.GetByteCount(state) + notice.Length + 1 <= MaxNoticeBytes) notice += " " + state;
        await using var tell = _source.CreateCommand(Notify);
        tell.Parameters.Add(new NpgsqlParameter<string> { NpgsqlDbType = NpgsqlDbType.Text, TypedValue = notice });
        await tell.ExecuteNonQueryAsync(CancellationToken.None).ConfigureAwait(false);
        return true;
    }

    public Task<OnlineGame?> LoadAsync(string id, CancellationToken ct = default) =>
        ReadOneAsync("SELECT state FROM play_games WHERE id = $1", id, ct);

    public Task<OnlineGame?> FindByCodeAsync(string code, CancellationToken ct = default) =>
        ReadOneAsync("SELECT state FROM play_games WHERE code = $1", code, ct);

    public async Task<IReadOnlyList<string>> DueAsync(long now, int limit, CancellationToken ct = default)
    {
        await using var cmd = _source.CreateCommand("SELECT id FROM play_games WHERE deadline IS NOT NULL AND deadline <= $1 ORDER BY deadline LIMIT $2");
        cmd.Parameters.Add(new NpgsqlParameter<long> { NpgsqlDbType = NpgsqlDbType.Bigint, TypedValue = now });
        cmd.Parameters.Add(new NpgsqlParameter<int> { NpgsqlDbType = NpgsqlDbType.Integer, TypedValue = limit });
        var ids = new List<string>();
        await using var reader = await cmd.ExecuteReaderAsync(ct).ConfigureAwait(false);
        while (await reader.ReadAsync(ct).ConfigureAwait(false)) ids.Add(reader.GetString(0));
        return ids;
    }

    private async Task<OnlineGame?> ReadOneAsync(string sql, string value, CancellationToken ct)
    {
        await using var cmd = _source.CreateCommand(sql);
        cmd.Parameters.Add(new NpgsqlParameter<string> { NpgsqlDbType = NpgsqlDbType.Text, TypedValue = value });
        return await cmd.ExecuteScalarAsync(ct).ConfigureAwait(false) is string json ? StoredGame.Read(json) : null;
    }

    private static GameChange? ReadNotice(string payload)
    {
        var parts = payload.Split(' ', 3);
        if (parts.Length < 2 || !long.TryParse(parts[1], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out long version))
            return null;
        return new GameChange(parts[0], version, parts.Length == 3 ? StoredGame.Read(parts[2]) : null);
    }

    /// <summary>The game's values as parameters; answers the state as stored.</summary>
    private static string Bind(NpgsqlCommand cmd, OnlineGame game)
    {
        string state = StoredGame.Write(game);
        cmd.Parameters.Add(new NpgsqlParameter<string> { NpgsqlDbType = NpgsqlDbType.Text, TypedValue = game.Id });
        cmd.Parameters.Add(new NpgsqlParameter { NpgsqlDbType = NpgsqlDbType.Text, Value = (object?)game.Code ?? DBNull.Value });
        cmd.Parameters.Add(new NpgsqlParameter<long> { NpgsqlDbType = NpgsqlDbType.Bigint, TypedValue = game.Version });
        cmd.Parameters.Add(new NpgsqlParameter { NpgsqlDbType = NpgsqlDbType.Bigint, Value = game.Deadline is { } d ? d : DBNull.Value });
        cmd.Parameters.Add(new NpgsqlParameter<string> { NpgsqlDbType = NpgsqlDbType.Text, TypedValue = state });
        return state;
    }

    private static void Execute(NpgsqlConnection conn, NpgsqlTransaction tx, string sql, object? value = null)
    {
        using var cmd = new NpgsqlCommand(sql, conn, tx);
        if (value != null) cmd.Parameters.Add(new NpgsqlParameter { Value = value });
        cmd.ExecuteNonQuery();
    }

    public async ValueTask DisposeAsync()
    {
        _stop.Cancel();
        await _listener.ConfigureAwait(false);
        await _source.DisposeAsync().ConfigureAwait(false);
        _stop.Dispose();
    }
}
