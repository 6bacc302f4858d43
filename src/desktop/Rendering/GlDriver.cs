using System.Runtime.InteropServices;

namespace Kestrin.Chess.Desktop.Rendering;

/// <summary>
/// The few OpenGL calls raylib does not expose: the driver's renderer name, the shadow map's 16-bit depth
/// storage and its depth-comparison state, the channel order of the text atlases and a copy of the back
/// buffer. They are core OpenGL 1.1/1.4 entry points, exported by the system's GL library that the
/// window's context comes from.
/// </summary>
internal static unsafe class GlDriver
{
    private const uint GlRenderer = 0x1F01;
    private const uint GlTexture2D = 0x0DE1;
    private const uint GlTextureCompareMode = 0x884C;
    private const uint GlTextureCompareFunc = 0x884D;
    private const int GlCompareRefToTexture = 0x884E;
    private const int GlLequal = 0x0203;
    private const int GlDepthComponent16 = 0x81A5;
    private const uint GlDepthComponent = 0x1902;
    private const uint GlUnsignedShort = 0x1403;
    private const uint GlTextureSwizzleRgba = 0x8E46;
    private const int GlRed = 0x1903, GlOne = 1;

    private static readonly delegate* unmanaged<uint, byte*> GetString;
    private static readonly delegate* unmanaged<uint, uint, void> BindTexture;
    private static readonly delegate* unmanaged<uint, uint, int, void> TexParameteri;
    private static readonly delegate* unmanaged<uint, int, int, int, int, int, uint, uint, void*, void> TexImage2D;
    private static readonly delegate* unmanaged<uint, uint, int*, void> TexParameteriv;
    private static readonly delegate* unmanaged<uint, int, int, int, int, int, int, int, void> CopyTexSubImage2D;

    static GlDriver()
    {
        if (!NativeLibrary.TryLoad(LibraryName, out var lib)) return;
        if (NativeLibrary.TryGetExport(lib, "glGetString", out var gs)) GetString = (delegate* unmanaged<uint, byte*>)gs;
        if (NativeLibrary.TryGetExport(lib, "glBindTexture", out var bt) && NativeLibrary.TryGetExport(lib, "glTexParameteri", out var tp))
        {
            BindTexture = (delegate* unmanaged<uint, uint, void>)bt;
            TexParameteri = (delegate* unmanaged<uint, uint, int, void>)tp;
        }
        if (NativeLibrary.TryGetExport(lib, "glCopyTexSubImage2D", out var ct)) CopyTexSubImage2D = (delegate* unmanaged<uint, int, int, int, int, int, int, int, void>)ct;
        if (NativeLibrary.TryGetExport(lib, "glTexParameteriv", out var tv)) TexParameteriv = (delegate* unmanaged<uint, uint, int*, void>)tv;
        if (NativeLibrary.TryGetExport(lib, "glTexImage2D", out var ti)) TexImage2D = (delegate* unmanaged<uint, int, int, int, int, int, uint, uint, void*, void>)ti;
    }

    private static string LibraryName =>
        OperatingSystem.IsWindows() ? "opengl32.dll"
        : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL"
        : "libGL.so.1";

    /// <summary>The renderer string of the current context ("llvmpipe (LLVM 19.1.7, 256 bits)"), or null.</summary>
    public static string? RendererName()
    {
        if (GetString == null) return null;
        byte* s = GetString(GlRenderer);
        return s == null ? null : Marshal.PtrToStringUTF8((nint)s);
    }

    /// <summary>Whether depth textures can be sampled with a hardware comparison.</summary>
    public static bool CanCompareDepth => TexParameteri != null;

    /// <summary>
    /// Gives a depth texture 16-bit storage of <paramref name="size"/>² texels (half of the driver's usual 24 in
    /// 32 bits); false when the call is not available and the texture keeps its storage.
    /// </summary>
    public static bool UseDepth16(uint texture, int size)
    {
        if (TexImage2D == null || BindTexture == null) return false;
        BindTexture(GlTexture2D, texture);
        TexImage2D(GlTexture2D, 0, GlDepthComponent16, size, size, 0, GlDepthComponent, GlUnsignedShort, null);
        BindTexture(GlTexture2D, 0);
        return true;
    }

    /// <summary>
    /// Makes a one-channel texture read as white with its channel as coverage (alpha), as a text atlas needs;
    /// false when the call is not available.
    /// </summary>
    public static bool ReadAsCoverage(uint texture)
    {
        if (TexParameteriv == null || BindTexture == null) return false;
        int* swizzle = stackalloc int[] { GlOne, GlOne, GlOne, GlRed };
        BindTexture(GlTexture2D, texture);
        TexParameteriv(GlTexture2D, GlTextureSwizzleRgba, swizzle);
        BindTexture(GlTexture2D, 0);
        return true;
    }

    /// <summary>Whether <see cref="CopyFramebuffer"/> is available.</summary>
    public static bool CanCopyFramebuffer => CopyTexSubImage2D != null && BindTexture != null;

    /// <summary>
    /// Copies the lower-left <paramref name="width"/> × <paramref name="height"/> pixels of the framebuffer
    /// being drawn (the window's back buffer) into <paramref name="texture"/>; false when the call is missing.
    /// </summary>
    public static bool CopyFramebuffer(uint texture, int width, int height)
    {
        if (!CanCopyFramebuffer) return false;
        BindTexture(GlTexture2D, texture);
        CopyTexSubImage2D(GlTexture2D, 0, 0, 0, 0, 0, width, height);
        BindTexture(GlTexture2D, 0);
        return true;
    }

    /// <summary>Makes <paramref name="texture"/> answer a shadow sampler with filtered depth comparisons.</summary>
    public static void EnableDepthCompare(uint texture)
    {
        if (!CanCompareDepth) return;
        BindTexture(GlTexture2D, texture);
        TexParameteri(GlTexture2D, GlTextureCompareMode, GlCompareRefToTexture);
        TexParameteri(GlTexture2D, GlTextureCompareFunc, GlLequal);
        BindTexture(GlTexture2D, 0);
    }
}
