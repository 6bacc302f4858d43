using System.Numerics;

namespace Kestrin.Chess.Desktop.Rendering;

/// <summary>
/// Where a mirror's picture lies and how large it is. The picture covers only the mirroring surface's
/// rectangle on screen (with a margin for the filtered reads at its edges), not the whole window, so all of
/// its texels land on the surface; its size follows that rectangle's size in window pixels, so a table seen
/// from close gets a finer picture than one across the room, at a fixed number of texels per pixel.
/// </summary>
internal readonly record struct MirrorLayout(Vector4 Rect, int Width, int Height)
{
    /// <summary>Sides are multiples of this, so a swaying camera does not make a new picture every frame.</summary>
    public const int SizeStep = 32;
    public const int MinSide = 64, MaxSide = 1024;
    /// <summary>The margin around the surface's rectangle, in the picture's texels.</summary>
    private const float MarginTexels = 2f;

    /// <summary>The whole window, for a surface whose rectangle is unknown.</summary>
    public static readonly Vector4 WholeScreen = new(-1f, -1f, 1f, 1f);

    /// <summary>
    /// The layout for a surface covering <paramref name="rect"/> (clip-space x and y, min then max) in a window
    /// of <paramref name="screenWidth"/> × <paramref name="screenHeight"/>, at <paramref name="texelsPerPixel"/>
    /// picture texels per window pixel along each side.
    /// </summary>
    public static MirrorLayout For(Vector4 rect, int screenWidth, int screenHeight, float texelsPerPixel)
    {
        float pixelsX = (rect.Z - rect.X) * 0.5f * screenWidth, pixelsY = (rect.W - rect.Y) * 0.5f * screenHeight;
        int w = Side(pixelsX * texelsPerPixel), h = Side(pixelsY * texelsPerPixel);
        // The margin in clip units: a few texels of the picture, within the window.
        float mx = MarginTexels * (rect.Z - rect.X) / w, my = MarginTexels * (rect.W - rect.Y) / h;
        var padded = Vector4.Clamp(new Vector4(rect.X - mx, rect.Y - my, rect.Z + mx, rect.W + my), WholeScreen.X * Vector4.One, Vector4.One);
        return new MirrorLayout(padded, w, h);
    }

    private static int Side(float texels) =>
        Math.Clamp((int)MathF.Ceiling(Math.Max(texels, 1f) / SizeStep) * SizeStep, MinSide, MaxSide);

    /// <summary>The clip-space change that stretches <see cref="Rect"/> over the whole picture (applied after the projection).</summary>
    public Matrix4x4 Crop()
    {
        float sx = 2f / (Rect.Z - Rect.X), sy = 2f / (Rect.W - Rect.Y);
        var m = Matrix4x4.Identity;
        m.M11 = sx;
        m.M22 = sy;
        // Column-vector form: the w row's share goes in the fourth column.
        m.M14 = -(Rect.X + Rect.Z) / (Rect.Z - Rect.X);
        m.M24 = -(Rect.Y + Rect.W) / (Rect.W - Rect.Y);
        return m;
    }

    /// <summary>
    /// Scale (x, y) and offset (z, w) that take a window position (0..1 from the lower left) to the picture's
    /// texture coordinates: the inverse of <see cref="Crop"/> as the mirroring surface reads it.
    /// </summary>
    public Vector4 ScreenToPicture()
    {
        float dx = Rect.Z - Rect.X, dy = Rect.W - Rect.Y;
        return new Vector4(2f / dx, 2f / dy, -(1f + Rect.X) / dx, -(1f + Rect.Y) / dy);
    }

    /// <summary>
    /// <see cref="ScreenToPicture"/> from a window pixel of a <paramref name="width"/> × <paramref name="height"/>
    /// window instead of a position 0..1, the frame turned by half a turn when <paramref name="turned"/>
    /// (the window's position is then one minus the turned one): scale (x, y) and offset (z, w).
    /// </summary>
    public Vector4 WindowToPicture(int width, int height, bool turned)
    {
        Vector4 m = ScreenToPicture();
        float sx = m.X / width, sy = m.Y / height;
        return turned ? new Vector4(-sx, -sy, m.X + m.Z, m.Y + m.W) : new Vector4(sx, sy, m.Z, m.W);
    }
}
