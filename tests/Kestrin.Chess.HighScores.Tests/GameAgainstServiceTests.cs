using System.Text.Json;
using Kestrin.Chess.Platform;

namespace Kestrin.Chess.HighScores.Tests;

/// <summary>The game's own client against the real service: the two agree on the form and the list.</summary>
public sealed class GameAgainstServiceTests
{
    private const string Panel = ktHighScoresScript.SCREEN_PATH + "HighScoresParent/Panel/";

    [Fact]
    public async Task Wins_submitted_by_the_game_move_the_player_up_and_mark_the_own_row()
    {
        await using var service = await RunningService.StartAsync();
        for (int i = 0; i < 12; i++) await service.SubmitOkAsync(9000 + i, "Rival" + i, 2 + 2 * i); // 24, 22, ... tenth: 6

        var folder = Directory.CreateTempSubdirectory("kestrin-e2e-").FullName;
        File.WriteAllText(Path.Combine(folder, HighScoresSettings.FileName), JsonSerializer.Serialize(new
        {
            submitUrl = new Uri(service.BaseAddress, "submit").ToString(),
            scoresUrl = new Uri(service.BaseAddress, "scores/").ToString(),
            secretKey = RunningService.Key,
        }));
        using var game = new GameScene(folder, "Quentin, Jr.", wins: 3);

        // The list is opened first; then three wins are not enough for the ten, so nothing is sent and the
        // extra row estimates the rank.
        game.Client.getScores();
        await game.IdleAsync();
        game.Client.submitScore(3, "Quentin, Jr.");
        await game.IdleAsync();
        Assert.True(game.Active("OutPlace"));
        Assert.Equal("381", game.Text("OutPlace/Row/Rank/Text")); // (6 - 3) * 123 + 12
        Assert.Equal(12, await service.Store.CountAsync());

        // Nineteen wins: sent, stored under this installation, and shown in fourth place in green.
        game.Client.submitScore(19, "Quentin, Jr.");
        await game.IdleAsync();
        Assert.False(game.Active("OutPlace"));
        Assert.Equal("Quentin Jr.", game.Text("ScrollArea/Contents/Row3/Name"));
        Assert.Equal("19", game.Text("ScrollArea/Contents/Row3/Score"));
        Assert.Equal(ktHighScoresScript.OWN_ROW_COLOR, game.Scene.Find(Panel + "ScrollArea/Contents/Row3")!.GetComponent<UiImage>()!.Color);
        Assert.Equal(160f, game.Scene.Find(Panel + "ScrollArea/Contents")!.GetComponent<UiRect>()!.AnchoredPosition.Y);

        // Twenty-five wins: first place.
        game.Client.submitScore(25, "Quentin, Jr.");
        await game.IdleAsync();
        Assert.Equal(ktHighScoresScript.OWN_ROW_COLOR, game.Scene.Find(Panel + "ScrollArea/Contents/Row0")!.GetComponent<UiImage>()!.Color);
        Assert.Equal(13, await service.Store.CountAsync());

        // The service goes away: the error message.
        await service.DisposeAsync();
        game.Client.getScores();
        await game.IdleAsync();
        Assert.True(game.Active("ErrorText"));
        Assert.False(game.Active("ScrollArea"));
    }

    /// <summary>The game scene's interface and controller, headless, with preferences in a folder.</summary>
    private sealed class GameScene : IDisposable
    {
        private readonly PlatformServices _services;

        public GameScene(string prefsFolder, string name, int wins)
        {
            _services = PlatformServices.CreateHeadless(prefsFolder);
            _services.Prefs.SetString("playerNames0", name);
            _services.Prefs.SetInt("totalGamesWonVsCPU", wins);
            Scene = new Scene("1", _services);
            Scene.CreateObject("Camera").AddComponent<Camera>();
            foreach (var anchor in new[] { "cameraParentMainMenu", "cameraParentInGame", "cameraParentTop", "cameraParentCustomize", "cameraParentBoardCustomize" })
                Scene.CreateObject(anchor);
            Scene.CreateObject("mainScriptObj");
            GameInterface.Build(Scene);
            Client = Scene.Find("HighScoresScriptObj")!.GetComponent<ktHighScoresScript>()!;
            Client.environmentLookup = _ => null;
            for (int i = 0; i < 5; i++) Frame();
        }

        public Scene Scene { get; }
        public ktHighScoresScript Client { get; }

        public void Frame()
        {
            _services.Input.BeginFrame();
            _services.AdvanceFrame(1f / 60f);
            Scene.Tick();
        }

        public bool Active(string relative) => Scene.Find(Panel + relative)!.ActiveSelf;
        public string Text(string relative) => Scene.Find(Panel + relative)!.GetComponent<UiText>()!.Text;

        /// <summary>Frames until no request is in flight and the loading indicator is gone for a few frames.</summary>
        public async Task IdleAsync()
        {
            int quiet = 0;
            var until = DateTime.UtcNow.AddSeconds(15);
            while (quiet < 3)
            {
                Assert.True(DateTime.UtcNow < until, "the client did not settle");
                Frame();
                quiet = _services.Http.PendingCount == 0 && !Active("LoadingRound") ? quiet + 1 : 0;
                await Task.Delay(2);
            }
        }

        public void Dispose() => _services.Dispose();
    }
}
