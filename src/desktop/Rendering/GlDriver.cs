using System.Runtime.InteropServices;

namespace Kestrin.Chess.Desktop.Rendering;

/// <summary>
/// The few OpenGL calls raylib does not expose: the driver's renderer name and the depth-comparison state of
/// the shadow map. They are core OpenGL 1.1/1.4 entry points, exported by the system's GL library that the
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

    private static readonly delegate* unmanaged<uint, byte*> GetString;
    private static readonly delegate* unmanaged<uint, uint, void> BindTexture;
    private static readonly delegate* unmanaged<uint, uint, int, void> TexParameteri;

    static GlDriver()
    {
        if (!NativeLibrary.TryLoad(LibraryName, out var lib)) return;
        if (NativeLibrary.TryGetExport(lib, "glGetString", out var gs)) GetString = (delegate* unmanaged<uint, byte*>)gs;
        if (NativeLibrary.TryGetExport(lib, "glBindTexture", out var bt) && NativeLibrary.TryGetExport(lib, "glTexParameteri", out var tp))
        {
            BindTexture = (delegate* unmanaged<uint, uint, void>)bt;
            TexParameteri = (delegate* unmanaged<uint, uint, int, void>)tp;
        }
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
