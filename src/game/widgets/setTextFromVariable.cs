using Kestrin.Chess.Platform;

namespace Kestrin.Chess.Game;

/// <summary>Shows a named value of a component each time its element becomes active.</summary>
public sealed class setTextFromVariable : Component
{
    public SceneObject? target;
    public string targetScript = "";
    public string targetVariable = "";
    /// <summary>Put before and after the value (for labels such as "Won: 3"); empty by default.</summary>
    public string prefix = "";
    public string suffix = "";

    private UiText? text;

    protected override void Awake() => text = Owner.GetComponent<UiText>() ?? Owner.GetComponentInChildren<UiText>(true);

    protected override void OnEnable() => Refresh();

    public void Refresh()
    {
        if (text == null) return;
        var comp = NamedValues.FindComponent(target, targetScript);
        string shown = NamedValues.TryRead(comp, targetVariable, out var v) ? prefix + NamedValues.ToText(v) + suffix : "";
        if (text.Text != shown) text.Text = shown;
    }
}
