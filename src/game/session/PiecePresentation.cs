/*
 * Builds the scene objects for the pieces and animates the steps queued as text in the rules
 * core's movesToDo. startPieceMovement reads the first step into the shared fields, repeated calls
 * of pieceMovementUpdate advance it by the scene clock, and at the end
 * MoveCompletion.onMoveComplete is called. That calls back completeStepPresentation, drops the
 * step from the queue and starts the next one if there is one. Pieces are found by object name,
 * which carries their square, so each finished step must rename its piece. connect and findObjects
 * have to run before any of this.
 */
using System.Numerics;
using Kestrin.Chess.Game.Content;
using Kestrin.Chess.Game.Content.World;
using Kestrin.Chess.Game.Options;
using Kestrin.Chess.Game.Shell;
using Kestrin.Chess.Game.Widgets;
using Kestrin.Chess.Platform;

namespace Kestrin.Chess.Game.Session;

/// <summary>The piece objects: building the board, the glide and hop of a move, captures flying out, promotion, flat symbols.</summary>
public sealed class PiecePresentation(Component host, BoardInput board, CameraRig cameraRig, Customization customization,
    Dialogs dialogs, GameSettings settings, Statistics statistics) : GamePart(host)
{
    /// <summary>
    /// These three stay null until connect is called, so the movement methods must not run before
    /// it.
    /// </summary>
    private CapturedPieces captured = null!;
    private MoveCompletion completion = null!;
    private GameSession session = null!;

    /// <summary>Hands over the parts built after this one.</summary>
    public void connect(CapturedPieces captured, MoveCompletion completion, GameSession session)
    {
        this.captured = captured;
        this.completion = completion;
        this.session = session;
    }

    /// <summary>The twelve templates of a piece set, in the order of the piece type numbers.</summary>
    public static readonly string[] piecePrefabsNames = Array.ConvertAll(PieceSetBuilder.Templates, t => t.Name);

    /// <summary>The hidden templates, one row per piece set of the scene.</summary>
    public SceneObject?[][] piecePrefabsArray = Array.ConvertAll(PieceSets.All, _ => new SceneObject?[piecePrefabsNames.Length]);
    /// <summary>
    /// World positions where captured pieces come to rest, indexed by order of capture within a
    /// colour, 0 to 15.
    /// </summary>
    public readonly Vector3[] moveOutPlacesWhiteArray = new Vector3[16];
    public readonly Vector3[] moveOutPlacesBlackArray = new Vector3[16];
    /// <summary>
    /// Parent of the pieces on the board. Its children's names are the only link from a square to
    /// an object; captured pieces move to the other parent and so drop out of that lookup.
    /// </summary>
    public SceneObject? piecesParentTrans;
    public SceneObject? piecesOutParentTrans;

    /// <summary>
    /// Set when a step starts and cleared by MoveCompletion once the queue is empty, so it stays
    /// true between the two steps of castling.
    /// </summary>
    public bool bCurrentlyAnimMoving;
    /// <summary>
    /// Used as a duration in seconds, multiplied by the settings' glide factor: a larger value
    /// makes the move slower.
    /// </summary>
    public const float animMoveSpeed = 4.0f;
    /// <summary>
    /// Progress of the current step, from 0 on the start square to 1 on the target.
    /// </summary>
    public float moveAnimValue;
    public float animStartTime;
    public string moveFromPlace = "";
    public string moveToPlace = "";
    /// <summary>
    /// The character in brackets after a step, or a space if there is none. From "e7e8[Q]" it is
    /// "Q", a promotion; "0" makes a rook hop like a knight.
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
    /// The piece being captured in this step, or null. MoveCompletion clears it after the step, so
    /// completeStepPresentation has to run before that.
    /// </summary>
    public SceneObject? pieceToGoOut;
    public SceneObject? pieceGoingOutInnerMeshTrans;
    public bool bWasEnPassantCapture;
    public string enPassantCapturePlace = "";
    public Vector3 moveFromEnPassantPos;
    public SceneObject? promotionParticleObj;

    public void findObjects()
    {
        piecesParentTrans = Scene.Find(ScenePaths.PiecesParent);
        piecesOutParentTrans = Scene.Find(ScenePaths.PiecesOutParent);
        for (int n = 0; n < moveOutPlacesWhiteArray.Length; n++)
        {
            // A place missing from the scene leaves its entry at the zero vector, and pieces
            // captured into that slot fly there.
            var w = Scene.Find(ScenePaths.OutPlace(true, n));
            if (w != null) moveOutPlacesWhiteArray[n] = w.Position;
            var b = Scene.Find(ScenePaths.OutPlace(false, n));
            if (b != null) moveOutPlacesBlackArray[n] = b.Position;
        }
        // Rows follow the piece sets and columns the type numbers of pieceTypeForArray. A template
        // that isn't found stays null, and createPiece then makes nothing.
        for (int s = 0; s < piecePrefabsArray.Length; s++)
            for (int t = 0; t < piecePrefabsNames.Length; t++)
                piecePrefabsArray[s][t] = findHidden(ScenePaths.PieceSet(s) + "/" + piecePrefabsNames[t]);
        promotionParticleObj = findHidden(ScenePaths.PromotionEffect);
    }

    // ---------------------------------------------------------------- building the board

    public void positionToBoard(bool should2d3d)
    {
        // Each entry has four characters, colour, figure and a two-character square, and one
        // separator follows, hence the step of 5: entries start at 0, 5, 10. Nothing is removed
        // here, so pieces already on the board must be destroyed first.
        string list = session.rules.curPositionList;
        for (int i = 0; i + 4 <= list.Length; i += 5)
        {
            string color = GameSession.colorLetter(list[i]);
            string figure = GameSession.pieceLetter(list[i + 1]);
            string square = list.Substring(i + 2, 2);
            createPiece(pieceTypeForArray(figure, color), square, false);
        }
        // createPiece without the scale animation doesn't choose between model and symbol, so the
        // choice is made here for all pieces at once. Passing false gives the 3D models even under
        // the top camera.
        if (should2d3d && cameraRig.cameraMode == CAMERA_MODE.TOP) activate_2d_3d("2d");
        else activate_2d_3d("3d");
    }

    /// <summary>
    /// Clones the hidden template of the chosen set and names the clone after its square so that
    /// later moves can find it. Set and type are clamped, so an out-of-range number still selects
    /// an existing template.
    /// </summary>
    public void createPiece(int piecetype, string pieceAtVal, bool scaleAnim)
    {
        int set = Math.Clamp(customization.selectedPieceType, 0, PieceSets.All.Length - 1);
        var template = piecePrefabsArray[set][Math.Clamp(piecetype, 0, 11)];
        if (template == null || piecesParentTrans == null) return;
        var piece = Scene.Instantiate(template, piecesParentTrans);
        piece.Name = ScenePaths.PiecePrefix + pieceAtVal;
        piece.LocalRotation = Quaternion.Identity;
        piece.Position = board.getPiecePosition(pieceAtVal);
        piece.Rotation = Quaternion.Identity;
        piece.SetActive(true);
        if (!scaleAnim) return;

        // A piece added during play, as in a promotion, misses the board-wide switch of
        // positionToBoard, so it picks its flat or 3D parts from the camera mode itself.
        var inner = piece.Find(ScenePaths.PieceModel);
        if (inner != null) inner.AddComponent<animScaleComing>();
        bool top = cameraRig.cameraMode == CAMERA_MODE.TOP;
        piece.Find(ScenePaths.PieceSymbol)?.SetActive(top);
        inner?.SetActive(!top);
        piece.Find(ScenePaths.PieceShadow)?.SetActive(!top);
    }

    /// <summary>
    /// White takes 0 to 5 and black 6 to 11, so a black queen is 6 + 3 = 9. The pawn letter is
    /// lower case. An unknown colour or figure gives 0, which is also the white rook.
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
    /// Returns null for an empty square. The name changes only when a step completes, so during a
    /// glide the moving piece is still found under its start square.
    /// </summary>
    SceneObject? findPieceObject(string square)
    {
        if (piecesParentTrans == null) return null;
        return piecesParentTrans.Find(ScenePaths.PiecePrefix + square);
    }

    public void destroyAllPieceObjects()
    {
        destroyChildren(piecesParentTrans);
    }

    public void destroyAllOutPieceObjects()
    {
        destroyChildren(piecesOutParentTrans);
    }

    void destroyChildren(SceneObject? parent)
    {
        if (parent == null) return;
        // Counting down keeps the remaining indices valid whether or not a destroyed child leaves
        // the list at once.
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

    /// <summary>Starts the glide of the first movement in the rules core's queue, with its capture or en passant.</summary>
    public void startPieceMovement()
    {
        var cm = session.rules;
        string queue = cm.movesToDo;
        if (queue.Length < 4) return;

        bWasEnPassantCapture = false;
        moveFromPlace = queue.Substring(0, 2);
        moveToPlace = queue.Substring(2, 2);
        // The marker belongs to the first step only if a bracket directly follows its four
        // characters; a bracket further on belongs to a later step.
        bc = queue.Length > 5 && queue[4] == '[' ? queue.Substring(5, 1) : " ";

        pieceToMoveObj = findPieceObject(moveFromPlace);
        pieceInnerMeshTrans = pieceToMoveObj?.Find(ScenePaths.PieceModel);

        // The piece is read from the target square, so the rules core must already have made the
        // move. After a promotion that square holds the new piece, so the moving one is set to a
        // pawn by hand.
        string at = cm.whatAt(moveToPlace);
        bool promotion = isPromotionMarker(bc);
        curMovingPieceVal = promotion ? "p" : (at.Length >= 2 ? GameSession.pieceLetter(at[1]) : "");
        curMovingPieceColor = at.Length >= 1 ? GameSession.colorLetter(at[0]) : "";
        curMovingPieceType = pieceLongType(curMovingPieceVal);

        moveFromPos = board.getPiecePosition(moveFromPlace);
        moveToPos = board.getPiecePosition(moveToPlace);
        board.markLastMove(moveFromPlace, moveToPlace);
        // A single step has 4 characters, or 7 with a marker, while two steps have at least 8. The
        // move is therefore noted once, on its last step.
        if (queue.Length <= 7) captured.noteNewMove();

        pieceToGoOut = null;
        pieceGoingOutInnerMeshTrans = null;
        var onTarget = findPieceObject(moveToPlace);
        // An ordinary capture relies on the session already holding the captured colour and type.
        // This test comes before the en passant one, so a pawn taking diagonally on an occupied
        // square ends here.
        if (onTarget != null && onTarget != pieceToMoveObj)
        {
            beginCapture(onTarget);
            storeCaptured(session.capturedPieceColor, session.capturedPieceType);
        }
        else if (curMovingPieceVal == "p" && moveFromPlace[0] != moveToPlace[0])
        {
            beginEnPassant();
        }

        moveAnimValue = 0f;
        animStartTime = Scene.Clock.Time;
        bCurrentlyAnimMoving = true;
    }

    /// <summary>A pawn moving sideways onto an empty square takes the pawn beside its start square.</summary>
    void beginEnPassant()
    {
        // File of the target and rank of the start: for e5 to d6 the captured pawn stands on d5.
        // If no piece object is there, the move goes on as a plain glide.
        enPassantCapturePlace = string.Concat(moveToPlace.AsSpan(0, 1), moveFromPlace.AsSpan(1, 1));
        moveFromEnPassantPos = board.getPiecePosition(enPassantCapturePlace);
        var passed = findPieceObject(enPassantCapturePlace);
        if (passed == null) return;
        dialogs.showNotification("En passant.", 3f);
        statistics.raiseCounter(ref statistics.totalEnPassant, nameof(Statistics.totalEnPassant));
        bWasEnPassantCapture = true;
        beginCapture(passed);
        // The victim isn't on the target square, so its colour is derived from the mover's. It
        // must be set before the glide, because outPlaceOfLastCapture reads it.
        session.capturedPieceColor = curMovingPieceColor == "b" ? "w" : "b";
        session.capturedPieceType = "p";
        storeCaptured(session.capturedPieceColor, "p");
    }

    static bool isPromotionMarker(string marker) => marker == "Q" || marker == "R" || marker == "B" || marker == "N";

    void beginCapture(SceneObject piece)
    {
        pieceToGoOut = piece;
        pieceGoingOutInnerMeshTrans = piece.Find(ScenePaths.PieceModel);
        // Changing the parent takes the piece out of the lookup by square, so the capturing piece
        // can take over that square's name.
        if (piecesOutParentTrans != null) piece.SetParent(piecesOutParentTrans, true);
        captured.lastTwoMovesCapturesOrNot[0] = 1;
    }

    /// <summary>
    /// Gives the captured piece the next slot of its colour and raises the count, so the first
    /// white piece becomes "w0" and the count 1. It needs pieceToGoOut, so beginCapture must come
    /// first.
    /// </summary>
    void storeCaptured(string color, string letter)
    {
        if (pieceToGoOut == null) return;
        int side = color == "w" ? 0 : color == "b" ? 1 : -1;
        if (side < 0) return;
        int n = captured.capturedCountArray[side];
        if (n > 15)
        {
            // More captures than out places cannot happen in chess; keep the piece off the board anyway.
            n = 15;
        }
        pieceToGoOut.Name = (side == 0 ? "w" : "b") + n.ToString(System.Globalization.CultureInfo.InvariantCulture);
        (side == 0 ? captured.capturedPiecesWhiteArray : captured.capturedPiecesBlackArray)[n] = letter;
        captured.capturedCountArray[side] = n + 1;
    }

    public void pieceMovementUpdate()
    {
        if (!bCurrentlyAnimMoving || session.cgManager == null || session.cgManager.movesToDo.Length == 0) return;

        float glide = animMoveSpeed * settings.animationSpeed.GlideTimeFactor();
        // A glide time of zero counts as finished, so the step completes on the first update.
        float t = glide > 0f ? Math.Clamp((Scene.Clock.Time - animStartTime) / glide, 0f, 1f) : 1f;
        // Smoothstep curve: t = 0.25 gives about 0.16 and t = 0.5 gives 0.5.
        float s = 3f * t * t - 2f * t * t * t;
        // Each update covers the share s of what remains, not of the whole way: with s = 0.5,
        // progress goes from 0.4 to 0.7. At t = 1 the share is 1, so the step is sure to end once
        // the glide time is up.
        moveAnimValue += (1f - moveAnimValue) * s;
        float v = moveAnimValue;

        if (pieceToMoveObj != null)
        {
            pieceToMoveObj.Position = moveFromPos + (moveToPos - moveFromPos) * v;
            // The hop lifts only the inner model, on a half sine that peaks at height 1 midway;
            // the piece object itself stays on its straight line.
            bool hops = curMovingPieceType == "knight" || (bc == "0" && curMovingPieceType == "rook");
            if (hops && pieceInnerMeshTrans != null)
                setLocalHeight(pieceInnerMeshTrans, MathF.Sin(MathF.PI * v));
        }

        if (pieceToGoOut != null)
        {
            // A pawn taken en passant leaves from its own square, any other captured piece from
            // the mover's target square.
            Vector3 origin = bWasEnPassantCapture ? moveFromEnPassantPos : moveToPos;
            Vector3 target = outPlaceOfLastCapture();
            Vector3 p = origin + (target - origin) * v;
            // Up to 0.8 the height is last update's, pulled toward that of the start square, so a
            // piece that began level stays level. Only the last fifth follows the line to the out
            // place's height.
            if (v < 0.8f)
            {
                float current = pieceToGoOut.Position.Y;
                p.Y = origin.Y + (current - origin.Y) * v;
            }
            pieceToGoOut.Position = p;
            if (pieceGoingOutInnerMeshTrans != null)
                setLocalHeight(pieceGoingOutInnerMeshTrans, 3f * MathF.Sin(MathF.PI * v));
        }

        // onMoveComplete may start the next step before it returns and overwrite the fields of
        // this one, so nothing that depends on them may follow the call.
        if (moveAnimValue >= 0.999f)
        {
            moveAnimValue = 1f;
            completion.onMoveComplete();
        }
    }

    Vector3 outPlaceOfLastCapture()
    {
        // storeCaptured has already raised the count, so the slot is count minus one: the third
        // white piece goes to index 2. Any colour other than "w" uses the black places.
        if (session.capturedPieceColor == "w")
            return moveOutPlacesWhiteArray[Math.Clamp(captured.capturedCountArray[0] - 1, 0, 15)];
        return moveOutPlacesBlackArray[Math.Clamp(captured.capturedCountArray[1] - 1, 0, 15)];
    }

    static void setLocalHeight(SceneObject node, float y)
    {
        var lp = node.LocalPosition;
        lp.Y = y;
        node.LocalPosition = lp;
    }

    /// <summary>The presentation's part of finishing a step: the piece takes its new square's name, a promotion replaces it.</summary>
    public void completeStepPresentation()
    {
        // The step ends at a progress of 0.999 or more, where the sine may still be slightly above
        // zero, so the model is set down exactly.
        if (pieceInnerMeshTrans != null && (curMovingPieceType == "knight" || bc == "0"))
            setLocalHeight(pieceInnerMeshTrans, 0f);
        if (pieceGoingOutInnerMeshTrans != null)
            setLocalHeight(pieceGoingOutInnerMeshTrans, 0f);
        if (pieceToMoveObj != null)
            pieceToMoveObj.Name = ScenePaths.PiecePrefix + moveToPlace;

        if (!isPromotionMarker(bc)) return;

        if (pieceToMoveObj != null)
        {
            // The pawn stays in the scene for two seconds while it shrinks, so it gives up the
            // square's name before the new piece takes it. Otherwise the next lookup could find
            // the pawn.
            pieceToMoveObj.Name = "Piece_OLD";
            var inner = pieceToMoveObj.Find(ScenePaths.PieceModel);
            if (inner != null)
            {
                var shrink = inner.AddComponent<animScaleComing>();
                shrink.scaleDown = true;
            }
            Scene.Destroy(pieceToMoveObj, 2f);
        }
        // The marker letter doubles as the figure, so "Q" for white gives type 3.
        createPiece(pieceTypeForArray(bc, curMovingPieceColor), moveToPlace, true);
        if (promotionParticleObj != null)
        {
            var effect = Scene.Instantiate(promotionParticleObj, promotionParticleObj.Parent);
            effect.Position = board.getPiecePosition(moveToPlace);
            effect.SetActive(true);
            Scene.Destroy(effect, 3f);
        }
        Invoke(nameof(mainScript.playPromoteSoundInvoke), 0.3f);
        statistics.raiseCounter(ref statistics.totalPromotion, nameof(Statistics.totalPromotion));
    }

    // ---------------------------------------------------------------- flat and 3D

    public void activate_2d_3d(string val)
    {
        // Any value other than "2d" or "3d" leaves the pieces as they are. Captured pieces switch
        // along with those on the board.
        bool flat;
        if (val == "2d") flat = true;
        else if (val == "3d") flat = false;
        else return;
        setPresentation(piecesParentTrans, flat);
        setPresentation(piecesOutParentTrans, flat);
    }

    static void setPresentation(SceneObject? parent, bool flat)
    {
        if (parent == null) return;
        for (int i = 0; i < parent.ChildCount; i++)
        {
            var piece = parent.GetChild(i);
            piece.Find(ScenePaths.PieceModel)?.SetActive(!flat);
            piece.Find(ScenePaths.PieceShadow)?.SetActive(!flat);
            piece.Find(ScenePaths.PieceSymbol)?.SetActive(flat);
        }
    }

    public void rotate2dPiecesForTurnSwitch(int rotVal)
    {
        // The angle is in degrees and turns the symbols about the vertical Y axis; 180 becomes pi
        // radians. Only the flat symbols turn, not the models.
        var rotation = Quaternion.CreateFromYawPitchRoll(rotVal * MathF.PI / 180f, 0f, 0f);
        turnSymbols(piecesParentTrans, rotation);
        turnSymbols(piecesOutParentTrans, rotation);
    }

    static void turnSymbols(SceneObject? parent, Quaternion rotation)
    {
        if (parent == null) return;
        for (int i = 0; i < parent.ChildCount; i++)
        {
            var flat = parent.GetChild(i).Find(ScenePaths.PieceSymbol);
            if (flat != null) flat.Rotation = rotation;
        }
    }

    /// <summary>
    /// Looks up an object and switches it off so that it serves only as a source for clones, which
    /// are switched on one by one. A missing object gives null.
    /// </summary>
    public SceneObject? findHidden(string path)
    {
        var o = Scene.Find(path);
        o?.SetActive(false);
        return o;
    }
}
