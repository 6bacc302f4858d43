using System.Net;

namespace Kestrin.Chess.HighScores.Tests;

/// <summary>The public page of the best ten: every name is text, whatever it looks like.</summary>
public sealed class PageTests
{
    [Theory]
    [InlineData("<img src=x onerror=1>", "&lt;img src=x onerror=1&gt;")]
    [InlineData("</td></tr><h1>X", "&lt;/td&gt;&lt;/tr&gt;&lt;h1&gt;X")]
    [InlineData("Tom &amp; Jerry", "Tom &amp;amp; Jerry")]
    [InlineData("\"q\" 'a'", "&quot;q&quot; &#x27;a&#x27;")]
    public async Task A_name_made_of_markup_is_shown_as_text(string name, string encoded)
    {
        await using var service = await RunningService.StartAsync();
        await service.SubmitOkAsync(7, name, 3);
        using var r = await service.Http.GetAsync("");
        var html = await r.Content.ReadAsStringAsync();
        Assert.Equal("text/html; charset=utf-8", r.Content.Headers.ContentType?.ToString());
        Assert.Contains("<td class=\"name\">" + encoded + "</td>", html);
        Assert.DoesNotContain(name, html);
    }

    [Fact]
    public async Task The_page_lists_the_ten_best_of_its_game_in_order_and_names_its_policy()
    {
        await using var service = await RunningService.StartAsync();
        for (int uid = 1; uid <= 12; uid++) await service.SubmitOkAsync(uid, "P" + uid, uid);
        using (await service.SubmitAsync(50, "Elsewhere", 99, game: 27)) { }
        using var r = await service.Http.GetAsync("top/26");
        var html = await r.Content.ReadAsStringAsync();
        var names = System.Text.RegularExpressions.Regex.Matches(html, "<td class=\"name\">([^<]*)</td>").Select(m => m.Groups[1].Value);
        Assert.Equal(Enumerable.Range(3, 10).Reverse().Select(uid => "P" + uid), names);
        Assert.Equal(TopTenPage.ContentSecurityPolicy, r.Headers.GetValues("Content-Security-Policy").Single());
        Assert.Equal(html, await service.Http.GetStringAsync(""));
    }

    [Theory]
    [InlineData("top/27", HttpStatusCode.OK, "No scores yet.")]
    [InlineData("top/0", HttpStatusCode.NotFound, "no such game")]
    [InlineData("top/26x", HttpStatusCode.NotFound, "no such game")]
    public async Task A_game_without_scores_says_so_and_a_malformed_one_is_not_found(string path, HttpStatusCode status, string text)
    {
        await using var service = await RunningService.StartAsync();
        using var r = await service.Http.GetAsync(path);
        Assert.Equal(status, r.StatusCode);
        Assert.Contains(text, await r.Content.ReadAsStringAsync());
    }
}
