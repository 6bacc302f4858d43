using System.Numerics;

namespace Kestrin.Chess.Desktop.Input;

/// <summary>The keys the desktop maps onto the game's input.</summary>
[Flags]
internal enum DesktopKeys
{
    None = 0,
    Escape = 1 << 0,
    Enter = 1 << 1,
    Backspace = 1 << 2,
    Left = 1 << 3,
    Right = 1 << 4,
    Up = 1 << 5,
    Down = 1 << 6,
    Plus = 1 << 7,
    Minus = 1 << 8,
    F11 = 1 << 9,
    Home = 1 << 10,
    End = 1 << 11,
    Control = 1 << 12,
    C = 1 << 13,
    V = 1 << 14,
    Tab = 1 << 15,
    Space = 1 << 16,
    Shift = 1 << 17,
}

/// <summary>
/// One frame of mouse and keyboard as the window (or a script) delivers it: positions in window pixels
/// with the origin at the top left, as the picture on the screen shows them.
/// </summary>
internal sealed class RawInput
{
    private readonly char[] _typed = new char[64];

    public Vector2 Mouse;
    public bool LeftDown;
    public bool RightDown;
    public float Wheel;
    public DesktopKeys KeysDown;
    public DesktopKeys KeysPressed;
    public int TypedCount { get; private set; }

    public ReadOnlySpan<char> Typed => _typed.AsSpan(0, TypedCount);

    public void AddTyped(char c)
    {
        if (TypedCount < _typed.Length) _typed[TypedCount++] = c;
    }

    /// <summary>Clears what happens only in one frame (wheel, key presses, typed text); held state stays.</summary>
    public void BeginFrame()
    {
        Wheel = 0;
        KeysPressed = DesktopKeys.None;
        TypedCount = 0;
    }

    public bool IsDown(DesktopKeys k) => (KeysDown & k) != 0;
    public bool WasPressed(DesktopKeys k) => (KeysPressed & k) != 0;
}
