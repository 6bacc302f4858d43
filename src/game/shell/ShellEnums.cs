namespace Kestrin.Chess.Game.Shell;

/// <summary>Which anchor the camera follows; the value is stored as a 32-bit integer.</summary>
public enum CAMERA_MODE
{
    MAIN_MENU = 0,
    NORMAL = 1,
    TOP = 2,
    CUSTOMIZE = 3,
    BOARD_CUSTOMIZE = 4,
}

/// <summary>Buttons of the message box: one OK button, or a cancel and a yes button.</summary>
public enum MESSAGE_TYPE
{
    OK = 0,
    CANCEL_YES = 1,
}
