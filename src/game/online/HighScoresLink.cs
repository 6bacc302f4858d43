using Kestrin.Chess.Game.Content;
using Kestrin.Chess.Game.Session;
using Kestrin.Chess.Game.Shell;
using Kestrin.Chess.Platform;

namespace Kestrin.Chess.Game.Online;

/// <summary>The controller's link to the online top ten.</summary>
public sealed class HighScoresLink(Component host, ScreenRouter screens, Statistics statistics) : GamePart(host)
{
    private Navigation navigation = null!;
    private GameSession session = null!;

    /// <summary>Hands over the parts built after this one.</summary>
    public void connect(Navigation navigation, GameSession session)
    {
        this.navigation = navigation;
        this.session = session;
    }

    /// <summary>The id under which the high-score service files this game's scores.</summary>
    public const int THIS_GAME_ID = 26;

    public ktHighScoresScript? highScoresScript;

    private int wonGames => statistics.totalGamesWonVsCPU + statistics.totalGamesWonVsHuman;

    /// <summary>Start-up: finds the client and gives it the games won so far and player 1's name.</summary>
    public void initHighScores()
    {
        highScoresScript = Scene.Find(ScenePaths.HighScoresClient)?.GetComponent<ktHighScoresScript>();
        highScoresScript?.init(wonGames, session.playerNames[0]);
    }

    /// <summary>A high-score server is set up (highscores.json or the environment); without one nothing is sent or fetched.</summary>
    public bool serverConfigured => highScoresScript?.serverConfigured ?? false;

    public void goToHighScores()
    {
        screens.switchScreen(SCREEN.HighScores);
        screens.gameNameTargetPos = 1f;
        highScoresScript?.getScores();
        navigation.highScoresBadgeObj?.SetActive(false);
    }

    /// <summary>Hands the total of won games to the high-score client, if the scene has one.</summary>
    public void submitWonGamesToHighScores() => highScoresScript?.submitScore(wonGames, session.playerNames[0]);
}
