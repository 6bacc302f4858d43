using Kestrin.Chess.Game.Online;
using Kestrin.Chess.Game.Screens;

namespace Kestrin.Chess.Game.Shell;

/// <summary>
/// The screens, in the order of the screen table. Each name is also the name of the screen's panel
/// under "Canvas/AllParent" and the text the state dump and the scripted runs use.
/// </summary>
public enum SCREEN
{
    MainMenu,
    ModeTypeSelect,
    EnterName,
    EnterNameSolo,
    SelectAvatar,
    About,
    Settings,
    Customize,
    Stats,
    InGame,
    PromoteAsk,
    Pause,
    GameOver,
    GameOverSolo,
    MessageBox,
    Help,
    Rules,
    HighScores,
    Console,
    LoadingAd,
    Games,
    Online,
}

/// <summary>The screen types, one per <see cref="SCREEN"/> value in its order, each given the parts it uses.</summary>
public static class ScreenTypes
{
    public static IGameScreen[] Create(mainScript game) =>
    [
        new MainMenuScreen(game.dialogs),
        new ModeTypeSelectScreen(game.screens),
        new EnterNameScreen(game.screens),
        new EnterNameSoloScreen(game.screens),
        new SelectAvatarScreen(game.screens, game.session),
        new AboutScreen(game.screens),
        new SettingsScreen(game.persistence, game.navigation),
        new CustomizeScreen(game.screens, game.persistence, game.cameraRig),
        new StatsScreen(game.screens),
        new InGameScreen(game.navigation),
        new PromoteAskScreen(),
        new PauseScreen(game.navigation),
        new GameOverScreen(game.navigation),
        new GameOverSoloScreen(game.navigation),
        new MessageBoxScreen(game.dialogs),
        new HelpScreen(game.navigation),
        new RulesScreen(game.navigation),
        new HighScoresScreen(game.screens),
        new ConsoleScreen(game.screens),
        new LoadingAdScreen(),
        game.gamesScreen,
        new OnlineScreen(game.online),
    ];
}
