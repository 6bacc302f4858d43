namespace Kestrin.Chess.Platform;

/// <summary>A regular and a bold file of one font family.</summary>
public readonly record struct FontFiles(string Regular, string Bold);

/// <summary>
/// Where the program looks for its fonts, first found wins. DejaVu Sans comes first everywhere: it has the
/// chess glyphs (U+2654 to U+265F) that the flat top-view symbols are drawn from.
/// </summary>
public static class SystemFonts
{
    /// <summary>DejaVu Sans in the folders Linux distributions and macOS put it.</summary>
    public static readonly FontFiles[] DejaVuSans =
    {
        new("/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf", "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf"),
        new("/usr/share/fonts/dejavu/DejaVuSans.ttf", "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf"),
        new("/usr/share/fonts/TTF/DejaVuSans.ttf", "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf"),
        new("/usr/local/share/fonts/DejaVuSans.ttf", "/usr/local/share/fonts/DejaVuSans-Bold.ttf"),
        new("/Library/Fonts/DejaVuSans.ttf", "/Library/Fonts/DejaVuSans-Bold.ttf"),
    };

    /// <summary>Interface text: DejaVu Sans, else the system's own sans-serif on Windows and macOS.</summary>
    public static readonly FontFiles[] InterfaceText =
    [
        .. DejaVuSans,
        new(@"C:\Windows\Fonts\segoeui.ttf", @"C:\Windows\Fonts\segoeuib.ttf"),
        new("/Library/Fonts/Arial Unicode.ttf", "/System/Library/Fonts/Supplemental/Arial Bold.ttf"),
    ];

    /// <summary>The regular files of DejaVu Sans, for reading its chess glyphs' outlines.</summary>
    public static IEnumerable<string> ChessGlyphFonts => DejaVuSans.Select(f => f.Regular);
}
