namespace Kestrin.Chess.Platform;

/// <summary>How much the renderer spends on a frame. Every level draws the room, the shadows and the mirror.</summary>
public enum GraphicsQuality
{
    /// <summary>Chosen from the graphics driver the window got: software renderers get the fast level.</summary>
    Auto,
    High,
    Medium,
    Low,
}

/// <summary>The stored quality choice and how Auto turns into a level.</summary>
public static class GraphicsQualitySetting
{
    public const string PreferenceKey = "graphicsQuality";

    /// <summary>The renderer the last window got: some settings must be chosen before a window exists.</summary>
    public const string RendererKey = "graphicsRenderer";

    /// <summary>The level Auto gives a renderer that draws on the processor.</summary>
    public const GraphicsQuality SoftwareLevel = GraphicsQuality.Medium;

    // Names that OpenGL drivers which rasterise on the CPU put in their renderer string.
    private static readonly string[] SoftwareRendererNames = { "llvmpipe", "softpipe", "swiftshader", "software rasterizer" };

    /// <summary>The stored choice; a missing or unknown value is Auto.</summary>
    public static GraphicsQuality Read(PreferenceStore prefs)
    {
        int v = prefs.GetInt(PreferenceKey, (int)GraphicsQuality.Auto);
        // A range test rather than Enum.IsDefined, which boxes: this is read every frame.
        return v >= (int)GraphicsQuality.Auto && v <= (int)GraphicsQuality.Low ? (GraphicsQuality)v : GraphicsQuality.Auto;
    }

    public static void Write(PreferenceStore prefs, GraphicsQuality quality) => prefs.SetInt(PreferenceKey, (int)quality);

    /// <summary>The renderer string stored by the last run, or null.</summary>
    public static string? LastRenderer(PreferenceStore prefs)
    {
        string name = prefs.GetString(RendererKey, "");
        return name.Length == 0 ? null : name;
    }

    public static void RememberRenderer(PreferenceStore prefs, string? renderer)
    {
        if (!string.IsNullOrEmpty(renderer) && renderer != LastRenderer(prefs)) prefs.SetString(RendererKey, renderer);
    }

    /// <summary>
    /// The level to expect before the window exists, from the renderer of the last run. With none known,
    /// Auto expects the software level, so a first start without a graphics card is not slowed down.
    /// </summary>
    public static GraphicsQuality Expect(GraphicsQuality chosen, string? lastRenderer) =>
        chosen == GraphicsQuality.Auto && lastRenderer == null ? SoftwareLevel : Resolve(chosen, lastRenderer);

    public static bool IsSoftwareRenderer(string? renderer)
    {
        if (string.IsNullOrEmpty(renderer)) return false;
        foreach (var name in SoftwareRendererNames)
            if (renderer.Contains(name, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }

    /// <summary>
    /// The level to draw at: a stored level as it is, Auto by the renderer string. A driver that gives no
    /// name is taken for a graphics card.
    /// </summary>
    public static GraphicsQuality Resolve(GraphicsQuality chosen, string? renderer) =>
        chosen != GraphicsQuality.Auto ? chosen : IsSoftwareRenderer(renderer) ? SoftwareLevel : GraphicsQuality.High;
}
