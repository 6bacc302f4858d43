/*
 * Checks that TextFileDecoding.Decode works out a file's encoding from its bytes alone, and that
 * GameArchive.Read gives back the same text for a Latin-1 game stored in a temporary folder.
 */
using System.Text;
using Kestrin.Chess.Platform;

namespace Kestrin.Chess.Platform.Tests;

public class TextFileDecodingTests
{
    /// <summary>
    /// Ł has no Latin-1 code, so the cases built on Tag cannot pass by falling back to that
    /// encoding.
    /// </summary>
    const string Tag = "[White \"Müller, Jürgen Łukasiewicz\"]";

    public static TheoryData<string, byte[], string> Files => new()
    {
        { "UTF-8", Encoding.UTF8.GetBytes(Tag), Tag },
        { "UTF-8 with its mark", [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes(Tag)], Tag },
        { "UTF-16 little-endian with its mark", [0xFF, 0xFE, .. Encoding.Unicode.GetBytes(Tag)], Tag },
        { "UTF-16 big-endian with its mark", [0xFE, 0xFF, .. Encoding.BigEndianUnicode.GetBytes(Tag)], Tag },
        // ü is 0xFC in Latin-1, which is no valid UTF-8 byte: the whole file is read as Latin-1
        { "Latin-1", Encoding.Latin1.GetBytes("[White \"Müller\"] 1. e4 *"), "[White \"Müller\"] 1. e4 *" },
        { "empty", [], "" },
    };

    [Theory]
    [MemberData(nameof(Files))]
    public void A_file_is_read_in_the_encoding_its_bytes_show(string kind, byte[] bytes, string expected) =>
        Assert.True(expected == TextFileDecoding.Decode(bytes), kind);

    [Fact]
    public void A_stored_game_in_Latin_1_is_read_by_the_archive()
    {
        string folder = Path.Combine(Path.GetTempPath(), "kestrin-decoding-" + Guid.NewGuid().ToString("N"));
        try
        {
            var archive = new GameArchive(folder);
            string name = archive.NewName(new DateTime(2026, 1, 2, 3, 4, 5));
            // Created here so that the write below does not depend on the archive having made the
            // folder.
            Directory.CreateDirectory(folder);
            File.WriteAllBytes(Path.Combine(folder, name), Encoding.Latin1.GetBytes("[Black \"Gödel\"] *"));
            Assert.Equal("[Black \"Gödel\"] *", archive.Read(name));
        }
        finally
        {
            // A folder that cannot be removed for an I/O reason must not fail the test or hide a
            // failed assertion.
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }
}
