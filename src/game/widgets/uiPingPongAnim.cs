using Kestrin.Chess.Platform;

namespace Kestrin.Chess.Game.Widgets;

/// <summary>Slides an element back and forth around the place it was created at, on the real clock.</summary>
public sealed class uiPingPongAnim : Component
{
    public bool isFlipped;
    public float speedVal = 30f;
    public float distanceVal = 10f;
    public bool dirX;
    public bool dirY;

    private UiRect? rect;
    private System.Numerics.Vector2 startPos;

    protected override void Awake()
    {
        rect = Owner.GetComponent<UiRect>();
        if (rect != null) startPos = rect.AnchoredPosition;
    }

    protected override void Update()
    {
        if (rect == null) return;
        float o = WidgetMath.Triangle(Scene.Clock.RealTime * speedVal, distanceVal) - distanceVal / 2f;
        if (!isFlipped) o = -o;
        if (dirX) rect.SetAnchoredX(startPos.X + o);
        if (dirY) rect.SetAnchoredY(startPos.Y + o);
    }
}
