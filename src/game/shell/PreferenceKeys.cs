namespace Kestrin.Chess.Game.Shell;

/// <summary>
/// The preference keys named outside their declaration: values other parts write the moment they change or
/// read again, and the saved game's keys, which the state dump shows as stored.
/// </summary>
public static class PreferenceKeys
{
    public const string StartupCounter = "startupCounter";
    public const string PlayerName1 = "playerNames0";
    public const string PlayerName2 = "playerNames1";
    public const string AnimationSpeed = "animationSpeed";
    public const string Fullscreen = "fullscreenEnabled";
    public const string TimeControl = "timeControl";

    public const string SavedGameExists = "sgSavedGameExists";
    public const string SavedFen = "sgSavedFEN";
    public const string SavedHistory = "sgSavedHistory";
    public const string SavedClock = "sgSavedClock";
    public const string SavedMode = "sgModeSavedType";
    public const string SavedPlayer1IsWhite = "sgPlayerSaved1isWhite";
    public const string CapturedCounts = "capturedCountArray";
    public const string CapturedWhite = "capturedPiecesWhiteArray";
    public const string CapturedBlack = "capturedPiecesBlackArray";
}
