using Kestrin.Chess.Platform;

namespace Kestrin.Chess.Game.Widgets;

/// <summary>Pulses its element between half and full opacity twice a second, on the real clock.</summary>
public sealed class blinkingText : Component
{
    private UiGroupOpacity? group;

    protected override void Awake() => group = Owner.GetComponent<UiGroupOpacity>() ?? Owner.AddComponent<UiGroupOpacity>();

    protected override void Update()
    {
        if (group != null) group.Alpha = 0.5f + WidgetMath.Triangle(2f * Scene.Clock.RealTime, 0.5f);
    }
}
