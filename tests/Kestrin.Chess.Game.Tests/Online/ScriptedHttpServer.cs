/*
 * Plays an HTTP server over raw sockets, so that a test controls exactly what reaches the client.
 * The constructor starts listening and runs AcceptLoop in the background, which hands each
 * connection to its own Serve task. Serve reads one request, records it, asks AnswerFor what to
 * do, and then replies, resets the connection or leaves it open. Accepted clients are kept in a
 * list shared under a lock, so that Dispose can close those still open.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Kestrin.Chess.Game.Tests.Online;

/// <summary>A request as the scripted server received it.</summary>
internal sealed record ReceivedRequest(string Method, string Path, string Body)
{
    /// <summary>The form fields in the order they were sent.</summary>
    public IReadOnlyList<KeyValuePair<string, string>> Form =>
        Body.Length == 0
            ? []
            : Body.Split('&').Select(pair =>
            {
                // Only the first '=' separates name from value, and each pair must have one, since
                // an index of -1 would make the range throw. "name=A+B" splits at 4 and decodes to
                // "name" and "A B".
                int eq = pair.IndexOf('=');
                return new KeyValuePair<string, string>(WebUtility.UrlDecode(pair[..eq]), WebUtility.UrlDecode(pair[(eq + 1)..]));
            }).ToList();
}

/// <summary>What the scripted server does with one request.</summary>
internal abstract record Answer
{
    public static Answer Text(string body, int status = 200) => new TextAnswer(status, body);
    /// <summary>Accepts the request and never answers (the connection stays open until the server stops).</summary>
    public static readonly Answer Hang = new HangAnswer();
    /// <summary>Closes the connection without an answer.</summary>
    public static readonly Answer Drop = new DropAnswer();
}

internal sealed record TextAnswer(int Status, string Body) : Answer;
internal sealed record HangAnswer : Answer;
internal sealed record DropAnswer : Answer;

/// <summary>
/// A minimal HTTP/1.1 server on a free loopback port that answers each request as the test scripts it,
/// so the client can be shown malformed, oversized, failing and hanging replies. Records every request.
/// </summary>
internal sealed class ScriptedHttpServer : IDisposable
{
    /// <summary>
    /// Port 0 lets the system pick a free port; the number is known only after Start, so the
    /// constructor reads it then.
    /// </summary>
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new();
    private readonly ConcurrentQueue<ReceivedRequest> _received = new();
    private readonly List<TcpClient> _open = new();

    public ScriptedHttpServer(Func<ReceivedRequest, Answer> answer)
    {
        // Set before the accept loop starts, because a request may arrive at once.
        AnswerFor = answer;
        _listener.Start();
        Port = ((IPEndPoint)_listener.LocalEndpoint).Port;
        _ = Task.Run(AcceptLoop);
    }

    public int Port { get; }
    public string BaseUrl => $"http://127.0.0.1:{Port}/";
    public Func<ReceivedRequest, Answer> AnswerFor { get; set; }
    /// <summary>
    /// A snapshot, so a test can go through it while further requests are being recorded.
    /// </summary>
    public IReadOnlyList<ReceivedRequest> Received => _received.ToArray();

    private async Task AcceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            // Cancelling the token or stopping the listener makes the pending accept throw, which
            // ends the loop.
            try { client = await _listener.AcceptTcpClientAsync(_stop.Token); }
            catch (Exception) { return; }
            lock (_open) _open.Add(client);
            // Not awaited, so a slow connection does not hold up the next one.
            _ = Task.Run(() => Serve(client));
        }
    }

    private async Task Serve(TcpClient client)
    {
        try
        {
            var stream = client.GetStream();
            var request = await ReadRequest(stream);
            if (request == null) return;
            // Recorded before answering, so a test that has seen the reply also finds its request
            // in Received.
            _received.Enqueue(request);
            switch (AnswerFor(request))
            {
                case TextAnswer t:
                    var body = Encoding.UTF8.GetBytes(t.Body);
                    // Content-Length counts encoded bytes, not characters: a body of "é" has
                    // length 2.
                    var head = $"HTTP/1.1 {t.Status} Scripted\r\nContent-Type: text/plain; charset=utf-8\r\nContent-Length: {body.Length}\r\nConnection: close\r\n\r\n";
                    await stream.WriteAsync(Encoding.ASCII.GetBytes(head), _stop.Token);
                    await stream.WriteAsync(body, _stop.Token);
                    client.Close();
                    break;
                case DropAnswer:
                    // Lingering for zero seconds makes Close reset the connection instead of
                    // ending it in an orderly way.
                    client.Client.LingerState = new LingerOption(true, 0);
                    client.Close();
                    break;
                case HangAnswer:
                    break; // left open until Dispose
            }
        }
        catch (Exception) when (_stop.IsCancellationRequested) { }
        catch (IOException) { }
    }

    private static async Task<ReceivedRequest?> ReadRequest(NetworkStream stream)
    {
        var buffer = new List<byte>();
        var chunk = new byte[4096];
        int headerEnd = -1;
        // The headers may come in several reads, so the whole buffer is searched each time and a
        // blank line split between two chunks is still found.
        while (headerEnd < 0)
        {
            int n = await stream.ReadAsync(chunk);
            if (n == 0) return null;
            buffer.AddRange(chunk.AsSpan(0, n).ToArray());
            headerEnd = IndexOf(buffer, "\r\n\r\n"u8.ToArray());
        }
        var head = Encoding.ASCII.GetString(buffer.GetRange(0, headerEnd).ToArray()).Split("\r\n");
        var first = head[0].Split(' ');
        int length = 0;
        foreach (var line in head.Skip(1))
            if (line.StartsWith("Content-Length:", StringComparison.OrdinalIgnoreCase)) length = int.Parse(line[15..].Trim());
        int bodyStart = headerEnd + 4;
        // The first reads may already hold part of the body. With headerEnd 100, length 20 and 110
        // bytes buffered, the body starts at 104, 6 bytes are there and 14 are still awaited.
        while (buffer.Count - bodyStart < length)
        {
            int n = await stream.ReadAsync(chunk);
            if (n == 0) break;
            buffer.AddRange(chunk.AsSpan(0, n).ToArray());
        }
        // The smaller count covers a client that closed early as well as bytes beyond the stated
        // length.
        var body = Encoding.UTF8.GetString(buffer.GetRange(bodyStart, Math.Min(length, buffer.Count - bodyStart)).ToArray());
        return new ReceivedRequest(first[0], first[1], body);
    }

    private static int IndexOf(List<byte> data, byte[] pattern)
    {
        for (int i = 0; i + pattern.Length <= data.Count; i++)
        {
            int k = 0;
            while (k < pattern.Length && data[i + k] == pattern[k]) k++;
            if (k == pattern.Length) return i;
        }
        return -1;
    }

    /// <summary>Stops listening and drops every open connection; a test may stop it early to play a server that went away.</summary>
    public void Dispose()
    {
        if (_stop.IsCancellationRequested) return;
        // Cancelled before the sockets close, so that the exceptions this causes in Serve meet its
        // filter and are swallowed.
        _stop.Cancel();
        _listener.Stop();
        lock (_open)
            foreach (var c in _open) c.Dispose();
    }
}
