using System.IO.Compression;
using System.Net;

namespace Kestrin.Chess.HighScores.Tests;

/// <summary>What lets a client poll the list cheaply: entity tags with 304 answers, and compressed text.</summary>
public sealed class CachingAndCompressionTests
{
    static async Task<HttpResponseMessage> GetAsync(RunningService service, string path, string? ifNoneMatch = null,
        string? acceptEncoding = null, HttpMethod? method = null)
    {
        var request = new HttpRequestMessage(method ?? HttpMethod.Get, path);
        if (ifNoneMatch != null) request.Headers.TryAddWithoutValidation("If-None-Match", ifNoneMatch);
        if (acceptEncoding != null) request.Headers.TryAddWithoutValidation("Accept-Encoding", acceptEncoding);
        return await service.Http.SendAsync(request);
    }

    [Theory]
    [InlineData("scores/26")]
    [InlineData("")]
    [InlineData("top/26")]
    public async Task An_unchanged_list_is_answered_304_and_a_changed_one_in_full_with_a_new_tag(string path)
    {
        await using var service = await RunningService.StartAsync();
        await service.SubmitOkAsync(1, "Ann", 3);
        using var first = await GetAsync(service, path);
        string tag = first.Headers.ETag!.ToString();
        Assert.Equal("no-cache", first.Headers.CacheControl?.ToString());

        foreach (string asked in new[] { tag, "W/" + tag, "\"other\", " + tag, "*" })
        {
            foreach (var method in new[] { HttpMethod.Get, HttpMethod.Head })
            {
                using var again = await GetAsync(service, path, asked, method: method);
                Assert.Equal(HttpStatusCode.NotModified, again.StatusCode);
                Assert.Equal(tag, again.Headers.ETag!.ToString());
                Assert.Empty(await again.Content.ReadAsByteArrayAsync());
            }
        }
        using (var stale = await GetAsync(service, path, "\"not-the-tag\""))
            Assert.Equal(HttpStatusCode.OK, stale.StatusCode);

        await service.SubmitOkAsync(2, "Bo", 5);
        using var changed = await GetAsync(service, path, tag);
        Assert.Equal(HttpStatusCode.OK, changed.StatusCode);
        Assert.NotEqual(tag, changed.Headers.ETag!.ToString());
        Assert.Contains("Bo", await changed.Content.ReadAsStringAsync());
    }

    public static TheoryData<string, string, string?> Encodings => new()
    {
        { "scores/26", "br", "br" },
        { "scores/26", "gzip", "gzip" },
        { "", "gzip, deflate, br", "br" },
        { "top/26", "identity", null },
        { "healthz", "gzip", "gzip" },
    };

    [Theory]
    [MemberData(nameof(Encodings))]
    public async Task Text_is_compressed_for_a_client_that_accepts_it(string path, string accepted, string? encoding)
    {
        await using var service = await RunningService.StartAsync();
        await service.SubmitOkAsync(1, "Compressible name", 3);
        using var plain = await GetAsync(service, path);
        string expected = await plain.Content.ReadAsStringAsync();
        Assert.Empty(plain.Content.Headers.ContentEncoding);

        using var packed = await GetAsync(service, path, acceptEncoding: accepted);
        Assert.Equal(HttpStatusCode.OK, packed.StatusCode);
        Assert.Equal(encoding, packed.Content.Headers.ContentEncoding.SingleOrDefault());
        var body = await packed.Content.ReadAsStreamAsync();
        Stream text = encoding switch
        {
            "br" => new BrotliStream(body, CompressionMode.Decompress),
            "gzip" => new GZipStream(body, CompressionMode.Decompress),
            _ => body,
        };
        Assert.Equal(expected, await new StreamReader(text).ReadToEndAsync());
        Assert.Contains("Accept-Encoding", packed.Headers.Vary);
    }
}
