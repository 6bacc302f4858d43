using Kestrin.Chess.Platform;

namespace Kestrin.Chess.Desktop.Rendering;

/// <summary>
/// What one quality level spends: multisampling (wanted when the window opens), the shadow map's side and its filtered taps per pixel, the
/// mirror picture's size (times the mirror's own), its taps per pixel and the frames between redraws of a
/// changing reflection (a picture blended in faintly does not show a frame's lag). <paramref name="LowDetailBelow"/>
/// is the on-screen radius, as a share of half the window's height, under which an object is drawn from its
/// coarse mesh (0: never).
/// </summary>
internal readonly record struct QualityProfile(
    GraphicsQuality Level, bool Multisampling, int ShadowMapSize, int ShadowTaps, int MirrorScale, int MirrorTaps, int MirrorInterval, float LowDetailBelow)
{
    /// <summary>
    /// The costs of a level. A graphics card at High also gets a mirror picture of twice the side, which
    /// smooths the stair-steps along the table's rim; on a software renderer that would cost more than the
    /// whole rest of the mirror. A software renderer at High keeps every mesh at full detail but smooths
    /// edges with a filter over the finished view instead of multisampling, and redraws a changing
    /// reflection every second frame as Medium does: there each of those would cost as much as the rest of
    /// High's extra detail.
    /// </summary>
    public static QualityProfile For(GraphicsQuality level, bool softwareRenderer) => level switch
    {
        GraphicsQuality.Low => new(level, false, 1024, 1, 1, 1, 2, 0.12f),
        GraphicsQuality.Medium => new(level, false, 2048, 4, 1, 4, 2, 0.05f),
        _ => softwareRenderer
            ? new(GraphicsQuality.High, false, 2048, 4, 1, 4, 2, 0f)
            : new(GraphicsQuality.High, true, 2048, 4, 2, 4, 1, 0f),
    };

    /// <summary>Whether edges are smoothed: by multisampling when the window has it, else by a filter.</summary>
    public bool SmoothEdges => Level == GraphicsQuality.High;
}
