/*
 * Gives scripted runs their two views of the game through IAutomationTarget. WriteState copies the
 * fields of mainScript, the stored saved game and the options into the caller's dictionary under
 * fixed keys. LegalMovesForAutomation returns the moves that can be tapped now, or an empty list
 * when the game is not waiting for the person. A script can therefore read the state, pick a
 * listed move and tap its two squares through tapBoardSquare.
 */
using Kestrin.Chess.Platform;
using Kestrin.Chess.Rules;

namespace Kestrin.Chess.Game;

// What the scripted runs see of a game: the state dump and the legal moves of the person to move.
public sealed partial class mainScript : IAutomationTarget
{
    /// <summary>
    /// Shared by all calls of LegalMovesForAutomation and returned without copying, so a result is
    /// valid only until the next call.
    /// </summary>
    readonly List<string> automationMoves = new List<string>(64);

    public string CurrentScreen => curScreen;

    public void WriteState(IDictionary<string, object?> state)
    {
        // May be null before a game is set up; the entries that depend on it then take empty text
        // or PLAYER_1, and no key is left out.
        var cm = cgManager;
        state["curScreen"] = curScreen;
        state["fen"] = cm?.getFEN() ?? "";
        state["curMovesList"] = cm?.curMovesList ?? "";
        state["curMovingSide"] = cm?.curMovingSide ?? TURN.PLAYER_1;
        state["humanPlayerSide"] = cm?.humanPlayerSide ?? TURN.PLAYER_1;
        state["currentTurn"] = currentTurn;
        state["modeType"] = modeType;
        state["gameMode"] = gameMode;
        state["playerNames"] = new[] { playerNames[0], playerNames[1] };
        state["player1isWhite"] = player1isWhite;
        state["bGameOver"] = bGameOver;
        state["gameWinner"] = gameWinner;
        state["gameWasDraw"] = gameWasDraw;
        state["repeatCountTFR"] = repeatCountTFR;
        state["bGamePaused"] = bGamePaused;
        state["tossDone"] = tossDone;
        state["waitingForMove"] = waitingForMove;
        state["computerIsThinking"] = computerIsThinking;
        state["chessDifficulty"] = chessDifficulty;
        state["toPromoteVal"] = toPromoteVal;
        state["selectedPieceAt"] = selectedPieceAt;
        state["maxUndosAllowed2PlayerMode"] = maxUndosAllowed2PlayerMode;
        // True only if the button and the objects above it are active, so a button inside a hidden
        // panel counts as not shown.
        state["undoButtonShown"] = undoMoveBtnObj?.ActiveInHierarchy ?? false;
        state["capturedPieceObjects"] = outPieceNames();

        state["totalTimePlayed"] = totalTimePlayed;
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
        // Read as a plain number because the stored value may match no MODE_TYPE member: 2 is
        // written as "SOLO", but 9 is written as "9".
        int storedMode = prefs.GetInt("sgModeSavedType", 0);
        state["sgSavedGameExists"] = prefs.GetInt("sgSavedGameExists", 0);
        state["sgSavedFEN"] = prefs.GetString("sgSavedFEN", "");
        state["sgModeSavedType"] = Enum.IsDefined((MODE_TYPE)storedMode) ? ((MODE_TYPE)storedMode).ToString() : storedMode.ToString(System.Globalization.CultureInfo.InvariantCulture);
        state["sgPlayerSaved1isWhite"] = prefs.GetInt("sgPlayerSaved1isWhite", 1);
        state["capturedCountArray"] = PrefsLists.GetIntArray("capturedCountArray", 0, 2);
        state["capturedPiecesWhiteArray"] = PrefsLists.GetStringArray("capturedPiecesWhiteArray", "", 16);
        state["capturedPiecesBlackArray"] = PrefsLists.GetStringArray("capturedPiecesBlackArray", "", 16);
        // This is the game's own flag in memory, while the sg entries above are read from the
        // preferences.
        state["continueAvailable"] = sgSavedGameExists;
        // Adds the option entries to the same dictionary, so one call gives the whole dump.
        writeOptionsState(state);
    }

    /// <summary>Names of the captured piece objects beside the board ("w0", "b3"), in scene order.</summary>
    List<string> outPieceNames()
    {
        var names = new List<string>();
        var parent = piecesOutParentTrans;
        if (parent == null) return names;
        for (int i = 0; i < parent.ChildCount; i++)
        {
            var piece = parent.GetChild(i);
            // Inactive objects are skipped, so the list holds only pieces that are switched on,
            // still in child order.
            if (piece.ActiveSelf) names.Add(piece.Name);
        }
        return names;
    }

    /// <summary>Moves the person to move could tap now, as e2e4; a promotion is listed once.</summary>
    public IReadOnlyList<string> LegalMovesForAutomation()
    {
        // Emptying the list before any guard keeps an early return from handing back moves of an
        // earlier position.
        automationMoves.Clear();
        var cm = cgManager;
        // While the promotion question is open the move waits for its answer, not for another move.
        if (cm == null || bGameOver || !waitingForMove || cm.isMoving || bCurrentlyAnimMoving) return automationMoves;
        // The comparison is exact and case matters. The promotion question is a screen of its own,
        // "PromoteAsk", so nothing is listed while it is open.
        if (!string.Equals(curScreen, "InGame", StringComparison.Ordinal)) return automationMoves;
        if (cm.humanPlayerSide != cm.curMovingSide) return automationMoves;
        char own = cm.curMovingSide == TURN.PLAYER_1 ? 'w' : 'b';
        string list = cm.curPositionList;
        // Steps through entries five characters apart, reading the colour at i and the square at i
        // + 2. The limit i + 4 accepts a last entry with no fifth character, so a text of 4
        // characters still gives one entry.
        for (int i = 0; i + 4 <= list.Length; i += 5)
        {
            if (list[i] != own) continue;
            string from = list.Substring(i + 2, 2);
            // Tries the piece against all 64 squares, leaving the decision to the rules core; a
            // piece that cannot move adds nothing.
            for (int s = 0; s < allMovesPlacesIDs.Length; s++)
                if (cm.dCanBeMoved(from, allMovesPlacesIDs[s]))
                    automationMoves.Add(from + allMovesPlacesIDs[s]);
        }
        // Sorting by character code gives the same order for the same set of moves, whatever order
        // the pieces were listed in.
        automationMoves.Sort(StringComparer.Ordinal);
        return automationMoves;
    }
}
