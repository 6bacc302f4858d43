using Kestrin.Chess.Game.Shell;
using Kestrin.Chess.Platform;

namespace Kestrin.Chess.Game.Widgets;

/// <summary>
/// Each time it is enabled: fades its group in (forGroup) or widens itself from nothing, on the real clock
/// the menus use, so it also animates in a paused game.
/// </summary>
public sealed class uiTabAnimate : Component
{
    public bool forGroup;

    private UiGroupOpacity? group;
    private float value;
    private float target;
    private float velocity;
    private float smoothTime;
    private ScreenRouter? menus;

    protected override void Awake() => group = Owner.GetComponent<UiGroupOpacity>();

    protected override void Start() => menus = Scene.FindComponent<mainScript>()?.screens;

    protected override void OnEnable()
    {
        value = 0f;
        target = 1f;
        velocity = 0f;
        if (forGroup)
        {
            group ??= Owner.AddComponent<UiGroupOpacity>();
            group.Alpha = 0f;
            smoothTime = 0.3f;
        }
        else
        {
            var s = Owner.LocalScale;
            s.X = 0f;
            Owner.LocalScale = s;
            smoothTime = 0.1f;
        }
    }

    protected override void Update()
    {
        if (value == target) return;
        value = SmoothDamp.Step(value, target, ref velocity, smoothTime, menus?.deltaTimeCustom ?? 0f);
        // The easing only nears its end; settle on it so a finished tab stops touching its element.
        if (MathF.Abs(value - target) < 0.0005f) value = target;
        if (forGroup)
        {
            if (group != null) group.Alpha = value;
        }
        else
        {
            var s = Owner.LocalScale;
            s.X = value;
            Owner.LocalScale = s;
        }
    }
}
