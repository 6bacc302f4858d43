using Kestrin.Chess.Platform;

namespace Kestrin.Chess.Game;

// Links from the session to the companions it only talks to by name.
public sealed partial class mainScript
{
    static readonly string[] submitArgs = new string[2];

    /// <summary>Hands the total of won games to the high-score client, if the scene has one.</summary>
    void submitWonGamesToHighScores()
    {
        var holder = Scene.Find("HighScoresScriptObj");
        if (holder == null) return;
        submitArgs[0] = (totalGamesWonVsCPU + totalGamesWonVsHuman).ToString(System.Globalization.CultureInfo.InvariantCulture);
        submitArgs[1] = playerNames[0];
        var components = holder.Components;
        for (int i = 0; i < components.Count; i++)
            if (OperationTable.For(components[i].GetType()).Has("submitScore"))
            {
                OperationTable.TryCall(components[i], "submitScore", submitArgs);
                return;
            }
    }

    Picture? avatarPicture(int player)
    {
        int avatar = chosenAvatar[Math.Clamp(player, 0, 1)];
        return avatar >= 0 && avatar < avatarTexArray.Length ? avatarTexArray[avatar] : null;
    }
}
