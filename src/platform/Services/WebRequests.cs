using System.Collections.Concurrent;

namespace Kestrin.Chess.Platform;

/// <summary>The outcome of a request: the reply text, or why there is none.</summary>
public sealed class WebReply
{
    public bool Ok { get; init; }
    public string Text { get; init; } = "";
    public string Error { get; init; } = "";
    /// <summary>HTTP status, 0 when no answer came (timeout, no connection, bad address).</summary>
    public int StatusCode { get; init; }

    public override string ToString() => Ok ? $"OK {StatusCode}: {Text}" : $"error: {Error}";
}

/// <summary>
/// GET and form POST over HTTP(S) with a timeout. The work runs off the frame thread; each callback is
/// queued and runs on the frame thread in <see cref="DeliverCompleted"/>, which the host calls once a
/// frame. Only http and https addresses are accepted; replies are capped in size.
/// </summary>
public sealed class WebRequests : IDisposable
{
    private readonly HttpClient _client;
    private readonly ConcurrentQueue<(Action<WebReply> Callback, WebReply Reply)> _done = new();
    private readonly DebugLog? _log;
    private int _pending;

    public WebRequests(DebugLog? log = null, HttpMessageHandler? handler = null)
    {
        _log = log;
        _client = handler == null ? new HttpClient() : new HttpClient(handler);
        _client.Timeout = Timeout.InfiniteTimeSpan; // each request has its own
        _client.DefaultRequestHeaders.UserAgent.ParseAdd("KestrinChess/1.0");
    }

    public long MaxReplyBytes { get; set; } = 1 << 20;

    /// <summary>Requests started whose callbacks have not run yet.</summary>
    public int PendingCount => Volatile.Read(ref _pending);

    /// <param name="maxReplyBytes">A smaller cap than <see cref="MaxReplyBytes"/> for this request (0: the shared cap).</param>
    public void Get(string url, float timeoutSeconds, Action<WebReply> callback, long maxReplyBytes = 0) =>
        Start(url, timeoutSeconds, callback, null, maxReplyBytes);

    public void PostForm(string url, IReadOnlyList<KeyValuePair<string, string>> fields, float timeoutSeconds, Action<WebReply> callback,
        long maxReplyBytes = 0) =>
        Start(url, timeoutSeconds, callback, fields, maxReplyBytes);

    private void Start(string url, float timeoutSeconds, Action<WebReply> callback, IReadOnlyList<KeyValuePair<string, string>>? form,
        long maxReplyBytes)
    {
        long cap = maxReplyBytes > 0 ? Math.Min(maxReplyBytes, MaxReplyBytes) : MaxReplyBytes;
        ArgumentNullException.ThrowIfNull(callback);
        Interlocked.Increment(ref _pending);
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            _done.Enqueue((callback, new WebReply { Error = $"not an http address: '{url}'" }));
            return;
        }
        var timeout = TimeSpan.FromSeconds(timeoutSeconds > 0f ? timeoutSeconds : 30f);
        _ = Task.Run(async () =>
        {
            WebReply reply;
            using var cts = new CancellationTokenSource(timeout);
            try
            {
                using var request = new HttpRequestMessage(form == null ? HttpMethod.Get : HttpMethod.Post, uri);
                if (form != null) request.Content = new FormUrlEncodedContent(form);
                using var response = await _client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, cts.Token).ConfigureAwait(false);
                var text = await ReadLimited(response.Content, cap, cts.Token).ConfigureAwait(false);
                int code = (int)response.StatusCode;
                reply = response.IsSuccessStatusCode
                    ? new WebReply { Ok = true, Text = text, StatusCode = code }
                    : new WebReply { Text = text, StatusCode = code, Error = $"HTTP {code} {response.ReasonPhrase}" };
            }
            catch (OperationCanceledException)
            {
                reply = new WebReply { Error = $"timeout after {timeout.TotalSeconds:0.##} s" };
            }
            catch (Exception e)
            {
                reply = new WebReply { Error = e.Message };
            }
            _done.Enqueue((callback, reply));
        });
    }

    private static async Task<string> ReadLimited(HttpContent content, long cap, CancellationToken ct)
    {
        await using var stream = await content.ReadAsStreamAsync(ct).ConfigureAwait(false);
        using var ms = new MemoryStream();
        var buf = new byte[8192];
        int n;
        while ((n = await stream.ReadAsync(buf, ct).ConfigureAwait(false)) > 0)
        {
            if (ms.Length + n > cap) throw new InvalidDataException($"reply longer than {cap} bytes");
            ms.Write(buf, 0, n);
        }
        return System.Text.Encoding.UTF8.GetString(ms.GetBuffer(), 0, (int)ms.Length);
    }

    /// <summary>Runs the callbacks of finished requests on the calling (frame) thread.</summary>
    public int DeliverCompleted()
    {
        int n = 0;
        while (_done.TryDequeue(out var item))
        {
            Interlocked.Decrement(ref _pending);
            n++;
            try { item.Callback(item.Reply); }
            catch (Exception e) { _log?.Write($"web request callback failed: {e}"); }
        }
        return n;
    }

    public void Dispose() => _client.Dispose();
}
