using System.Numerics;

namespace Kestrin.Chess.Platform;

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

/// <summary>One finger (or the mouse acting as one) in this frame; positions in pixels, origin bottom-left, y up.</summary>
public struct Touch
{
    public int FingerId;
    public Vector2 Position;
    /// <summary>Movement since the previous sample.</summary>
    public Vector2 DeltaPosition;
    /// <summary>Seconds since the previous sample.</summary>
    public float DeltaTime;
    public TouchPhase Phase;
}

/// <summary>Keys the desktop maps for the game.</summary>
public enum Key
{
    None, Escape, Enter, Backspace, Space, Tab, Left, Right, Up, Down, Plus, Minus, F11, F12,
    Delete, Home, End, LeftShift, RightShift, LeftControl, RightControl, C, V,
}

/// <summary>
/// The input of one frame, filled by the host before <see cref="Scene.Tick"/>. The interface event
/// system runs first in the frame; a press it consumes is reported in <see cref="PointerPressedOnUi"/>
/// and no longer in <see cref="PointerPressed"/>, so the board never sees it.
/// </summary>
public sealed class InputState
{
    private static readonly int KeyCount = Enum.GetValues<Key>().Length;
    private readonly List<Touch> _touches = new(4);
    private readonly bool[] _held = new bool[KeyCount];
    private readonly bool[] _pressed = new bool[KeyCount];
    private readonly bool[] _released = new bool[KeyCount];

    public IReadOnlyList<Touch> Touches => _touches;
    public int TouchCount => _touches.Count;
    public Touch GetTouch(int index) => _touches[index];

    /// <summary>The primary pointer went down this frame (and the interface did not take the press).</summary>
    public bool PointerPressed { get; set; }
    /// <summary>The primary pointer went down this frame on an interactive interface element.</summary>
    public bool PointerPressedOnUi { get; set; }
    /// <summary>The primary pointer went down this frame, whatever was under it (as the host reported it).</summary>
    public bool RawPointerPressed { get; private set; }
    public bool PointerReleased { get; set; }
    /// <summary>The release ends a press that the interface took.</summary>
    public bool PointerReleasedOnUi { get; set; }
    public bool PointerHeld { get; set; }
    /// <summary>Pixels, origin bottom-left, y up.</summary>
    public Vector2 PointerPosition { get; set; }
    /// <summary>The interface has a raycast target (interactive or not) under the pointer.</summary>
    public bool PointerOverUi { get; set; }
    /// <summary>The back key (Escape on the desktop) was released this frame.</summary>
    public bool BackReleased { get; set; }
    /// <summary>Wheel notches this frame, positive away from the user.</summary>
    public float Wheel { get; set; }
    /// <summary>Characters typed this frame, for the focused input field.</summary>
    public string TypedText { get; set; } = "";
    public bool Backspace { get; set; }
    public bool Enter { get; set; }

    public bool IsKeyHeld(Key key) => _held[(int)key];
    public bool WasKeyPressed(Key key) => _pressed[(int)key];
    public bool WasKeyReleased(Key key) => _released[(int)key];

    /// <summary>Clears the per-frame values; the host calls it before it fills the new frame.</summary>
    public void BeginFrame()
    {
        _touches.Clear();
        PointerPressed = PointerPressedOnUi = RawPointerPressed = false;
        PointerReleased = PointerReleasedOnUi = false;
        BackReleased = Backspace = Enter = false;
        Wheel = 0f;
        TypedText = "";
        Array.Clear(_pressed);
        Array.Clear(_released);
    }

    public void AddTouch(Touch touch) => _touches.Add(touch);

    public void SetKey(Key key, bool held, bool pressedThisFrame = false, bool releasedThisFrame = false)
    {
        _held[(int)key] = held;
        _pressed[(int)key] |= pressedThisFrame;
        _released[(int)key] |= releasedThisFrame;
    }

    /// <summary>The interface event system keeps the host's raw press here before it decides who gets it.</summary>
    internal void LatchRawPress() => RawPointerPressed = PointerPressed || PointerPressedOnUi;

    /// <summary>Convenience for the host and for tests: a full primary-pointer state of one frame.</summary>
    public void SetPointer(Vector2 position, bool held, bool pressed, bool released)
    {
        PointerPosition = position;
        PointerHeld = held;
        PointerPressed = pressed;
        PointerReleased = released;
    }
}
