/*
 * Keeps the chosen table, board border, square pattern and piece set as indexes and applies them
 * to the scene. customizeInit looks up the scene objects and applies the first three; a click
 * handler steps one index, sets the camera mode, runs the matching change method and refreshes the
 * labels. The change methods put an index outside its table back to 0 and store that in the field.
 * connect must run before customizeInit, changeBoardBorder or changePieceType, because they use
 * the parts it hands over.
 */
using Kestrin.Chess.Game.Content;
using Kestrin.Chess.Game.Content.World;
using Kestrin.Chess.Game.Session;
using Kestrin.Chess.Game.Shell;
using Kestrin.Chess.Platform;

namespace Kestrin.Chess.Game.Options;

/// <summary>The table, board border, square pattern and piece set, and the screen that chooses them.</summary>
public sealed class Customization(Component host, CameraRig cameraRig, BoardFraming framing,
    ScreenRouter screens) : GamePart(host)
{
    /// <summary>
    /// Null until connect runs; null! only quiets the compiler and checks nothing.
    /// </summary>
    private CapturedPieces captured = null!;
    private PiecePresentation pieces = null!;

    /// <summary>Hands over the parts built after this one.</summary>
    public void connect(CapturedPieces captured, PiecePresentation pieces)
    {
        this.captured = captured;
        this.pieces = pieces;
    }

    /// <summary>Height of the playing surface over the table top, per board border.</summary>
    public readonly float[] piecesYPosArray = BoardLayout.SurfaceHeights;

    // The counts follow the tables of the scene's content, so a new row there is a new choice here.
    public static readonly int TOTAL_TABLES = TableBuilder.Styles.Length;
    public static readonly int TOTAL_BOARDS_BORDERS = BorderStyles.All.Length;
    public static readonly int TOTAL_CHECKERS = SquarePatterns.All.Length;
    public static readonly int TOTAL_PIECE_TYPES = PieceSets.All.Length;
    /// <summary>
    /// These are indexes into the content tables. A value set from outside may be out of range
    /// until the matching change method runs.
    /// </summary>
    public int selectedTable = TableBuilder.DefaultTable;
    public int selectedBoardBorder = BoardLayout.DefaultBorder;
    public int selectedCheckers = SquarePatterns.Default;
    public int selectedPieceType;
    public bool tableExtrasEnabled = true;
    public bool boardNumberingEnabled = true;

    public SceneObject? tableExtrasParentObj;
    /// <summary>
    /// Slots are null until customizeInit runs, and stay null where the scene lacks the object, so
    /// the change methods use null-conditional calls.
    /// </summary>
    public SceneObject?[] tablesObjArray = new SceneObject?[TOTAL_TABLES];
    public SceneObject?[] boardBorderObjArray = new SceneObject?[TOTAL_BOARDS_BORDERS];
    public SceneObject? boardNumberingCanvasObj;
    public SceneObject? boardPlacesParentTrans;
    public SceneObject? checkersParentTrans;
    public MeshRenderer? checkersRenderer;
    public Material? textColorBoardMat;

    public UiText? tableChoiceText;
    public UiText? boardBorderChoiceText;
    public UiText? checkersChoiceText;
    public UiText? pieceTypeChoiceText;

    public void findObjects()
    {
        boardNumberingCanvasObj = Scene.Find(ScenePaths.BoardNumbers);
    }

    public void goToCustomize()
    {
        screens.switchScreen(SCREEN.Customize);
        screens.gameNameTargetPos = 1f;
        cameraRig.cameraSwitchMode(CAMERA_MODE.CUSTOMIZE);
    }

    public void customizeInit()
    {
        tableExtrasParentObj = Scene.Find(ScenePaths.TableExtras);
        for (int i = 0; i < TOTAL_TABLES; i++) tablesObjArray[i] = Scene.Find(ScenePaths.Table(i));
        for (int i = 0; i < TOTAL_BOARDS_BORDERS; i++) boardBorderObjArray[i] = Scene.Find(ScenePaths.Border(i));
        boardPlacesParentTrans = Scene.Find(ScenePaths.BoardPlaces);
        checkersParentTrans = Scene.Find(ScenePaths.Checkers);
        checkersRenderer = Scene.Find(ScenePaths.CheckersMesh)?.GetComponent<MeshRenderer>();
        // Must be set before changeBoardBorder below, which moves this object's children to the
        // border's height.
        pieces.piecesParentTrans = Scene.Find(ScenePaths.PiecesParent);
        // Kept from the first successful lookup, whereas the objects above are looked up again on
        // each call.
        textColorBoardMat ??= Scene.Find(ScenePaths.BoardNumbers)?.GetComponent<MeshRenderer>()?.Material;
        tableExtrasParentObj?.SetActive(tableExtrasEnabled);
        changeTable();
        changeBoardBorder();
        changeCheckers();
    }

    public void changeTable()
    {
        if (selectedTable < 0 || selectedTable >= TOTAL_TABLES) selectedTable = 0;
        // One pass both shows the chosen table and hides the rest, so the previous choice need not
        // be remembered.
        for (int i = 0; i < TOTAL_TABLES; i++) tablesObjArray[i]?.SetActive(i == selectedTable);
    }

    public void changeBoardBorder()
    {
        framing.boardChanged();
        if (selectedBoardBorder < 0 || selectedBoardBorder >= TOTAL_BOARDS_BORDERS) selectedBoardBorder = 0;
        for (int i = 0; i < TOTAL_BOARDS_BORDERS; i++) boardBorderObjArray[i]?.SetActive(i == selectedBoardBorder);
        // Read after the range check, since the index goes straight into the array; the array
        // needs a height for each border.
        float h = piecesYPosArray[selectedBoardBorder];
        setWorldHeight(boardPlacesParentTrans, h);
        // The squares lie 0.001 under the board places, so the two are not at the same height:
        // 0.499 when h is 0.5.
        setWorldHeight(checkersParentTrans, h - 0.001f);
        if (textColorBoardMat != null) textColorBoardMat.Color = BorderStyles.All[selectedBoardBorder].Lettering;
        if (pieces.piecesParentTrans != null)
        {
            // The height is set, not added, so applying a border twice does not raise the pieces
            // twice.
            for (int i = 0; i < pieces.piecesParentTrans.ChildCount; i++) setWorldHeight(pieces.piecesParentTrans.GetChild(i), h);
        }
    }

    private static void setWorldHeight(SceneObject? o, float y)
    {
        if (o == null) return;
        var p = o.Position;
        // The position is written back as a whole; X and Z are carried over so that the object
        // moves only vertically.
        o.Position = new System.Numerics.Vector3(p.X, y, p.Z);
    }

    public void changeCheckers()
    {
        if (selectedCheckers < 0 || selectedCheckers >= TOTAL_CHECKERS) selectedCheckers = 0;
        var pic = Scene.Services.Assets.Get<Picture>(ContentAssets.PatternPath(selectedCheckers));
        var mat = checkersRenderer?.Material;
        // If the picture or the material is missing, the previous pattern stays on the board while
        // the index keeps its new value.
        if (pic != null && mat != null) mat.MainTexture = pic;
    }

    public void changePieceType()
    {
        if (selectedPieceType < 0 || selectedPieceType >= TOTAL_PIECE_TYPES) selectedPieceType = 0;
        // Both groups of old piece objects go first, then the captured pieces and the board are
        // set out again with the new index already in place.
        pieces.destroyAllPieceObjects();
        pieces.destroyAllOutPieceObjects();
        captured.positionToOutBoard();
        pieces.positionToBoard(false);
    }

    /// <summary>The next of <paramref name="count"/> choices after <paramref name="current"/>, back to 0 past the end or out of range.</summary>
    public static int nextChoice(int current, int count)
    {
        // With 4 choices, 2 gives 3, 3 gives 4 and so 0, and a stray -5 gives -4 and so 0. A count
        // of 0 also gives 0.
        int next = current + 1;
        return next < 0 || next >= count ? 0 : next;
    }

    public void onClickTableSelection()
    {
        // The index moves first, because changeTable and the labels both read it.
        selectedTable = nextChoice(selectedTable, TOTAL_TABLES);
        cameraRig.cameraSwitchMode(CAMERA_MODE.CUSTOMIZE);
        changeTable();
        refreshCustomizeLabels();
    }

    public void onClickBoardBorderSelection()
    {
        selectedBoardBorder = nextChoice(selectedBoardBorder, TOTAL_BOARDS_BORDERS);
        // The border, squares and pieces use the board view, while the table handler uses the
        // CUSTOMIZE view.
        cameraRig.cameraSwitchMode(CAMERA_MODE.BOARD_CUSTOMIZE);
        changeBoardBorder();
        refreshCustomizeLabels();
    }

    public void onClickCheckersSelection()
    {
        selectedCheckers = nextChoice(selectedCheckers, TOTAL_CHECKERS);
        cameraRig.cameraSwitchMode(CAMERA_MODE.BOARD_CUSTOMIZE);
        changeCheckers();
        refreshCustomizeLabels();
    }

    public void onClickChangePiecesTexture()
    {
        selectedPieceType = nextChoice(selectedPieceType, TOTAL_PIECE_TYPES);
        cameraRig.cameraSwitchMode(CAMERA_MODE.BOARD_CUSTOMIZE);
        changePieceType();
        refreshCustomizeLabels();
    }

    public void onTableExtrasEnabledToggle(bool val)
    {
        // Stored even when the object has not been found; customizeInit applies the stored value
        // after its lookup.
        tableExtrasEnabled = val;
        tableExtrasParentObj?.SetActive(val);
    }

    public void onBoardNumberingToggle(bool val)
    {
        boardNumberingEnabled = val;
        // Without the numbering object the choice is still stored, but the camera mode is left
        // alone.
        if (boardNumberingCanvasObj == null) return;
        boardNumberingCanvasObj.SetActive(val);
        cameraRig.cameraSwitchMode(CAMERA_MODE.BOARD_CUSTOMIZE);
    }

    public void refreshCustomizeLabels()
    {
        setChoiceText(tableChoiceText, TableBuilder.Names, selectedTable);
        setChoiceText(boardBorderChoiceText, BorderStyles.Names, selectedBoardBorder);
        setChoiceText(checkersChoiceText, SquarePatterns.Names, selectedCheckers);
        setChoiceText(pieceTypeChoiceText, PieceSets.Names, selectedPieceType);
    }

    private static void setChoiceText(UiText? text, string[] names, int index)
    {
        if (text == null) return;
        // Clamping shows the nearest name: of 4 names, index 9 shows the last. The change methods
        // would reset 9 to 0, so the handlers run them before the labels. An empty name list would
        // make Clamp throw.
        string shown = names[Math.Clamp(index, 0, names.Length - 1)];
        if (text.Text != shown) text.Text = shown;
    }
}
