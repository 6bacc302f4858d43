using System.Numerics;
using Kestrin.Chess.Game.Shell;
using Kestrin.Chess.Platform;

namespace Kestrin.Chess.Game.Widgets;

/// <summary>
/// Slides, scales and fades an interface element with the controller's transition phase, so all elements of
/// a screen fly out and in together. Its layout position is the place it rests at.
/// </summary>
public sealed class uiAnimator : Component
{
    public bool animX;
    public bool animY;
    public bool animScaleX;
    public bool animScaleY;
    public bool isGameName;
    public bool animAlpha;

    public float targetPosX;
    public float targetPosY;

    private UiRect? rect;
    private UiGroupOpacity? group;
    private ScreenRouter? menus;
    private bool started;

    // Outside a game scene nothing moves the phases: the element stays where its layout put it.
    private float phase => menus?.btnAnimValue ?? 1f;
    private float gameNamePos => menus?.gameNamePos ?? 1f;

    protected override void Start()
    {
        started = true;
        rect = Owner.GetComponent<UiRect>();
        menus = Scene.FindComponent<mainScript>()?.screens;
        if (animAlpha)
        {
            group = Owner.GetComponent<UiGroupOpacity>() ?? Owner.AddComponent<UiGroupOpacity>();
            group.Alpha = 1f - phase;
        }
        applyScale(1f - phase);
        if (rect == null) return;
        var p = rect.AnchoredPosition;
        if (isGameName)
        {
            targetPosX = p.X;
            rect.AnchoredPosition = new Vector2(targetPosX - gameNamePos * targetPosX, p.Y);
            return;
        }
        if (animX)
        {
            targetPosX = p.X;
            p.X = targetPosX - phase * targetPosX;
        }
        if (animY)
        {
            targetPosY = p.Y;
            p.Y = targetPosY - phase * targetPosY;
        }
        rect.AnchoredPosition = p;
    }

    /// <summary>The element's window rectangle where it rests on screen, also while it flies in or out.</summary>
    public UiRectangle RestScreenRect()
    {
        var r = rect ?? Owner.GetComponent<UiRect>();
        if (r == null) return default;
        if (!started || isGameName || (!animX && !animY)) return r.ScreenRect;
        var flying = r.AnchoredPosition;
        r.AnchoredPosition = new Vector2(animX ? targetPosX : flying.X, animY ? targetPosY : flying.Y);
        var rest = r.ScreenRect;
        r.AnchoredPosition = flying;
        return rest;
    }

    private void applyScale(float s)
    {
        if (!animScaleX && !animScaleY) return;
        var scale = Owner.LocalScale;
        if (animScaleX) scale.X = s;
        if (animScaleY) scale.Y = s;
        Owner.LocalScale = scale;
    }

    protected override void Update()
    {
        if (menus != null && !menus.bAnimateGui) return;
        if (isGameName)
        {
            if (rect != null) rect.AnchoredPosition = new Vector2(targetPosX * (1f - 1.1f * gameNamePos), rect.AnchoredPosition.Y);
            return;
        }
        if (animAlpha && group != null) group.Alpha = 1f - phase;
        applyScale(1f - phase);
        if (rect == null || (!animX && !animY)) return;
        var p = rect.AnchoredPosition;
        if (animX) p.X = targetPosX * (1f - 1.1f * phase);
        if (animY) p.Y = targetPosY * (1f - 1.1f * phase);
        rect.AnchoredPosition = p;
    }
}
