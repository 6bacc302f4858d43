/*
 * Holds the session's options, saved-game record, running totals and capture lists, with defaults
 * that apply until stored values replace them. The capture lists and their counts change together,
 * in takeBackOneMove for example.
 */
using Kestrin.Chess.Platform;

namespace Kestrin.Chess.Game;

// Fields the session's turn cycle, board input and pieces define and the shell loads from and
// stores to the preferences. Class-wide ones are read by name by the interface widgets.
public sealed partial class mainScript
{
    public bool player1isWhite = true;
    public string[] playerNames = { "", "" };
    public int chessDifficulty = 1;
    /// <summary>
    /// The blank entry 0 makes levels count from 1, so the default chessDifficulty of 1 reads
    /// "Easy".
    /// </summary>
    public static readonly string[] difficultyNames = { "", "Easy", "Normal", "Medium", "Hard" };
    public bool bGamePaused;
    public bool showHelpScreen = true;
    public static bool undoOptionEnabled = true;

    public bool sgSavedGameExists;
    public string sgSavedFEN = "";
    public MODE_TYPE sgModeSavedType = MODE_TYPE.SINGLE_PLAYER;
    public bool sgPlayerSaved1isWhite = true;

    public static int totalGamesPlayedVsCPU;
    public static int totalGamesWonVsCPU;
    public static int totalGamesPlayedVsHuman;
    public static int totalGamesWonVsHuman;
    public static int totalDraws;
    public static int totalEnPassant;
    public static int totalPromotion;
    public static int totalCheckToOpponent;
    public static int totalCheckByOpponent;

    public int toPromoteVal;
    public readonly float[] piecesYPosArray = { 0.572f, 0.251f, 0.502f, 0.502f };
    public static bool showLegalMovesEnabled = true;
    public static bool showLastMoveEnabled = true;

    /// <summary>
    /// Entry 0 counts the white list, entry 1 the black one. A count of 3 means slots 0 to 2 are
    /// filled.
    /// </summary>
    public int[] capturedCountArray = new int[2];
    public string[] capturedPiecesWhiteArray = newEmptyList16();
    public string[] capturedPiecesBlackArray = newEmptyList16();

    /// <summary>
    /// A new string array holds nulls; filling it gives empty slots the same "" that
    /// takeBackOneMove writes.
    /// </summary>
    static string[] newEmptyList16()
    {
        var list = new string[16];
        Array.Fill(list, "");
        return list;
    }
}
