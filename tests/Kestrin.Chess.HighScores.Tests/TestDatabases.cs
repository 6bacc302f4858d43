using System.Diagnostics;
using Microsoft.Data.Sqlite;
using Npgsql;

namespace Kestrin.Chess.HighScores.Tests;

/// <summary>
/// The PostgreSQL server the PostgreSQL variants of the tests use: the one named by KESTRIN_TEST_POSTGRES
/// (an Npgsql connection string, as CI sets it), or else a throwaway cluster started for this test run
/// when the server binaries are installed. Without either, those variants are skipped with the reason.
/// Each test gets a database of its own, which the test class drops when the test is done.
/// </summary>
internal static class PostgresServer
{
    public const string Variable = "KESTRIN_TEST_POSTGRES";

    private static readonly Lazy<(string? Connection, string? Missing)> Server = new(Find, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>A connection string to a new, empty database of its own; skips the test when there is no server.</summary>
    public static string NewDatabase()
    {
        var (connection, missing) = Server.Value;
        Skip.If(connection == null, missing);
        var name = "kestrin_" + Guid.NewGuid().ToString("N");
        using (var conn = new NpgsqlConnection(connection))
        {
            conn.Open();
            // A name made here from a GUID: identifiers cannot be parameters.
            using var create = new NpgsqlCommand($"CREATE DATABASE \"{name}\"", conn);
            create.ExecuteNonQuery();
        }

        return new NpgsqlConnectionStringBuilder(connection) { Database = name }.ToString();
    }

    private static (string?, string?) Find()
    {
        var given = Environment.GetEnvironmentVariable(Variable);
        if (!string.IsNullOrWhiteSpace(given)) return (given, null);
        var script = Path.Combine(RepositoryRoot(), ".ci", "throwaway-postgres");
        var (code, output, errors) = Run("bash", script, "start");
        if (code == 3) return (null, $"no PostgreSQL server: {errors.Trim()}; set {Variable} or install the server to run these");
        if (code != 0) throw new InvalidOperationException($"the throwaway PostgreSQL server did not start ({code}): {errors}");
        var lines = output.Trim().Split('\n');
        var folder = lines[0].Trim();
        AppDomain.CurrentDomain.ProcessExit += (_, _) => Run("bash", script, "stop", folder);
        return (lines[^1].Trim(), null);
    }

    /// <summary>Drops a database made by <see cref="NewDatabase"/>, closing what still uses it.</summary>
    public static void Drop(string database)
    {
        var name = new NpgsqlConnectionStringBuilder(database).Database!;
        using var conn = new NpgsqlConnection(Server.Value.Connection);
        conn.Open();
        using var drop = new NpgsqlCommand($"DROP DATABASE IF EXISTS \"{name}\" WITH (FORCE)", conn);
        drop.ExecuteNonQuery();
    }

    internal static (int Code, string Output, string Errors) Run(string file, params string[] args)
    {
        var start = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        p.WaitForExit();
        return (p.ExitCode, output.Result, errors.Result);
    }

    public static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Kestrin.Chess.sln"))) return dir.FullName;
        throw new InvalidOperationException("the repository root was not found above " + AppContext.BaseDirectory);
    }
}

/// <summary>
/// A PostgreSQL server of one test's own, which the test may stop and start again (the shared server of the
/// other tests must stay up). Skips the test when the server binaries are not installed.
/// </summary>
internal sealed class OwnPostgresServer : IDisposable
{
    private readonly string _script = Path.Combine(PostgresServer.RepositoryRoot(), ".ci", "throwaway-postgres");
    private readonly string _folder;

    public OwnPostgresServer()
    {
        var (code, output, errors) = PostgresServer.Run("bash", _script, "start");
        Skip.If(code == 3, $"no PostgreSQL server: {errors.Trim()}");
        if (code != 0) throw new InvalidOperationException($"the throwaway PostgreSQL server did not start ({code}): {errors}");
        var lines = output.Trim().Split('\n');
        _folder = lines[0].Trim();
        Connection = lines[^1].Trim();
    }

    public string Connection { get; }

    public void Pause() => Call("pause");

    public void Resume() => Call("resume");

    private void Call(string what)
    {
        var (code, _, errors) = PostgresServer.Run("bash", _script, what, _folder);
        if (code != 0) throw new InvalidOperationException($"{what} of the PostgreSQL server failed ({code}): {errors}");
    }

    public void Dispose() => PostgresServer.Run("bash", _script, "stop", _folder);
}

/// <summary>The databases one test made on the PostgreSQL server, dropped when the test is done.</summary>
internal sealed class PostgresDatabases : IDisposable
{
    private readonly List<string> _made = [];

    public string New()
    {
        var db = PostgresServer.NewDatabase();
        _made.Add(db);
        return db;
    }

    public void Dispose() => _made.ForEach(PostgresServer.Drop);
}

/// <summary>Looks at a store's tables directly, bypassing the service, for what the service never answers.</summary>
internal static class StoreSql
{
    public static async Task ExecuteAsync(string database, string sql)
    {
        await using var conn = await OpenAsync(database);
        await using var cmd = conn.CreateCommand();
        cmd.CommandText = sql;
        await cmd.ExecuteNonQueryAsync();
    }

    /// <summary>Every stored uid of a game with its score.</summary>
    public static async Task<Dictionary<long, long>> ScoresAsync(string database, int game)
    {
        await using var conn = await OpenAsync(database);
        await using var cmd = conn.CreateCommand();
        cmd.CommandText = "SELECT uid, score FROM scores WHERE game_id = " + game.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var result = new Dictionary<long, long>();
        await using var reader = await cmd.ExecuteReaderAsync();
        while (await reader.ReadAsync()) result.Add(Convert.ToInt64(reader.GetValue(0)), Convert.ToInt64(reader.GetValue(1)));
        return result;
    }

    /// <summary>An online game's stored JSON, as the service left it.</summary>
    public static async Task<string> GameStateAsync(string database, string gameId)
    {
        await using var conn = await OpenAsync(database);
        await using var cmd = conn.CreateCommand();
        cmd.CommandText = "SELECT state FROM play_games WHERE id = @id";
        var id = cmd.CreateParameter();
        id.ParameterName = "id";
        id.Value = gameId;
        cmd.Parameters.Add(id);
        return await cmd.ExecuteScalarAsync() as string ?? "";
    }

    private static async Task<System.Data.Common.DbConnection> OpenAsync(string database)
    {
        System.Data.Common.DbConnection conn = ScoreStores.PostgresConnection(database) is { } pg
            ? new NpgsqlConnection(pg.ToString())
            : new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = database, Pooling = false }.ToString());
        await conn.OpenAsync();
        return conn;
    }
}
