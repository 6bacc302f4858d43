/*
 * Posts forms to the service and checks the answer's status, then mostly the store's row count, so
 * that a refusal is known to have written nothing. Each test that posts starts its own
 * RunningService on a new database file, so counts begin at zero and no test sees another's rows.
 * The expected codes tell the causes apart: 403 for the key, 400 for a bad field or broken form,
 * 413 for size, 415 for a content type or charset, 429 for the rate. The last two tests start no
 * server and expect HighScoresService.Build itself to throw.
 */
using System.Net;

namespace Kestrin.Chess.HighScores.Tests;

/// <summary>What the service takes from the submit form, and what it refuses.</summary>
public sealed class SubmitTests
{
    /// <summary>
    /// Some cases are near misses: comparing only a prefix, or ignoring case, would let one of them
    /// through.
    /// </summary>
    [Theory]
    [InlineData("wrong")]
    [InlineData("")]
    [InlineData(RunningService.Key + "x")]
    [InlineData("K3str1nT3stK3y2026")] // the right key less its last character
    [InlineData("k3str1nt3stk3y2026x")] // case matters
    public async Task A_wrong_key_is_refused_and_nothing_is_stored(string key)
    {
        await using var service = await RunningService.StartAsync();
        using var r = await service.SubmitAsync(42, "Mallory", 99, key);
        Assert.Equal(HttpStatusCode.Forbidden, r.StatusCode);
        Assert.Equal(0, await service.Store.CountAsync());
    }

    [Fact]
    public async Task A_form_without_a_key_is_refused()
    {
        await using var service = await RunningService.StartAsync();
        // Built by hand because SubmitAsync always sends a key field. The other fields are valid,
        // so the missing key alone explains the 403.
        using var r = await service.PostAsync(new Dictionary<string, string>
        {
            ["playerName"] = "Mallory", ["gameScore"] = "9", ["gameId"] = "26", ["uid"] = "1",
        });
        Assert.Equal(HttpStatusCode.Forbidden, r.StatusCode);
        Assert.Equal(0, await service.Store.CountAsync());
    }

    /// <summary>
    /// Each case spoils one field of a form that is otherwise valid and has the right key, so the
    /// 400 is due to that field. The values fail by length, sign, stray character, emptiness or
    /// size: a score of 1000001 is one more than the 1000000 accepted in the next test.
    /// </summary>
    [Theory]
    [InlineData("uid", "12345678")]   // eight digits
    [InlineData("uid", "-5")]
    [InlineData("uid", "12a")]
    [InlineData("uid", "")]
    [InlineData("uid", " 12")]
    [InlineData("gameScore", "1000001")]
    [InlineData("gameScore", "-1")]
    [InlineData("gameScore", "2.5")]
    [InlineData("gameScore", "")]
    [InlineData("gameId", "0")]
    [InlineData("gameId", "x")]
    [InlineData("gameId", "1234567")]
    public async Task A_field_out_of_range_is_refused(string field, string value)
    {
        await using var service = await RunningService.StartAsync();
        var form = new Dictionary<string, string>
        {
            ["secretKey"] = RunningService.Key, ["playerName"] = "Eve", ["gameScore"] = "3", ["gameId"] = "26", ["uid"] = "77",
        };
        form[field] = value;
        using var r = await service.PostAsync(form);
        Assert.Equal(HttpStatusCode.BadRequest, r.StatusCode);
        Assert.Equal(0, await service.Store.CountAsync());
    }

    /// <summary>
    /// The smallest and largest accepted values, and a uid padded with zeros to the full seven
    /// digits.
    /// </summary>
    [Theory]
    [InlineData("0", "0")]
    [InlineData("9999999", "1000000")]
    [InlineData("0000042", "7")]
    public async Task The_extremes_of_the_ranges_are_taken(string uid, string score)
    {
        await using var service = await RunningService.StartAsync();
        using var r = await service.PostAsync(new Dictionary<string, string>
        {
            ["secretKey"] = RunningService.Key, ["playerName"] = "Edge", ["gameScore"] = score, ["gameId"] = "26", ["uid"] = uid,
        });
        Assert.Equal(HttpStatusCode.OK, r.StatusCode);
        var top = (await service.ListAsync())[0];
        // The uid is expected back as a number, not as the text sent: "0000042" must be listed as
        // "42". With one row stored, it is the first of the list.
        Assert.Equal([int.Parse(uid).ToString(), "Edge", int.Parse(score).ToString()], top);
    }

    [Fact]
    public async Task A_body_larger_than_the_limit_is_refused()
    {
        await using var service = await RunningService.StartAsync();
        // The name alone exceeds the limit by 100 characters, so the size of the other fields does
        // not matter.
        using var r = await service.SubmitAsync(5, new string('a', HighScoresService.MaxRequestBodyBytes + 100), 3);
        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, r.StatusCode);
        Assert.Equal(0, await service.Store.CountAsync());
    }

    [Fact]
    public async Task A_form_the_framework_cannot_read_is_refused()
    {
        await using var service = await RunningService.StartAsync();
        // The escape %00 puts a NUL character into the name. Everything else is valid, the key
        // included, so the refusal comes from that character.
        using var body = new StringContent($"secretKey={RunningService.Key}&playerName=a%00b&gameScore=5&gameId=26&uid=12",
            System.Text.Encoding.ASCII, "application/x-www-form-urlencoded");
        using var r = await service.Http.PostAsync("submit", body);
        Assert.Equal(HttpStatusCode.BadRequest, r.StatusCode);
        Assert.Equal(0, await service.Store.CountAsync());
    }

    /// <summary>
    /// Each row holds a content type, a body and the expected status. A utf-7 charset gives 415,
    /// whether it is named for the whole form or for one multipart section. A broken multipart
    /// structure gives 400: no boundary, a boundary of 200 characters, or a section that ends
    /// without its closing boundary.
    /// </summary>
    public static TheoryData<string, string, HttpStatusCode> UnreadableForms => new()
    {
        { "application/x-www-form-urlencoded; charset=utf-7", RunningService.FormBody(12, "Seven", 5), HttpStatusCode.UnsupportedMediaType },
        { "multipart/form-data", "--x\r\n", HttpStatusCode.BadRequest },
        { "multipart/form-data; boundary=" + new string('b', 200), "--b\r\n", HttpStatusCode.BadRequest },
        { "multipart/form-data; boundary=x", "--x\r\nContent-Disposition: form-data; name=\"secretKey\"\r\nContent-Type: text/plain; charset=utf-7\r\n\r\n"
            + RunningService.Key + "\r\n--x--\r\n", HttpStatusCode.UnsupportedMediaType },
        { "multipart/form-data; boundary=x", "--x\r\nContent-Disposition: form-data; name=\"secretKey\"\r\n\r\nunterminated", HttpStatusCode.BadRequest },
    };

    [Theory]
    [MemberData(nameof(UnreadableForms))]
    public async Task A_form_the_service_cannot_read_is_refused_as_such(string contentType, string body, HttpStatusCode expected)
    {
        await using var service = await RunningService.StartAsync();
        using var content = new ByteArrayContent(System.Text.Encoding.ASCII.GetBytes(body));
        // Skips the client's own check of the header, so that a malformed content type is sent as
        // written.
        content.Headers.TryAddWithoutValidation("Content-Type", contentType);
        using var r = await service.Http.PostAsync("submit", content);
        Assert.Equal(expected, r.StatusCode);
        Assert.Equal(0, await service.Store.CountAsync());
    }

    [Fact]
    public async Task Junk_requests_never_get_a_server_error()
    {
        // Small and seeded: mutated forms under content types the reader handles differently.
        var random = new Random(13007);
        string[] types =
        [
            "application/x-www-form-urlencoded", "application/x-www-form-urlencoded; charset=utf-16", "application/x-www-form-urlencoded; charset=UTF-7",
            "application/x-www-form-urlencoded; charset=\"", "application/x-www-form-urlencoded; charset=utf-32BE",
            "multipart/form-data; boundary=q", "multipart/form-data; boundary=\"q\"; charset=latin1", "multipart/form-data; boundary=",
        ];
        var valid = System.Text.Encoding.ASCII.GetBytes(RunningService.FormBody(1, "Fuzz", 3));
        await using var service = await RunningService.StartAsync();
        for (int i = 0; i < 300; i++)
        {
            // A fresh copy each time, so that changes do not pile up from one request to the next.
            var body = (byte[])valid.Clone();
            // Overwrites one to seven bytes, as the upper bound of Next is exclusive; the same
            // position may be hit twice.
            for (int k = random.Next(1, 8); k > 0; k--) body[random.Next(body.Length)] = (byte)random.Next(256);
            // About one body in four gets a multipart section header in front. Its boundary q is
            // the one two of the content types name, so under those the reader gets past the first
            // boundary and into the section.
            if (random.Next(4) == 0) body = [.. "--q\r\nContent-Disposition: form-data; name=\"a\"\r\n\r\n"u8.ToArray(), .. body];
            using var content = new ByteArrayContent(body);
            content.Headers.TryAddWithoutValidation("Content-Type", types[random.Next(types.Length)]);
            using var r = await service.Http.PostAsync("submit", content);
            // Success is allowed too, since a mutation can leave the form valid. The seed is
            // fixed, so the request number in the message is enough to find the failing body
            // again.
            Assert.True((int)r.StatusCode < 500, $"request {i} got {(int)r.StatusCode}");
        }
        // The status alone would not show an exception that was logged as a failure behind another
        // answer.
        Assert.DoesNotContain(service.Logs.Lines, l => l.Contains("Exception", StringComparison.Ordinal) && l.Contains("fail", StringComparison.OrdinalIgnoreCase));
        // Shows that the service still answers properly after the junk.
        Assert.Equal(10, (await service.ListAsync()).Length);
    }

    [Fact]
    public async Task Something_other_than_a_form_is_refused()
    {
        await using var service = await RunningService.StartAsync();
        // StringContent without a media type is sent as text/plain, so even a body with the right
        // key is refused.
        using var r = await service.Http.PostAsync("submit", new StringContent("secretKey=" + RunningService.Key));
        Assert.Equal(HttpStatusCode.UnsupportedMediaType, r.StatusCode);
    }

    [Fact]
    public async Task Submissions_past_the_rate_limit_of_one_address_are_refused()
    {
        await using var service = await RunningService.StartAsync(submitsPerMinute: 3);
        var codes = new List<HttpStatusCode>();
        // Sent one after another, so the order of the codes is known. Uids 100 to 104 carry scores
        // 1 to 5.
        for (int i = 0; i < 5; i++)
        {
            using var r = await service.SubmitAsync(100 + i, "P" + i, 1 + i);
            codes.Add(r.StatusCode);
        }
        Assert.Equal([HttpStatusCode.OK, HttpStatusCode.OK, HttpStatusCode.OK, HttpStatusCode.TooManyRequests, HttpStatusCode.TooManyRequests], codes);
        Assert.Equal(3, await service.Store.CountAsync());
        // Reading the list is not limited, and it holds the three that got through.
        var list = await service.ListAsync();
        // The highest score comes first: uids 102, 101 and 100 with 3, 2 and 1. The list has ten
        // lines whatever is stored, and -1 is the uid in a line without an entry.
        Assert.Equal(["102", "101", "100", "-1"], list.Take(4).Select(row => row[0]));
    }

    [Fact]
    public async Task The_key_never_reaches_the_log()
    {
        await using var service = await RunningService.StartAsync();
        await service.SubmitOkAsync(31, "Logged", 4);
        using (await service.SubmitAsync(32, "Refused", 4, "not-the-key")) { }
        await service.ListAsync();
        // Both request lines must have arrived before the log is searched for the keys; otherwise
        // the checks could pass merely because nothing had been written yet.
        Assert.True(await service.Logs.AppearsAsync(l => l.Contains("POST /submit 200", StringComparison.Ordinal)));
        Assert.True(await service.Logs.AppearsAsync(l => l.Contains("POST /submit 403", StringComparison.Ordinal)));
        Assert.DoesNotContain(service.Logs.Lines, l => l.Contains(RunningService.Key, StringComparison.Ordinal));
        Assert.DoesNotContain(service.Logs.Lines, l => l.Contains("not-the-key", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("a folder")]
    [InlineData("not a database")]
    public void A_database_that_cannot_be_opened_stops_the_start_with_its_name(string what)
    {
        var path = RunningService.NewDbPath();
        // NewDbPath creates only the parent folder, so the path itself is free for a directory or
        // a text file.
        if (what == "a folder") Directory.CreateDirectory(path);
        else File.WriteAllText(path, "these are not the pages of an SQLite file, and they are long enough to be read as a header");
        // The error must come from Build, before the application is started.
        var e = Assert.Throws<HighScoresConfigException>(() => HighScoresService.Build([], new Dictionary<string, string?>
        {
            [HighScoresOptions.KeyVariable] = RunningService.Key,
            [HighScoresOptions.DbVariable] = path,
        }));
        Assert.Contains(path, e.Message);
    }

    /// <summary>
    /// A null, empty or blank key counts as no key. The database path is usable, so only the key
    /// can be at fault, and the message must name its setting.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("   ")]
    public void The_service_does_not_start_without_a_key(string? key)
    {
        var e = Assert.Throws<HighScoresConfigException>(() => HighScoresService.Build([], new Dictionary<string, string?>
        {
            [HighScoresOptions.KeyVariable] = key,
            [HighScoresOptions.DbVariable] = RunningService.NewDbPath(),
        }));
        Assert.Contains(HighScoresOptions.KeyVariable, e.Message);
    }
}
