using Kestrin.Chess.Game.Content;
using Kestrin.Chess.Game.Shell;

namespace Kestrin.Chess.Game.Online;

/// <summary>The controller's link to the online top ten.</summary>
public sealed class HighScoresLink : GamePart
{
    public HighScoresLink(mainScript game) : base(game) { }

    /// <summary>The id under which the high-score service files this game's scores.</summary>
    public const int THIS_GAME_ID = 26;

    public ktHighScoresScript? highScoresScript;

    private int wonGames => game.statistics.totalGamesWonVsCPU + game.statistics.totalGamesWonVsHuman;

    /// <summary>Start-up: finds the client and gives it the games won so far and player 1's name.</summary>
    public void initHighScores()
    {
        highScoresScript = Scene.Find(ScenePaths.HighScoresClient)?.GetComponent<ktHighScoresScript>();
        highScoresScript?.init(wonGames, game.session.playerNames[0]);
    }

    /// <summary>A high-score server is set up (highscores.json or the environment); without one nothing is sent or fetched.</summary>
    public bool serverConfigured => highScoresScript?.serverConfigured ?? false;

    public void goToHighScores()
    {
        game.screens.switchScreen(SCREEN.HighScores);
        game.screens.gameNameTargetPos = 1f;
        highScoresScript?.getScores();
        game.navigation.highScoresBadgeObj?.SetActive(false);
    }

    /// <summary>Hands the total of won games to the high-score client, if the scene has one.</summary>
    public void submitWonGamesToHighScores() => highScoresScript?.submitScore(wonGames, game.session.playerNames[0]);
}
