using Kestrin.Chess.Platform;

namespace Kestrin.Chess.Game;

/// <summary>
/// A toggle that shows a boolean setting when its element becomes active. The background image shows the
/// off state; it is hidden while the toggle is on. It never writes the setting itself.
/// </summary>
public sealed class toggleOnEnabled : Component
{
    public SceneObject? target;
    public string targetScript = "";
    public string targetVariable = "";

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
        if (toggle == null) return;
        var comp = NamedValues.FindComponent(target, targetScript);
        if (NamedValues.TryRead(comp, targetVariable, out var v) && v is bool b)
        {
            toggle.IsOn = b;
            OnValueChanged(b);
        }
    }

    public void OnValueChanged(bool value)
    {
        if (backgroundImage != null) backgroundImage.Enabled = !value;
    }
}
