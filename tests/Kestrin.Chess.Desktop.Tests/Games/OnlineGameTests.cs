using System.Net.Http.Json;
using System.Text.Json;
using Kestrin.Chess.HighScores;
using Kestrin.Chess.Rules.Notation;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Kestrin.Chess.Desktop.Tests.Games;

/// <summary>The window plays a friend through the real play service: the friend is this test, speaking the API.</summary>
public class OnlineGameTests
{
    // The friend (White) mates in four; the window (Black) answers as a script.
    static readonly string[] FriendMoves = ["e2e4", "d1h5", "f1c4", "h5f7"];
    static readonly string[] WindowMoves = ["e7e5", "b8c6", "g8f6"];

    [WindowFact]
    public async Task A_friend_hosts_the_window_joins_by_code_and_the_moves_travel_both_ways_to_mate()
    {
        var db = Path.Combine(Directory.CreateTempSubdirectory("kestrin-online-").FullName, "play.db");
        await using var service = HighScoresService.Build(["--urls", "http://127.0.0.1:0"], new Dictionary<string, string?>
        {
            [HighScoresOptions.KeyVariable] = "online-window-test",
            [HighScoresOptions.DbVariable] = db,
            [HighScores.Play.PlayEndpoints.RateVariable] = "0",
        }, logging => logging.SetMinimumLevel(LogLevel.Warning));
        await service.StartAsync();
        var address = new Uri(service.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First().TrimEnd('/') + "/");
        using var http = new HttpClient { BaseAddress = address, Timeout = TimeSpan.FromSeconds(40) };

        var hosted = await PostAsync(http, "play/games", new { color = "white", timeControl = "600+0", name = "Ada" }, null);
        string gameId = hosted.GetProperty("gameId").GetString()!, token = hosted.GetProperty("token").GetString()!;

        using var g = new ScriptedGame();
        g.SeedReturningPlayer();
        Directory.CreateDirectory(g.PrefsFolder);
        File.WriteAllText(Path.Combine(g.PrefsFolder, "highscores.json"), JsonSerializer.Serialize(new { playUrl = address.ToString() }));

        var friend = Task.Run(async () =>
        {
            var until = DateTime.UtcNow.AddSeconds(90);
            while (!(await StateAsync(http, gameId, "")).GetProperty("started").GetBoolean())
            {
                Assert.True(DateTime.UtcNow < until, "the window never joined");
                await Task.Delay(200);
            }
            for (int i = 0; i < FriendMoves.Length; i++)
            {
                await PostAsync(http, $"play/games/{gameId}/moves", new { ply = 2 * i, move = FriendMoves[i] }, token);
                if (i < WindowMoves.Length)
                {
                    var reply = await StateAsync(http, gameId, "?after=" + (2 * i + 1));
                    Assert.Equal(WindowMoves[i], reply.GetProperty("moves")[2 * i + 1].GetString());
                }
            }
        });

        var lines = new List<string>
        {
            "wait 0.6", "button NEW GAME", "wait 1.2", "button PLAY ONLINE", "wait 1.2", "button JOIN", "wait 0.5",
            "click Canvas/AllParent/Online/Card/Join/CodeField", "type " + hosted.GetProperty("code").GetString(), "button JOIN GAME",
        };
        // Each of the window's moves once the friend's has arrived on the board.
        string[] after = ["rnbqkbnr/pppppppp/8/8/4P3", "rnbqkbnr/pppp1ppp/8/4p2Q/4P3", "r1bqkbnr/pppp1ppp/2n5/4p2Q/2B1P3"];
        for (int i = 0; i < WindowMoves.Length; i++)
        {
            lines.Add($"await fen 60 {after[i]}");
            lines.Add("wait 2.5");
            if (i == 2) lines.AddRange(["screenshot " + g.File("playing.png"), "state " + g.File("playing.json")]);
            lines.AddRange(ScriptedGame.Move(WindowMoves[i]));
        }
        lines.AddRange(["await fen 60 r1bqkb1r/pppp1Qpp/2n2n2/4p3/2B1P3", "wait 6", "state " + g.File("end.json")]);
        // Seen from Black's side the friend's pieces stand far off, drawn small: the window is made larger than
        // the other runs' so their colour can be judged.
        g.PlayAt("960x540", lines.ToArray());
        await friend;

        // The friend's pieces stand where the friend moved them, drawn in their colour (seen from Black's side,
        // White's back rank lies behind the clock plates, so the whole board is not judged here).
        var playing = g.View("playing");
        foreach (var square in new[] { "h5", "c4", "c6" }) playing.AssertPieceShowsItsColour(square);
        var during = g.State("playing.json");
        Assert.Equal(("Connected", true), (during.GetProperty("onlineLink").GetString(), during.GetProperty("onlineActive").GetBoolean()));
        // An online game offers no hint: the engine would play for one of the two people.
        Assert.DoesNotContain(during.GetProperty("view").GetProperty("buttons").EnumerateArray(),
            b => b.GetProperty("texts").EnumerateArray().Any(t => t.GetString() == "HINT"));

        var end = g.State("end.json");
        Assert.Equal(("GameOver", true), (end.GetProperty("curScreen").GetString(), end.GetProperty("bGameOver").GetBoolean()));
        var server = await StateAsync(http, gameId, "");
        Assert.Equal(("1-0", "Checkmate. White wins."), (server.GetProperty("result").GetString(), server.GetProperty("reason").GetString()));

        // Kept in the local games folder like every game, the service named as the site.
        var file = Assert.Single(Directory.GetFiles(Path.Combine(g.PrefsFolder, "games"), "*.pgn"));
        var stored = Assert.Single(PgnReader.Read(File.ReadAllText(file)).Games);
        Assert.Equal(["e4", "e5", "Qh5", "Nc6", "Bc4", "Nf6", "Qxf7#"], stored.SanMoves());
        Assert.Equal(("1-0", "Ada", "Online game", "600"), (stored.Result, stored.Tag("White"), stored.Tag("Event"), stored.Tag("TimeControl")));
        Assert.Contains(address.Authority, stored.Tag("Site"));
    }

    static async Task<JsonElement> PostAsync(HttpClient http, string path, object body, string? token)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, path) { Content = JsonContent.Create(body) };
        if (token != null) request.Headers.Authorization = new("Bearer", token);
        using var response = await http.SendAsync(request);
        var text = await response.Content.ReadAsStringAsync();
        Assert.True(response.IsSuccessStatusCode, $"{path}: {(int)response.StatusCode} {text}");
        return JsonDocument.Parse(text).RootElement.Clone();
    }

    static async Task<JsonElement> StateAsync(HttpClient http, string gameId, string query) =>
        JsonDocument.Parse(await http.GetStringAsync($"play/games/{gameId}{query}")).RootElement.Clone();
}
