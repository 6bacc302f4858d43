namespace Kestrin.Chess.Platform;

/// <summary>The system clipboard, as text.</summary>
public interface IClipboard
{
    /// <summary>The clipboard's text; "" when it holds none.</summary>
    string GetText();

    /// <summary>Puts the text on the clipboard.</summary>
    void SetText(string text);
}

/// <summary>A clipboard of this process only: for headless runs and tests.</summary>
public sealed class MemoryClipboard : IClipboard
{
    private string _text = "";

    public string GetText() => _text;

    public void SetText(string text) => _text = text ?? "";
}
