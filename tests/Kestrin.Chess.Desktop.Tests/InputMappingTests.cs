/*
 * Checks how InputMapper turns raw mouse, wheel and key state into taps, touches and commands, one
 * simulated frame at a time. Each call to Frame writes the raw state, runs the mapper for a
 * sixtieth of a second and returns a new result. The mapper and the raw input are fields that live
 * on between calls, so the order of the calls within a test forms the press, drag and release
 * being tested. The test framework builds a new instance for each test case, so no button or key
 * stays down from one to the next.
 */
using Kestrin.Chess.Desktop.Input;
using Kestrin.Chess.Platform;

namespace Kestrin.Chess.Desktop.Tests;

public class InputMappingTests
{
    private const int W = 1280, H = 720;

    /// <summary>The board fills the middle of the screen, a button sits in the top-left corner (screen points, y up).</summary>
    private sealed class Regions : IPointerRegions
    {
        /// <summary>
        /// The window point (100, 50) becomes (100, 670) with y up and lies on the button. The drag
        /// start (1100, 400) becomes (1100, 320), which is outside both regions.
        /// </summary>
        public bool IsOverUi(Vector2 p) => p.X < 200 && p.Y > 620;
        public bool IsOverBoard(Vector2 p) => p.X is > 400 and < 880 && p.Y is > 120 and < 600;
    }

    private readonly InputMapper _mapper = new();
    private readonly Regions _regions = new();
    private readonly RawInput _raw = new();

    /// <summary>
    /// A null mouse or button argument writes nothing, so a release need not repeat the position.
    /// Keys and wheel are written on every call, so leaving them out lets go of the keys and stops
    /// the wheel.
    /// </summary>
    private MappedInput Frame(Vector2? mouse = null, bool? left = null, bool? right = null, DesktopKeys keys = DesktopKeys.None,
        float wheel = 0, bool turned = false)
    {
        _raw.BeginFrame();
        if (mouse is { } m) _raw.Mouse = m;
        if (left is { } l) _raw.LeftDown = l;
        if (right is { } r) _raw.RightDown = r;
        // Has to run before KeysDown is overwritten: a key counts as pressed only if it was up in
        // the frame before, so holding it gives one press.
        _raw.KeysPressed = keys & ~_raw.KeysDown;
        _raw.KeysDown = keys;
        _raw.Wheel = wheel;
        var o = new MappedInput();
        _mapper.Map(_raw, 1f / 60f, W, H, turned, _regions, o);
        return o;
    }

    [Theory]
    [InlineData(640f, 360f)] // on the board
    [InlineData(100f, 50f)]  // on the button (window pixels, y down)
    public void APressThatDoesNotMoveIsATapAndNeverATouch(float x, float y)
    {
        var down = Frame(new Vector2(x, y), left: true);
        Assert.True(down.PointerPressed);
        Assert.Equal(new Vector2(x, H - y), down.PointerPosition);
        Assert.Equal(0, down.TouchCount);

        // Twenty pixels of movement still give no touch, because the press began on the board or
        // the button. Off the board, ten pixels are enough to start a drag.
        var held = Frame(new Vector2(x + 20, y), left: true);
        Assert.True(held.PointerHeld);
        Assert.False(held.PointerPressed);
        Assert.Equal(0, held.TouchCount);

        var up = Frame(left: false);
        Assert.True(up.PointerReleased);
        Assert.Equal(0, up.TouchCount);
    }

    [Fact]
    public void ALeftDragOffTheBoardTurnsTheCameraAndSelectsNothing()
    {
        var start = new Vector2(1100, 400);
        // Nothing is reported yet, since a press off the board may still become either a drag or a
        // tap.
        var down = Frame(start, left: true);
        Assert.False(down.PointerPressed);
        Assert.Equal(0, down.TouchCount);

        var began = Frame(start + new Vector2(10, 0), left: true);
        Assert.Equal(TouchPhase.Began, began.Touches[0].Phase);

        var moved = Frame(start + new Vector2(40, 0), left: true);
        Assert.Equal(1, moved.TouchCount);
        Assert.Equal(TouchPhase.Moved, moved.Touches[0].Phase);
        // The delta counts from the frame before, not from the press: 40 - 10 = 30.
        Assert.Equal(new Vector2(30, 0), moved.Touches[0].DeltaPosition);
        Assert.True(moved.Touches[0].DeltaTime > 0);

        var up = Frame(left: false);
        Assert.Equal(TouchPhase.Ended, up.Touches[0].Phase);
        Assert.False(up.PointerPressed || up.PointerReleased || down.PointerPressed || moved.PointerPressed);
    }

    [Fact]
    public void APressAndReleaseOffTheBoardWithoutMovingIsATapOnNothing()
    {
        Frame(new Vector2(1100, 400), left: true);
        // Only the release settles that this was a tap, so press and release arrive together in
        // one frame.
        var up = Frame(left: false);
        Assert.True(up.PointerPressed && up.PointerReleased);
        Assert.Equal(0, up.TouchCount);
    }

    [Fact]
    public void ARightDragOnTheBoardTurnsTheCamera()
    {
        var began = Frame(new Vector2(640, 360), right: true);
        Assert.Equal(TouchPhase.Began, began.Touches[0].Phase);
        Assert.False(began.PointerPressed);
        var moved = Frame(new Vector2(600, 350), right: true);
        // The mouse went from (640, 360) to (600, 350) in window pixels; y is flipped, so 10
        // pixels up the window come out as +10.
        Assert.Equal(new Vector2(-40, 10), moved.Touches[0].DeltaPosition);
        Assert.Equal(TouchPhase.Ended, Frame(right: false).Touches[0].Phase);
    }

    [Fact]
    public void ArrowKeysMoveAFingerWhileHeld()
    {
        var began = Frame(keys: DesktopKeys.Left);
        Assert.Equal(TouchPhase.Began, began.Touches[0].Phase);
        var moved = Frame(keys: DesktopKeys.Left);
        Assert.True(moved.Touches[0].DeltaPosition.X < 0);
        Assert.Equal(0, moved.Touches[0].DeltaPosition.Y);
        Assert.Equal(TouchPhase.Ended, Frame().Touches[0].Phase);
    }

    [Theory]
    [InlineData(1f, "None", true)]
    [InlineData(-1f, "None", false)]
    [InlineData(0f, "Plus", true)]
    [InlineData(0f, "Minus", false)]
    public void TheWheelAndPlusMinusAreAPinch(float wheel, string key, bool spreading)
    {
        var o = Frame(wheel: wheel, keys: Enum.Parse<DesktopKeys>(key));
        Assert.Equal(2, o.TouchCount);
        // Taking each delta off its position gives the distance between the fingers before the
        // frame, so a single frame is enough to tell spreading from closing.
        float before = Vector2.Distance(o.Touches[0].Position - o.Touches[0].DeltaPosition, o.Touches[1].Position - o.Touches[1].DeltaPosition);
        float after = Vector2.Distance(o.Touches[0].Position, o.Touches[1].Position);
        Assert.Equal(spreading, after > before);
        Assert.All(o.Touches.Take(2), t => Assert.Equal(TouchPhase.Moved, t.Phase));
    }

    [Fact]
    public void EscapeIsTheBackKeyOnRelease()
    {
        Assert.False(Frame(keys: DesktopKeys.Escape).BackReleased);
        Assert.False(Frame(keys: DesktopKeys.Escape).BackReleased);
        // Only the frame in which the key goes up reports it; the idle frame after that is quiet
        // again.
        Assert.True(Frame().BackReleased);
        Assert.False(Frame().BackReleased);
    }

    [Fact]
    public void F11AsksForFullScreenOncePerPress()
    {
        Assert.True(Frame(keys: DesktopKeys.F11).ToggleFullScreen);
        Assert.False(Frame(keys: DesktopKeys.F11).ToggleFullScreen);
    }

    [Fact]
    public void AHalfTurnedFrameTurnsPointsAndDrags()
    {
        var down = Frame(new Vector2(100, 50), left: true, turned: true);
        // With y up the point is (100, 670), and the half turn makes it (1280 - 100, 720 - 670) =
        // (1180, 50).
        Assert.Equal(new Vector2(W - 100, 50), down.PointerPosition);
        // Lets the left button go first, so that the right drag below starts on its own.
        Frame(left: false, turned: true);

        Frame(new Vector2(1100, 400), right: true, turned: true);
        var moved = Frame(new Vector2(1130, 400), right: true, turned: true);
        Assert.Equal(new Vector2(-30, 0), moved.Touches[0].DeltaPosition);
    }
}
