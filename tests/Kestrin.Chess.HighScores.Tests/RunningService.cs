using System.Collections.Concurrent;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Kestrin.Chess.HighScores.Tests;

/// <summary>The service on a free loopback port with its own database file, and a client for it.</summary>
internal sealed class RunningService : IAsyncDisposable
{
    public const string Key = "K3str1nT3stK3y2026x";
    public const int Game = 26;

    private readonly WebApplication _app;

    private RunningService(WebApplication app, string dbPath, CapturingLogs logs)
    {
        _app = app;
        Database = dbPath;
        Logs = logs;
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        BaseAddress = new Uri(address.TrimEnd('/') + "/");
        Http = new HttpClient { BaseAddress = BaseAddress, Timeout = TimeSpan.FromSeconds(20) };
    }

    public Uri BaseAddress { get; }
    public HttpClient Http { get; }
    public string Database { get; }
    public CapturingLogs Logs { get; }
    public IScoreStore Store => _app.Services.GetRequiredService<IScoreStore>();

    /// <summary>A new database file in a fresh temporary folder.</summary>
    public static string NewDbPath() =>
        Path.Combine(Directory.CreateTempSubdirectory("kestrin-hs-").FullName, "scores.db");

    /// <param name="dbPath">The database setting: an SQLite path (a new file when null) or a PostgreSQL connection.</param>
    /// <param name="settings">Further settings, such as the trusted proxies.</param>
    /// <param name="clock">The clock the service judges games by (a test's own, to make a flag fall at once).</param>
    public static async Task<RunningService> StartAsync(string? dbPath = null, int submitsPerMinute = 0,
        IReadOnlyDictionary<string, string?>? settings = null, TimeProvider? clock = null)
    {
        dbPath ??= NewDbPath();
        var logs = new CapturingLogs();
        var all = new Dictionary<string, string?>
        {
            [HighScoresOptions.KeyVariable] = Key,
            [HighScoresOptions.DbVariable] = dbPath,
            [HighScoresOptions.RateVariable] = submitsPerMinute.ToString(System.Globalization.CultureInfo.InvariantCulture),
            [Play.PlayEndpoints.RateVariable] = "0",
        };
        foreach (var (k, v) in settings ?? new Dictionary<string, string?>()) all[k] = v;
        var app = HighScoresService.Build(["--urls", "http://127.0.0.1:0"], all, logging =>
        {
            // This sink sees every level of every category, the framework's debug lines included.
            logging.AddProvider(logs);
            logging.AddFilter<CapturingLogs>(null, LogLevel.Trace);
        }, services =>
        {
            if (clock != null) services.AddSingleton(clock);
        });
        await app.StartAsync();
        return new RunningService(app, dbPath, logs);
    }

    public Task<HttpResponseMessage> SubmitAsync(int uid, string name, int score, string key = Key, int game = Game) =>
        PostAsync(new Dictionary<string, string>
        {
            ["secretKey"] = key,
            ["playerName"] = name,
            ["gameScore"] = score.ToString(System.Globalization.CultureInfo.InvariantCulture),
            ["gameId"] = game.ToString(System.Globalization.CultureInfo.InvariantCulture),
            ["uid"] = uid.ToString(System.Globalization.CultureInfo.InvariantCulture),
        });

    public Task<HttpResponseMessage> PostAsync(IEnumerable<KeyValuePair<string, string>> fields) =>
        Http.PostAsync("submit", new FormUrlEncodedContent(fields));

    /// <summary>The form of one submission, for requests built by hand.</summary>
    public static string FormBody(int uid, string name, int score) =>
        $"secretKey={Key}&playerName={Uri.EscapeDataString(name)}&gameScore={score}&gameId={Game}&uid={uid}";

    public async Task SubmitOkAsync(int uid, string name, int score)
    {
        using var r = await SubmitAsync(uid, name, score);
        Assert.Equal(System.Net.HttpStatusCode.OK, r.StatusCode);
    }

    /// <summary>The list as the game reads it: ten lines, split at commas.</summary>
    public async Task<string[][]> ListAsync(int game = Game)
    {
        var text = await Http.GetStringAsync("scores/" + game.ToString(System.Globalization.CultureInfo.InvariantCulture));
        var lines = text.Trim().Split('\n');
        Assert.Equal(10, lines.Length);
        return lines.Select(l => l.Split(',')).ToArray();
    }

    /// <summary>Stops the service as a signal would: no new connections, requests in flight finished.</summary>
    public Task StopAsync() => _app.StopAsync();

    public async ValueTask DisposeAsync()
    {
        Http.Dispose();
        await _app.StopAsync();
        await _app.DisposeAsync();
    }
}

/// <summary>Every log line the service writes, for checking what it never writes.</summary>
internal sealed class CapturingLogs : ILoggerProvider
{
    private readonly ConcurrentQueue<string> _lines = new();

    public IReadOnlyCollection<string> Lines => _lines;

    /// <summary>
    /// Waits for a line that matches. The service logs a request after its answer has gone out, so the
    /// client can read the answer before the line is written.
    /// </summary>
    public async Task<bool> AppearsAsync(Func<string, bool> match, int seconds = 20)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (!_lines.Any(match))
        {
            if (DateTime.UtcNow >= until) return false;
            await Task.Delay(10);
        }
        return true;
    }

    public ILogger CreateLogger(string categoryName) => new Sink(this, categoryName);

    public void Dispose() { }

    private sealed class Sink(CapturingLogs owner, string category) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;
        public bool IsEnabled(LogLevel logLevel) => true;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter) =>
            owner._lines.Enqueue($"{category}: {formatter(state, exception)} {exception}");
    }
}
