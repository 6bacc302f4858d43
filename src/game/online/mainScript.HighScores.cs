namespace Kestrin.Chess.Game;

// The controller's links to the online top ten.
public sealed partial class mainScript
{
    /// <summary>The id under which the high-score service files this game's scores.</summary>
    public const int THIS_GAME_ID = 26;

    public ktHighScoresScript? highScoresScript;

    /// <summary>Start-up: finds the client and gives it the games won so far and player 1's name.</summary>
    void initHighScores()
    {
        highScoresScript = highScoresScriptObj?.GetComponent<ktHighScoresScript>();
        highScoresScript?.init(totalGamesWonVsCPU + totalGamesWonVsHuman, playerNames[0]);
    }

    public void goToHighScores()
    {
        switchScreen("HighScores");
        gameNameTargetPos = 1f;
        highScoresScript?.getScores();
        highScoresBadgeObj?.SetActive(false);
    }
}
