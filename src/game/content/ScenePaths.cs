/*
 * Supplies the strings that link building the scene with looking objects up in it. Some constants
 * are bare names that a builder gives to a node, others are slash-separated paths from parent to
 * child, put together from those names so that both change together. The methods turn an index, a
 * side or a screen into such a string, and the class holds no state. Numbering differs between
 * them: piece sets, borders and tables add one to a zero-based index, while arrows and
 * captured-piece places use the number as it is.
 */
using Kestrin.Chess.Game.Shell;

namespace Kestrin.Chess.Game.Content;

/// <summary>
/// The names and paths of the scene objects that the game looks up after the scene is built. The content
/// builders name their objects with these constants and the game finds them with the same ones, so a rename
/// is one change; a test walks the generated scene to check that every path here exists.
/// </summary>
public static class ScenePaths
{
    // The camera rig.
    public const string Camera = "Camera";
    public const string CameraAnchorMainMenu = "cameraParentMainMenu";
    public const string CameraAnchorInGame = "cameraParentInGame";
    public const string CameraAnchorTop = "cameraParentTop";
    public const string CameraAnchorCustomize = "cameraParentCustomize";
    public const string CameraAnchorBoardCustomize = "cameraParentBoardCustomize";

    // The board and what stands on it.
    public const string BoardPlaces = "BoardPlaces";
    /// <summary>
    /// BoardBuilder appends BoardLayout.SquareName to this, so file 0 and rank 0 give "Place_a1", a
    /// child of BoardPlaces.
    /// </summary>
    public const string PlacePrefix = "Place_";
    public const string PiecesParent = "PiecesParent";
    public const string PiecesOutParent = "PiecesOutParent";
    public const string PiecePrefix = "Piece_";
    public const string OutPlacesWhite = "moveOutPlacesWhite";
    public const string OutPlacesBlack = "moveOutPlacesBlack";
    public const string PieceSetPrefix = "PiecePrefabs";
    public const string PieceModel = "innerMesh";
    public const string PieceShadow = "piecesShadow";
    public const string PieceSymbol = "2dPiece";
    public const string Checkers = "checkersParent";
    public const string CheckersMeshName = "checkers";
    /// <summary>
    /// The builder names the mesh node with the bare name under the Checkers node; lookups need
    /// this joined form.
    /// </summary>
    public const string CheckersMesh = Checkers + "/" + CheckersMeshName;
    public const string BoardNumbersName = "CanvasBoardNumbers";
    public const string BoardNumbers = Checkers + "/" + BoardNumbersName;
    public const string BorderPrefix = "boardBorder";
    public const string BorderSuffix = "parent";
    public const string TablePrefix = "table";
    public const string TableSuffix = "parent";
    public const string TableExtras = "TableExtras";

    // Markers.
    public const string MoveIndicators = "MoveIndicatorsParent";
    public const string SelectionMarker = "IndicatorBlueObj";
    public const string LegalMoveMarker = "IndicatorGreenObj";
    public const string LastMoveMarker = "IndicatorRedObj";
    public const string CheckMarker = "IndicatorCheckParent";
    public const string CheckLineName = "IndicatorCheck";
    public const string CheckLine = CheckMarker + "/" + CheckLineName;
    public const string CheckRoundAttackerName = "Round1";
    public const string CheckRoundAttacker = CheckMarker + "/" + CheckRoundAttackerName;
    public const string CheckRoundKingName = "Round2";
    public const string CheckRoundKing = CheckMarker + "/" + CheckRoundKingName;
    public const string PromotionEffect = "ParticlePromotion";
    public const string BoardArrows = "BoardArrows";
    /// <summary>
    /// ArrowBuilder writes the "Arrow" part as its own literal, so the two must be changed
    /// together. It numbers its nodes from 0 to Count - 1, which makes "BoardArrows/Arrow3" the
    /// last one; n is not checked here.
    /// </summary>
    public static string BoardArrow(int n) => BoardArrows + "/Arrow" + n.ToString(System.Globalization.CultureInfo.InvariantCulture);

    // Companions.
    public const string Controller = "mainScriptObj";
    public const string Music = "music";
    public const string HighScoresClient = "HighScoresScriptObj";

    // The interface.
    public const string Canvas = "Canvas";
    public const string Screens = Canvas + "/AllParent";
    public const string Fps = Screens + "/fps";
    public const string PromoPanel = Screens + "/RateGameMsg";
    public const string Notification = Screens + "/InGame/NotificationParent/Notification";
    public const string TurnSwitchFade = Screens + "/InGame/TurnSwitchFade";
    public const string ScoreDisplay = Screens + "/InGame/GuiScoreDisplay";
    public const string UndoButton = Screens + "/InGame/LeftSideBtnsParent/UndoMoveBtn/Btn";

    /// <summary>
    /// The last part is the text form of the SCREEN value, so renaming a value changes the path and
    /// the scene node must follow.
    /// </summary>
    public static string Screen(SCREEN screen) => Screens + "/" + screen;

    /// <summary>
    /// The separator is added here, so rest starts without a slash.
    /// </summary>
    public static string Screen(SCREEN screen, string rest) => Screens + "/" + screen + "/" + rest;

    /// <summary>Piece set n of the content's table as "PiecePrefabs" + (n + 1).</summary>
    public static string PieceSet(int set) => PieceSetPrefix + (set + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// Takes an index into BorderStyles.All: 3 gives "boardBorder4parent". BoardBuilder names the
    /// nodes through this method and BoardLetteringTint finds them through it.
    /// </summary>
    public static string Border(int border) => BorderPrefix + (border + 1).ToString(System.Globalization.CultureInfo.InvariantCulture) + BorderSuffix;

    public static string Table(int table) => TablePrefix + (table + 1).ToString(System.Globalization.CultureInfo.InvariantCulture) + TableSuffix;

    /// <summary>
    /// BoardBuilder names the children "0" to "15" in each group, so n is not shifted: (false, 15)
    /// gives "moveOutPlacesBlack/15".
    /// </summary>
    public static string OutPlace(bool white, int n) => (white ? OutPlacesWhite : OutPlacesBlack) + "/" + n.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
