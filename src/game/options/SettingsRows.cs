using Kestrin.Chess.Platform;
using Kestrin.Chess.Game.Shell;
using static Kestrin.Chess.Game.Shell.GameInterface;
using static Kestrin.Chess.Game.Shell.UiKit;

namespace Kestrin.Chess.Game.Options;

/// <summary>The groups of the options screens that hold toggles of stored settings.</summary>
public enum SettingsPlace
{
    Sound,
    Display,
    /// <summary>The first half of the game page: the board markers.</summary>
    GameMarkers,
    /// <summary>The second half of the game page: undo and the reset.</summary>
    GameUndo,
    Camera,
    Customize,
}

/// <summary>Where a stored setting is shown and changed on an options screen.</summary>
public abstract record SettingsRow(SettingsPlace Place);

/// <summary>A toggle for a true/false setting: its name, caption and place on the page, and what a change does besides setting the field.</summary>
public sealed record ToggleRow(SettingsPlace Place, string Name, string Caption, float X, float Y, Action<bool>? Changed = null) : SettingsRow(Place);

/// <summary>
/// A button that shows a setting's choice and steps to the next one when clicked, with a label of its own at
/// the start of the row when it has one.
/// </summary>
public sealed record ButtonRow(SettingsPlace Place, string Name, float X, float Y, float Width, float Height, Func<string> Caption, Action Click,
    string? LabelName = null, string? Label = null) : SettingsRow(Place);

/// <summary>Builds the rows of the stored settings that stand in one place, from their declarations, in declaration order.</summary>
public static class SettingsRows
{
    public static void Build(SceneObject parent, SettingsPlace place, IReadOnlyList<Preference> preferences)
    {
        foreach (var p in preferences)
        {
            if (p.Row?.Place != place) continue;
            switch (p.Row)
            {
                case ToggleRow row when p is BoolPreference toggle:
                    BoundToggle(parent, row.Name, row.Caption, row.X, row.Y, () => toggle.Current, toggle.Change);
                    break;
                case ButtonRow row:
                    if (row.Label != null) Label(parent, row.LabelName ?? row.Name + "Label", row.Label, 0f, row.Y, 300f, row.Height, Body, Ivory);
                    var button = Button(parent, row.Name, row.Caption(), row.X, row.Y, row.Width, row.Height, Style.Secondary, row.Click, Small);
                    var caption = Bind(button.Owner.Find("Text")!, row.Caption);
                    button.Click += caption.Refresh;
                    break;
                default:
                    throw new InvalidOperationException(p.Key + ": a toggle row belongs to a true/false setting");
            }
        }
    }
}
