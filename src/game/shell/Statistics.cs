/*
 * Keeps counts of games, draws, special moves, checks and hints, and adds up the time played, in
 * memory and in the preferences. Once connect has run, loadSavedStats fills the fields,
 * raiseCounter stores one counter as it rises, and saveCommonStats adds the time since the last
 * save. A new counter needs a field, a key in statisticsKeys and a line in both the loading and
 * the resetting method.
 */
using Kestrin.Chess.Platform;

namespace Kestrin.Chess.Game.Shell;

/// <summary>The statistics counters and the time played, each stored under its field's name the moment it changes.</summary>
public sealed class Statistics(Component host) : GamePart(host)
{
    /// <summary>
    /// Null until connect runs: loading, saving the time and resetting need it, while raiseCounter
    /// goes through the scene's services and does not.
    /// </summary>
    private Persistence persistence = null!;

    /// <summary>Hands over the parts built after this one.</summary>
    public void connect(Persistence persistence)
    {
        this.persistence = persistence;
    }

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
        nameof(totalTimePlayed), nameof(totalGamesPlayedVsCPU), nameof(totalGamesWonVsCPU), nameof(totalGamesPlayedVsHuman),
        nameof(totalGamesWonVsHuman), nameof(totalDraws), nameof(totalEnPassant), nameof(totalPromotion), nameof(totalCheckToOpponent),
        nameof(totalCheckByOpponent), nameof(totalHints),
    };

    /// <summary>
    /// Takes the field by ref, so one method serves all the counters. The key must be that field's
    /// nameof, or loadSavedStats will not find the value again.
    /// </summary>
    public void raiseCounter(ref int counter, string key)
    {
        // A counter at its largest value (a hand-edited file) stays there instead of turning negative.
        if (counter < int.MaxValue) counter++;
        Scene.Services.Prefs.SetInt(key, counter);
    }

    public void loadSavedStats()
    {
        totalTimePlayed = persistence.prefs.GetInt(nameof(totalTimePlayed), 0);
        totalGamesPlayedVsCPU = persistence.prefs.GetInt(nameof(totalGamesPlayedVsCPU), 0);
        totalGamesWonVsCPU = persistence.prefs.GetInt(nameof(totalGamesWonVsCPU), 0);
        totalGamesPlayedVsHuman = persistence.prefs.GetInt(nameof(totalGamesPlayedVsHuman), 0);
        totalGamesWonVsHuman = persistence.prefs.GetInt(nameof(totalGamesWonVsHuman), 0);
        totalDraws = persistence.prefs.GetInt(nameof(totalDraws), 0);
        totalEnPassant = persistence.prefs.GetInt(nameof(totalEnPassant), 0);
        totalPromotion = persistence.prefs.GetInt(nameof(totalPromotion), 0);
        totalCheckToOpponent = persistence.prefs.GetInt(nameof(totalCheckToOpponent), 0);
        totalCheckByOpponent = persistence.prefs.GetInt(nameof(totalCheckByOpponent), 0);
        totalHints = persistence.prefs.GetInt(nameof(totalHints), 0);
        totalTimeFormated = formatTime(totalTimePlayed);
    }

    public void saveCommonStats()
    {
        int now = (int)MathF.Floor(Scene.Clock.Time);
        // Whole seconds since the last save: with the clock at 125.7 and 60 already saved, 65 are
        // added. A second call within the same second adds nothing.
        int elapsed = now - timeAlreadySaved;
        // A clock that has gone back gives a negative span, which is not added, though the mark
        // still moves to it. The sum is made in long, so it stops at int.MaxValue and does not
        // wrap.
        if (elapsed > 0) totalTimePlayed = (int)Math.Min((long)totalTimePlayed + elapsed, int.MaxValue);
        timeAlreadySaved = now;
        persistence.prefs.SetInt(nameof(totalTimePlayed), totalTimePlayed);
        totalTimeFormated = formatTime(totalTimePlayed);
    }

    /// <summary>
    /// Leaves out parts that are zero: 3725 gives "1h 2m 5s", 65 gives "1m 5s", and zero or less
    /// gives "- -".
    /// </summary>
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
        // timeAlreadySaved keeps its value, so the next save counts from the last one and not from
        // the start of the clock.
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
        foreach (string key in statisticsKeys) persistence.prefs.SetInt(key, 0);
    }
}
