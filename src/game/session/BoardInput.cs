/*
 * Turns a press on the board into a selection or a move, and draws the square and check markers. A
 * press through the camera and a tap by name both end in servePressOnSquare; a typed move enters
 * through playMove. The move is handed over in shared state: selectedPieceAt, currentClickedAt and
 * the rules' c0_from_engine_become are set before session.moveNextStep is called. A promotion that
 * has to be asked for pauses between these steps until onPromoteAskChoosen. connect has to run
 * before anything else here, and findObjects before markers can appear.
 */
using System.Numerics;
using Kestrin.Chess.Game.Content;
using Kestrin.Chess.Game.Content.World;
using Kestrin.Chess.Game.Options;
using Kestrin.Chess.Game.Shell;
using Kestrin.Chess.Platform;

namespace Kestrin.Chess.Game.Session;

/// <summary>Board presses turned into a selection or a move, the promotion question and the markers on the board.</summary>
public sealed class BoardInput(Component host, BoardArrows arrows, Customization customization, ScreenRouter screens,
    GameSettings settings) : GamePart(host)
{
    private GameHint hint = null!;
    private PiecePresentation pieces = null!;
    private GameSession session = null!;

    /// <summary>Hands over the parts built after this one.</summary>
    public void connect(GameHint hint, PiecePresentation pieces, GameSession session)
    {
        this.hint = hint;
        this.pieces = pieces;
        this.session = session;
    }

    public string currentClickedAt = "";
    /// <summary>
    /// Empty means nothing is selected; undoing a move in CapturedPieces sets it back to that.
    /// </summary>
    public string selectedPieceAt = "";
    /// <summary>
    /// The index is the answer of the promotion question and the value of toPromoteVal, so 0 is "Q"
    /// and 3 is "N"; reordering changes what both pick.
    /// </summary>
    public static readonly string[] toPromoteArray = { "Q", "R", "B", "N" };
    public static readonly string[] allMovesPlacesIDs = buildSquareNames();
    public int placesLayerMask = 1 << BoardLayout.PlacesLayer;
    public SceneObject? indicatorBlueObj;
    public SceneObject? indicatorGreenObj;
    public SceneObject? indicatorRedObj;
    public SceneObject? moveIndicatorsParentTrans;
    public SceneObject? IndicatorCheckParentObj;
    public LineRenderer? indicatorCheckLineRend;
    public SceneObject? IndicatorCheckRound1;
    public SceneObject? IndicatorCheckRound2;
    public SceneObject? boardPlacesParent;

    /// <summary>
    /// Keeps the place objects, not their positions, so getPiecePosition saves the search but still
    /// reads where the place is now.
    /// </summary>
    readonly Dictionary<string, SceneObject> placeBySquare = new Dictionary<string, SceneObject>(64, StringComparer.Ordinal);
    readonly Vector3[] checkLinePoints = new Vector3[2];

    /// <summary>
    /// An index into toPromoteArray: with 0 to 3 a press plays on with that piece and no question;
    /// with other values servePressOnSquare goes on to its pawn checks.
    /// </summary>
    public int toPromoteVal;

    /// <summary>The markers of a move starting: the last-move squares when they are wanted, no check line.</summary>
    public void markLastMove(string from, string to)
    {
        hint.forget();
        // Clearing comes first, since it would otherwise remove the red markers made just below.
        destroyAllIndicators();
        if (settings.showLastMoveEnabled)
        {
            createIndicator(from, "red");
            createIndicator(to, "red");
        }
        hideCheckIndicator();
    }

    public void findObjects()
    {
        boardPlacesParent = Scene.Find(ScenePaths.BoardPlaces);
        var a1 = boardPlacesParent?.Find(ScenePaths.PlacePrefix + "a1");
        // The ray has to test the layer the places really use, so it is read from a1; without that
        // place the mask keeps its initial value.
        if (a1 != null) placesLayerMask = 1 << a1.Layer;
        moveIndicatorsParentTrans = Scene.Find(ScenePaths.MoveIndicators);
        indicatorBlueObj = pieces.findHidden(ScenePaths.SelectionMarker);
        indicatorGreenObj = pieces.findHidden(ScenePaths.LegalMoveMarker);
        indicatorRedObj = pieces.findHidden(ScenePaths.LastMoveMarker);
        IndicatorCheckParentObj = Scene.Find(ScenePaths.CheckMarker);
        indicatorCheckLineRend = Scene.Find(ScenePaths.CheckLine)?.GetComponent<LineRenderer>();
        IndicatorCheckRound1 = Scene.Find(ScenePaths.CheckRoundAttacker);
        IndicatorCheckRound2 = Scene.Find(ScenePaths.CheckRoundKing);
        IndicatorCheckParentObj?.SetActive(false);
    }

    static string[] buildSquareNames()
    {
        var names = new string[64];
        for (int rank = 0; rank < 8; rank++)
            for (int file = 0; file < 8; file++)
                names[rank * 8 + file] = BoardLayout.SquareName(file, rank);
        return names;
    }

    public void onMouseClick()
    {
        if (screens.curScreen != SCREEN.InGame) return;
        var cm = session.cgManager;
        var camera = Scene.MainCamera;
        if (cm == null || camera == null) return;

        var ray = camera.ScreenPointToRay(Scene.Input.PointerPosition);
        if (!Scene.Physics.Raycast(ray, 1000f, placesLayerMask, out var hit) || hit.Object == null) return;
        if (cm.isMoving || !session.waitingForMove) return;
        string name = hit.Object.Name;
        // The square is read from characters 6 and 7, so a name needs at least 8: "Place_e4" gives
        // "e4".
        if (name.Length < 8 || !name.StartsWith(ScenePaths.PlacePrefix, StringComparison.Ordinal)) return;
        servePressOnSquare(name.Substring(6, 2));
    }

    /// <summary>
    /// A press on a square given by name, with the same guards as a press through the camera; for scripted
    /// runs and tests that must not depend on where the camera happens to be.
    /// </summary>
    public void tapBoardSquare(string square)
    {
        if (screens.curScreen != SCREEN.InGame || session.bGameOver || session.bGamePaused) return;
        var cm = session.cgManager;
        if (cm == null || cm.isMoving || !session.waitingForMove) return;
        // Only lower-case names from a1 to h8 pass; "E4" or "e9" is ignored without an error.
        if (square.Length != 2 || square[0] < 'a' || square[0] > 'h' || square[1] < '1' || square[1] > '8') return;
        servePressOnSquare(square);
    }

    /// <summary>A person may move now: the game is on the board, running, and waits for a person's move.</summary>
    public bool acceptsMoveNow()
    {
        var cm = session.cgManager;
        // The side test also serves two-player games, where undoMove sets humanPlayerSide to the
        // side to move.
        return screens.curScreen == SCREEN.InGame && !session.bGameOver && !session.bGamePaused
            && cm != null && !cm.isMoving && session.waitingForMove && cm.curMovingSide == cm.humanPlayerSide;
    }

    /// <summary>Plays a legal move that was not made by pressing squares (a typed one), as a press would.</summary>
    public void playMove(Kestrin.Chess.Rules.Notation.BoardMove move)
    {
        // Legality is not tested here, so the caller must pass a legal move; at a wrong moment the
        // call does nothing.
        if (!acceptsMoveNow()) return;
        destroyAllIndicators();
        selectedPieceAt = move.From;
        currentClickedAt = move.To;
        session.rules.c0_from_engine_become = move.IsPromotion ? move.Promotion.ToString() : "Q";
        session.moveNextStep();
    }

    /// <summary>The part of a board press after the square is known.</summary>
    void servePressOnSquare(string square)
    {
        var cm = session.rules;
        currentClickedAt = square;
        string at = cm.whatAt(square);
        // whatAt answers with the colour first and the kind second, so "wp" is a white pawn; a
        // shorter text counts as no piece.
        char own = cm.humanPlayerSide == TURN.PLAYER_1 ? 'w' : 'b';
        if (at.Length >= 2 && at[0] == own)
        {
            // Pressing an own piece selects it even when another was selected, so a player can
            // change their mind without cancelling first.
            selectedPieceAt = square;
            destroyAllIndicators();
            createIndicator(selectedPieceAt, "blue");
            if (settings.showLegalMovesEnabled)
            {
                for (int i = 0; i < allMovesPlacesIDs.Length; i++)
                    if (cm.dCanBeMoved(selectedPieceAt, allMovesPlacesIDs[i]))
                        createIndicator(allMovesPlacesIDs[i], "green");
            }
            return;
        }

        if (toPromoteVal >= 0 && toPromoteVal <= 3)
        {
            cm.c0_from_engine_become = toPromoteArray[toPromoteVal];
            session.moveNextStep();
            return;
        }
        if (selectedPieceAt.Length == 0) return;
        string selected = cm.whatAt(selectedPieceAt);
        // Only a pawn can promote, so other pieces go on at once with "Q" as the filler, without a
        // legality test on this path.
        if (selected.Length < 2 || selected[1] != 'p')
        {
            cm.c0_from_engine_become = "Q";
            session.moveNextStep();
            return;
        }
        // Tested before the rank, so that the promotion question opens only for a step the pawn
        // can really make.
        if (!cm.dCanBeMoved(selectedPieceAt, currentClickedAt)) return;
        char rank = currentClickedAt[1];
        // Both end ranks are tested without looking at the colour: pawns only move forward, so a
        // white one can reach only 8 and a black one only 1.
        if (rank == '8' || rank == '1')
        {
            // Nothing is played yet. selectedPieceAt and currentClickedAt must stay as they are
            // until the answer arrives, because onPromoteAskChoosen supplies only the piece.
            screens.switchScreen(SCREEN.PromoteAsk);
            return;
        }
        cm.c0_from_engine_become = "Q";
        session.moveNextStep();
    }

    public void onPromoteAskChoosen(int val)
    {
        // An answer outside the four choices is dropped and leaves the question open.
        if (val < 0 || val > 3) return;
        session.rules.c0_from_engine_become = toPromoteArray[val];
        session.moveNextStep();
        screens.switchScreen(SCREEN.InGame);
    }

    public Vector3 getPiecePosition(string pieceAtVal)
    {
        // The clamp keeps a border number out of range from failing, but the array needs at least
        // one entry, as Math.Clamp throws when its maximum is -1.
        float y = customization.piecesYPosArray[Math.Clamp(customization.selectedBoardBorder, 0, customization.piecesYPosArray.Length - 1)];
        if (!placeBySquare.TryGetValue(pieceAtVal, out var place))
        {
            place = boardPlacesParent?.Find(ScenePaths.PlacePrefix + pieceAtVal) ?? Scene.Find("BoardPlaces/Place_" + pieceAtVal)!;
            // A missing place gives the origin and is not cached, so the next call searches again.
            // BoardArrows counts on a usable result: if a1 and a2 both end up here, their distance
            // is 0 and it takes 1 as the square's size.
            if (place == null) return new Vector3(0f, y, 0f);
            placeBySquare[pieceAtVal] = place;
        }
        var p = place.Position;
        return new Vector3(p.X, y, p.Z);
    }

    public void createIndicator(string pos, string colorVal)
    {
        // Any colour other than "red" and "blue" gives the green marker.
        var template = colorVal switch
        {
            "red" => indicatorRedObj,
            "blue" => indicatorBlueObj,
            _ => indicatorGreenObj,
        };
        if (template == null || moveIndicatorsParentTrans == null) return;
        var marker = Scene.Instantiate(template, moveIndicatorsParentTrans);
        marker.Position = getPiecePosition(pos);
        marker.SetActive(true);
    }

    /// <summary>Removes the square markers and the arrows.</summary>
    public void destroyAllIndicators()
    {
        arrows.hideAll();
        var parent = moveIndicatorsParentTrans;
        if (parent == null) return;
        // Runs backwards so that the remaining indices stay right if destroying a child shortens
        // the list at once.
        for (int i = parent.ChildCount - 1; i >= 0; i--)
        {
            var child = parent.GetChild(i);
            // Switched off first, so the marker is gone from view whether or not Destroy acts
            // immediately.
            child.SetActive(false);
            Scene.Destroy(child);
        }
    }

    public void showCheckIndicator()
    {
        var cm = session.rules;
        string colour;
        // White's king is looked at first. With neither in check the method returns without hiding
        // an older marker; callers use hideCheckIndicator for that, as undoMove does.
        if (cm.isCheckToKing("w")) colour = "w";
        else if (cm.isCheckToKing("b")) colour = "b";
        else return;
        if (IndicatorCheckParentObj == null) return;
        IndicatorCheckParentObj.SetActive(true);
        var lift = new Vector3(0f, 0.25f, 0f);
        Vector3 a = getPiecePosition(cm.inCheckFromPlace) + lift;
        Vector3 k = getPiecePosition(cm.getKingPos(colour)) + lift;
        if (indicatorCheckLineRend != null)
        {
            // The same two-point array is refilled for each check, attacker first and king second,
            // lifted by 0.25 like the two rounds.
            checkLinePoints[0] = a;
            checkLinePoints[1] = k;
            indicatorCheckLineRend.UseWorldSpace = true;
            indicatorCheckLineRend.Points = checkLinePoints;
        }
        if (IndicatorCheckRound1 != null) IndicatorCheckRound1.Position = a;
        if (IndicatorCheckRound2 != null) IndicatorCheckRound2.Position = k;
    }

    public void hideCheckIndicator() => IndicatorCheckParentObj?.SetActive(false);
}
