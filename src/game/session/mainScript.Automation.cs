using Kestrin.Chess.Platform;
using Kestrin.Chess.Rules;

namespace Kestrin.Chess.Game;

// What the scripted runs see of a game: the state dump and the legal moves of the person to move.
public sealed partial class mainScript : IAutomationTarget
{
    readonly List<string> automationMoves = new List<string>(64);

    public string CurrentScreen => curScreen;

    public void WriteState(IDictionary<string, object?> state)
    {
        var cm = cgManager;
        state["curScreen"] = curScreen;
        state["fen"] = cm?.getFEN() ?? "";
        state["curMovesList"] = cm?.curMovesList ?? "";
        state["curMovingSide"] = (cm?.curMovingSide ?? TURN.PLAYER_1).ToString();
        state["humanPlayerSide"] = (cm?.humanPlayerSide ?? TURN.PLAYER_1).ToString();
        state["currentTurn"] = currentTurn.ToString();
        state["modeType"] = modeType.ToString();
        state["gameMode"] = gameMode.ToString();
        state["playerNames"] = new[] { playerNames[0], playerNames[1] };
        state["player1isWhite"] = player1isWhite;
        state["bGameOver"] = bGameOver;
        state["gameWinner"] = gameWinner.ToString();
        state["gameWasDraw"] = gameWasDraw;
        state["repeatCountTFR"] = repeatCountTFR;
        state["bGamePaused"] = bGamePaused;
        state["tossDone"] = tossDone;
        state["waitingForMove"] = waitingForMove;
        state["chessDifficulty"] = chessDifficulty;
        state["selectedPieceAt"] = selectedPieceAt;
        state["capturedPieceObjects"] = piecesOutParentTrans?.ChildCount ?? 0;

        state["totalGamesPlayedVsCPU"] = totalGamesPlayedVsCPU;
        state["totalGamesWonVsCPU"] = totalGamesWonVsCPU;
        state["totalGamesPlayedVsHuman"] = totalGamesPlayedVsHuman;
        state["totalGamesWonVsHuman"] = totalGamesWonVsHuman;
        state["totalDraws"] = totalDraws;
        state["totalEnPassant"] = totalEnPassant;
        state["totalPromotion"] = totalPromotion;
        state["totalCheckToOpponent"] = totalCheckToOpponent;
        state["totalCheckByOpponent"] = totalCheckByOpponent;

        // The saved game as it is stored, which is what a restart will see.
        var prefs = Scene.Services.Prefs;
        state["sgSavedGameExists"] = prefs.GetInt("sgSavedGameExists", 0);
        state["sgSavedFEN"] = prefs.GetString("sgSavedFEN", "");
        state["sgModeSavedType"] = ((MODE_TYPE)prefs.GetInt("sgModeSavedType", 0)).ToString();
        state["sgPlayerSaved1isWhite"] = prefs.GetInt("sgPlayerSaved1isWhite", 1);
        state["capturedCountArray"] = prefs.GetString("capturedCountArray", "");
        state["capturedPiecesWhiteArray"] = prefs.GetString("capturedPiecesWhiteArray", "");
        state["capturedPiecesBlackArray"] = prefs.GetString("capturedPiecesBlackArray", "");
        state["continueAvailable"] = sgSavedGameExists;
    }

    /// <summary>Moves the person to move could tap now, as e2e4; a promotion is listed once.</summary>
    public IReadOnlyList<string> LegalMovesForAutomation()
    {
        automationMoves.Clear();
        var cm = cgManager;
        if (cm == null || bGameOver || !waitingForMove || cm.isMoving || bCurrentlyAnimMoving) return automationMoves;
        if (cm.humanPlayerSide != cm.curMovingSide) return automationMoves;
        char own = cm.curMovingSide == TURN.PLAYER_1 ? 'w' : 'b';
        string list = cm.curPositionList;
        for (int i = 0; i + 4 <= list.Length; i += 5)
        {
            if (list[i] != own) continue;
            string from = list.Substring(i + 2, 2);
            for (int s = 0; s < allMovesPlacesIDs.Length; s++)
                if (cm.dCanBeMoved(from, allMovesPlacesIDs[s]))
                    automationMoves.Add(from + allMovesPlacesIDs[s]);
        }
        automationMoves.Sort(StringComparer.Ordinal);
        return automationMoves;
    }
}
