using System.Security.Cryptography;

namespace Kestrin.Chess.HighScores.Play;

/// <summary>Game ids, seat tokens and friend codes, all from the system's cryptographic random source.</summary>
public static class Secrets
{
    /// <summary>
    /// Letters and digits that cannot be taken for one another when read aloud or off a screen: no 0/O/Q/D,
    /// 1/I/L, 2/Z, 5/S, 8/B, 6/G, U/V.
    /// </summary>
    public const string CodeAlphabet = "ACEFHJKMNPRTWXY3479";
    public const int CodeLength = 6;
    /// <summary>128 random bits, written as 22 base64url characters.</summary>
    public const int TokenBytes = 16;
    public const int IdLength = 22;

    public static string NewToken() => Base64Url(RandomNumberGenerator.GetBytes(TokenBytes));

    public static string NewId() => Base64Url(RandomNumberGenerator.GetBytes(TokenBytes));

    public static string NewCode() => RandomNumberGenerator.GetString(CodeAlphabet, CodeLength);

    /// <summary>Only the hash of a token is stored: a copy of the database cannot play for anyone.</summary>
    public static string Hash(string token) => Convert.ToHexString(SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(token)));

    /// <summary>True when <paramref name="token"/> hashes to <paramref name="hash"/>, compared in constant time.</summary>
    public static bool Matches(string? hash, string token) =>
        hash != null && CryptographicOperations.FixedTimeEquals(
            System.Text.Encoding.ASCII.GetBytes(hash), System.Text.Encoding.ASCII.GetBytes(Hash(token)));

    /// <summary>A code as typed: case, spaces and dashes do not matter; null when it cannot be a code.</summary>
    public static string? NormalizeCode(string? typed)
    {
        if (typed == null || typed.Length > 32) return null;
        var code = new string(typed.Where(c => c is not (' ' or '-')).Select(char.ToUpperInvariant).ToArray());
        return code.Length == CodeLength && code.All(c => CodeAlphabet.Contains(c)) ? code : null;
    }

    /// <summary>True when the text has the shape of a game id, so nothing else reaches the database.</summary>
    public static bool IsId(string? text) =>
        text is { Length: IdLength } && text.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_');

    private static string Base64Url(byte[] bytes) =>
        Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');
}
