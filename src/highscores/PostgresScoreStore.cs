using System.Globalization;
using Npgsql;
using NpgsqlTypes;

namespace Kestrin.Chess.HighScores;

/// <summary>
/// The scores in a PostgreSQL database that several instances of the service may share. Each submission
/// is one upsert that keeps the higher score inside the database, and the order in which scores were
/// reached comes from a database sequence, so instances never need to agree among themselves.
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
    private const string Upsert = """
        INSERT INTO scores (game_id, uid, name, score, reached_at) VALUES ($1, $2, $3, $4, nextval('scores_reached'))
        ON CONFLICT (game_id, uid) DO UPDATE SET
            name = EXCLUDED.name,
            reached_at = CASE WHEN EXCLUDED.score > scores.score THEN EXCLUDED.reached_at ELSE scores.reached_at END,
            score = GREATEST(scores.score, EXCLUDED.score)
        """;

    private const string TopTen = """
        SELECT uid, name, score FROM scores WHERE game_id = $1
        ORDER BY score DESC, reached_at, uid LIMIT $2
        """;

    private readonly NpgsqlDataSource _source;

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

    public async Task SaveAsync(Submission s, CancellationToken ct = default)
    {
        await using var cmd = _source.CreateCommand(Upsert);
        cmd.Parameters.Add(new NpgsqlParameter<int> { NpgsqlDbType = NpgsqlDbType.Integer, TypedValue = s.GameId });
        cmd.Parameters.Add(new NpgsqlParameter<int> { NpgsqlDbType = NpgsqlDbType.Integer, TypedValue = s.Uid });
        cmd.Parameters.Add(new NpgsqlParameter<string> { NpgsqlDbType = NpgsqlDbType.Text, TypedValue = s.Name });
        cmd.Parameters.Add(new NpgsqlParameter<int> { NpgsqlDbType = NpgsqlDbType.Integer, TypedValue = s.Score });
        // Once sent, the write is finished even if the client goes away: it is one statement.
        await cmd.ExecuteNonQueryAsync(CancellationToken.None).ConfigureAwait(false);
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

    public ValueTask DisposeAsync() => _source.DisposeAsync();
}
