using Kestrin.Chess.Platform;
using Kestrin.Chess.Game.Shell;
using static Kestrin.Chess.Game.Shell.GameInterface;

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

/// <summary>A toggle on an options screen for a true/false preference: its place, name and caption, and what a change does besides setting the field.</summary>
public sealed record ToggleRow(SettingsPlace Place, string Name, string Caption, float X, float Y, Action<bool>? Changed = null);

/// <summary>Builds the toggles of the stored settings that stand in one place, from their declarations.</summary>
public static class SettingsRows
{
    public static void Build(SceneObject parent, SettingsPlace place, IReadOnlyList<Preference> preferences)
    {
        foreach (var p in preferences)
        {
            if (p is not BoolPreference { Row: { } row } toggle || row.Place != place) continue;
            BoundToggle(parent, row.Name, row.Caption, row.X, row.Y, () => toggle.Current, toggle.Change);
        }
    }
}
