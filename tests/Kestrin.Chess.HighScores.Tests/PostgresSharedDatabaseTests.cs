/*
 * Checks what only a shared PostgreSQL server can show: two services writing one score list at the
 * same time, and one service whose database stops accepting connections and then returns. Each
 * test takes a new database from PostgresDatabases, which is disposed after it. The first test
 * reads the table directly as well as through both services, and the second changes the database
 * over an administrator's connection.
 */
using System.Net;
using Npgsql;

namespace Kestrin.Chess.HighScores.Tests;

/// <summary>Several instances of the service on one PostgreSQL database, and that database going away.</summary>
public sealed class PostgresSharedDatabaseTests : IDisposable
{
    private readonly PostgresDatabases _databases = new();

    public void Dispose() => _databases.Dispose();

    [SkippableFact]
    public async Task Two_instances_started_together_share_one_list_without_losing_or_doubling_a_submission()
    {
        var db = _databases.New();
        // Both start at once on a new database, so neither can rely on the other having prepared
        // it.
        var started = await Task.WhenAll(RunningService.StartAsync(db), RunningService.StartAsync(db));
        await using var a = started[0];
        await using var b = started[1];
        // 30 installations send scores 1..10 in a shuffled order, each submission through either instance.
        var random = new Random(1515);
        // 300 submissions; the position after shuffling picks the instance, so they alternate
        // between the two.
        var work = Enumerable.Range(1, 30).SelectMany(uid => Enumerable.Range(1, 10).Select(score => (uid, score)))
            .OrderBy(_ => random.Next()).Select((w, i) => (w.uid, w.score, via: i % 2 == 0 ? a : b)).ToArray();
        await Parallel.ForEachAsync(work, new ParallelOptions { MaxDegreeOfParallelism = 24 },
            async (w, _) => await w.via.SubmitOkAsync(w.uid, "P" + w.uid, w.score + w.uid * 10));
        var stored = await StoreSql.ScoresAsync(db, RunningService.Game);
        Assert.Equal(30, stored.Count);
        // Installation 7 sends 71 to 80 in any order, and only its best, 80, may remain. A lower
        // score arriving late must not replace it.
        Assert.All(stored, row => Assert.Equal(10 + row.Key * 10, row.Value));
        Assert.Equal(await a.ListAsync(), await b.ListAsync());
        // The list holds the ten best, from installation 30 down to 21.
        Assert.Equal(Enumerable.Range(21, 10).Reverse().Select(uid => uid.ToString()), (await a.ListAsync()).Select(r => r[0]));
    }

    [SkippableFact]
    public async Task The_health_check_fails_while_the_database_refuses_connections_and_recovers()
    {
        var db = _databases.New();
        await using var service = await RunningService.StartAsync(db);
        var name = new NpgsqlConnectionStringBuilder(db).Database!;
        // Connects to another database on the same server, since PostgreSQL does not let a session
        // close its own database to connections.
        var admin = new NpgsqlConnectionStringBuilder(db) { Database = "postgres" }.ToString();

        // The name comes from a GUID; ALTER DATABASE takes no parameters.
        await AdminAsync(admin, $"ALTER DATABASE \"{name}\" WITH ALLOW_CONNECTIONS false");
        // Refusing new connections leaves open ones alive, so these are ended too. The order
        // matters: ended first, they could be replaced before the ban.
        await AdminAsync(admin, "SELECT pg_terminate_backend(pid) FROM pg_stat_activity WHERE datname = $1", name);
        using (var down = await service.Http.GetAsync("healthz")) Assert.Equal(HttpStatusCode.ServiceUnavailable, down.StatusCode);

        await AdminAsync(admin, $"ALTER DATABASE \"{name}\" WITH ALLOW_CONNECTIONS true");
        // The same service instance must recover, without a restart.
        using var up = await service.Http.GetAsync("healthz");
        Assert.Equal(HttpStatusCode.OK, up.StatusCode);
    }

    private static async Task AdminAsync(string connection, string sql, string? value = null)
    {
        await using var conn = new NpgsqlConnection(connection);
        await conn.OpenAsync();
        await using var cmd = new NpgsqlCommand(sql, conn);
        // Added without a name, which Npgsql matches by position to $1.
        if (value != null) cmd.Parameters.AddWithValue(value);
        await cmd.ExecuteNonQueryAsync();
    }
}
