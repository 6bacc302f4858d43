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
