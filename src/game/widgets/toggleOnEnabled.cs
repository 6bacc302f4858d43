using Kestrin.Chess.Platform;

namespace Kestrin.Chess.Game.Widgets;

/// <summary>
/// A toggle that shows a boolean setting when its element becomes active. The background image shows the
/// off state; it is hidden while the toggle is on. It never writes the setting itself.
/// </summary>
public sealed class toggleOnEnabled : Component
{
    /// <summary>Reads the setting; given when the interface is built.</summary>
    public Func<bool>? source;

    private UiToggle? toggle;
    private SceneObject? background;
    private UiImage? backgroundImage;

    protected override void Awake()
    {
        toggle = Owner.GetComponent<UiToggle>();
        background = Owner.Find("Background");
        backgroundImage = background?.GetComponent<UiImage>();
        if (toggle != null) toggle.ValueChanged += OnValueChanged;
    }

    protected override void OnEnable()
    {
        if (toggle == null || source == null) return;
        bool on = source();
        toggle.IsOn = on;
        OnValueChanged(on);
    }

    public void OnValueChanged(bool value)
    {
        if (backgroundImage != null) backgroundImage.Enabled = !value;
    }
}
