using System.Numerics;
using Raylib_cs;

namespace Kestrin.Chess.Desktop.Rendering;

/// <summary>
/// A depth-only framebuffer (16 bits) for the key light's shadow map, sampled with filtered hardware comparisons: each
/// tap of the lit shader reads a 2 x 2 block of depth tests blended bilinearly.
/// </summary>
internal sealed class ShadowMap : IDisposable
{
    public ShadowMap(int size)
    {
        Size = size;
        uint fbo = Rlgl.LoadFramebuffer();
        uint depth = Rlgl.LoadTextureDepth(size, size, false);
        // 16 bits resolve the light box's depth to about 1/65000 of its length, far finer than the comparison's
        // bias, in half the memory (a 2048² map: 8 MB instead of 16) and half the bytes read per tap.
        GlDriver.UseDepth16(depth, size);
        Rlgl.EnableFramebuffer(fbo);
        Rlgl.FramebufferAttach(fbo, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        Valid = Rlgl.FramebufferComplete(fbo) && GlDriver.CanCompareDepth;
        Rlgl.DisableFramebuffer();
        Target = new RenderTexture2D
        {
            Id = fbo,
            Texture = new Texture2D { Id = 0, Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 },
            Depth = new Texture2D { Id = depth, Width = size, Height = size, Mipmaps = 1, Format = (PixelFormat)19 },
        };
        // Samples outside the map read as "far": nothing there casts a shadow.
        Rlgl.TextureParameters(depth, 0x2802, 0x812F);
        Rlgl.TextureParameters(depth, 0x2803, 0x812F);
        Rlgl.TextureParameters(depth, 0x2800, 0x2601);
        Rlgl.TextureParameters(depth, 0x2801, 0x2601);
        GlDriver.EnableDepthCompare(depth);
    }

    public int Size { get; }
    public bool Valid { get; }
    public RenderTexture2D Target { get; }
    public Texture2D DepthTexture => Target.Depth;
    public Matrix4x4 ViewProjection { get; set; } = Matrix4x4.Identity;
    /// <summary>Whether the map holds this frame's casters (false: shadows are skipped).</summary>
    public bool Ready { get; set; }

    public void Dispose()
    {
        if (Target.Id != 0) Rlgl.UnloadFramebuffer(Target.Id);
        if (Target.Depth.Id != 0) Rlgl.UnloadTexture(Target.Depth.Id);
    }
}
