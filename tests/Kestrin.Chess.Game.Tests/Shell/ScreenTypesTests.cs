using Kestrin.Chess.Platform;

namespace Kestrin.Chess.Game.Tests.Shell;

/// <summary>
/// What a screen needs to be part of the game: a screen type in the router's table that builds the panel of
/// its name, a way back (the back-key cases of <see cref="ScreenSystemTests"/>), and a button that opens it
/// unless the game opens it by itself.
/// </summary>
public class ScreenTypesTests
{
    [Fact]
    public void Every_screen_type_of_the_game_is_in_the_table_and_builds_its_own_panel()
    {
        using var h = new ShellHarness().Started();
        var table = h.Ctl.screens.allScreens;
        var declared = typeof(IGameScreen).Assembly.GetTypes()
            .Where(t => t is { IsAbstract: false, IsInterface: false } && typeof(IGameScreen).IsAssignableFrom(t));
        Assert.Equal(declared.Select(t => t.FullName).Order(), table.Select(s => s.GetType().FullName).Order());

        var all = h.Find(ScenePaths.Screens);
        foreach (var screen in table)
            Assert.Single(all.Children, panel => panel.Name == screen.screen.ToString());
    }

    /// <summary>Screens the game opens by itself as a game goes on, not by a button of their own.</summary>
    private static readonly SCREEN[] openedByTheGame =
        [SCREEN.MainMenu, SCREEN.InGame, SCREEN.PromoteAsk, SCREEN.GameOver, SCREEN.GameOverSolo, SCREEN.Help, SCREEN.LoadingAd];

    /// <summary>Each screen with a button of its own: the screen that has the button, its path there, and how many clicks open it.</summary>
    public static TheoryData<SCREEN, SCREEN, string, int> OpeningCases() => new()
    {
        { SCREEN.ModeTypeSelect, SCREEN.MainMenu, "ButtonsParent/Contents/NewGameBtn", 1 },
        { SCREEN.Games, SCREEN.MainMenu, "ButtonsParent/Contents/GamesBtn", 1 },
        { SCREEN.Rules, SCREEN.MainMenu, "ButtonsParent/Contents/RulesBtn", 1 },
        { SCREEN.Stats, SCREEN.MainMenu, "ButtonsParent/Contents/StatsBtn", 1 },
        { SCREEN.Settings, SCREEN.MainMenu, "ButtonsParent/Contents/SettingsBtn", 1 },
        { SCREEN.Customize, SCREEN.MainMenu, "ButtonsParent/Contents/CustomizeBtn", 1 },
        { SCREEN.About, SCREEN.MainMenu, "LowerBtns/AboutBtn", 1 },
        { SCREEN.MessageBox, SCREEN.MainMenu, "LowerBtns/QuitBtn", 1 },
        { SCREEN.HighScores, SCREEN.MainMenu, "HighScoresBtn", 1 },
        { SCREEN.EnterName, SCREEN.ModeTypeSelect, "VsCpuBtn", 1 },
        { SCREEN.EnterNameSolo, SCREEN.ModeTypeSelect, "SoloBtn", 1 },
        { SCREEN.Online, SCREEN.ModeTypeSelect, "PlayOnlineBtn", 1 },
        { SCREEN.SelectAvatar, SCREEN.EnterName, "AvatarPlayer1", 1 },
        { SCREEN.Console, SCREEN.About, "BG/VersionBtn", 10 },
        { SCREEN.Pause, SCREEN.InGame, "PauseBtn", 1 },
    };

    [Theory]
    [MemberData(nameof(OpeningCases))]
    public void A_screen_opens_from_its_button(SCREEN opened, SCREEN from, string button, int clicks)
    {
        using var h = new ShellHarness().Started();
        h.Go(from);
        var b = h.Find(ScenePaths.Screen(from, button)).GetComponent<UiButton>()!;
        for (int i = 0; i < clicks; i++) b.PerformClick();
        h.Settle();
        Assert.Equal(opened, h.Ctl.screens.curScreen);
        Assert.Empty(h.Errors());
    }

    [Fact]
    public void Every_screen_has_a_button_or_is_opened_by_the_game_and_has_a_way_back()
    {
        var opened = OpeningCases().Select(row => (SCREEN)row[0]).Concat(openedByTheGame);
        Assert.Equal(Enum.GetValues<SCREEN>(), opened.Order());
        // The message box's way back is its cancel answer, tested on its own.
        var backs = ScreenSystemTests.BackKeyCases().Select(row => (SCREEN)row[0]).Append(SCREEN.MessageBox);
        Assert.Equal(Enum.GetValues<SCREEN>(), backs.Order());
    }

    [Fact]
    public void The_stack_of_shown_screens_goes_back_down_to_a_screen_shown_again()
    {
        using var h = new ShellHarness().Started();
        foreach (var screen in new[] { SCREEN.ModeTypeSelect, SCREEN.EnterName, SCREEN.SelectAvatar, SCREEN.EnterName })
            h.Go(screen);
        Assert.Equal([SCREEN.MainMenu, SCREEN.ModeTypeSelect, SCREEN.EnterName], h.Ctl.screens.shownStack.Select(s => s.screen));
        h.Ctl.askQuitGame();
        h.Settle();
        Assert.Equal(SCREEN.MessageBox, h.Ctl.screens.top.screen);
        h.Ctl.messageBoxOnCancel();
        h.Settle();
        h.Go(SCREEN.MainMenu);
        Assert.Equal([SCREEN.MainMenu], h.Ctl.screens.shownStack.Select(s => s.screen));
    }
}
