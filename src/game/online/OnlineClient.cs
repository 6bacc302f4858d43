using System.Collections.Concurrent;
using System.Net.Http.Headers;
using System.Net.WebSockets;
using System.Text;
using System.Text.Json;

namespace Kestrin.Chess.Game.Online;

/// <summary>How the game's link to the play service stands, for the connection light.</summary>
public enum OnlineLink
{
    /// <summary>No game is being followed.</summary>
    Idle,
    Connected,
    /// <summary>The link broke; it is being opened again.</summary>
    Reconnecting,
}

/// <summary>
/// The game's side of the play service: requests run off the frame thread and their answers wait in a
/// queue for <see cref="DeliverCompleted"/>, which the game calls once a frame. A followed game arrives
/// over the live socket, or, where a socket cannot be opened, by long polls; a broken link is opened again
/// by itself. A request that got no answer is sent again with the same ply, so it never plays twice.
/// The seat token goes only into the Authorization header and is never logged.
/// </summary>
public sealed class OnlineClient : IDisposable
{
    public const float RequestSeconds = 10f;
    private static readonly TimeSpan RetryDelay = TimeSpan.FromSeconds(1);
    private static readonly TimeSpan SendFor = TimeSpan.FromSeconds(30);
    private const int MaxReplyBytes = 1 << 20;

    private readonly Uri _base;
    private readonly HttpClient _http;
    private readonly ConcurrentQueue<Action> _done = new();
    private CancellationTokenSource? _follow;
    private long _lastVersion = -1;
    private volatile OnlineLink _link = OnlineLink.Idle;

    public OnlineClient(Uri serviceBase, HttpMessageHandler? handler = null)
    {
        _base = serviceBase;
        _http = handler == null ? new HttpClient() : new HttpClient(handler);
        _http.Timeout = Timeout.InfiniteTimeSpan;
        _http.DefaultRequestHeaders.UserAgent.ParseAdd("KestrinChess/1.0");
    }

    /// <summary>The service's address as given ("http://host:5080/"); null when it is not an http address.</summary>
    public static Uri? BaseOf(string setting)
    {
        var text = setting.Trim();
        if (text.Length == 0) return null;
        if (!text.EndsWith('/')) text += "/";
        return Uri.TryCreate(text, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps) ? uri : null;
    }

    public Uri Base => _base;

    public OnlineLink Link => _link;

    /// <summary>Runs the answers that have arrived; on the frame thread.</summary>
    public void DeliverCompleted()
    {
        while (_done.TryDequeue(out var action)) action();
    }

    /// <summary>A new game under a friend code: the seat, or null with the reason.</summary>
    public void Host(string colour, string timeControl, string name, Action<OnlineSeat?, string> answered) =>
        Run(async ct =>
        {
            var (status, text) = await SendAsync(HttpMethod.Post, "play/games", JsonSerializer.Serialize(new { color = colour, timeControl, name }), null, ct);
            return status == 201 ? (ReadSeat(text), "") : (null, Problem(status, text));
        }, (null, Unanswered), r => answered(r.Item1, r.Item2));

    /// <summary>The other seat of the game waiting under <paramref name="code"/>.</summary>
    public void Join(string code, string name, Action<OnlineSeat?, string> answered) =>
        Run(async ct =>
        {
            var (status, text) = await SendAsync(HttpMethod.Post, "play/join", JsonSerializer.Serialize(new { code, name }), null, ct);
            return status == 200 ? (ReadSeat(text), "") : (null, status == 404 ? "No game waits under this code. Check it with your friend." : Problem(status, text));
        }, (null, Unanswered), r => answered(r.Item1, r.Item2));

    /// <summary>
    /// A move ("moves" with the ply and the coordinates), a resignation, a draw offer or answer, an abort.
    /// Sent again until the service answers; the answer's state (also beside a refusal) and its status are delivered.
    /// </summary>
    public void Act(OnlineSeat seat, string action, object? body, Action<OnlineState?, int> answered) =>
        Run(async ct =>
        {
            var until = DateTime.UtcNow + SendFor;
            string json = body == null ? "{}" : JsonSerializer.Serialize(body);
            while (true)
            {
                try
                {
                    var (status, text) = await SendAsync(HttpMethod.Post, $"play/games/{seat.GameId}/{action}", json, seat.Token, ct);
                    if (status < 500 || DateTime.UtcNow > until) return (OnlineState.Parse(text), status);
                }
                catch (Exception e) when (IsNetwork(e) && DateTime.UtcNow < until) { }
                await Task.Delay(RetryDelay, ct);
            }
        }, (null, 0), r => answered(r.Item1, r.Item2));

    /// <summary>
    /// Follows the game: every new state is handed to <paramref name="changed"/> on the frame thread, over the
    /// live socket or by long polls, until <see cref="StopFollowing"/>.
    /// </summary>
    public void Follow(string gameId, Action<OnlineState> changed)
    {
        StopFollowing();
        var cts = new CancellationTokenSource();
        _follow = cts;
        _lastVersion = -1;
        _link = OnlineLink.Reconnecting;
        _ = Task.Run(() => FollowAsync(gameId, changed, cts.Token));
    }

    public void StopFollowing()
    {
        _follow?.Cancel();
        _follow?.Dispose();
        _follow = null;
        _link = OnlineLink.Idle;
    }

    private async Task FollowAsync(string gameId, Action<OnlineState> changed, CancellationToken ct)
    {
        bool socketsWork = true;
        while (!ct.IsCancellationRequested)
        {
            try
            {
                if (socketsWork) socketsWork = await FollowSocketAsync(gameId, changed, ct);
                else await LongPollAsync(gameId, changed, ct);
                continue;
            }
            catch (OperationCanceledException) when (ct.IsCancellationRequested)
            {
                return;
            }
            catch (Exception e) when (IsNetwork(e) || e is WebSocketException or JsonException)
            {
                _link = OnlineLink.Reconnecting;
            }
            try
            {
                await Task.Delay(RetryDelay, ct);
            }
            catch (OperationCanceledException)
            {
                return;
            }
        }
    }

    /// <summary>One life of the live socket; false when the service (or a proxy) does not take sockets at all.</summary>
    private async Task<bool> FollowSocketAsync(string gameId, Action<OnlineState> changed, CancellationToken ct)
    {
        using var socket = new ClientWebSocket();
        socket.Options.CollectHttpResponseDetails = true;
        var address = new UriBuilder(new Uri(_base, $"play/games/{gameId}/live")) { Scheme = _base.Scheme == "https" ? "wss" : "ws" }.Uri;
        using (var connect = CancellationTokenSource.CreateLinkedTokenSource(ct))
        {
            connect.CancelAfter(TimeSpan.FromSeconds(RequestSeconds));
            try
            {
                await socket.ConnectAsync(address, connect.Token);
            }
            catch (WebSocketException) when (socket.HttpStatusCode is not 0 and not >= System.Net.HttpStatusCode.InternalServerError)
            {
                // The address answers HTTP but refuses the upgrade: long polls from now on.
                return false;
            }
        }
        _link = OnlineLink.Connected;
        var buffer = new byte[64 * 1024];
        while (!ct.IsCancellationRequested)
        {
            int used = 0;
            ValueWebSocketReceiveResult r;
            do
            {
                if (used == buffer.Length) throw new WebSocketException("a state larger than the buffer");
                r = await socket.ReceiveAsync(buffer.AsMemory(used), ct);
                if (r.MessageType == WebSocketMessageType.Close) throw new WebSocketException("the service closed the socket");
                used += r.Count;
            } while (!r.EndOfMessage);
            Take(OnlineState.Parse(Encoding.UTF8.GetString(buffer, 0, used)), changed);
        }
        return true;
    }

    private async Task LongPollAsync(string gameId, Action<OnlineState> changed, CancellationToken ct)
    {
        string query = _lastVersion < 0 ? "" : "?version=" + _lastVersion.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var (status, text) = await SendAsync(HttpMethod.Get, $"play/games/{gameId}{query}", null, null, ct, TimeSpan.FromSeconds(35));
        if (status != 200) throw new HttpRequestException("the service answered " + status);
        _link = OnlineLink.Connected;
        Take(OnlineState.Parse(text), changed);
    }

    private void Take(OnlineState? state, Action<OnlineState> changed)
    {
        if (state == null || state.Version <= Interlocked.Read(ref _lastVersion)) return;
        Interlocked.Exchange(ref _lastVersion, state.Version);
        _done.Enqueue(() => changed(state));
    }

    private async Task<(int Status, string Text)> SendAsync(HttpMethod method, string path, string? json, string? token, CancellationToken ct,
        TimeSpan? timeout = null)
    {
        using var cts = CancellationTokenSource.CreateLinkedTokenSource(ct);
        cts.CancelAfter(timeout ?? TimeSpan.FromSeconds(RequestSeconds));
        using var request = new HttpRequestMessage(method, new Uri(_base, path));
        if (json != null) request.Content = new StringContent(json, Encoding.UTF8, "application/json");
        if (token != null) request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        using var response = await _http.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, cts.Token);
        if (response.Content.Headers.ContentLength > MaxReplyBytes) return ((int)response.StatusCode, "");
        return ((int)response.StatusCode, await response.Content.ReadAsStringAsync(cts.Token));
    }

    private const string Unanswered = "The service does not answer. Is it running, and is the address right?";

    /// <summary>Runs <paramref name="work"/> off the frame thread; its result, or <paramref name="unreachable"/> when the network failed, comes back through the queue.</summary>
    private void Run<T>(Func<CancellationToken, Task<T>> work, T unreachable, Action<T> done) =>
        _ = Task.Run(async () =>
        {
            T result;
            try
            {
                result = await work(CancellationToken.None);
            }
            catch (Exception e) when (IsNetwork(e))
            {
                result = unreachable;
            }
            _done.Enqueue(() => done(result));
        });

    private static bool IsNetwork(Exception e) => e is HttpRequestException or TaskCanceledException or IOException or OperationCanceledException;

    private static OnlineSeat? ReadSeat(string json)
    {
        try
        {
            using var doc = JsonDocument.Parse(json);
            var r = doc.RootElement;
            string Text(string n) => r.TryGetProperty(n, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() ?? "" : "";
            var expires = r.TryGetProperty("codeExpiresAt", out var e) && e.TryGetDateTimeOffset(out var at) ? at : DateTimeOffset.MaxValue;
            return Text("gameId").Length > 0 && Text("token").Length > 0 ? new OnlineSeat(Text("gameId"), Text("seat"), Text("token"), Text("code"), expires) : null;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    private static string Problem(int status, string text)
    {
        if (status == 429) return "Too many new games from here just now. Try again in a minute.";
        try
        {
            using var doc = JsonDocument.Parse(text);
            if (doc.RootElement.TryGetProperty("error", out var e) && e.GetString() is { Length: > 0 } message) return "The service says: " + message + ".";
        }
        catch (JsonException) { }
        return $"The service answered {status}.";
    }

    public void Dispose()
    {
        StopFollowing();
        _http.Dispose();
    }
}
