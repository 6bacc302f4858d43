using System.Globalization;
using System.Text;

namespace Kestrin.Chess.UciClient;

/// <summary>Text from an engine program as a player may be shown it.</summary>
public static class ShownText
{
    /// <summary>
    /// Printable characters only (a control or format character, such as a direction override, becomes "?"),
    /// and a text longer than <paramref name="longest"/> cut short.
    /// </summary>
    public static string Of(string text, int longest)
    {
        var shown = new StringBuilder(Math.Min(text.Length, longest) + 3);
        foreach (char c in text.Length > longest ? text[..longest] : text)
            shown.Append(char.IsControl(c) || char.IsSurrogate(c) || char.GetUnicodeCategory(c) == UnicodeCategory.Format ? '?' : c);
        return text.Length > longest ? shown.Append("...").ToString() : shown.ToString();
    }
}
