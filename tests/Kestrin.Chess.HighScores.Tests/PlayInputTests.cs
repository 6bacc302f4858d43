/*
 * Sends malformed, oversized and out-of-place requests to the play API and checks the exact status
 * of each, then checks the limit on new and joined games. The table's rows run one by one, each
 * against its own service with a game already begun, so no row can disturb another. The limit test
 * needs the opposite: its four requests share one service, and their order decides which is
 * refused.
 */
using System.Net;
using System.Text;

namespace Kestrin.Chess.HighScores.Tests;

/// <summary>What a hostile or broken client sends to the play API: always a 4xx with a reason, never a 500.</summary>
public sealed class PlayInputTests
{
    /// <summary>
    /// Unreadable input is a 400, while readable input that does not fit the game gets another
    /// status. A ply of 1e30 fits no integer and is a 400, but -1 is a number that is merely not
    /// the current ply, so it is a 409. Likewise a code of 5000 letters is just a code no game has,
    /// a 404, while a name of 20,000 letters makes the body too large. The last row asks for the
    /// live socket with a plain GET.
    /// </summary>
    public static TheoryData<string, string, string, HttpStatusCode> Requests => new()
    {
        // method, path ("{id}" is a real game, "{ghost}" an id of the right shape that no game has), body, status
        { "POST", "play/games", "not json", HttpStatusCode.BadRequest },
        { "POST", "play/games", "[1,2]", HttpStatusCode.BadRequest },
        { "POST", "play/games", "null", HttpStatusCode.BadRequest },
        { "POST", "play/games", """{"color":"green"}""", HttpStatusCode.BadRequest },
        { "POST", "play/games", """{"name":5}""", HttpStatusCode.BadRequest },
        { "POST", "play/games", """{"timeControl":"0+0"}""", HttpStatusCode.BadRequest },
        { "POST", "play/games", """{"timeControl":"10801+0"}""", HttpStatusCode.BadRequest },
        { "POST", "play/games", """{"timeControl":"300+61"}""", HttpStatusCode.BadRequest },
        { "POST", "play/games", """{"timeControl":"300+0+0"}""", HttpStatusCode.BadRequest },
        { "POST", "play/games", """{"timeControl":"-300"}""", HttpStatusCode.BadRequest },
        { "POST", "play/games", "{\"name\":\"" + new string('x', 20_000) + "\"}", HttpStatusCode.RequestEntityTooLarge },
        { "POST", "play/join", """{"code":"0O1IL2"}""", HttpStatusCode.NotFound },
        { "POST", "play/join", """{"code":12}""", HttpStatusCode.BadRequest },
        { "POST", "play/join", "{\"code\":\"" + new string('A', 5000) + "\"}", HttpStatusCode.NotFound },
        { "POST", "play/join", "{}", HttpStatusCode.NotFound },
        { "POST", "play/games/{id}/moves", """{"ply":1e30,"move":"e2e4"}""", HttpStatusCode.BadRequest },
        { "POST", "play/games/{id}/moves", """{"move":"e2e4"}""", HttpStatusCode.BadRequest },
        { "POST", "play/games/{id}/moves", """{"ply":-1,"move":"e2e4"}""", HttpStatusCode.Conflict },
        { "POST", "play/games/{id}/moves", "{\"ply\":0,\"move\":\"" + string.Concat(Enumerable.Repeat("e2e4", 300)) + "\"}", HttpStatusCode.UnprocessableEntity },
        { "POST", "play/games/{id}/moves", """{"ply":0,"move":"e2e4\u0000"}""", HttpStatusCode.UnprocessableEntity },
        { "POST", "play/games/{ghost}/moves", """{"ply":0,"move":"e2e4"}""", HttpStatusCode.NotFound },
        { "POST", "play/games/..%2F..%2Fetc/moves", """{"ply":0,"move":"e2e4"}""", HttpStatusCode.NotFound },
        { "POST", "play/games/{id}/draw", """{"action":["offer"]}""", HttpStatusCode.BadRequest },
        { "GET", "play/games/{id}?after=-1", "", HttpStatusCode.BadRequest },
        { "GET", "play/games/{id}?after=abc", "", HttpStatusCode.BadRequest },
        { "GET", "play/games/{id}?after=99999999", "", HttpStatusCode.BadRequest },
        { "GET", "play/games/{id}?version=1&version=2", "", HttpStatusCode.BadRequest },
        { "GET", "play/games/{ghost}", "", HttpStatusCode.NotFound },
        { "GET", "play/games/{ghost}.pgn", "", HttpStatusCode.NotFound },
        { "GET", "play/games/x'%20OR%20'1'='1", "", HttpStatusCode.NotFound },
        { "GET", "play/games/{id}/live", "", HttpStatusCode.BadRequest },
    };

    [Theory]
    [MemberData(nameof(Requests))]
    public async Task Hostile_requests_get_a_4xx_with_a_reason(string method, string path, string body, HttpStatusCode status)
    {
        await using var service = await RunningService.StartAsync();
        var play = new PlayClient(service.Http);
        // Both seats are taken and White is to move at ply 0, so a refused move is refused for its
        // content and not because an opponent is missing.
        var (white, _) = await play.StartGameAsync();
        // Built by hand because PlayClient asserts a JSON answer for every request, and the
        // oversized row promises only its status.
        using var request = new HttpRequestMessage(new HttpMethod(method), path.Replace("{id}", white.GameId).Replace("{ghost}", "AAAAAAAAAAAAAAAAAAAAAA"));
        if (method == "POST") request.Content = new StringContent(body, Encoding.UTF8, "application/json");
        // White's real token goes with every row, so none of them is refused merely for lacking
        // one.
        request.Headers.TryAddWithoutValidation("Authorization", "Bearer " + white.Token);
        using var response = await service.Http.SendAsync(request);
        Assert.Equal(status, response.StatusCode);
        // The 413 row is checked by status alone.
        if (status != HttpStatusCode.RequestEntityTooLarge) Assert.Contains("\"error\"", await response.Content.ReadAsStringAsync());
    }

    [Fact]
    public async Task New_and_joined_games_are_limited_per_player_address_behind_a_trusted_proxy()
    {
        // The test itself connects from the address listed as a proxy, so the service takes the
        // player's address from X-Forwarded-For. With a rate of 2, the third request of one player
        // is the first over the limit.
        await using var service = await RunningService.StartAsync(settings: new Dictionary<string, string?>
        {
            [HighScoresOptions.ProxiesVariable] = "127.0.0.1",
            [Play.PlayEndpoints.RateVariable] = "2",
        });
        // Lets one connection speak for different players by changing the forwarded address.
        async Task<HttpResponseMessage> SendAsync(string path, string body, string player)
        {
            using var request = new HttpRequestMessage(HttpMethod.Post, path) { Content = new StringContent(body, Encoding.UTF8, "application/json") };
            request.Headers.Add("X-Forwarded-For", player);
            return await service.Http.SendAsync(request);
        }
        using var first = await SendAsync("play/games", "{}", "203.0.113.7");
        // Fails with 404 for an unknown code and still uses up the player's second request:
        // hosting and joining draw on one allowance, and failures count.
        using var second = await SendAsync("play/join", """{"code":"AAAAAA"}""", "203.0.113.7");
        using var third = await SendAsync("play/games", "{}", "203.0.113.7");
        // Another player address has an allowance of its own, so this is accepted right after the
        // refusal.
        using var other = await SendAsync("play/games", "{}", "203.0.113.8");
        Assert.Equal((HttpStatusCode.Created, HttpStatusCode.NotFound, HttpStatusCode.TooManyRequests, HttpStatusCode.Created),
            (first.StatusCode, second.StatusCode, third.StatusCode, other.StatusCode));
        // Parsing as an integer also requires the header to be a number of seconds and not a date.
        Assert.InRange(int.Parse(third.Headers.RetryAfter!.ToString()), 1, 60);
        Assert.Contains("too many new games", await third.Content.ReadAsStringAsync());
    }
}
