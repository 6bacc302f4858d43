using System.Text;

namespace Kestrin.Chess.Platform;

/// <summary>
/// The text of a file from outside, such as a PGN collection: a byte-order mark says the encoding (UTF-8 or
/// UTF-16); without one the bytes are UTF-8 when they are valid UTF-8, and Latin-1 otherwise, as older
/// collections were often written.
/// </summary>
public static class TextFileDecoding
{
    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    public static string Decode(ReadOnlySpan<byte> bytes)
    {
        if (bytes.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) return Encoding.UTF8.GetString(bytes[3..]);
        if (bytes.StartsWith((ReadOnlySpan<byte>)[0xFF, 0xFE])) return Encoding.Unicode.GetString(bytes[2..]);
        if (bytes.StartsWith((ReadOnlySpan<byte>)[0xFE, 0xFF])) return Encoding.BigEndianUnicode.GetString(bytes[2..]);
        try
        {
            return StrictUtf8.GetString(bytes);
        }
        catch (DecoderFallbackException)
        {
            return Encoding.Latin1.GetString(bytes);
        }
    }

    /// <summary>Reads and decodes a whole file.</summary>
    public static string ReadFile(string path) => Decode(File.ReadAllBytes(path));
}
