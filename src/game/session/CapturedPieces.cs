using System.Numerics;
using Kestrin.Chess.Game.Content;
using Kestrin.Chess.Game.Content.World;
using Kestrin.Chess.Game.Online;
using Kestrin.Chess.Game.Options;
using Kestrin.Chess.Game.Records;
using Kestrin.Chess.Game.Shell;
using Kestrin.Chess.Platform;

namespace Kestrin.Chess.Game.Session;

/// <summary>The captured pieces beside the board and taking moves back.</summary>
public sealed class CapturedPieces(Component host, BoardInput board, MoveCompletion completion, ComputerTurn computer,
    Customization customization, Dialogs dialogs, OnlineMatch online, Persistence persistence, PiecePresentation pieces,
    GameRecords records, TurnSwitchFade turnFade) : GamePart(host)
{
    private GameSession session = null!;

    /// <summary>Hands over the parts built after this one.</summary>
    public void connect(GameSession session)
    {
        this.session = session;
    }

    public int[] capturedCountArray = new int[2];
    public string[] capturedPiecesWhiteArray = newEmptyList16();
    public string[] capturedPiecesBlackArray = newEmptyList16();
    /// <summary>Entry 0: the latest move captured; entry 1: the move before it did.</summary>
    public readonly int[] lastTwoMovesCapturesOrNot = new int[2];
    public int maxUndosAllowed2PlayerMode;
    public SceneObject? undoMoveBtnObj;

    /// <summary>Nothing has been captured yet.</summary>
    public void clearCaptured()
    {
        capturedCountArray[0] = 0;
        capturedCountArray[1] = 0;
        Array.Fill(capturedPiecesWhiteArray, "");
        Array.Fill(capturedPiecesBlackArray, "");
    }

    /// <summary>A move starts: the capture record shifts by one and two-player undo may go back one more move.</summary>
    public void noteNewMove()
    {
        lastTwoMovesCapturesOrNot[1] = lastTwoMovesCapturesOrNot[0];
        lastTwoMovesCapturesOrNot[0] = 0;
        maxUndosAllowed2PlayerMode = Math.Min(maxUndosAllowed2PlayerMode + 1, 2);
    }

    public void findObjects()
    {
        undoMoveBtnObj = Scene.Find(ScenePaths.UndoButton);
        normaliseCapturedLists();
    }

    // Stored lists may come back shorter or longer than the game's sixteen entries.
    void normaliseCapturedLists()
    {
        capturedCountArray = resize(capturedCountArray, 2, 0);
        capturedPiecesWhiteArray = resize(capturedPiecesWhiteArray, 16, "");
        capturedPiecesBlackArray = resize(capturedPiecesBlackArray, 16, "");
    }

    static T[] resize<T>(T[]? source, int size, T fill)
    {
        if (source != null && source.Length == size) return source;
        var list = new T[size];
        for (int i = 0; i < size; i++)
            list[i] = source != null && i < source.Length && source[i] is not null ? source[i] : fill;
        return list;
    }

    static string[] newEmptyList16()
    {
        var list = new string[16];
        Array.Fill(list, "");
        return list;
    }

    public void positionToOutBoard()
    {
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        int whites = Math.Clamp(capturedCountArray[0], 0, 16);
        for (int n = 0; n < whites; n++)
            createOutPiece(PiecePresentation.pieceTypeForArray(capturedPiecesWhiteArray[n], "w"), pieces.moveOutPlacesWhiteArray[n], "w" + n.ToString(inv));
        int blacks = Math.Clamp(capturedCountArray[1], 0, 16);
        for (int n = 0; n < blacks; n++)
            createOutPiece(PiecePresentation.pieceTypeForArray(capturedPiecesBlackArray[n], "b"), pieces.moveOutPlacesBlackArray[n], "b" + n.ToString(inv));
    }

    public void createOutPiece(int typeVal, Vector3 posVal, string nameVal)
    {
        int set = Math.Clamp(customization.selectedPieceType, 0, PieceSets.All.Length - 1);
        var template = pieces.piecePrefabsArray[set][Math.Clamp(typeVal, 0, 11)];
        if (template == null || pieces.piecesOutParentTrans == null) return;
        var piece = Scene.Instantiate(template, pieces.piecesOutParentTrans);
        piece.Position = posVal;
        piece.Rotation = Quaternion.Identity;
        piece.SetActive(true);
        piece.Name = nameVal;
    }

    public void undoMove()
    {
        var cm = session.cgManager;
        if (cm == null || session.bGameOver || cm.isMoving || cm.movesToDo.Length > 0 || pieces.bCurrentlyAnimMoving) return;
        if (cm.humanPlayerSide != cm.curMovingSide) return;
        // A move sent to an online game stays played.
        if (online.active) return;
        // Nothing to take back: the rules core would only set up the start position again.
        if (cm.curMovesList.Length == 0) return;
        // The capture record knows two moves; taking back more would leave captured pieces beside the board
        // that are back in play. The hidden button normally prevents this, a direct call must not get past it.
        if (session.modeType == MODE_TYPE.TWO_PLAYER ? maxUndosAllowed2PlayerMode <= 0 : undoMoveBtnObj != null && !undoMoveBtnObj.ActiveSelf) return;

        board.destroyAllIndicators();
        pieces.destroyAllPieceObjects();

        takeBackOneMove();
        bool againstComputer = session.modeType != MODE_TYPE.TWO_PLAYER;
        if (againstComputer && cm.humanPlayerSide != cm.curMovingSide && cm.curMovesList.Length > 0)
            takeBackOneMove();

        if (session.modeType == MODE_TYPE.TWO_PLAYER)
        {
            maxUndosAllowed2PlayerMode = Math.Max(maxUndosAllowed2PlayerMode - 1, 0);
            cm.humanPlayerSide = cm.curMovingSide;
        }
        session.determineCurTurn();
        board.selectedPieceAt = "";
        if (session.modeType == MODE_TYPE.TWO_PLAYER)
        {
            session.waitingForMove = true;
            turnFade.startTurnSwitchFadeEffect();
        }
        else
        {
            session.waitingForMove = cm.humanPlayerSide == cm.curMovingSide;
        }
        pieces.positionToBoard(true);
        records.recordPosition();

        setUndoButtonVisible(session.modeType == MODE_TYPE.TWO_PLAYER && maxUndosAllowed2PlayerMode > 0);
        if (cm.isCheckToKing("w") || cm.isCheckToKing("b")) board.showCheckIndicator();
        else board.hideCheckIndicator();

        if (againstComputer && cm.humanPlayerSide != cm.curMovingSide)
            computer.sendRequestToAI();
        else
            dialogs.hideBlinkingText();

        pieces.rotate2dPiecesForTurnSwitch(cm.humanPlayerSide == TURN.PLAYER_2 ? 180 : 0);

        // A restart should continue from the position the player went back to, not the one before it.
        if (cm.curMovingSide == TURN.PLAYER_1 && cm.curMovesList.Length > 0)
            persistence.saveCurrentGame();
    }

    void takeBackOneMove()
    {
        var cm = session.rules;
        if (lastTwoMovesCapturesOrNot[0] == 1)
        {
            int s = cm.curMovingSide == TURN.PLAYER_1 ? 0 : 1;
            if (capturedCountArray[s] > 0)
            {
                capturedCountArray[s]--;
                // The emptied slot is cleared too, so the stored list never names a piece no longer out.
                (s == 0 ? capturedPiecesWhiteArray : capturedPiecesBlackArray)[capturedCountArray[s]] = "";
                string name = (s == 0 ? "w" : "b") + capturedCountArray[s].ToString(System.Globalization.CultureInfo.InvariantCulture);
                var captured = pieces.piecesOutParentTrans?.Find(name);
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
        completion.history.TakeBack();
    }

    public void setUndoButtonVisible(bool visible)
    {
        undoMoveBtnObj?.SetActive(visible);
    }
}
