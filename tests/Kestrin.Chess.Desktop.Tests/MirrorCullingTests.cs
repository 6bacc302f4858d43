using System.Numerics;
using Kestrin.Chess.Desktop.Rendering;
using Kestrin.Chess.Platform;

namespace Kestrin.Chess.Desktop.Tests;

/// <summary>
/// A mirror's camera draws only what lands inside the mirroring surface's rectangle on screen, into a
/// picture sized by that rectangle, which the surface reads back in the right place.
/// </summary>
public class MirrorCullingTests
{
    private static readonly Matrix4x4 Clip =
        MatrixMath.Perspective(60f, 16f / 9f, 0.3f, 100f) * MatrixMath.Translate(0, 0, -10);

    // Clip-space rectangle: the right half of the screen, lower part.
    private static readonly Vector4 Rect = new(0f, -0.8f, 1f, 0.2f);

    [Theory]
    [InlineData(2f, -1f, 0f, true)]     // right of centre, a little low: inside
    [InlineData(-2f, -1f, 0f, false)]   // left half
    [InlineData(2f, 3f, 0f, false)]     // above the rectangle
    [InlineData(2f, -6f, 0f, false)]    // below it
    [InlineData(20f, -1f, -60f, true)]  // far away, still right and low on screen
    public void OnlyPointsInsideTheRectanglePassTheCroppedFrustum(float x, float y, float z, bool inside)
    {
        var layout = MirrorLayout.For(Rect, 1280, 720, 0.5f);
        Span<Vector4> planes = stackalloc Vector4[6];
        SceneRenderer.ExtractPlanes(layout.Crop() * Clip, planes);
        var p = new Vector4(x, y, z, 1f);
        var c = Clip.Multiply(p);
        bool expected = c.X / c.W >= Rect.X && c.X / c.W <= Rect.Z && c.Y / c.W >= Rect.Y && c.Y / c.W <= Rect.W;
        Assert.Equal(inside, expected);
        bool passes = true;
        for (int i = 0; i < 4; i++) passes &= Vector4.Dot(planes[i], p) >= 0f;
        Assert.Equal(inside, passes);
    }

    /// <summary>
    /// The surface reads the picture where the crop drew it: a point's window position, taken to picture
    /// coordinates, is its cropped clip position taken to 0..1.
    /// </summary>
    [Theory]
    [InlineData(2f, -1f, 0f)]
    [InlineData(0.4f, -2.5f, 2f)]
    [InlineData(20f, -1f, -60f)]
    public void TheSurfaceReadsThePictureWhereTheCropDrewIt(float x, float y, float z)
    {
        var layout = MirrorLayout.For(Rect, 1280, 720, 0.5f);
        var p = new Vector4(x, y, z, 1f);
        var screen = Clip.Multiply(p);
        var window = new Vector2(screen.X / screen.W, screen.Y / screen.W) * 0.5f + new Vector2(0.5f);
        var cropped = (layout.Crop() * Clip).Multiply(p);
        var drawnAt = new Vector2(cropped.X / cropped.W, cropped.Y / cropped.W) * 0.5f + new Vector2(0.5f);
        var map = layout.ScreenToPicture();
        var readAt = window * new Vector2(map.X, map.Y) + new Vector2(map.Z, map.W);
        Assert.Equal(drawnAt.X, readAt.X, 4);
        Assert.Equal(drawnAt.Y, readAt.Y, 4);
    }

    [Theory]
    // A table across most of a 720-line window at half a texel per pixel: 640 x 180 window pixels -> 320 x 96.
    [InlineData(-1f, -0.5f, 1f, 0f, 1280, 720, 0.5f, 640, 96)]
    // The same rectangle in a 1080-line window: a finer picture.
    [InlineData(-1f, -0.5f, 1f, 0f, 1920, 1080, 0.5f, 960, 160)]
    // Tiny on screen: the smallest picture; huge: the largest.
    [InlineData(0f, 0f, 0.01f, 0.01f, 1280, 720, 0.5f, MirrorLayout.MinSide, MirrorLayout.MinSide)]
    [InlineData(-1f, -1f, 1f, 1f, 3840, 2160, 1f, MirrorLayout.MaxSide, MirrorLayout.MaxSide)]
    public void ThePictureFollowsTheSurfacesSizeOnScreen(float x0, float y0, float x1, float y1, int w, int h, float density, int width, int height)
    {
        var layout = MirrorLayout.For(new Vector4(x0, y0, x1, y1), w, h, density);
        Assert.Equal((width, height), (layout.Width, layout.Height));
        // The margin keeps the surface inside the picture, and the picture inside the window.
        Assert.True(layout.Rect.X <= x0 && layout.Rect.Y <= y0 && layout.Rect.Z >= x1 && layout.Rect.W >= y1, $"{layout.Rect}");
        Assert.True(layout.Rect.X >= -1f && layout.Rect.Y >= -1f && layout.Rect.Z <= 1f && layout.Rect.W <= 1f, $"{layout.Rect}");
    }

    [Fact]
    public void TheScreenRectangleOfABoxHoldsItsCornersAndIsRefusedBehindTheEye()
    {
        var scene = new Scene("test", PlatformServices.CreateHeadless());
        var o = scene.CreateObject("top", null);
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = new Mesh("quad",
            new[] { new Vector3(-1, 0, -1), new Vector3(1, 0, -1), new Vector3(1, 0, 1), new Vector3(-1, 0, 1) },
            new[] { Vector3.UnitY, Vector3.UnitY, Vector3.UnitY, Vector3.UnitY },
            new Vector2[4], new ushort[] { 0, 1, 2, 0, 2, 3 });

        o.LocalPosition = new Vector3(1.5f, -2f, 0f);
        Assert.True(SceneRenderer.TryScreenRect(r, Clip, out var rect));
        foreach (var corner in new[] { new Vector3(0.5f, -2f, -1f), new Vector3(2.5f, -2f, 1f) })
        {
            var c = Clip.Multiply(new Vector4(corner, 1f));
            Assert.InRange(c.X / c.W, rect.X - 1e-4f, rect.Z + 1e-4f);
            Assert.InRange(c.Y / c.W, rect.Y - 1e-4f, rect.W + 1e-4f);
        }
        Assert.True(rect.X > 0f && rect.W < 0f, $"{rect}");

        // Reaching behind the eye the rectangle is unbounded: the mirror then culls by its frustum alone.
        o.LocalPosition = new Vector3(0f, 0f, 10f);
        Assert.False(SceneRenderer.TryScreenRect(r, Clip, out _));
    }

    [Theory]
    // The view unchanged, moved by a fraction of a pixel, by a few pixels, and the box behind the eye.
    [InlineData(0f, 0f)]
    [InlineData(0.001f, 0.64f)]
    [InlineData(0.01f, 6.4f)]
    public void AReflectionsDriftOnScreenIsItsSurfacesLargestMove(float shift, float pixels)
    {
        var moved = Clip;
        // A shift of clip x by shift * w: every point moves by shift * 640 pixels across a 1280-pixel window.
        moved.M11 += shift * Clip.M41;
        moved.M12 += shift * Clip.M42;
        moved.M13 += shift * Clip.M43;
        moved.M14 += shift * Clip.M44;
        var min = new Vector3(-1f, -2f, -1f);
        var max = new Vector3(1f, -2f, 1f);
        Assert.Equal(pixels, SceneRenderer.ScreenDrift(Clip, moved, min, max, 1280, 720), 2);
        Assert.True(SceneRenderer.ScreenDrift(Clip, moved, new Vector3(0, 0, 10f), new Vector3(1, 1, 11f), 1280, 720) == float.MaxValue);
    }
}
