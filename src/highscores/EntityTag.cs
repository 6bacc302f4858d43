using System.Security.Cryptography;
using System.Text;
using Microsoft.Extensions.Primitives;

namespace Kestrin.Chess.HighScores;

/// <summary>Entity tags of the read answers: the same text always has the same tag, another text another one.</summary>
public static class EntityTag
{
    /// <summary>A strong tag: the first 96 bits of the text's SHA-256, in quotes.</summary>
    public static string Of(string text)
    {
        Span<byte> hash = stackalloc byte[SHA256.HashSizeInBytes];
        SHA256.HashData(Encoding.UTF8.GetBytes(text), hash);
        return "\"" + Convert.ToBase64String(hash[..12]).Replace('+', '-').Replace('/', '_') + "\"";
    }

    /// <summary>
    /// Whether If-None-Match names the tag: "*", or the tag among the listed ones, compared weakly as the
    /// header asks (a W/ prefix, as a compressing proxy may add, does not matter).
    /// </summary>
    public static bool Matches(StringValues ifNoneMatch, string tag)
    {
        foreach (string? header in ifNoneMatch)
            foreach (string listed in (header ?? "").Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
            {
                if (listed == "*") return true;
                string opaque = listed.StartsWith("W/", StringComparison.Ordinal) ? listed[2..] : listed;
                if (opaque == tag) return true;
            }
        return false;
    }
}
