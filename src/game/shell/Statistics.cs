using Kestrin.Chess.Platform;

namespace Kestrin.Chess.Game.Shell;

/// <summary>The statistics counters and the time played, stored the moment they change.</summary>
public sealed class Statistics : GamePart
{
    public Statistics(mainScript game) : base(game) { }

    public int totalGamesPlayedVsCPU;
    public int totalGamesWonVsCPU;
    public int totalGamesPlayedVsHuman;
    public int totalGamesWonVsHuman;
    public int totalDraws;
    public int totalEnPassant;
    public int totalPromotion;
    public int totalCheckToOpponent;
    public int totalCheckByOpponent;
    public int totalHints;
    public string totalTimeFormated = "- -";
    public int totalTimePlayed;
    public int timeAlreadySaved;

    /// <summary>The statistics keys, in the order the statistics screen lists them (time first).</summary>
    public static readonly string[] statisticsKeys =
    {
        "totalTimePlayed", "totalGamesPlayedVsCPU", "totalGamesWonVsCPU", "totalGamesPlayedVsHuman",
        "totalGamesWonVsHuman", "totalDraws", "totalEnPassant", "totalPromotion", "totalCheckToOpponent",
        "totalCheckByOpponent", "totalHints",
    };

    public void raiseCounter(ref int counter, string key)
    {
        // A counter at its largest value (a hand-edited file) stays there instead of turning negative.
        if (counter < int.MaxValue) counter++;
        Scene.Services.Prefs.SetInt(key, counter);
    }

    public void loadSavedStats()
    {
        totalTimePlayed = game.persistence.prefs.GetInt("totalTimePlayed", 0);
        totalGamesPlayedVsCPU = game.persistence.prefs.GetInt("totalGamesPlayedVsCPU", 0);
        totalGamesWonVsCPU = game.persistence.prefs.GetInt("totalGamesWonVsCPU", 0);
        totalGamesPlayedVsHuman = game.persistence.prefs.GetInt("totalGamesPlayedVsHuman", 0);
        totalGamesWonVsHuman = game.persistence.prefs.GetInt("totalGamesWonVsHuman", 0);
        totalDraws = game.persistence.prefs.GetInt("totalDraws", 0);
        totalEnPassant = game.persistence.prefs.GetInt("totalEnPassant", 0);
        totalPromotion = game.persistence.prefs.GetInt("totalPromotion", 0);
        totalCheckToOpponent = game.persistence.prefs.GetInt("totalCheckToOpponent", 0);
        totalCheckByOpponent = game.persistence.prefs.GetInt("totalCheckByOpponent", 0);
        totalHints = game.persistence.prefs.GetInt("totalHints", 0);
        totalTimeFormated = formatTime(totalTimePlayed);
    }

    public void saveCommonStats()
    {
        int now = (int)MathF.Floor(Scene.Clock.Time);
        int elapsed = now - timeAlreadySaved;
        if (elapsed > 0) totalTimePlayed = (int)Math.Min((long)totalTimePlayed + elapsed, int.MaxValue);
        timeAlreadySaved = now;
        game.persistence.prefs.SetInt("totalTimePlayed", totalTimePlayed);
        totalTimeFormated = formatTime(totalTimePlayed);
    }

    public static string formatTime(int curTime)
    {
        if (curTime <= 0) return "- -";
        int h = curTime / 3600, m = curTime / 60 % 60, s = curTime % 60;
        string r = "";
        if (curTime >= 3600) r += h.ToString(System.Globalization.CultureInfo.InvariantCulture) + "h ";
        if (m > 0) r += m.ToString(System.Globalization.CultureInfo.InvariantCulture) + "m ";
        if (s > 0) r += s.ToString(System.Globalization.CultureInfo.InvariantCulture) + "s";
        return r;
    }

    public void callbackResetStats()
    {
        totalTimeFormated = "- -";
        totalTimePlayed = 0;
        totalGamesPlayedVsCPU = 0;
        totalGamesWonVsCPU = 0;
        totalGamesPlayedVsHuman = 0;
        totalGamesWonVsHuman = 0;
        totalDraws = 0;
        totalEnPassant = 0;
        totalPromotion = 0;
        totalCheckToOpponent = 0;
        totalCheckByOpponent = 0;
        totalHints = 0;
        foreach (string key in statisticsKeys) game.persistence.prefs.SetInt(key, 0);
    }
}
