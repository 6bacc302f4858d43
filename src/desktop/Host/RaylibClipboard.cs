using Kestrin.Chess.Platform;
using Raylib_cs;

namespace Kestrin.Chess.Desktop.Host;

/// <summary>The window system's clipboard, through the window's library; used on the frame thread only.</summary>
internal sealed class RaylibClipboard : IClipboard
{
    // The library answers null when the clipboard holds no text (or nobody owns it, as under a bare X server).
    public string GetText() => Raylib.GetClipboardText_() ?? "";

    public void SetText(string text) => Raylib.SetClipboardText(text ?? "");
}
