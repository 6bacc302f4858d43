/*
 * Writes one dictionary with StateWriter and reads the file back as JSON, to pin how each kind of
 * value is stored: text, enumeration, array, boolean, numbers, nested dictionary and null.
 */
using System.Text.Json;
using Kestrin.Chess.Desktop.Automation;
using Kestrin.Chess.Platform;

namespace Kestrin.Chess.Desktop.Tests;

public class StateWriterTests
{
    [Fact]
    public void TheDumpIsOneObjectWithEnumerationsAsNames()
    {
        // The folder is new and not created here, so Write must make it.
        string path = Path.Combine(Path.GetTempPath(), "kestrin-state-" + Guid.NewGuid().ToString("N"), "state.json");
        // The keys carry no meaning for the writer; curMovingSide holds a screen orientation just
        // to have an enumeration value whose name can be checked.
        var state = new Dictionary<string, object?>
        {
            ["curScreen"] = "InGame",
            ["curMovingSide"] = ScreenOrientation.LandscapeRight,
            ["playerNames"] = new[] { "Ann", "Bo" },
            ["bGameOver"] = false,
            ["repeatCountTFR"] = 2,
            ["musicVol"] = 0.5f,
            ["odd"] = float.NaN,
            ["nested"] = new Dictionary<string, object?> { ["n"] = 1L },
            ["none"] = null,
        };
        try
        {
            StateWriter.Write(path, state);
            using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
            var root = doc.RootElement;
            Assert.Equal("InGame", root.GetProperty("curScreen").GetString());
            Assert.Equal("LandscapeRight", root.GetProperty("curMovingSide").GetString());
            Assert.Equal(new[] { "Ann", "Bo" }, root.GetProperty("playerNames").EnumerateArray().Select(e => e.GetString()));
            Assert.False(root.GetProperty("bGameOver").GetBoolean());
            Assert.Equal(2, root.GetProperty("repeatCountTFR").GetInt32());
            // 0.5 is exact in binary, so the float and the double compare equal without a
            // tolerance.
            Assert.Equal(0.5, root.GetProperty("musicVol").GetDouble());
            // JSON has no number for NaN, so it is expected as a string.
            Assert.Equal("NaN", root.GetProperty("odd").GetString());
            Assert.Equal(1, root.GetProperty("nested").GetProperty("n").GetInt32());
            Assert.Equal(JsonValueKind.Null, root.GetProperty("none").ValueKind);
            // No temporary file may stay beside the finished dump.
            Assert.False(File.Exists(path + ".tmp"));
        }
        finally
        {
            Directory.Delete(Path.GetDirectoryName(path)!, recursive: true);
        }
    }
}
