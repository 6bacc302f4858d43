namespace Kestrin.Chess.Platform;

/// <summary>
/// The interface scale the player chose: Auto fills the window with the interface as it was laid out (the
/// window itself opens at the desktop's scale), or a fixed 100 % to 200 % of the layout's size, as far as
/// the window fits it.
/// </summary>
public static class UiScaleSetting
{
    public const string PreferenceKey = "uiScale";

    /// <summary>Pixels per layout unit of each choice; 0 for Auto.</summary>
    public static readonly float[] Scales = [0f, 1f, 1.25f, 1.5f, 2f];

    public static readonly string[] Captions = ["AUTO", "100 %", "125 %", "150 %", "200 %"];

    /// <summary>The stored choice; a missing or unknown value is Auto.</summary>
    public static int Read(PreferenceStore prefs)
    {
        int v = prefs.GetInt(PreferenceKey, 0);
        return v >= 0 && v < Scales.Length ? v : 0;
    }

    public static void Write(PreferenceStore prefs, int choice) => prefs.SetInt(PreferenceKey, choice);
}
