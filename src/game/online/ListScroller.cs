using Kestrin.Chess.Platform;

namespace Kestrin.Chess.Game.Online;

/// <summary>
/// Scrolls the contents of a masked area with the wheel or a drag that starts inside it. A position set
/// from outside beyond either end (the list scrolled to the row above the first) eases back to the end.
/// </summary>
public sealed class ListScroller : Component
{
    /// <summary>Canvas units per wheel notch.</summary>
    public float wheelStep = 82f;
    /// <summary>Smooth time of the ease back into range, in seconds.</summary>
    public float settleTime = 0.12f;

    private UiRect? area;
    private UiRect? contents;
    private bool dragging;
    private float lastPointerY;
    private float settleVel;

    // Start, not Awake: the component is added before the contents exist.
    protected override void Start()
    {
        area = Owner.GetComponent<UiRect>();
        contents = Owner.Find("Contents")?.GetComponent<UiRect>();
    }

    protected override void OnDisable() => dragging = false;

    protected override void Update()
    {
        if (area == null || contents == null) return;
        var input = Scene.Input;
        float scale = area.Canvas?.ScaleFactor ?? 1f;
        float y = contents.AnchoredPosition.Y;
        bool over = area.ContainsScreenPoint(input.PointerPosition);

        if (over && input.Wheel != 0f) y -= input.Wheel * wheelStep;
        if (input.RawPointerPressed && over)
        {
            dragging = true;
            lastPointerY = input.PointerPosition.Y;
        }
        if (dragging)
        {
            if (input.PointerHeld)
            {
                y += (input.PointerPosition.Y - lastPointerY) / scale;
                lastPointerY = input.PointerPosition.Y;
            }
            else dragging = false;
        }

        float max = MathF.Max(0f, contents.Height - area.Height);
        float clamped = Math.Clamp(y, 0f, max);
        if (!dragging && clamped != y)
        {
            y = SmoothDamp.Step(y, clamped, ref settleVel, settleTime, Scene.Clock.RealDeltaTime);
            if (MathF.Abs(y - clamped) < 0.5f) y = clamped;
        }
        else settleVel = 0f;
        if (y != contents.AnchoredPosition.Y) contents.SetAnchoredY(y);
    }
}
