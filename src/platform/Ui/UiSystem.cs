using System.Numerics;

namespace Kestrin.Chess.Platform;

/// <summary>
/// The interface event system of a scene. Once a frame, before Update, it hit tests the pointer front to
/// back (canvases by sort order, later siblings over earlier ones, children over their parent), sends
/// press, drag and release to the control under it and takes presses on controls away from the board.
/// </summary>
public sealed class UiSystem
{
    private readonly Scene _scene;
    private UiSelectable? _pressed;

    internal UiSystem(Scene scene) => _scene = scene;

    /// <summary>The control under the pointer in this frame (null when none).</summary>
    public UiSelectable? Hovered { get; private set; }
    /// <summary>The topmost raycast-target graphic under the pointer in this frame.</summary>
    public UiGraphic? HoveredGraphic { get; private set; }
    public UiSelectable? PressedElement => _pressed;
    public UiInputField? Focused { get; private set; }

    /// <summary>An interactable control is under the pointer.</summary>
    public bool IsPointerOverInteractive => Hovered is { IsInteractable: true };
    /// <summary>Any raycast-target graphic is under the pointer.</summary>
    public bool IsPointerOverUi => HoveredGraphic != null;

    /// <summary>The topmost raycast-target graphic at a window pixel (origin bottom-left), or null.</summary>
    public UiGraphic? RaycastGraphic(Vector2 screenPoint)
    {
        UiGraphic? best = null;
        int bestOrder = int.MinValue;
        var canvases = _scene.Canvases;
        // Later canvases with the same order draw on top.
        for (int i = canvases.Count - 1; i >= 0; i--)
        {
            var c = canvases[i];
            if (!c.IsLive || (best != null && c.SortOrder <= bestOrder)) continue;
            var g = RaycastNode(c.Owner, screenPoint, c.ScaleFactor);
            if (g == null) continue;
            best = g;
            bestOrder = c.SortOrder;
        }
        return best;
    }

    /// <summary>The control that would take a press at a window pixel, or null.</summary>
    public UiSelectable? HitTest(Vector2 screenPoint)
    {
        var g = RaycastGraphic(screenPoint);
        return g == null ? null : SelectableOf(g.Owner);
    }

    private static UiSelectable? SelectableOf(SceneObject o)
    {
        for (var x = o; x != null; x = x.Parent)
        {
            var s = x.GetComponent<UiSelectable>();
            if (s != null && s.IsLive) return s;
            if (x.GetComponent<UiCanvas>() != null) break;
        }
        return null;
    }

    private static UiGraphic? RaycastNode(SceneObject o, Vector2 p, float scale)
    {
        if (!o.ActiveInHierarchy) return null;
        var group = o.GetComponent<UiGroupOpacity>();
        if (group != null && group.Enabled && !group.BlocksRaycasts) return null;
        var mask = o.GetComponent<UiMask>();
        if (mask != null && mask.Enabled && o.GetComponent<UiRect>() is { } mr && !mr.CanvasRect.Scaled(scale).Contains(p)) return null;
        var children = o.ChildList;
        for (int i = children.Count - 1; i >= 0; i--)
        {
            var hit = RaycastNode(children[i], p, scale);
            if (hit != null) return hit;
        }
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not UiGraphic g || !g.RaycastTarget || !g.IsLive) continue;
            var r = o.GetComponent<UiRect>();
            if (r != null && r.CanvasRect.Scaled(scale).Contains(p)) return g;
        }
        return null;
    }

    /// <summary>Moves the keyboard focus; the field losing it reports its end of edit.</summary>
    public void SetFocus(UiInputField? field)
    {
        if (Focused == field) return;
        var old = Focused;
        Focused = field;
        if (old != null && old.IsFocused) old.FinishEdit();
        field?.BeginEdit();
    }

    internal void Dispatch()
    {
        var input = _scene.Input;
        input.LatchRawPress();
        var pos = input.PointerPosition;
        var top = RaycastGraphic(pos);
        var sel = top == null ? null : SelectableOf(top.Owner);
        HoveredGraphic = top;
        Hovered = sel;
        input.PointerOverUi = top != null;

        if (input.RawPointerPressed) Press(input, sel, pos);
        if (_pressed != null) FollowPressed(input, sel, pos);
        if (Focused != null) FeedFocused(input, Focused);
    }

    /// <summary>A press on a control is taken from the board; a press anywhere else ends the edit in progress.</summary>
    private void Press(InputState input, UiSelectable? sel, Vector2 pos)
    {
        if (sel == null)
        {
            input.PointerPressed = true;
            input.PointerPressedOnUi = false;
            SetFocus(null);
            return;
        }
        input.PointerPressed = false;
        input.PointerPressedOnUi = true;
        if (!sel.IsInteractable)
        {
            SetFocus(null);
            return;
        }
        if (sel is not UiInputField) SetFocus(null);
        _pressed = sel;
        sel.IsPressed = true;
        sel.PointerDown(pos);
    }

    /// <summary>Drags the pressed control while the pointer is held; the release tells it whether it ended over it.</summary>
    private void FollowPressed(InputState input, UiSelectable? sel, Vector2 pos)
    {
        var p = _pressed!;
        if (!p.IsLive)
        {
            p.IsPressed = false;
            _pressed = null;
        }
        else if (input.PointerReleased)
        {
            _pressed = null;
            p.IsPressed = false;
            input.PointerReleasedOnUi = true;
            p.PointerUp(pos, sel == p);
        }
        else if (input.PointerHeld) p.PointerDrag(pos);
    }

    private void FeedFocused(InputState input, UiInputField f)
    {
        if (!f.IsLive)
        {
            SetFocus(null);
            return;
        }
        if (input.Backspace || input.TypedText.Length > 0) f.Type(input.TypedText, input.Backspace);
        if (input.Enter) SetFocus(null);
    }
}
