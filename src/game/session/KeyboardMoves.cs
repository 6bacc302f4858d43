using Kestrin.Chess.Game.Content;
using Kestrin.Chess.Game.Shell;
using Kestrin.Chess.Platform;
using Kestrin.Chess.Rules.Notation;

namespace Kestrin.Chess.Game.Session;

/// <summary>
/// Moves and shortcuts from the keyboard during play. A typed move (e4, Nf3, exd5, O-O, e7e8=Q, e2e4) shows
/// in a small field over the board and is played with Enter, or refused with a short message. While the field
/// is empty, U takes a move back, V switches the view, H shows a hint and F turns the board; since f and h
/// also start moves, Enter or Space opens the field first for a move that begins with them.
/// </summary>
public sealed class KeyboardMoves(Component host, BoardInput board, CameraRig cameraRig, Dialogs dialogs,
    ScreenRouter screens) : GamePart(host)
{
    private CapturedPieces captured = null!;
    private GameHint hint = null!;
    private GameSession session = null!;

    /// <summary>Hands over the parts built after this one.</summary>
    public void connect(CapturedPieces captured, GameHint hint, GameSession session)
    {
        this.captured = captured;
        this.hint = hint;
        this.session = session;
    }

    /// <summary>Longest text the field takes; the longest move players write (Qh4xe1+, e7e8=Q+) is shorter.</summary>
    public const int MaxLength = 10;
    public const float RefusalSeconds = 2.5f;

    /// <summary>What has been typed so far.</summary>
    public string typedMove = "";
    /// <summary>The field is open: every character goes into it, shortcuts included.</summary>
    public bool fieldOpen;

    private SceneObject? entryObj;
    private UiText? entryText;

    public void findObjects()
    {
        entryObj = Scene.Find(ScenePaths.Screen(SCREEN.InGame, "MoveEntry"));
        entryText = entryObj?.GetComponentInChildren<UiText>(true);
        close();
    }

    /// <summary>Once a frame, before the back key: Escape closes an open field instead of pausing.</summary>
    public void update(InputState input)
    {
        if (screens.curScreen != SCREEN.InGame || session.bGamePaused)
        {
            if (fieldOpen) close();
            return;
        }
        if (fieldOpen && input.BackReleased)
        {
            input.BackReleased = false;
            close();
            return;
        }
        // With Control held the keys are the clipboard's, not moves or shortcuts.
        bool control = input.IsKeyHeld(Key.LeftControl) || input.IsKeyHeld(Key.RightControl);
        if (!control)
            foreach (char c in input.TypedText) take(c);
        if (input.Backspace && typedMove.Length > 0) typedMove = typedMove[..^1];
        if (input.Enter)
        {
            if (fieldOpen && typedMove.Length > 0) submit();
            else if (fieldOpen) close();
            else fieldOpen = true;
        }
        show();
    }

    private void take(char c)
    {
        if (!fieldOpen)
        {
            if (runShortcut(char.ToLowerInvariant(c))) return;
            fieldOpen = true;
            if (c == ' ') return;
        }
        if (typedMove.Length < MaxLength && c > ' ' && c < 127) typedMove += c;
    }

    private bool runShortcut(char key)
    {
        switch (key)
        {
            case 'u': captured.undoMove(); return true;
            case 'v': cameraRig.onClickCameraBtn(); return true;
            case 'f': cameraRig.turnToOtherSide(); return true;
            case 'h': hint.onClickHint(); return true;
            default: return false;
        }
    }

    /// <summary>Plays the typed move for the side whose turn it is, or says why not.</summary>
    private void submit()
    {
        string text = typedMove;
        typedMove = "";
        var cm = session.cgManager;
        if (cm == null || session.bGameOver) { close(); return; }
        if (!board.acceptsMoveNow())
        {
            dialogs.showNotification("Wait for your turn.", RefusalSeconds);
            return;
        }
        var reading = MoveReader.Read(cm, text);
        if (!reading.IsMove)
        {
            dialogs.showNotification(reading.Message, RefusalSeconds);
            return;
        }
        close();
        board.playMove(reading.Move);
    }

    /// <summary>Closes the field, dropping what was typed (the game ended, or was left).</summary>
    public void closeField() => close();

    private void close()
    {
        typedMove = "";
        fieldOpen = false;
        show();
    }

    private void show()
    {
        entryObj?.SetActive(fieldOpen);
        if (entryText != null && fieldOpen) entryText.Text = typedMove.Length == 0 ? "Type a move" : typedMove;
    }
}
