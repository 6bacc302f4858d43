using System.Numerics;
using Kestrin.Chess.Platform;
using Kestrin.Chess.Rules;

namespace Kestrin.Chess.Game;

// Captured pieces of a continued game put back beside the board, and taking moves back.
public sealed partial class mainScript
{
    /// <summary>Entry 0: the latest move captured; entry 1: the move before it did.</summary>
    public readonly int[] lastTwoMovesCapturesOrNot = new int[2];
    public int maxUndosAllowed2PlayerMode;
    public SceneObject? undoMoveBtnObj;

    public void positionToOutBoard()
    {
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        int whites = Math.Clamp(capturedCountArray[0], 0, 16);
        for (int n = 0; n < whites; n++)
            createOutPiece(pieceTypeForArray(capturedPiecesWhiteArray[n], "w"), moveOutPlacesWhiteArray[n], "w" + n.ToString(inv));
        int blacks = Math.Clamp(capturedCountArray[1], 0, 16);
        for (int n = 0; n < blacks; n++)
            createOutPiece(pieceTypeForArray(capturedPiecesBlackArray[n], "b"), moveOutPlacesBlackArray[n], "b" + n.ToString(inv));
    }

    public void createOutPiece(int typeVal, Vector3 posVal, string nameVal)
    {
        int set = Math.Clamp(selectedPieceType, 0, 2);
        var template = piecePrefabsArray[set][Math.Clamp(typeVal, 0, 11)];
        if (template == null || piecesOutParentTrans == null) return;
        var piece = Scene.Instantiate(template, piecesOutParentTrans);
        piece.Position = posVal;
        piece.Rotation = Quaternion.Identity;
        piece.SetActive(true);
        piece.Name = nameVal;
    }

    public void undoMove()
    {
        var cm = cgManager;
        if (cm == null || bGameOver || cm.isMoving || cm.movesToDo.Length > 0 || bCurrentlyAnimMoving) return;
        if (cm.humanPlayerSide != cm.curMovingSide) return;
        // Nothing to take back: the rules core would only set up the start position again.
        if (cm.curMovesList.Length == 0) return;
        // The capture record knows two moves; taking back more would leave captured pieces beside the board
        // that are back in play. The hidden button normally prevents this, a direct call must not get past it.
        if (modeType == MODE_TYPE.TWO_PLAYER ? maxUndosAllowed2PlayerMode <= 0 : undoMoveBtnObj != null && !undoMoveBtnObj.ActiveSelf) return;

        destroyAllIndicators();
        destroyAllPieceObjects();

        takeBackOneMove();
        bool againstComputer = modeType != MODE_TYPE.TWO_PLAYER;
        if (againstComputer && cm.humanPlayerSide != cm.curMovingSide && cm.curMovesList.Length > 0)
            takeBackOneMove();

        if (modeType == MODE_TYPE.TWO_PLAYER)
        {
            maxUndosAllowed2PlayerMode = Math.Max(maxUndosAllowed2PlayerMode - 1, 0);
            cm.humanPlayerSide = cm.curMovingSide;
        }
        determineCurTurn();
        selectedPieceAt = "";
        if (modeType == MODE_TYPE.TWO_PLAYER)
        {
            waitingForMove = true;
            startTurnSwitchFadeEffect();
        }
        else
        {
            waitingForMove = cm.humanPlayerSide == cm.curMovingSide;
        }
        positionToBoard(true);

        setUndoButtonVisible(modeType == MODE_TYPE.TWO_PLAYER && maxUndosAllowed2PlayerMode > 0);
        if (cm.isCheckToKing("w") || cm.isCheckToKing("b")) showCheckIndicator();
        else hideCheckIndicator();

        if (againstComputer && cm.humanPlayerSide != cm.curMovingSide)
            sendRequestToAI();
        else
            hideBlinkingText();

        rotate2dPiecesForTurnSwitch(cm.humanPlayerSide == TURN.PLAYER_2 ? 180 : 0);

        // A restart should continue from the position the player went back to, not the one before it.
        if (cm.curMovingSide == TURN.PLAYER_1 && cm.curMovesList.Length > 0)
            saveCurrentGame();
    }

    void takeBackOneMove()
    {
        var cm = rules;
        if (lastTwoMovesCapturesOrNot[0] == 1)
        {
            int s = cm.curMovingSide == TURN.PLAYER_1 ? 0 : 1;
            if (capturedCountArray[s] > 0)
            {
                capturedCountArray[s]--;
                // The emptied slot is cleared too, so the stored list never names a piece no longer out.
                (s == 0 ? capturedPiecesWhiteArray : capturedPiecesBlackArray)[capturedCountArray[s]] = "";
                string name = (s == 0 ? "w" : "b") + capturedCountArray[s].ToString(System.Globalization.CultureInfo.InvariantCulture);
                var captured = piecesOutParentTrans?.Find(name);
                if (captured != null)
                {
                    captured.Name = "Destroyed";
                    captured.SetActive(false);
                    Scene.Destroy(captured);
                }
            }
        }
        lastTwoMovesCapturesOrNot[0] = lastTwoMovesCapturesOrNot[1];
        lastTwoMovesCapturesOrNot[1] = 0;
        cm.takeBack();
        if (threefoldRepetitionArray.Count > 0)
            threefoldRepetitionArray.RemoveAt(threefoldRepetitionArray.Count - 1);
    }

    void setUndoButtonVisible(bool visible)
    {
        undoMoveBtnObj?.SetActive(visible);
    }
}
