using Kestrin.Chess.Game.Content.Pictures;
using Kestrin.Chess.Platform;
using Raylib_cs;

namespace Kestrin.Chess.Desktop.Host;

/// <summary>The generated icon handed to raylib: as the window's icon, or written out as a PNG file.</summary>
internal static unsafe class IconImage
{
    /// <summary>Pixels of the icon's largest size; the window manager scales it down for title bars and task lists.</summary>
    public const int Size = 256;

    public static Picture Build() => AppIcon.Build(Size, FontOutlines.LoadFirst(SystemFonts.ChessGlyphFonts));

    /// <summary>Sets the window's icon (raylib copies the pixels).</summary>
    public static void SetAsWindowIcon(Picture icon)
    {
        fixed (byte* pixels = icon.Rgba) Raylib.SetWindowIcon(ImageOf(icon, pixels));
    }

    /// <summary>Writes the icon as a PNG file; false when it could not be written.</summary>
    public static bool WritePng(Picture icon, string path)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        fixed (byte* pixels = icon.Rgba) return Raylib.ExportImage(ImageOf(icon, pixels), path);
    }

    private static Image ImageOf(Picture icon, byte* pixels) => new()
    {
        Data = pixels,
        Width = icon.Width,
        Height = icon.Height,
        Mipmaps = 1,
        Format = PixelFormat.UncompressedR8G8B8A8,
    };
}
