using System.Numerics;
using Kestrin.Chess.Platform;

namespace Kestrin.Chess.Desktop.Input;

/// <summary>Where a screen point falls, asked when the left button goes down.</summary>
internal interface IPointerRegions
{
    /// <summary>True when the point (bottom-left origin) is over an interactive interface element.</summary>
    bool IsOverUi(Vector2 screenPoint);

    /// <summary>True when a ray through the point hits the board's squares.</summary>
    bool IsOverBoard(Vector2 screenPoint);
}

/// <summary>
/// One frame of the game's input as the mouse and keyboard produce it, before it is handed to the scene.
/// Screen points have their origin at the bottom left, y up.
/// </summary>
internal sealed class MappedInput
{
    public readonly Touch[] Touches = new Touch[3];
    public int TouchCount;
    public bool PointerPressed;
    public bool PointerReleased;
    public bool PointerHeld;
    public Vector2 PointerPosition;
    public bool BackReleased;
    public float Wheel;
    public bool Backspace;
    public bool Enter;
    public bool ToggleFullScreen;
    public DesktopKeys KeysDown;
    public DesktopKeys KeysPressed;
    public readonly char[] Typed = new char[64];
    public int TypedCount;

    public void Reset()
    {
        Array.Clear(Touches);
        TouchCount = 0;
        PointerPressed = PointerReleased = PointerHeld = BackReleased = Backspace = Enter = ToggleFullScreen = false;
        Wheel = 0;
        TypedCount = 0;
        KeysDown = KeysPressed = DesktopKeys.None;
    }
}

/// <summary>
/// Turns mouse and keyboard into the touch-screen input the game was designed for: a left press that does
/// not move is a tap (pointer press and release); a right drag, a left drag that started off the board
/// and off the interface, or the arrow keys are a one-finger drag; the wheel and +/- are a pinch; Escape
/// is the back key. A drag never produces a pointer press and a tap never produces a touch, so a camera
/// turn cannot select a piece and a tap cannot turn the camera.
/// </summary>
internal sealed class InputMapper
{
    /// <summary>Movement in pixels after which a left press off the board becomes a drag.</summary>
    public const float DragThreshold = 6f;
    /// <summary>Arrow keys move the synthetic finger this many pixels a second (at 1280 pixels wide).</summary>
    public const float KeyDragSpeed = 600f;
    /// <summary>Pinch per wheel notch, in pixels at the 480-pixel reference width the camera divides by.</summary>
    public const float PinchPerNotch = 6f;

    private enum LeftMode { None, Tap, PendingDrag, Drag }
    private enum DragSource { None, Left, Right, Keys }

    private LeftMode _left;
    private DragSource _drag;
    private Vector2 _pressPoint;
    private Vector2 _fingerPos;
    private float _fingerDt;
    private bool _prevLeft, _prevRight;
    private DesktopKeys _prevKeys;

    /// <summary>The screen point (bottom-left origin) of a window pixel (top-left origin).</summary>
    public static Vector2 ToScreenPoint(Vector2 window, int width, int height, bool turned180) =>
        turned180 ? new Vector2(width - window.X, window.Y) : new Vector2(window.X, height - window.Y);

    public void Map(RawInput raw, float dt, int width, int height, bool turned180, IPointerRegions regions, MappedInput o)
    {
        o.Reset();
        Vector2 p = ToScreenPoint(raw.Mouse, width, height, turned180);
        o.PointerPosition = p;
        CopyKeysAndText(raw, o);
        float step = dt > 0 ? dt : 1f / 60f;

        // The order matters: the left button claims the pointer first, then the right button, the arrows and the pinch.
        MapLeftButton(raw, p, step, regions, o);
        MapRightButton(raw, p, step, o);
        MapArrowKeys(raw, width, height, turned180, step, o);
        MapPinch(raw, width, height, step, o);

        _prevLeft = raw.LeftDown;
        _prevRight = raw.RightDown;
        _prevKeys = raw.KeysDown;
    }

    private void CopyKeysAndText(RawInput raw, MappedInput o)
    {
        o.Wheel = raw.Wheel;
        o.KeysDown = raw.KeysDown;
        o.KeysPressed = raw.KeysPressed;
        DesktopKeys released = _prevKeys & ~raw.KeysDown;
        o.BackReleased = (released & DesktopKeys.Escape) != 0;
        o.Backspace = raw.WasPressed(DesktopKeys.Backspace);
        o.Enter = raw.WasPressed(DesktopKeys.Enter);
        o.ToggleFullScreen = raw.WasPressed(DesktopKeys.F11);
        var typed = raw.Typed;
        for (int i = 0; i < typed.Length && i < o.Typed.Length; i++) o.Typed[i] = typed[i];
        o.TypedCount = Math.Min(typed.Length, o.Typed.Length);
    }

    /// <summary>A tap over the board or the interface; a drag when it starts elsewhere and moves.</summary>
    private void MapLeftButton(RawInput raw, Vector2 p, float step, IPointerRegions regions, MappedInput o)
    {
        bool leftPress = raw.LeftDown && !_prevLeft;
        bool leftRelease = !raw.LeftDown && _prevLeft;
        if (leftPress && _drag == DragSource.None)
        {
            _pressPoint = p;
            if (regions.IsOverUi(p) || regions.IsOverBoard(p))
            {
                _left = LeftMode.Tap;
                o.PointerPressed = true;
            }
            else
            {
                _left = LeftMode.PendingDrag;
            }
        }
        if (raw.LeftDown && _left == LeftMode.Tap) o.PointerHeld = true;
        if (raw.LeftDown && _left == LeftMode.PendingDrag && Vector2.Distance(p, _pressPoint) >= DragThreshold)
        {
            _left = LeftMode.Drag;
            BeginDrag(DragSource.Left, p, o);
        }
        else if (_left == LeftMode.Drag && _drag == DragSource.Left && raw.LeftDown)
        {
            MoveDrag(p, step, o);
        }
        if (leftRelease) ReleaseLeftButton(p, step, o);
    }

    private void ReleaseLeftButton(Vector2 p, float step, MappedInput o)
    {
        switch (_left)
        {
            case LeftMode.Tap:
                o.PointerReleased = true;
                break;
            case LeftMode.PendingDrag:
                // Pressed and released off the board without moving: a tap on nothing.
                o.PointerPressed = true;
                o.PointerReleased = true;
                break;
            case LeftMode.Drag when _drag == DragSource.Left:
                EndDrag(p, step, o);
                break;
        }
        _left = LeftMode.None;
    }

    /// <summary>The right button is always a camera drag.</summary>
    private void MapRightButton(RawInput raw, Vector2 p, float step, MappedInput o)
    {
        bool rightPress = raw.RightDown && !_prevRight;
        bool rightRelease = !raw.RightDown && _prevRight;
        if (rightPress && _drag == DragSource.None && _left is LeftMode.None) BeginDrag(DragSource.Right, p, o);
        else if (_drag == DragSource.Right && raw.RightDown && !rightPress) MoveDrag(p, step, o);
        if (rightRelease && _drag == DragSource.Right) EndDrag(p, step, o);
    }

    /// <summary>The arrow keys are a finger moving from the middle of the screen.</summary>
    private void MapArrowKeys(RawInput raw, int width, int height, bool turned180, float step, MappedInput o)
    {
        Vector2 keyDir = Vector2.Zero;
        if (raw.IsDown(DesktopKeys.Left)) keyDir.X -= 1;
        if (raw.IsDown(DesktopKeys.Right)) keyDir.X += 1;
        if (raw.IsDown(DesktopKeys.Up)) keyDir.Y -= 1;
        if (raw.IsDown(DesktopKeys.Down)) keyDir.Y += 1;
        // Movements directions are turned with the frame, like the positions.
        if (turned180) keyDir = -keyDir;
        float screenScale = width / 1280f;
        bool arrows = raw.IsDown(DesktopKeys.Left | DesktopKeys.Right | DesktopKeys.Up | DesktopKeys.Down);
        if (_drag == DragSource.None && arrows && _left == LeftMode.None)
            BeginDrag(DragSource.Keys, new Vector2(width * 0.5f, height * 0.5f), o);
        else if (_drag == DragSource.Keys && arrows)
            MoveDrag(_fingerPos + keyDir * (KeyDragSpeed * screenScale * step), step, o);
        else if (_drag == DragSource.Keys && !arrows)
            EndDrag(_fingerPos, step, o);
    }

    /// <summary>The wheel pinches by whole notches at once, +/- while held; two fingers about the middle of the screen.</summary>
    private void MapPinch(RawInput raw, int width, int height, float step, MappedInput o)
    {
        float pinch = raw.Wheel * PinchPerNotch * (width / 480f);
        if (raw.IsDown(DesktopKeys.Plus)) pinch += 3f * PinchPerNotch * (width / 480f) * step;
        if (raw.IsDown(DesktopKeys.Minus)) pinch -= 3f * PinchPerNotch * (width / 480f) * step;
        if (pinch == 0 || o.TouchCount != 0 || _drag != DragSource.None) return;
        var c = new Vector2(width * 0.5f, height * 0.5f);
        float before = 200f * (width / 1280f) + 100f;
        float now = Math.Max(1f, before + pinch);
        var half0 = new Vector2(before * 0.5f, 0);
        var half1 = new Vector2(now * 0.5f, 0);
        o.Touches[0] = new Touch { FingerId = 1, Position = c - half1, DeltaPosition = -(half1 - half0), DeltaTime = step, Phase = TouchPhase.Moved };
        o.Touches[1] = new Touch { FingerId = 2, Position = c + half1, DeltaPosition = half1 - half0, DeltaTime = step, Phase = TouchPhase.Moved };
        o.TouchCount = 2;
    }

    private void BeginDrag(DragSource source, Vector2 p, MappedInput o)
    {
        _drag = source;
        _fingerPos = p;
        _fingerDt = 0;
        o.Touches[0] = new Touch { FingerId = 0, Position = p, DeltaPosition = Vector2.Zero, DeltaTime = 0, Phase = TouchPhase.Began };
        o.TouchCount = 1;
    }

    private void MoveDrag(Vector2 p, float dt, MappedInput o)
    {
        Vector2 delta = p - _fingerPos;
        _fingerDt += dt;
        bool moved = delta.LengthSquared() > 0;
        o.Touches[0] = new Touch
        {
            FingerId = 0, Position = p, DeltaPosition = delta, DeltaTime = _fingerDt,
            Phase = moved ? TouchPhase.Moved : TouchPhase.Stationary,
        };
        o.TouchCount = 1;
        if (moved) _fingerDt = 0;
        _fingerPos = p;
    }

    private void EndDrag(Vector2 p, float dt, MappedInput o)
    {
        Vector2 delta = p - _fingerPos;
        o.Touches[0] = new Touch { FingerId = 0, Position = p, DeltaPosition = delta, DeltaTime = _fingerDt + dt, Phase = TouchPhase.Ended };
        o.TouchCount = 1;
        _drag = DragSource.None;
        _fingerDt = 0;
    }
}
