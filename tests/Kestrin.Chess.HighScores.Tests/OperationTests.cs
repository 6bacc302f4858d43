using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Kestrin.Chess.HighScores.Tests;

/// <summary>What an operator and the machines in front of the service rely on.</summary>
public sealed class OperationTests
{
    [Theory]
    [InlineData("scores/26", "text/plain; charset=utf-8")]
    [InlineData("healthz", "text/plain; charset=utf-8")]
    [InlineData("", "text/html; charset=utf-8")]
    [InlineData("top/26", "text/html; charset=utf-8")]
    public async Task HEAD_answers_the_headers_of_GET_without_a_body(string path, string type)
    {
        await using var service = await RunningService.StartAsync();
        await service.SubmitOkAsync(3, "Héad", 4);
        using var get = await service.Http.GetAsync(path);
        using var head = await service.Http.SendAsync(new HttpRequestMessage(HttpMethod.Head, path));
        Assert.Equal(HttpStatusCode.OK, get.StatusCode);
        Assert.Equal(HttpStatusCode.OK, head.StatusCode);
        Assert.Equal(type, head.Content.Headers.ContentType?.ToString());
        Assert.Equal((await get.Content.ReadAsByteArrayAsync()).Length, head.Content.Headers.ContentLength);
        Assert.Empty(await head.Content.ReadAsByteArrayAsync());
    }

    public static TheoryData<string?, string, string> Forwarding => new()
    {
        { null, "203.0.113.9", "127.0.0.1" },                           // no proxy named: the header is anyone's
        { "127.0.0.1", "203.0.113.9", "203.0.113.9" },
        { "10.0.0.0/8", "203.0.113.9", "127.0.0.1" },                   // a proxy elsewhere does not make loopback one
        { "127.0.0.0/8", "198.51.100.7, 203.0.113.9", "203.0.113.9" },  // what the client claimed before the proxy is not believed
        { "127.0.0.1, 203.0.113.9", "198.51.100.7, 203.0.113.9", "198.51.100.7" }, // two named proxies in a row
        { "127.0.0.1", "not an address", "127.0.0.1" },
    };

    [Theory]
    [MemberData(nameof(Forwarding))]
    public async Task The_log_shows_the_forwarded_address_only_from_a_named_proxy(string? proxies, string forwardedFor, string logged)
    {
        await using var service = await RunningService.StartAsync(settings: new Dictionary<string, string?> { [HighScoresOptions.ProxiesVariable] = proxies });
        using var request = new HttpRequestMessage(HttpMethod.Post, "submit")
        {
            Content = new StringContent(RunningService.FormBody(8, "Fwd", 2), Encoding.ASCII, "application/x-www-form-urlencoded"),
        };
        request.Headers.TryAddWithoutValidation("X-Forwarded-For", forwardedFor);
        using var r = await service.Http.SendAsync(request);
        Assert.Equal(HttpStatusCode.OK, r.StatusCode);
        Assert.True(await service.Logs.AppearsAsync(l => l.Contains("POST /submit 200", StringComparison.Ordinal) && l.Contains("from " + logged + " ", StringComparison.Ordinal)),
            "no request line from " + logged);
    }

    [Theory]
    [InlineData("127.0.0.1", false)]
    [InlineData(null, true)]
    public async Task Players_behind_a_named_proxy_have_their_own_limits_and_a_refusal_says_when_to_retry(string? proxies, bool shared)
    {
        await using var service = await RunningService.StartAsync(submitsPerMinute: 2,
            settings: new Dictionary<string, string?> { [HighScoresOptions.ProxiesVariable] = proxies });
        async Task<HttpResponseMessage> From(string player, int uid)
        {
            using var request = new HttpRequestMessage(HttpMethod.Post, "submit")
            {
                Content = new StringContent(RunningService.FormBody(uid, "P", 1), Encoding.ASCII, "application/x-www-form-urlencoded"),
            };
            request.Headers.Add("X-Forwarded-For", player);
            return await service.Http.SendAsync(request);
        }
        foreach (var uid in new[] { 1, 2 }) using (var ok = await From("203.0.113.1", uid)) Assert.Equal(HttpStatusCode.OK, ok.StatusCode);
        using (var refused = await From("203.0.113.1", 3))
        {
            Assert.Equal(HttpStatusCode.TooManyRequests, refused.StatusCode);
            var wait = refused.Headers.RetryAfter?.Delta;
            Assert.NotNull(wait);
            Assert.InRange(wait.Value.TotalSeconds, 1, 60);
        }
        using var other = await From("203.0.113.2", 4);
        Assert.Equal(shared ? HttpStatusCode.TooManyRequests : HttpStatusCode.OK, other.StatusCode);
    }

    [Fact]
    public async Task A_port_in_use_ends_the_start_with_one_line_and_exit_code_2()
    {
        using var holder = new TcpListener(IPAddress.Loopback, 0);
        holder.Start();
        int port = ((IPEndPoint)holder.LocalEndpoint).Port;
        await using var process = ServiceProcess.Launch(RunningService.NewDbPath(), $"http://127.0.0.1:{port}");
        Assert.Equal(2, await process.ExitCodeAsync());
        var errors = process.Output.Split('\n').Where(l => l.StartsWith("stderr: ", StringComparison.Ordinal)).ToArray();
        var line = Assert.Single(errors);
        Assert.Contains(port.ToString(System.Globalization.CultureInfo.InvariantCulture), line);
        Assert.Contains("in use", line);
        Assert.DoesNotContain("   at ", process.Output);
    }

    [Theory]
    [InlineData("missing/scores.db")]
    [InlineData("missing/deeper/scores.db")]
    public void A_database_path_in_a_missing_folder_is_refused_and_no_folder_made(string relative)
    {
        var root = Directory.CreateTempSubdirectory("kestrin-hs-").FullName;
        var path = Path.Combine(root, relative);
        var e = Assert.Throws<HighScoresConfigException>(() => HighScoresService.Build([], new Dictionary<string, string?>
        {
            [HighScoresOptions.KeyVariable] = RunningService.Key,
            [HighScoresOptions.DbVariable] = path,
        }));
        Assert.Contains(Path.GetDirectoryName(path)!, e.Message);
        Assert.False(Directory.Exists(Path.Combine(root, "missing")));
    }

    [Fact]
    public async Task A_stop_finishes_the_request_in_flight()
    {
        await using var service = await RunningService.StartAsync();
        var body = Encoding.ASCII.GetBytes(RunningService.FormBody(61, "InFlight", 5));
        using var tcp = new TcpClient();
        await tcp.ConnectAsync(service.BaseAddress.Host, service.BaseAddress.Port);
        var stream = tcp.GetStream();
        var head = Encoding.ASCII.GetBytes($"POST /submit HTTP/1.1\r\nHost: x\r\nContent-Type: application/x-www-form-urlencoded\r\nContent-Length: {body.Length}\r\n\r\n");
        await stream.WriteAsync(head);
        await stream.WriteAsync(body.AsMemory(0, 10));
        Assert.True(await service.Logs.AppearsAsync(l => l.Contains("Request starting HTTP/1.1 POST", StringComparison.Ordinal)),
            "the request did not reach the service");

        var stopping = service.StopAsync();
        await Task.Delay(300);
        Assert.False(stopping.IsCompleted, "the stop did not wait for the request in flight");
        await stream.WriteAsync(body.AsMemory(10));
        using var reader = new StreamReader(stream, Encoding.ASCII);
        var answer = await reader.ReadToEndAsync();
        await stopping;
        Assert.StartsWith("HTTP/1.1 200", answer);
        Assert.EndsWith("OK", answer);
        Assert.Equal(5, (await StoreSql.ScoresAsync(service.Database, RunningService.Game))[61]);
    }

    [Theory]
    [InlineData(HighScoresOptions.ProxiesVariable, "10.0.0.300")]
    [InlineData(HighScoresOptions.ProxiesVariable, "10.0.0.0/33")]
    [InlineData(HighScoresOptions.ProxiesVariable, "proxy.example")]
    [InlineData(HighScoresOptions.RateVariable, "-3")]
    [InlineData(HighScoresOptions.DbVariable, "postgres://")]
    [InlineData(HighScoresOptions.DbVariable, "Host=db;NoSuchOption=1")]
    public void A_setting_that_cannot_be_used_stops_the_start_naming_it(string variable, string value)
    {
        var settings = new Dictionary<string, string?>
        {
            [HighScoresOptions.KeyVariable] = RunningService.Key,
            [HighScoresOptions.DbVariable] = RunningService.NewDbPath(),
            [variable] = value,
        };
        var e = Assert.Throws<HighScoresConfigException>(() => HighScoresService.Build([], settings));
        Assert.Contains(variable == HighScoresOptions.DbVariable ? "PostgreSQL" : variable, e.Message);
    }
}
