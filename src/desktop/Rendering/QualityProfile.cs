using Kestrin.Chess.Platform;

namespace Kestrin.Chess.Desktop.Rendering;

/// <summary>
/// What one quality level spends: multisampling (wanted when the window opens), the shadow map's side and
/// its filtered taps per pixel, the mirror picture's texels per window pixel of the mirroring surface (its
/// size follows the surface's size on screen), its taps per pixel and the frames between redraws of a
/// changing reflection (a picture blended in faintly does not show a frame's lag). <paramref name="LowDetailBelow"/>
/// is the on-screen radius, as a share of half the window's height, under which an object is drawn from its
/// coarse mesh (0: never). <paramref name="MirrorSoftened"/>: the mirror picture is softened once when it is
/// drawn, which shows like four taps per pixel for the price of one. <paramref name="BlendMipLevels"/>: pictures
/// blend their two nearest mipmap levels (trilinear); otherwise they read the nearest level only, half the
/// texel fetches for a change that shows only as a slightly crisper or softer grain here and there.
/// </summary>
internal readonly record struct QualityProfile(
    GraphicsQuality Level, bool Multisampling, int ShadowMapSize, int ShadowTaps, float MirrorTexelsPerPixel, int MirrorTaps, int MirrorInterval, float LowDetailBelow,
    bool MirrorSoftened = false, bool BlendMipLevels = true)
{
    /// <summary>
    /// The on-screen radius, as a share of half the window's height, under which an object that has a medium
    /// copy is drawn from it (0: never). At Medium only a piece brought close to the camera shows full detail:
    /// below 0.3 the medium copy's outline (half the sides: 16 around a foot about half the piece's bounding
    /// radius) departs from the round one by at most about a pixel at 720 lines. Low always draws the medium copy.
    /// </summary>
    public float MediumDetailBelow => Level switch
    {
        GraphicsQuality.Low => float.MaxValue,
        GraphicsQuality.Medium => 0.3f,
        _ => 0f,
    };

    /// <summary>
    /// The costs of a level. A graphics card at High draws the mirror picture at the window's own resolution
    /// over the table. On the other levels, and at High on a software renderer, where every mirror texel is
    /// shaded on the processor, it has about as many texels as the old whole-window picture of 256² had in
    /// the game view (0.3-0.4 per window pixel along each side), now all on the table; the four taps or the
    /// softening blend them into a smooth, slightly diffuse reflection (Low softens as Medium does: one pass
    /// over the picture when it is redrawn, without which its stair-steps showed magnified). Medium's two shadow taps lie on a diagonal: the shadows' soft edge is as wide
    /// as with four, a little less even. A software renderer at High keeps every mesh at full detail but
    /// smooths edges with a filter over the finished view instead of multisampling, and redraws a changing
    /// reflection every second frame as Medium does: there each of those would cost as much as the rest of
    /// High's extra detail.
    /// </summary>
    public static QualityProfile For(GraphicsQuality level, bool softwareRenderer) => level switch
    {
        GraphicsQuality.Low => new(level, false, 1024, 1, 0.3f, 1, 2, 0.12f, MirrorSoftened: true, BlendMipLevels: false),
        GraphicsQuality.Medium => new(level, false, 2048, 2, 0.35f, 1, 2, 0.05f, MirrorSoftened: true, BlendMipLevels: false),
        _ => softwareRenderer
            ? new(GraphicsQuality.High, false, 2048, 4, 0.4f, 4, 2, 0f)
            : new(GraphicsQuality.High, true, 2048, 4, 1f, 4, 1, 0f),
    };

    /// <summary>Whether edges are smoothed: by multisampling when the window has it, else by a filter.</summary>
    public bool SmoothEdges => Level == GraphicsQuality.High;
}
