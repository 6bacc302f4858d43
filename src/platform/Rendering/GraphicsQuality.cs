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
