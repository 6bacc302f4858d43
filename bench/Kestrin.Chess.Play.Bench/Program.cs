// Load test of online play: G concurrent games on I instances of the service sharing one database. Each
// game's two players hold a live socket each, to an instance chosen at random, and send every move to an
// instance chosen at random (no sticky sessions), after a random pause; they play random legal moves for
// P plies or until the game ends. Measured: moves accepted a second, and the delivery time of each move to
// the opponent (from just before its request is sent until the opponent's socket brings it), p50 and p99.
// At the end every game's stored moves are compared with the moves its players had accepted.
//
//   dotnet run -c Release --project bench/Kestrin.Chess.Play.Bench -- --db "Host=...;Database=..." [options]
//     --games G (default 1000)   --instances I (default 2)   --plies P (default 30)
//     --pause MIN-MAX  milliseconds between receiving the opponent's move and sending one's own (default 200-2000)
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Net.Http.Json;
using System.Net.WebSockets;
using System.Text;
using System.Text.Json;
using Kestrin.Chess.HighScores;
using Kestrin.Chess.HighScores.Play;
using Kestrin.Chess.Rules.Notation;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

var o = BenchOptions.Parse(args);
if (o.Db == null)
{
    Console.Error.WriteLine("--db is required: the PostgreSQL database the instances share (an SQLite file serves one instance only)");
    return 2;
}
ThreadPool.SetMinThreads(256, 256);
var apps = new List<WebApplication>();
for (int n = 0; n < o.Instances; n++)
{
    var app = HighScoresService.Build(["--urls", "http://127.0.0.1:0"], new Dictionary<string, string?>
    {
        [HighScoresOptions.KeyVariable] = "PlayBenchKey",
        [HighScoresOptions.DbVariable] = o.Db,
        [PlayEndpoints.RateVariable] = "0",
    }, logging => logging.SetMinimumLevel(LogLevel.Warning));
    await app.StartAsync();
    apps.Add(app);
}
var bases = apps.Select(a => new Uri(a.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First().TrimEnd('/') + "/")).ToArray();
using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = 512 }) { Timeout = TimeSpan.FromSeconds(60) };
Console.WriteLine($"{o.Games} games on {bases.Length} instances ({(ScoreStores.PostgresConnection(o.Db) != null ? "PostgreSQL" : "SQLite")}), {o.Plies} plies, pauses {o.PauseMin}-{o.PauseMax} ms");

var delivery = new ConcurrentBag<double>();
var answers = new ConcurrentBag<double>();
long accepted = 0, refused = 0;
var problems = new ConcurrentQueue<string>();
var clock = Stopwatch.StartNew();
var games = await Task.WhenAll(Enumerable.Range(0, o.Games).Select(i => PlayGameAsync(i)));
double seconds = clock.Elapsed.TotalSeconds;

// Every game as stored against what its players had accepted: nothing lost, nothing doubled.
int mismatched = 0;
foreach (var g in games)
{
    var stored = await http.GetFromJsonAsync<JsonElement>(new Uri(bases[0], $"play/games/{g.Id}"));
    var moves = stored.GetProperty("moves").EnumerateArray().Select(m => m.GetString()).ToArray();
    var inOrder = g.Accepted.OrderBy(a => a.Key).Select(a => a.Value).ToArray();
    if (!moves.SequenceEqual(inOrder) || g.Accepted.Keys.Order().Where((ply, i) => ply != i).Any())
    {
        mismatched++;
        problems.Enqueue($"{g.Id}: stored {string.Join(' ', moves)} / accepted {string.Join(" ", inOrder)}");
    }
}
var sorted = delivery.Order().ToArray();
var answered = answers.Order().ToArray();
static double Percentile(double[] sorted, double p) => sorted.Length == 0 ? double.NaN : sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(p * sorted.Length) - 1)];
double Pct(double p) => Percentile(sorted, p);
var inv = CultureInfo.InvariantCulture;
Console.WriteLine(string.Create(inv, $"moves accepted {accepted} in {seconds:0.0} s: {accepted / seconds:0} a second; refused {refused}"));
Console.WriteLine(string.Create(inv, $"delivery to the opponent over {sorted.Length} moves: p50 {Pct(0.50):0.0} ms  p99 {Pct(0.99):0.0} ms  max {sorted.LastOrDefault():0.0} ms"));
Console.WriteLine(string.Create(inv, $"the move's own answer: p50 {Percentile(answered, 0.50):0.0} ms  p99 {Percentile(answered, 0.99):0.0} ms"));
Console.WriteLine($"games whose stored moves differ from those accepted: {mismatched} of {games.Length}");
foreach (var p in problems.Take(5)) Console.WriteLine("  " + p);
foreach (var app in apps) await app.DisposeAsync();
return mismatched == 0 && refused == 0 ? 0 : 1;

async Task<GameRun> PlayGameAsync(int index)
{
    var random = new Random(index);
    await Task.Delay(random.Next(0, 2000)); // the games start spread over two seconds
    var host = await PostAsync(Pick(random), "play/games", new { color = "white", timeControl = "1800+0", name = "W" + index }, null);
    var join = await PostAsync(Pick(random), "play/join", new { code = host.GetProperty("code").GetString(), name = "B" + index }, null);
    var run = new GameRun(host.GetProperty("gameId").GetString()!);
    var sentAt = new ConcurrentDictionary<int, long>();
    var seats = new[] { host.GetProperty("token").GetString()!, join.GetProperty("token").GetString()! };
    await Task.WhenAll(PlaySideAsync(run, 0, seats[0], sentAt, new Random(index * 2 + 1)), PlaySideAsync(run, 1, seats[1], sentAt, new Random(index * 2 + 2)));
    return run;
}

async Task PlaySideAsync(GameRun run, int side, string token, ConcurrentDictionary<int, long> sentAt, Random random)
{
    using var socket = new ClientWebSocket();
    var live = new UriBuilder(new Uri(Pick(random), $"play/games/{run.Id}/live")) { Scheme = "ws" }.Uri;
    await socket.ConnectAsync(live, CancellationToken.None);
    var position = Positions.Start();
    int seen = 0;
    var buffer = new byte[64 * 1024];
    while (true)
    {
        var state = await ReceiveAsync(socket, buffer);
        long now = Stopwatch.GetTimestamp();
        var moves = state.GetProperty("moves").EnumerateArray().Select(m => m.GetString()!).ToArray();
        for (; seen < moves.Length; seen++)
        {
            // The opponent's moves: how long from its request to here.
            if (seen % 2 != side && sentAt.TryGetValue(seen, out long sent)) delivery.Add(Stopwatch.GetElapsedTime(sent, now).TotalMilliseconds);
            Positions.Play(position, Referee.ParseCoordinates(moves[seen])!.Value);
        }
        if (state.GetProperty("result").GetString() != "*" || moves.Length >= o.Plies) break;
        if (moves.Length % 2 != side) continue;
        await Task.Delay(random.Next(o.PauseMin, o.PauseMax + 1));
        var legal = Positions.LegalMoves(position);
        var move = legal[random.Next(legal.Count)].Coordinate;
        sentAt[moves.Length] = Stopwatch.GetTimestamp();
        using var request = new HttpRequestMessage(HttpMethod.Post, new Uri(Pick(random), $"play/games/{run.Id}/moves"))
        {
            Content = JsonContent.Create(new { ply = moves.Length, move }),
        };
        request.Headers.Authorization = new("Bearer", token);
        using var response = await http.SendAsync(request);
        answers.Add(Stopwatch.GetElapsedTime(sentAt[moves.Length]).TotalMilliseconds);
        if (response.IsSuccessStatusCode)
        {
            // By ply: the opponent's answer to this move can come back before this move's own answer.
            if (!run.Accepted.TryAdd(moves.Length, move)) problems.Enqueue($"{run.Id}: ply {moves.Length} accepted twice");
            Interlocked.Increment(ref accepted);
        }
        else
        {
            Interlocked.Increment(ref refused);
            problems.Enqueue($"{run.Id} ply {moves.Length} {move}: {(int)response.StatusCode} {await response.Content.ReadAsStringAsync()}");
            break;
        }
    }
    await socket.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, "", CancellationToken.None);
}

static async Task<JsonElement> ReceiveAsync(ClientWebSocket socket, byte[] buffer)
{
    int used = 0;
    while (true)
    {
        var r = await socket.ReceiveAsync(buffer.AsMemory(used), CancellationToken.None);
        if (r.MessageType == WebSocketMessageType.Close) throw new WebSocketException("closed by the service");
        used += r.Count;
        if (r.EndOfMessage) return JsonDocument.Parse(Encoding.UTF8.GetString(buffer, 0, used)).RootElement.Clone();
    }
}

async Task<JsonElement> PostAsync(Uri service, string path, object body, string? token)
{
    using var response = await http.PostAsJsonAsync(new Uri(service, path), body);
    response.EnsureSuccessStatusCode();
    return await response.Content.ReadFromJsonAsync<JsonElement>();
}

Uri Pick(Random random) => bases[random.Next(bases.Length)];

sealed class GameRun(string id)
{
    public string Id { get; } = id;
    public ConcurrentDictionary<int, string> Accepted { get; } = new();
}

sealed record BenchOptions(string? Db, int Games, int Instances, int Plies, int PauseMin, int PauseMax)
{
    public static BenchOptions Parse(string[] args)
    {
        string? Value(string name) => Array.IndexOf(args, name) is var i and >= 0 && i + 1 < args.Length ? args[i + 1] : null;
        int Number(string name, int fallback) => int.TryParse(Value(name), NumberStyles.None, CultureInfo.InvariantCulture, out int v) ? v : fallback;
        var pause = (Value("--pause") ?? "200-2000").Split('-');
        return new BenchOptions(Value("--db"), Number("--games", 1000), Number("--instances", 2), Number("--plies", 30),
            int.Parse(pause[0], CultureInfo.InvariantCulture), int.Parse(pause[^1], CultureInfo.InvariantCulture));
    }
}
