/*
 * Builds the piece objects from the rules core's position list and plays queued moves as
 * animations, one step at a time. A piece is found by its name, "Piece_" plus its square, so that
 * name must stay in step with the board. startPieceMovement reads the first step of movesToDo
 * after the rules have made the move; pieceMovementUpdate advances it frame by frame and calls
 * onMoveComplete, which trims the queue and starts the next step or ends the turn. Captured pieces
 * go to a second parent, at places chosen by the shared capture counts. The turn fade runs on two
 * named timers, the first starting the second.
 */
using System.Numerics;
using Kestrin.Chess.Platform;
using Kestrin.Chess.Rules;

namespace Kestrin.Chess.Game;

// Piece objects on the board, their glide and hop, captures flying out, en passant, promotion,
// the flat top-view symbols and the fade that hides the camera turn in two-player games.
public sealed partial class mainScript
{
    /// <summary>
    /// The order matches the indexes pieceTypeForArray returns, White in 0 to 5 and Black in 6 to
    /// 11, so the two must change together.
    /// </summary>
    public static readonly string[] piecePrefabsNames =
    {
        "PrefabRook", "PrefabKnight", "PrefabBishop", "PrefabQueen", "PrefabKing", "PrefabPawn",
        "PrefabRookBlack", "PrefabKnightBlack", "PrefabBishopBlack", "PrefabQueenBlack", "PrefabKingBlack", "PrefabPawnBlack",
    };

    /// <summary>
    /// Indexed first by selectedPieceType and then by pieceTypeForArray; a slot left null makes
    /// createPiece skip that piece.
    /// </summary>
    public SceneObject?[][] piecePrefabsArray = { new SceneObject?[12], new SceneObject?[12], new SceneObject?[12] };
    public readonly Vector3[] moveOutPlacesWhiteArray = new Vector3[16];
    public readonly Vector3[] moveOutPlacesBlackArray = new Vector3[16];
    public SceneObject? piecesParentTrans;
    public SceneObject? piecesOutParentTrans;

    /// <summary>
    /// Stays set between the steps of one move; onMoveComplete clears it when the queue is empty.
    /// </summary>
    public bool bCurrentlyAnimMoving;
    /// <summary>
    /// Elapsed time is divided by this value, so it acts as a duration: a larger number makes the
    /// move slower.
    /// </summary>
    public const float animMoveSpeed = 4.0f;
    /// <summary>
    /// Fraction of the way covered, from 0 to 1. It must survive from frame to frame because each
    /// update closes part of the gap that is left.
    /// </summary>
    public float moveAnimValue;
    public float animStartTime;
    public string moveFromPlace = "";
    public string moveToPlace = "";
    /// <summary>
    /// Marker of the current step: Q, R, B or N for a promotion, "0" to make a rook hop, or a space
    /// when the step carries none.
    /// </summary>
    public string bc = " ";
    public SceneObject? pieceToMoveObj;
    public SceneObject? pieceInnerMeshTrans;
    public string curMovingPieceVal = "";
    public string curMovingPieceColor = "";
    public string curMovingPieceType = "";
    public Vector3 moveFromPos;
    public Vector3 moveToPos;
    /// <summary>
    /// Null when the current step takes nothing; pieceMovementUpdate moves a second piece only
    /// while this is set.
    /// </summary>
    public SceneObject? pieceToGoOut;
    public SceneObject? pieceGoingOutInnerMeshTrans;
    public bool bWasEnPassantCapture;
    public string enPassantCapturePlace = "";
    public Vector3 moveFromEnPassantPos;
    public SceneObject? promotionParticleObj;
    public SceneObject? turnSwitchFadeObj;
    public UiGroupOpacity? turnSwitchFadeCanvasGrp;
    public float turnSwitchFadeAlphaVal;

    // Reused by every walk over the pieces, so switching views allocates nothing.
    readonly List<SceneObject> pieceWalkBuffer = new List<SceneObject>(48);

    // ---------------------------------------------------------------- building the board

    public void positionToBoard(bool should2d3d)
    {
        string list = rules.curPositionList;
        // Each entry has five characters: colour, figure, two for the square and one that is
        // skipped. The bound lets the last entry lack its fifth, so a list of 9 characters still
        // gives two pieces.
        for (int i = 0; i + 4 <= list.Length; i += 5)
        {
            string color = colorLetter(list[i]);
            string figure = pieceLetter(list[i + 1]);
            string square = list.Substring(i + 2, 2);
            createPiece(pieceTypeForArray(figure, color), square, false);
        }
        // createPiece leaves the flat or 3D state alone when scaleAnim is false, so the whole
        // board is set here, after the loop.
        if (should2d3d && cameraMode == CAMERA_MODE.TOP) activate_2d_3d("2d");
        else activate_2d_3d("3d");
    }

    public void createPiece(int piecetype, string pieceAtVal, bool scaleAnim)
    {
        // Set and type numbers out of range fall back to the nearest index instead of throwing; a
        // missing template or parent creates nothing.
        int set = Math.Clamp(selectedPieceType, 0, 2);
        var template = piecePrefabsArray[set][Math.Clamp(piecetype, 0, 11)];
        if (template == null || piecesParentTrans == null) return;
        var piece = Scene.Instantiate(template, piecesParentTrans);
        piece.Name = "Piece_" + pieceAtVal;
        piece.LocalRotation = Quaternion.Identity;
        piece.Position = getPiecePosition(pieceAtVal);
        piece.Rotation = Quaternion.Identity;
        piece.SetActive(true);
        if (!scaleAnim) return;

        // A promoted piece appears in mid-game, with no activate_2d_3d call following, so it picks
        // the symbol or the mesh by itself.
        var inner = piece.Find("innerMesh");
        if (inner != null) inner.AddComponent<animScaleComing>();
        bool top = cameraMode == CAMERA_MODE.TOP;
        piece.Find("2dPiece")?.SetActive(top);
        inner?.SetActive(!top);
        piece.Find("piecesShadow")?.SetActive(!top);
    }

    /// <summary>
    /// Adds the figure's place to the colour's offset: a black queen is 6 + 3 = 9,
    /// "PrefabQueenBlack". An unknown letter gives 0, which is also the white rook, so the result
    /// cannot reveal bad input.
    /// </summary>
    public static int pieceTypeForArray(string figure1, string color1)
    {
        int offset;
        if (color1 == "w") offset = 0;
        else if (color1 == "b") offset = 6;
        else return 0;
        return figure1 switch
        {
            "R" => offset,
            "N" => offset + 1,
            "B" => offset + 2,
            "Q" => offset + 3,
            "K" => offset + 4,
            "p" => offset + 5,
            _ => 0,
        };
    }

    public static string pieceLongType(string figure1) => figure1 switch
    {
        "p" => "pawn",
        "N" => "knight",
        "B" => "bishop",
        "R" => "rook",
        "Q" => "queen",
        "K" => "king",
        _ => "",
    };

    /// <summary>
    /// Looks under the board's parent only, so a piece moved to the out parent is no longer found.
    /// Null means an empty square or no parent.
    /// </summary>
    SceneObject? findPieceObject(string square)
    {
        if (piecesParentTrans == null) return null;
        return piecesParentTrans.Find("Piece_" + square);
    }

    void destroyAllPieceObjects()
    {
        destroyChildren(piecesParentTrans);
    }

    void destroyAllOutPieceObjects()
    {
        destroyChildren(piecesOutParentTrans);
    }

    void destroyChildren(SceneObject? parent)
    {
        if (parent == null) return;
        // Goes from the last child to the first, so the indexes still to visit stay valid if a
        // child leaves the list.
        for (int i = parent.ChildCount - 1; i >= 0; i--)
        {
            var child = parent.GetChild(i);
            // Renamed at once so a lookup by square later in this frame cannot find a dying piece.
            child.Name = "Destroyed";
            child.SetActive(false);
            Scene.Destroy(child);
        }
    }

    // ---------------------------------------------------------------- a movement step

    public void startPieceMovement()
    {
        // The rules must have made the move already and left its steps in movesToDo; fewer than
        // four characters hold no full step, and nothing starts.
        var cm = rules;
        string queue = cm.movesToDo;
        if (queue.Length < 4) return;

        bWasEnPassantCapture = false;
        moveFromPlace = queue.Substring(0, 2);
        moveToPlace = queue.Substring(2, 2);
        // A plain step reads "e2e4" and a marked one "e7e8[Q]", with the marker at index 5.
        bc = queue.Length > 5 && queue[4] == '[' ? queue.Substring(5, 1) : " ";

        pieceToMoveObj = findPieceObject(moveFromPlace);
        pieceInnerMeshTrans = pieceToMoveObj?.Find("innerMesh");

        // The rules board already shows the position after the move, so the mover is read from its
        // destination. After a promotion that square holds the new piece, so the mover is set to
        // "p" instead.
        string at = cm.whatAt(moveToPlace);
        bool promotion = isPromotionMarker(bc);
        curMovingPieceVal = promotion ? "p" : (at.Length >= 2 ? pieceLetter(at[1]) : "");
        curMovingPieceColor = at.Length >= 1 ? colorLetter(at[0]) : "";
        curMovingPieceType = pieceLongType(curMovingPieceVal);

        moveFromPos = getPiecePosition(moveFromPlace);
        moveToPos = getPiecePosition(moveToPlace);

        destroyAllIndicators();
        if (showLastMoveEnabled)
        {
            createIndicator(moveFromPlace, "red");
            createIndicator(moveToPlace, "red");
        }
        hideCheckIndicator();

        var onTarget = findPieceObject(moveToPlace);

        // Two steps need at least 8 characters, so this holds only for the last step and a
        // two-step move shifts the history once. The shift must precede beginCapture, which writes
        // the new entry 0.
        if (queue.Length <= 7)
        {
            lastTwoMovesCapturesOrNot[1] = lastTwoMovesCapturesOrNot[0];
            lastTwoMovesCapturesOrNot[0] = 0;
            maxUndosAllowed2PlayerMode = Math.Min(maxUndosAllowed2PlayerMode + 1, 2);
        }

        pieceToGoOut = null;
        pieceGoingOutInnerMeshTrans = null;
        if (onTarget != null && onTarget != pieceToMoveObj)
        {
            beginCapture(onTarget);
            storeCaptured(capturedPieceColor, capturedPieceType);
        }
        else if (curMovingPieceVal == "p" && moveFromPlace[0] != moveToPlace[0])
        {
            // A pawn that changes file with no piece object on its target takes en passant. The
            // victim stands on the target's file and the mover's starting rank: e5d6 gives d5.
            enPassantCapturePlace = string.Concat(moveToPlace.AsSpan(0, 1), moveFromPlace.AsSpan(1, 1));
            moveFromEnPassantPos = getPiecePosition(enPassantCapturePlace);
            var passed = findPieceObject(enPassantCapturePlace);
            if (passed != null)
            {
                showNotification("EN PASSANT", 3f);
                raiseCounter(ref totalEnPassant, "totalEnPassant");
                bWasEnPassantCapture = true;
                beginCapture(passed);
                // The destination was empty, so noteCapturedPieceOn kept its earlier values; both
                // are set here before storeCaptured and outPlaceOfLastCapture use them.
                capturedPieceColor = curMovingPieceColor == "b" ? "w" : "b";
                capturedPieceType = "p";
                storeCaptured(capturedPieceColor, "p");
            }
        }

        moveAnimValue = 0f;
        animStartTime = Scene.Clock.Time;
        bCurrentlyAnimMoving = true;
    }

    static bool isPromotionMarker(string marker) => marker == "Q" || marker == "R" || marker == "B" || marker == "N";

    /// <summary>
    /// Changing the parent at once keeps findPieceObject from returning the victim instead of the
    /// piece that lands on its square.
    /// </summary>
    void beginCapture(SceneObject captured)
    {
        pieceToGoOut = captured;
        pieceGoingOutInnerMeshTrans = captured.Find("innerMesh");
        if (piecesOutParentTrans != null) captured.SetParent(piecesOutParentTrans, true);
        lastTwoMovesCapturesOrNot[0] = 1;
    }

    /// <summary>
    /// Runs after beginCapture, which sets pieceToGoOut. The count before the capture is the slot:
    /// the first white piece lost becomes "w0" in slot 0, and the count rises to 1.
    /// </summary>
    void storeCaptured(string color, string letter)
    {
        if (pieceToGoOut == null) return;
        int side = color == "w" ? 0 : color == "b" ? 1 : -1;
        if (side < 0) return;
        int n = capturedCountArray[side];
        if (n > 15)
        {
            // More captures than out places cannot happen in chess; keep the piece off the board anyway.
            n = 15;
        }
        pieceToGoOut.Name = (side == 0 ? "w" : "b") + n.ToString(System.Globalization.CultureInfo.InvariantCulture);
        (side == 0 ? capturedPiecesWhiteArray : capturedPiecesBlackArray)[n] = letter;
        capturedCountArray[side] = n + 1;
    }

    public void pieceMovementUpdate()
    {
        if (!bCurrentlyAnimMoving || cgManager == null || cgManager.movesToDo.Length == 0) return;

        float t = Math.Clamp((Scene.Clock.Time - animStartTime) / animMoveSpeed, 0f, 1f);
        // Eases from 0 to 1 but is applied to the remaining gap, not to the whole path. At t =
        // 0.5, s is 0.5, so that frame alone closes half of what is left; at t = 1 the gap closes
        // fully.
        float s = 3f * t * t - 2f * t * t * t;
        moveAnimValue += (1f - moveAnimValue) * s;
        float v = moveAnimValue;

        if (pieceToMoveObj != null)
        {
            pieceToMoveObj.Position = moveFromPos + (moveToPos - moveFromPos) * v;
            // Only the inner mesh rises, to a height of 1 halfway, while the piece object itself
            // keeps to the straight line.
            bool hops = curMovingPieceType == "knight" || (bc == "0" && curMovingPieceType == "rook");
            if (hops && pieceInnerMeshTrans != null)
                setLocalHeight(pieceInnerMeshTrans, MathF.Sin(MathF.PI * v));
        }

        if (pieceToGoOut != null)
        {
            Vector3 origin = bWasEnPassantCapture ? moveFromEnPassantPos : moveToPos;
            Vector3 target = outPlaceOfLastCapture();
            Vector3 p = origin + (target - origin) * v;
            // Before 0.8 the height is pulled towards that of the starting square; after that it
            // follows the straight line to the out place.
            if (v < 0.8f)
            {
                float current = pieceToGoOut.Position.Y;
                p.Y = origin.Y + (current - origin.Y) * v;
            }
            pieceToGoOut.Position = p;
            if (pieceGoingOutInnerMeshTrans != null)
                setLocalHeight(pieceGoingOutInnerMeshTrans, 3f * MathF.Sin(MathF.PI * v));
        }

        if (moveAnimValue >= 0.999f)
        {
            // Set before the call, because onMoveComplete may start the next step, which puts the
            // value back to 0.
            moveAnimValue = 1f;
            onMoveComplete();
        }
    }

    /// <summary>
    /// storeCaptured has already counted this piece, so its place is the count minus one: a count
    /// of 3 gives index 2.
    /// </summary>
    Vector3 outPlaceOfLastCapture()
    {
        if (capturedPieceColor == "w")
            return moveOutPlacesWhiteArray[Math.Clamp(capturedCountArray[0] - 1, 0, 15)];
        return moveOutPlacesBlackArray[Math.Clamp(capturedCountArray[1] - 1, 0, 15)];
    }

    static void setLocalHeight(SceneObject node, float y)
    {
        var lp = node.LocalPosition;
        lp.Y = y;
        node.LocalPosition = lp;
    }

    /// <summary>The presentation's part of finishing a step: the piece takes its new square's name, a promotion replaces it.</summary>
    void completeStepPresentation()
    {
        // The step ends at about 0.999, where the sine is not quite zero, so the meshes are put
        // down exactly.
        if (pieceInnerMeshTrans != null && (curMovingPieceType == "knight" || bc == "0"))
            setLocalHeight(pieceInnerMeshTrans, 0f);
        if (pieceGoingOutInnerMeshTrans != null)
            setLocalHeight(pieceGoingOutInnerMeshTrans, 0f);
        if (pieceToMoveObj != null)
            pieceToMoveObj.Name = "Piece_" + moveToPlace;

        if (!isPromotionMarker(bc)) return;

        if (pieceToMoveObj != null)
        {
            // The pawn gives up the square's name before the new piece takes it, as both exist for
            // the 2 s until the pawn is destroyed.
            pieceToMoveObj.Name = "Piece_OLD";
            var inner = pieceToMoveObj.Find("innerMesh");
            if (inner != null)
            {
                var shrink = inner.AddComponent<animScaleComing>();
                shrink.scaleDown = true;
            }
            Scene.Destroy(pieceToMoveObj, 2f);
        }
        createPiece(pieceTypeForArray(bc, curMovingPieceColor), moveToPlace, true);
        if (promotionParticleObj != null)
        {
            var effect = Scene.Instantiate(promotionParticleObj, promotionParticleObj.Parent);
            effect.Position = getPiecePosition(moveToPlace);
            effect.SetActive(true);
            Scene.Destroy(effect, 3f);
        }
        Invoke("playPromoteSoundInvoke", 0.3f);
        raiseCounter(ref totalPromotion, "totalPromotion");
    }

    // ---------------------------------------------------------------- flat and 3D

    public void activate_2d_3d(string val)
    {
        bool flat;
        if (val == "2d") flat = true;
        else if (val == "3d") flat = false;
        else return;
        // Any other text has returned above and changes nothing. Captured pieces have their own
        // parent and need the same switch.
        setPresentation(piecesParentTrans, flat);
        setPresentation(piecesOutParentTrans, flat);
    }

    static void setPresentation(SceneObject? parent, bool flat)
    {
        if (parent == null) return;
        for (int i = 0; i < parent.ChildCount; i++)
        {
            var piece = parent.GetChild(i);
            piece.Find("innerMesh")?.SetActive(!flat);
            piece.Find("piecesShadow")?.SetActive(!flat);
            piece.Find("2dPiece")?.SetActive(flat);
        }
    }

    public void rotate2dPiecesForTurnSwitch(int rotVal)
    {
        // Degrees become radians for a turn about the vertical axis: 180 gives pi.
        var rotation = Quaternion.CreateFromYawPitchRoll(rotVal * MathF.PI / 180f, 0f, 0f);
        turnSymbols(piecesParentTrans, rotation);
        turnSymbols(piecesOutParentTrans, rotation);
    }

    static void turnSymbols(SceneObject? parent, Quaternion rotation)
    {
        if (parent == null) return;
        for (int i = 0; i < parent.ChildCount; i++)
        {
            var flat = parent.GetChild(i).Find("2dPiece");
            if (flat != null) flat.Rotation = rotation;
        }
    }

    // ---------------------------------------------------------------- two-player turn fade

    public void startTurnSwitchFadeEffect()
    {
        // The top view turns the symbols rather than hiding a camera turn behind the fade: 180
        // degrees when Black, PLAYER_2, is to move.
        if (cameraMode == CAMERA_MODE.TOP)
        {
            rotate2dPiecesForTurnSwitch(rules.curMovingSide == TURN.PLAYER_2 ? 180 : 0);
            resetCueAndCamDirection(false, false, false);
            return;
        }
        if (turnSwitchFadeObj == null || turnSwitchFadeCanvasGrp == null)
        {
            resetCueAndCamDirection(false, false, false);
            return;
        }
        turnSwitchFadeAlphaVal = 0f;
        turnSwitchFadeCanvasGrp.Alpha = 0f;
        turnSwitchFadeObj.SetActive(true);
        // Both timers are stopped first, or a fade still running from an earlier turn would work
        // against this one.
        CancelInvoke("turnSwitchFadeOutInvoke");
        CancelInvoke("turnSwitchFadeInInvoke");
        InvokeRepeating("turnSwitchFadeInInvoke", 0f, 0.01f);
    }

    public void turnSwitchFadeInInvoke()
    {
        turnSwitchFadeAlphaVal += Scene.Clock.DeltaTime * 1.2f;
        // The view is turned only at full opacity, when the overlay covers it. The fade-out then
        // takes over after 0.2 s.
        if (turnSwitchFadeAlphaVal >= 1f)
        {
            resetCueAndCamDirection(false, false, false);
            turnSwitchFadeAlphaVal = 1f;
            CancelInvoke("turnSwitchFadeInInvoke");
            InvokeRepeating("turnSwitchFadeOutInvoke", 0.2f, 0.01f);
        }
        if (turnSwitchFadeCanvasGrp != null) turnSwitchFadeCanvasGrp.Alpha = turnSwitchFadeAlphaVal;
    }

    public void turnSwitchFadeOutInvoke()
    {
        turnSwitchFadeAlphaVal -= Scene.Clock.DeltaTime * 1.2f;
        if (turnSwitchFadeAlphaVal <= 0f)
        {
            turnSwitchFadeAlphaVal = 0f;
            turnSwitchFadeObj?.SetActive(false);
            CancelInvoke("turnSwitchFadeOutInvoke");
        }
        if (turnSwitchFadeCanvasGrp != null) turnSwitchFadeCanvasGrp.Alpha = turnSwitchFadeAlphaVal;
    }

    /// <summary>
    /// Resets the looks but stops no timer; startNewGame and justDoOneSessionContinue also call
    /// CancelInvoke, or a running fade would raise the opacity again.
    /// </summary>
    void hideTurnSwitchFade()
    {
        turnSwitchFadeAlphaVal = 0f;
        if (turnSwitchFadeCanvasGrp != null) turnSwitchFadeCanvasGrp.Alpha = 0f;
        turnSwitchFadeObj?.SetActive(false);
    }
}
