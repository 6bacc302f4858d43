// Load test of the high-score service on loopback: N submissions with distinct installation ids from C
// concurrent clients (one connection each, shared out between the instances in turn), then list requests,
// then the list and the stored row count are checked against what was sent. Bounded in count and in
// time; it stops by itself.
//
//   dotnet run -c Release --project bench/Kestrin.Chess.HighScores.Bench [-- options]
//     --submissions N   (default 20000)     --clients C   (default 64)     --reads R per client (default 100)
//     --instances I     services started here on one database (default 1)
//     --warmup W        submissions under game 27 before the measured ones (default 2000)
//     --db SETTING      their database: an SQLite file or a PostgreSQL address (default: a new SQLite file)
//     --url URL[,URL] --key KEY [--db SETTING]   target services already running (SETTING: their database, for the count)
// Services started here listen on free loopback ports and have no rate limit.
using System.Diagnostics;
using System.Globalization;
using Kestrin.Chess.HighScores;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

var opt = Options.Parse(args);
const int Game = 26;
const int WarmupGame = 27;
var deadline = TimeSpan.FromMinutes(5);

var apps = new List<WebApplication>();
string[] baseUrls;
string key;
string? db = opt.Db;
if (opt.Url == null)
{
    key = "BenchKey0123456789a";
    db ??= Path.Combine(Directory.CreateTempSubdirectory("kestrin-hs-bench-").FullName, "scores.db");
    for (int n = 0; n < opt.Instances; n++)
    {
        var app = HighScoresService.Build(["--urls", "http://127.0.0.1:0"], new Dictionary<string, string?>
        {
            [HighScoresOptions.KeyVariable] = key,
            [HighScoresOptions.DbVariable] = db,
            [HighScoresOptions.RateVariable] = "0",
        }, logging => logging.SetMinimumLevel(LogLevel.Warning));
        await app.StartAsync();
        apps.Add(app);
    }
    baseUrls = apps.Select(a => a.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First().TrimEnd('/') + "/").ToArray();
}
else
{
    baseUrls = opt.Url.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).Select(u => u.TrimEnd('/') + "/").ToArray();
    key = opt.Key ?? "";
}
if (!baseUrls.All(u => u.StartsWith("http://127.", StringComparison.Ordinal) || u.StartsWith("http://localhost", StringComparison.Ordinal)
    || u.StartsWith("http://[::1]", StringComparison.Ordinal)))
{
    Console.Error.WriteLine("only a service on this machine's loopback is a target");
    return 2;
}
var storeKind = db == null ? "unknown store" : ScoreStores.PostgresConnection(db) != null ? "PostgreSQL" : "SQLite";
Console.WriteLine($"targets {string.Join(" ", baseUrls)} ({storeKind})  submissions {opt.Submissions}  clients {opt.Clients}  reads {opt.Reads} per client");

// Distinct scores: i * 48271 mod 999983 is a permutation of 1..999982 for i below that prime.
static int ScoreOf(int i) => (int)((long)i * 48271 % 999983);
int baseUid = 1_000_000;

var clients = Enumerable.Range(0, opt.Clients).Select(c => new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = 1 })
{
    BaseAddress = new Uri(baseUrls[c % baseUrls.Length]),
    Timeout = TimeSpan.FromSeconds(30),
}).ToArray();

using var stop = new CancellationTokenSource(deadline);
var failures = new System.Collections.Concurrent.ConcurrentDictionary<string, int>();

// Submissions 0..count-1 of a game from all clients at once; answers the number sent and the time taken.
async Task<(int Sent, TimeSpan Time)> SubmitAll(int game, int count, double[] latency)
{
    int next = -1;
    var wall = Stopwatch.StartNew();
    await Task.WhenAll(clients.Select(http => Task.Run(async () =>
    {
        int i;
        while ((i = Interlocked.Increment(ref next)) < count && !stop.IsCancellationRequested)
        {
            var form = new FormUrlEncodedContent(
            [
                new("secretKey", key), new("playerName", "Bench " + i.ToString(CultureInfo.InvariantCulture)),
                new("gameScore", ScoreOf(i + 1).ToString(CultureInfo.InvariantCulture)), new("gameId", game.ToString(CultureInfo.InvariantCulture)),
                new("uid", (baseUid + i).ToString(CultureInfo.InvariantCulture)),
            ]);
            long t0 = Stopwatch.GetTimestamp();
            try
            {
                using var r = await http.PostAsync("submit", form, stop.Token);
                if (!r.IsSuccessStatusCode) failures.AddOrUpdate(((int)r.StatusCode).ToString(CultureInfo.InvariantCulture), 1, (_, n) => n + 1);
            }
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
            {
                failures.AddOrUpdate(e.GetType().Name, 1, (_, n) => n + 1);
            }
            latency[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
    })));
    return (Math.Min(count, next), wall.Elapsed);
}

// Warm-up under another game id: connections opened, code compiled, pools filled; not measured or checked.
await SubmitAll(WarmupGame, opt.Warmup, new double[opt.Warmup]);
failures.Clear();

var submitLatency = new double[opt.Submissions];
var (sent, submitTime) = await SubmitAll(Game, opt.Submissions, submitLatency);
var wall = new Stopwatch();


var readLatency = new double[opt.Clients * opt.Reads];
int readIndex = -1;
wall.Restart();
await Task.WhenAll(clients.Select(http => Task.Run(async () =>
{
    for (int k = 0; k < opt.Reads && !stop.IsCancellationRequested; k++)
    {
        long t0 = Stopwatch.GetTimestamp();
        try
        {
            var text = await http.GetStringAsync("scores/" + Game.ToString(CultureInfo.InvariantCulture), stop.Token);
            if (text.Trim().Split('\n').Length != 10) failures.AddOrUpdate("list not ten lines", 1, (_, n) => n + 1);
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
        {
            failures.AddOrUpdate("list " + e.GetType().Name, 1, (_, n) => n + 1);
        }
        readLatency[Interlocked.Increment(ref readIndex)] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
    }
})));
var readTime = wall.Elapsed;

// The list must be the ten highest of what was sent, best first.
var expected = Enumerable.Range(0, sent).OrderByDescending(i => ScoreOf(i + 1)).Take(10)
    .Select(i => $"{baseUid + i},Bench {i},{ScoreOf(i + 1)}").ToArray();
var list = (await clients[0].GetStringAsync("scores/" + Game.ToString(CultureInfo.InvariantCulture))).Trim().Split('\n');
bool listRight = list.SequenceEqual(expected);
long rows = -1;
if (apps.Count > 0) rows = await apps[0].Services.GetRequiredService<IScoreStore>().CountAsync(Game);
else if (db != null)
{
    await using var store = ScoreStores.Open(db);
    rows = await store.CountAsync(Game);
}

static string Percentiles(double[] ms)
{
    var s = ms.Where(v => v > 0).OrderBy(v => v).ToArray();
    if (s.Length == 0) return "no samples";
    double P(double p) => s[Math.Min(s.Length - 1, (int)Math.Ceiling(p * s.Length) - 1)];
    return string.Create(CultureInfo.InvariantCulture, $"p50 {P(0.50):0.00} ms  p99 {P(0.99):0.00} ms  max {s[^1]:0.00} ms");
}

Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
    $"submissions: {sent} in {submitTime.TotalSeconds:0.00} s = {sent / submitTime.TotalSeconds:0} per s;  {Percentiles(submitLatency[..sent])}"));
Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
    $"list reads:  {readIndex + 1} in {readTime.TotalSeconds:0.00} s = {(readIndex + 1) / readTime.TotalSeconds:0} per s;  {Percentiles(readLatency)}"));
Console.WriteLine($"errors: {(failures.IsEmpty ? "none" : string.Join(", ", failures.Select(f => $"{f.Key} x{f.Value}")))}");
Console.WriteLine($"stored rows for game {Game}: {(rows < 0 ? "unknown (give --db)" : rows.ToString(CultureInfo.InvariantCulture))}  (sent {sent})");
Console.WriteLine($"list is the ten highest sent, best first: {(listRight ? "yes" : "NO")}");
foreach (var line in list) Console.WriteLine("  " + line);

foreach (var c in clients) c.Dispose();
foreach (var app in apps)
{
    await app.StopAsync();
    await app.DisposeAsync();
}
bool ok = failures.IsEmpty && listRight && (rows < 0 || rows == sent) && sent == opt.Submissions;
Console.WriteLine(ok ? "nothing lost" : "FAILED");
return ok ? 0 : 1;

internal sealed record Options(int Submissions, int Clients, int Reads, int Instances, int Warmup, string? Url, string? Key, string? Db)
{
    public static Options Parse(string[] args)
    {
        var o = new Options(20_000, 64, 100, 1, 2_000, null, null, null);
        for (int i = 0; i + 1 < args.Length; i += 2)
        {
            string v = args[i + 1];
            o = args[i] switch
            {
                "--submissions" => o with { Submissions = int.Parse(v, CultureInfo.InvariantCulture) },
                "--clients" => o with { Clients = int.Parse(v, CultureInfo.InvariantCulture) },
                "--reads" => o with { Reads = int.Parse(v, CultureInfo.InvariantCulture) },
                "--warmup" => o with { Warmup = int.Parse(v, CultureInfo.InvariantCulture) },
                "--instances" => o with { Instances = Math.Max(1, int.Parse(v, CultureInfo.InvariantCulture)) },
                "--url" => o with { Url = v },
                "--key" => o with { Key = v },
                "--db" => o with { Db = v },
                _ => throw new ArgumentException("unknown option " + args[i]),
            };
        }
        return o;
    }
}
