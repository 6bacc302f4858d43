using Kestrin.Chess.Game.Content;
using Kestrin.Chess.Game.Records;
using Kestrin.Chess.Platform;

namespace Kestrin.Chess.Game.Shell;

/// <summary>
/// Menus and dialogs from the keyboard: Tab and the arrow keys move a focus ring over the buttons and switches
/// of the screen shown, in reading order (Shift+Tab, Up and Left go back), Enter or Space presses the one in
/// focus. Escape stays the back key. Not over the board in a game, where the keys type moves and turn the
/// camera, nor while a text field takes the typing.
/// </summary>
public sealed class KeyboardFocus(Component host, ScreenRouter screens) : GamePart(host)
{
    private GamesScreen gamesScreen = null!;

    /// <summary>Hands over the parts built after this one.</summary>
    public void connect(GamesScreen gamesScreen)
    {
        this.gamesScreen = gamesScreen;
    }

    /// <summary>Canvas units between a control and its ring.</summary>
    const float RingPadding = 5f;

    readonly List<UiSelectable> controls = new();
    readonly List<UiSelectable> found = new();
    UiSelectable? focused;
    SceneObject? ring;
    UiRect? ringRect;

    // Rows first, top to bottom (the canvas' y grows upwards), then left to right, by where the layout puts
    // each control, so a button that bobs or pulses keeps its place in the order.
    static readonly Comparison<UiSelectable> readingOrder = (a, b) =>
    {
        var ra = a.Owner.GetComponent<UiRect>()!.Rect;
        var rb = b.Owner.GetComponent<UiRect>()!.Rect;
        int rowA = (int)MathF.Round(ra.YMax / 16f), rowB = (int)MathF.Round(rb.YMax / 16f);
        if (rowA != rowB) return rowB.CompareTo(rowA);
        return ra.XMin.CompareTo(rb.XMin);
    };

    /// <summary>The control in focus, or null; for scripted runs.</summary>
    public UiSelectable? focusedControl => focused;

    public void findObjects()
    {
        ring = Scene.Find(ScenePaths.Screens + "/" + GameInterface.FocusRingName);
        ringRect = ring?.GetComponent<UiRect>();
        ring?.SetActive(false);
    }

    /// <summary>Once a frame, after the screen transition.</summary>
    public void update(InputState input)
    {
        var screen = screens.curScreen;
        if (screen == SCREEN.InGame || Scene.Ui.Focused != null || !screens.atRest)
        {
            if (screen == SCREEN.InGame) focused = null;
            showRing();
            return;
        }
        bool shift = input.IsKeyHeld(Key.LeftShift) || input.IsKeyHeld(Key.RightShift);
        // In a replay the arrow keys step through the moves.
        bool arrows = !(screen == SCREEN.Games && gamesScreen.replay != null);
        bool tab = input.WasKeyPressed(Key.Tab);
        int step = tab ? (shift ? -1 : 1)
            : arrows && (input.WasKeyPressed(Key.Down) || input.WasKeyPressed(Key.Right)) ? 1
            : arrows && (input.WasKeyPressed(Key.Up) || input.WasKeyPressed(Key.Left)) ? -1 : 0;
        bool press = input.WasKeyPressed(Key.Enter) || input.WasKeyPressed(Key.Space);

        if (focused != null && !usable(focused)) focused = null;
        if (step != 0) moveFocus(screen, step);
        else if (press && focused != null) activate(focused);
        showRing();
    }

    void moveFocus(SCREEN screen, int step)
    {
        gather(screen);
        if (controls.Count == 0)
        {
            focused = null;
            return;
        }
        int at = focused == null ? -1 : controls.IndexOf(focused);
        if (at < 0) at = step > 0 ? -1 : 0;
        focused = controls[(at + step + controls.Count) % controls.Count];
    }

    /// <summary>The buttons and switches of the screen that can be pressed now, in reading order.</summary>
    void gather(SCREEN screen)
    {
        controls.Clear();
        var root = Scene.Find(ScenePaths.Screen(screen));
        if (root == null) return;
        found.Clear();
        root.GetComponentsInChildren(found);
        foreach (var c in found)
            if (c is UiButton or UiToggle && usable(c)) controls.Add(c);
        found.Clear();
        controls.Sort(readingOrder);
    }

    static bool usable(UiSelectable c) =>
        c.Owner.ActiveInHierarchy && c.IsInteractable && c.Owner.GetComponent<UiRect>() is { } r && r.ScreenRect.Width > 1f && shown(c.Owner);

    static bool shown(SceneObject o)
    {
        for (var p = o; p != null; p = p.Parent)
            if (p.GetComponent<UiGroupOpacity>() is { Enabled: true } g && g.Alpha <= 0.01f) return false;
        return true;
    }

    static void activate(UiSelectable c)
    {
        if (c is UiButton button) button.PerformClick();
        else if (c is UiToggle toggle) toggle.PerformClick();
    }

    /// <summary>The ring around the control in focus, following it while it moves; hidden without one.</summary>
    void showRing()
    {
        if (ring == null || ringRect == null) return;
        var rect = focused?.Owner.GetComponent<UiRect>();
        bool show = focused != null && rect != null && screens.curScreen != SCREEN.InGame;
        if (ring.ActiveSelf != show) ring.SetActive(show);
        if (!show) return;
        var r = rect!.CanvasRect;
        ringRect.AnchoredPosition = new System.Numerics.Vector2(r.X - RingPadding, r.Y - RingPadding);
        ringRect.SizeDelta = new System.Numerics.Vector2(r.Width + 2 * RingPadding, r.Height + 2 * RingPadding);
    }
}
