using System.Globalization;
using Kestrin.Chess.Platform;

namespace Kestrin.Chess.Game.Widgets;

/// <summary>Shows a value of the game each time its element becomes active.</summary>
public sealed class setTextFromVariable : Component
{
    /// <summary>Reads the value to show; given when the interface is built.</summary>
    public Func<object?>? source;
    /// <summary>Put before and after the value (for labels such as "Won: 3"); empty by default.</summary>
    public string prefix = "";
    public string suffix = "";

    private UiText? text;

    protected override void Awake() => text = Owner.GetComponent<UiText>() ?? Owner.GetComponentInChildren<UiText>(true);

    protected override void OnEnable() => Refresh();

    public void Refresh()
    {
        if (text == null || source == null) return;
        string shown = prefix + ToText(source()) + suffix;
        if (text.Text != shown) text.Text = shown;
    }

    /// <summary>The text form a label shows: numbers in invariant form, booleans as true/false.</summary>
    public static string ToText(object? value) => value switch
    {
        null => "",
        string s => s,
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString() ?? "",
    };
}
