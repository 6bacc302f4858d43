/*
 * Turns board presses into moves in two steps and draws the markers on the board. onMouseClick
 * finds the square with a ray and tapBoardSquare takes it by name; both end in servePressOnSquare.
 * A press on an own piece stores selectedPieceAt, and a later press elsewhere uses it with
 * currentClickedAt to make the move through moveNextStep. The promotion letter must be set on the
 * rules core before that call. A pawn reaching the last rank may first open the question screen,
 * and onPromoteAskChoosen then finishes the move.
 */
using System.Numerics;
using Kestrin.Chess.Platform;
using Kestrin.Chess.Rules;

namespace Kestrin.Chess.Game;

// Turns a press on the board into a selection or a move, asks for the promotion piece,
// and owns the markers: selection, legal moves, last move and check.
public sealed partial class mainScript
{
    public string currentClickedAt = "";
    public string selectedPieceAt = "";
    /// <summary>
    /// The order is a contract: toPromoteVal and the number passed to onPromoteAskChoosen are both
    /// indexes here, so 0 gives the queen and 3 the knight.
    /// </summary>
    public static readonly string[] toPromoteArray = { "Q", "R", "B", "N" };
    public static readonly string[] allMovesPlacesIDs = buildSquareNames();
    /// <summary>
    /// A mask has one bit per layer, so layer 8 becomes 1 &lt;&lt; 8 = 256, and the ray passes
    /// through pieces and table to the squares.
    /// </summary>
    public int placesLayerMask = 1 << PlacesLayer;
    public SceneObject? indicatorBlueObj;
    public SceneObject? indicatorGreenObj;
    public SceneObject? indicatorRedObj;
    public SceneObject? moveIndicatorsParentTrans;
    public SceneObject? IndicatorCheckParentObj;
    public LineRenderer? indicatorCheckLineRend;
    public SceneObject? IndicatorCheckRound1;
    public SceneObject? IndicatorCheckRound2;
    public SceneObject? boardPlacesParent;

    /// <summary>The layer the 64 square objects are on; nothing else in the scene uses it.</summary>
    public const int PlacesLayer = 8;

    /// <summary>
    /// Filled by getPiecePosition as squares are first asked for. It keeps the objects and not
    /// their positions, so a place that moves still gives its current position.
    /// </summary>
    readonly Dictionary<string, SceneObject> placeBySquare = new Dictionary<string, SceneObject>(64, StringComparer.Ordinal);
    readonly Vector3[] checkLinePoints = new Vector3[2];

    /// <summary>
    /// Goes rank by rank from a1 to h8 at index rank * 8 + file: e4 has file 4 and rank 3, so it
    /// lands at 28.
    /// </summary>
    static string[] buildSquareNames()
    {
        var names = new string[64];
        for (int rank = 0; rank < 8; rank++)
            for (int file = 0; file < 8; file++)
                names[rank * 8 + file] = string.Concat(((char)('a' + file)).ToString(), ((char)('1' + rank)).ToString());
        return names;
    }

    public void onMouseClick()
    {
        if (!string.Equals(curScreen, "InGame", StringComparison.Ordinal)) return;
        var cm = cgManager;
        var camera = Scene.MainCamera;
        if (cm == null || camera == null) return;

        var ray = camera.ScreenPointToRay(Scene.Input.PointerPosition);
        if (!Scene.Physics.Raycast(ray, 1000f, placesLayerMask, out var hit) || hit.Object == null) return;
        if (cm.isMoving || !waitingForMove) return;
        string name = hit.Object.Name;
        // Names look like "Place_e4": six characters of prefix and two of square. The length test
        // keeps Substring from throwing on a shorter name.
        if (name.Length < 8 || !name.StartsWith("Place_", StringComparison.Ordinal)) return;
        servePressOnSquare(name.Substring(6, 2));
    }

    /// <summary>
    /// A press on a square given by name, with the same guards as a press through the camera; for scripted
    /// runs and tests that must not depend on where the camera happens to be.
    /// </summary>
    public void tapBoardSquare(string square)
    {
        if (!string.Equals(curScreen, "InGame", StringComparison.Ordinal) || bGameOver || bGamePaused) return;
        var cm = cgManager;
        if (cm == null || cm.isMoving || !waitingForMove) return;
        // Lets only a1 to h8 through, so text such as "e9" or "e10" never reaches the rules core.
        if (square.Length != 2 || square[0] < 'a' || square[0] > 'h' || square[1] < '1' || square[1] > '8') return;
        servePressOnSquare(square);
    }

    /// <summary>The part of a board press after the square is known.</summary>
    void servePressOnSquare(string square)
    {
        var cm = rules;
        currentClickedAt = square;
        string at = cm.whatAt(square);
        char own = cm.humanPlayerSide == TURN.PLAYER_1 ? 'w' : 'b';
        // An own piece is always a new selection, even when another was selected before, so the
        // player can change their mind. An empty square or an enemy piece falls through and is
        // treated as the target.
        if (at.Length >= 2 && at[0] == own)
        {
            selectedPieceAt = square;
            // The old markers go first, or those of the previously selected piece would stay among
            // the new ones.
            destroyAllIndicators();
            createIndicator(selectedPieceAt, "blue");
            if (showLegalMovesEnabled)
            {
                for (int i = 0; i < allMovesPlacesIDs.Length; i++)
                    if (cm.dCanBeMoved(selectedPieceAt, allMovesPlacesIDs[i]))
                        createIndicator(allMovesPlacesIDs[i], "green");
            }
            return;
        }

        // A value from 0 to 3 fixes the promotion piece in advance, so the question is skipped;
        // any other value leads to the checks below.
        if (toPromoteVal >= 0 && toPromoteVal <= 3)
        {
            cm.c0_from_engine_become = toPromoteArray[toPromoteVal];
            moveNextStep();
            return;
        }
        if (selectedPieceAt.Length == 0) return;
        string selected = cm.whatAt(selectedPieceAt);
        if (selected.Length < 2 || selected[1] != 'p')
        {
            cm.c0_from_engine_become = "Q";
            moveNextStep();
            return;
        }
        // Checked before the question opens: with a pawn on e2 selected, a press on e8 must not
        // ask what it becomes.
        if (!cm.dCanBeMoved(selectedPieceAt, currentClickedAt)) return;
        char rank = currentClickedAt[1];
        // Both end ranks are tested without looking at the colour, because a pawn never moves
        // backwards and so can only reach the far one.
        if (rank == '8' || rank == '1')
        {
            // The move stays pending: selectedPieceAt and currentClickedAt keep its two squares
            // until onPromoteAskChoosen is called.
            switchScreen("PromoteAsk");
            return;
        }
        cm.c0_from_engine_become = "Q";
        moveNextStep();
    }

    /// <summary>
    /// Completes the pending pawn move. The letter is set before moveNextStep so that the move is
    /// made with the chosen piece; a number outside 0 to 3 is ignored and leaves the question open.
    /// </summary>
    public void onPromoteAskChoosen(int val)
    {
        if (val < 0 || val > 3) return;
        rules.c0_from_engine_become = toPromoteArray[val];
        moveNextStep();
        switchScreen("InGame");
    }

    /// <summary>
    /// Takes x and z from the square's object and the height from the selected border, clamped to
    /// the table, so an index of -1 reads entry 0. A square with no object gives the scene's centre
    /// at that height and is not cached, so it is looked up again next time.
    /// </summary>
    public Vector3 getPiecePosition(string pieceAtVal)
    {
        float y = piecesYPosArray[Math.Clamp(selectedBoardBorder, 0, piecesYPosArray.Length - 1)];
        if (!placeBySquare.TryGetValue(pieceAtVal, out var place))
        {
            place = boardPlacesParent?.Find("Place_" + pieceAtVal) ?? Scene.Find("BoardPlaces/Place_" + pieceAtVal)!;
            if (place == null) return new Vector3(0f, y, 0f);
            placeBySquare[pieceAtVal] = place;
        }
        var p = place.Position;
        return new Vector3(p.X, y, p.Z);
    }

    /// <summary>
    /// Any colour name other than "red" or "blue" gives the green marker. Nothing is drawn if the
    /// template or the parent is missing.
    /// </summary>
    public void createIndicator(string pos, string colorVal)
    {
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

    public void destroyAllIndicators()
    {
        var parent = moveIndicatorsParentTrans;
        if (parent == null) return;
        // Runs from the last child down, so removing one does not shift those still to be visited.
        for (int i = parent.ChildCount - 1; i >= 0; i--)
        {
            var child = parent.GetChild(i);
            // Switched off before it is destroyed, so it disappears at once and is left out of any
            // count of active children.
            child.SetActive(false);
            Scene.Destroy(child);
        }
    }

    /// <summary>
    /// Draws a line from the checking piece to the king, with a round marker at each end. If
    /// neither king is in check it returns without hiding an earlier marker; that is the task of
    /// hideCheckIndicator.
    /// </summary>
    public void showCheckIndicator()
    {
        var cm = rules;
        string colour;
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
            checkLinePoints[0] = a;
            checkLinePoints[1] = k;
            // Both points are scene positions, so the line must not read them relative to its own
            // object.
            indicatorCheckLineRend.UseWorldSpace = true;
            indicatorCheckLineRend.Points = checkLinePoints;
        }
        if (IndicatorCheckRound1 != null) IndicatorCheckRound1.Position = a;
        if (IndicatorCheckRound2 != null) IndicatorCheckRound2.Position = k;
    }

    void hideCheckIndicator() => IndicatorCheckParentObj?.SetActive(false);
}
