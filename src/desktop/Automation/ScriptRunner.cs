using System.Collections;
using System.Numerics;
using Kestrin.Chess.Desktop.Input;
using Kestrin.Chess.Platform;

namespace Kestrin.Chess.Desktop.Automation;

/// <summary>What the script needs from the program running it.</summary>
internal interface IAutomationHost
{
    Scene Scene { get; }
    int Width { get; }
    int Height { get; }
    bool Turned180 { get; }
    /// <summary>Writes a picture of this frame once it is drawn (ignored without a window).</summary>
    void RequestScreenshot(string path);
    void RequestQuit();
}

/// <summary>
/// Plays a script as mouse and keyboard input, one frame at a time, in front of the input mapping, so a
/// scripted run goes through exactly the paths a player's input takes. Each command consumes the frames it
/// needs (a tap: a press frame and a release frame); checks and dumps take none.
/// </summary>
internal sealed partial class ScriptRunner
{
    /// <summary>Nominal frame length used to turn script seconds into frames for drags.</summary>
    private const float NominalStep = 1f / 60f;
    /// <summary>Seconds play-legal waits for the person's turn (the computer answers within a few seconds).</summary>
    private const float PlayLegalPatience = 30f;
    private const string PromotionScreen = "PromoteAsk";
    /// <summary>The controller's answer to the promotion question: 0 queen, 1 rook, 2 bishop, 3 knight.</summary>
    private const string PromotionAnswer = "onPromoteAskChoosen";

    private readonly IReadOnlyList<ScriptCommand> _commands;
    private readonly IAutomationHost _host;
    private readonly List<UiButton> _buttons = new();
    private readonly List<UiText> _texts = new();
    private int _next;
    private IEnumerator? _current;
    /// <summary>Frames a script waits at most for the first scene with a game controller (the logo, the load).</summary>
    private const int MaxStartWaitFrames = 60 * 120;
    private int _startWaitFrames;
    private RawInput _raw = new();

    public ScriptRunner(IReadOnlyList<ScriptCommand> commands, IAutomationHost host)
    {
        _commands = commands;
        _host = host;
    }

    public bool Finished { get; private set; }
    public ScriptCommand? Current { get; private set; }

    /// <summary>Fills this frame's input; throws <see cref="ScriptException"/> when a line fails.</summary>
    public void BeforeFrame(RawInput raw)
    {
        _raw = raw;
        if (Finished) return;
        // The program opens on its logo scene: a script starts once the game controller is there.
        if (_next == 0 && _current == null && _startWaitFrames++ < MaxStartWaitFrames && _host.Scene.FindComponent<IAutomationTarget>() == null)
            return;
        for (int guard = 0; guard < 100000; guard++)
        {
            if (_current != null)
            {
                if (_current.MoveNext()) return;
                _current = null;
            }
            if (_next >= _commands.Count)
            {
                Finished = true;
                return;
            }
            Current = _commands[_next++];
            _current = Execute(Current).GetEnumerator();
        }
    }

    private ScriptException Fail(string why) => new(Current?.Line ?? 0, LineText(), why);

    private string LineText() => Current?.Source ?? "";

    /// <summary>The frames one command plays; a failing line throws when its first frame is asked for.</summary>
    private IEnumerable Execute(ScriptCommand c)
    {
        IEnumerable steps = c.Op switch
        {
            ScriptOp.Wait => Wait(c.Numbers[0]),
            ScriptOp.Frames => Frames((int)c.Numbers[0]),
            ScriptOp.Button => PressButton(c.Text),
            ScriptOp.Click => ClickObject(c.Text),
            ScriptOp.Square => Tap(SquareWindowPoint(c.Text)),
            ScriptOp.Key => PressKey(KeyOf(c.Text)),
            ScriptOp.Drag => Drag(c),
            ScriptOp.Wheel => Wheel(c.Numbers[0]),
            ScriptOp.Type => TypeText(c.Text),
            // What a person would have copied elsewhere before pasting.
            ScriptOp.Clipboard => Instant(() => _host.Scene.Services.Clipboard.SetText(c.Text)),
            ScriptOp.PlayLegal => PlayLegal(c.Seed),
            ScriptOp.Call => Instant(() => CallOperation(c)),
            ScriptOp.Screenshot => Screenshot(c.Text),
            ScriptOp.ExpectScreen => Instant(() => ExpectScreen(c.Text)),
            ScriptOp.ExpectFen => Instant(() => ExpectFen(c.Text)),
            ScriptOp.AwaitFen => AwaitFen(c.Text, c.Numbers[0]),
            ScriptOp.State => Instant(() => WriteState(c.Text)),
            ScriptOp.Quit => Quit(),
            _ => Array.Empty<object>(),
        };
        foreach (var f in steps) yield return f;
    }

    /// <summary>A command that takes no frame.</summary>
    private static IEnumerable Instant(Action act)
    {
        act();
        yield break;
    }

    private IEnumerable Wait(double seconds)
    {
        double until = _host.Scene.Clock.RealTimeAsDouble + seconds;
        // The clock advances after input is sampled, so this frame counts towards the wait.
        while (_host.Scene.Clock.RealTimeAsDouble + NominalStep * 0.5 < until) yield return null;
    }

    private static IEnumerable Frames(int count)
    {
        for (int i = 0; i < count; i++) yield return null;
    }

    private IEnumerable PressButton(string caption)
    {
        var b = FindButton(caption) ?? throw Fail($"no visible, enabled button with the caption '{caption}'");
        return Tap(ToWindow(RectCenter(b.Owner)));
    }

    private IEnumerable ClickObject(string path)
    {
        var o = _host.Scene.Find(path) ?? throw Fail($"no object at '{path}'");
        if (!o.ActiveInHierarchy) throw Fail($"'{path}' is not shown");
        if (o.GetComponent<UiRect>() == null) throw Fail($"'{path}' is not an interface element");
        return Tap(ToWindow(RectCenter(o)));
    }

    private IEnumerable PressKey(DesktopKeys k)
    {
        _raw.KeysDown |= k;
        _raw.KeysPressed |= k;
        yield return null;
        _raw.KeysDown &= ~k;
        yield return null;
    }

    private IEnumerable Drag(ScriptCommand c)
    {
        var a = new Vector2(c.Numbers[0], c.Numbers[1]);
        var b = new Vector2(c.Numbers[2], c.Numbers[3]);
        int n = Math.Max(2, (int)MathF.Ceiling(c.Numbers[4] / NominalStep));
        _raw.Mouse = a;
        _raw.LeftDown = true;
        yield return null;
        for (int i = 1; i <= n; i++)
        {
            _raw.Mouse = Vector2.Lerp(a, b, i / (float)n);
            yield return null;
        }
        _raw.LeftDown = false;
        yield return null;
    }

    private IEnumerable Wheel(float amount)
    {
        _raw.Wheel = amount;
        yield return null;
    }

    /// <summary>Types the text 32 characters a frame.</summary>
    private IEnumerable TypeText(string t)
    {
        for (int i = 0; i < t.Length; i += 32)
        {
            for (int j = i; j < Math.Min(t.Length, i + 32); j++) _raw.AddTyped(t[j]);
            yield return null;
        }
    }

    private IEnumerable PlayLegal(long seed)
    {
        // The person may not be able to move yet (a glide, the computer's answer, an announcement).
        double deadline = _host.Scene.Clock.RealTimeAsDouble + PlayLegalPatience;
        IReadOnlyList<string> moves;
        while ((moves = Target().LegalMovesForAutomation()).Count == 0)
        {
            // A finished game has nothing left to play, so a script may play "to the end" without knowing when it comes.
            if (GameOver()) yield break;
            if (_host.Scene.Clock.RealTimeAsDouble >= deadline)
                throw Fail($"the person to move had no legal move to play within {PlayLegalPatience} s");
            yield return null;
        }
        string move = moves[PickIndex(seed, moves.Count)];
        if (move.Length < 4) throw Fail($"the game listed a malformed move '{move}'");
        string fenBefore = Fen();
        bool promotion = IsPawnToLastRank(fenBefore, move);
        foreach (var f in Tap(SquareWindowPoint(move[..2]))) yield return f;
        foreach (var f in Tap(SquareWindowPoint(move.Substring(2, 2)))) yield return f;
        if (!promotion) yield break;
        foreach (var f in AnswerPromotion(seed, move, fenBefore)) yield return f;
    }

    /// <summary>The game either asks which piece the pawn becomes (after its screen change) or promotes at once.</summary>
    private IEnumerable AnswerPromotion(long seed, string move, string fenBefore)
    {
        double deadline = _host.Scene.Clock.RealTimeAsDouble + PlayLegalPatience;
        while (true)
        {
            if (Target().CurrentScreen == PromotionScreen)
            {
                string choice = PickIndex(seed, 4).ToString(System.Globalization.CultureInfo.InvariantCulture);
                if (!OperationTable.TryCall(Target(), PromotionAnswer, new[] { choice }, out string? error))
                    throw Fail(error ?? "the promotion question cannot be answered");
                yield break;
            }
            if (Fen() != fenBefore) yield break;
            if (_host.Scene.Clock.RealTimeAsDouble >= deadline) throw Fail($"the promotion {move} was neither asked nor played");
            yield return null;
        }
    }

    private void CallOperation(ScriptCommand c)
    {
        if (!OperationTable.TryCall(Target(), c.Text, c.Args, out string? error))
            throw Fail(error ?? $"the operation '{c.Text}' cannot be called");
    }

    private IEnumerable Screenshot(string path)
    {
        _host.RequestScreenshot(path);
        yield return null;
    }

    private void ExpectScreen(string expected)
    {
        string screen = Target().CurrentScreen;
        if (!string.Equals(screen, expected, StringComparison.Ordinal))
            throw Fail($"expected the screen '{expected}', the game shows '{screen}'");
    }

    private void ExpectFen(string prefix)
    {
        string fen = Fen();
        if (!fen.StartsWith(prefix, StringComparison.Ordinal))
            throw Fail($"expected a position starting '{prefix}', the game has '{fen}'");
    }

    /// <summary>Plays frames until the position starts with the prefix; fails after that many seconds of the wall clock.</summary>
    private IEnumerable AwaitFen(string prefix, double seconds)
    {
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (!Fen().StartsWith(prefix, StringComparison.Ordinal))
        {
            if (waited.Elapsed.TotalSeconds > seconds)
                throw Fail($"no position starting '{prefix}' came within {seconds} s; the game has '{Fen()}'");
            yield return null;
        }
    }

    private void WriteState(string path)
    {
        try
        {
            StateWriter.Write(path, CollectState());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw Fail($"cannot write the state file: {e.Message}");
        }
    }

    private IEnumerable Quit()
    {
        _host.RequestQuit();
        Finished = true;
        _next = _commands.Count;
        yield return null;
    }

    internal Dictionary<string, object?> CollectState()
    {
        var state = new Dictionary<string, object?>(StringComparer.Ordinal);
        var target = _host.Scene.FindComponent<IAutomationTarget>();
        state["curScreen"] = target?.CurrentScreen;
        target?.WriteState(state);
        state["view"] = ViewState();
        return state;
    }

    /// <summary>A move index from the seed and the number of moves: the same seed in the same position picks the same move.</summary>
    internal static int PickIndex(long seed, int count)
    {
        ulong z = unchecked((ulong)seed + 0x9E3779B97F4A7C15UL * (ulong)(count + 1));
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        z ^= z >> 31;
        return (int)(z % (ulong)count);
    }

    private string Fen() => CollectState().TryGetValue("fen", out var f) ? f as string ?? "" : "";

    private bool GameOver() => CollectState().TryGetValue("bGameOver", out var over) && over is true;

    /// <summary>Whether the move takes a pawn of the FEN's placement to the first or last rank.</summary>
    internal static bool IsPawnToLastRank(string fen, string move)
    {
        if (move[3] != '1' && move[3] != '8') return false;
        int file = move[0] - 'a', rank = move[1] - '1';
        int row = 7, col = 0;
        foreach (char ch in fen)
        {
            if (ch == ' ') break;
            if (ch == '/') { row--; col = 0; continue; }
            if (ch is >= '1' and <= '8') { col += ch - '0'; continue; }
            if (row == rank && col == file) return ch is 'P' or 'p';
            col++;
        }
        return false;
    }

    private IAutomationTarget Target() =>
        _host.Scene.FindComponent<IAutomationTarget>() ?? throw Fail("the scene has no game controller to ask");

    private IEnumerable Tap(Vector2 window)
    {
        _raw.Mouse = window;
        _raw.LeftDown = true;
        yield return null;
        _raw.LeftDown = false;
        yield return null;
    }

    private Vector2 SquareWindowPoint(string square)
    {
        var scene = _host.Scene;
        var place = scene.FindByName("Place_" + square) ?? throw Fail($"the board has no square object 'Place_{square}'");
        var cam = scene.MainCamera ?? throw Fail("no camera shows the board");
        Vector3 s = cam.WorldToScreenPoint(place.Position);
        if (s.Z <= 0) throw Fail($"the square {square} is behind the camera");
        return ToWindow(new Vector2(s.X, s.Y));
    }

    private Vector2 ToWindow(Vector2 screenPoint) =>
        _host.Turned180
            ? new Vector2(_host.Width - screenPoint.X, screenPoint.Y)
            : new Vector2(screenPoint.X, _host.Height - screenPoint.Y);

    private static Vector2 RectCenter(SceneObject o)
    {
        var r = o.GetComponent<UiRect>()!.ScreenRect;
        return new Vector2(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f);
    }

    /// <summary>The last visible, enabled button one of whose shown texts reads <paramref name="label"/> (any case).</summary>
    private UiButton? FindButton(string label)
    {
        _buttons.Clear();
        _host.Scene.FindComponents(_buttons);
        UiButton? found = null;
        foreach (var b in _buttons)
        {
            if (!b.IsLive || !b.Interactable || !VisibleAndInteractable(b.Owner)) continue;
            _texts.Clear();
            b.Owner.GetComponentsInChildren(_texts);
            foreach (var t in _texts)
                if (t.IsLive && string.Equals(t.Text.Trim(), label.Trim(), StringComparison.OrdinalIgnoreCase)) found = b;
        }
        _buttons.Clear();
        _texts.Clear();
        return found;
    }

    private static bool VisibleAndInteractable(SceneObject o)
    {
        for (var p = o; p != null; p = p.Parent)
        {
            var g = p.GetComponent<UiGroupOpacity>();
            if (g != null && g.Enabled && (g.Alpha <= 0.01f || !g.Interactable)) return false;
        }
        return true;
    }

    private static DesktopKeys KeyOf(string name) => name switch
    {
        "escape" => DesktopKeys.Escape,
        "enter" => DesktopKeys.Enter,
        "backspace" => DesktopKeys.Backspace,
        "left" => DesktopKeys.Left,
        "right" => DesktopKeys.Right,
        "up" => DesktopKeys.Up,
        "down" => DesktopKeys.Down,
        "plus" => DesktopKeys.Plus,
        "minus" => DesktopKeys.Minus,
        "f11" => DesktopKeys.F11,
        "home" => DesktopKeys.Home,
        "end" => DesktopKeys.End,
        "ctrl+c" => DesktopKeys.Control | DesktopKeys.C,
        "ctrl+v" => DesktopKeys.Control | DesktopKeys.V,
        _ => DesktopKeys.None,
    };
}
