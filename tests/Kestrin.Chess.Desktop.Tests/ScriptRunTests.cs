/*
 * Runs the built program as a child process on small scripts and judges it from outside, by its
 * exit code, error output and the files it leaves. Each test writes its script into its own work
 * folder, which is also the program's working directory, and deletes that folder at the end, pass
 * or fail.
 */
using System.Text.Json;

namespace Kestrin.Chess.Desktop.Tests;

/// <summary>Scripts run headless against the real game: the state dump, and a failing line ends the run with code 3.</summary>
public class ScriptRunTests
{
    /// <summary>
    /// The dump is compared with StartsWith, so text after this FEN is allowed there.
    /// </summary>
    private const string StartFen = "rnbqkbnr/pppppppp/8/8/8/8/PPPPPPPP/RNBQKBNR w KQkq - 0 1";

    [Fact]
    public void TheStateDumpNamesTheGameFields()
    {
        string work = ProgramRun.NewWorkFolder();
        try
        {
            // The relative path out/state.json lands under the work folder because the run uses
            // that as its working directory. The test does not create out itself, so the program
            // has to.
            string script = ProgramRun.Script(work, "wait 1", "expect screen MainMenu", "expect fen " + StartFen, "state out/state.json");
            var r = ProgramRun.Run(work, window: false, "--headless", "--fixed-step", "--script", script);

            // Checked before the dump is read, so a failed run shows its own errors instead of a
            // missing file.
            Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Errors}");
            using var doc = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(work, "out", "state.json")));
            var root = doc.RootElement;
            string[] keys =
            {
                "curScreen", "fen", "curMovesList", "curMovingSide", "modeType", "playerNames", "player1isWhite", "bGameOver",
                "gameWinner", "gameWasDraw", "repeatCountTFR", "bGamePaused", "totalGamesPlayedVsCPU", "sgSavedGameExists",
            };
            Assert.All(keys, k => Assert.True(root.TryGetProperty(k, out _), $"no \"{k}\" in the dump"));
            Assert.Equal("MainMenu", root.GetProperty("curScreen").GetString());
            Assert.StartsWith(StartFen, root.GetProperty("fen").GetString());
            Assert.Equal("PLAYER_1", root.GetProperty("curMovingSide").GetString());
            Assert.Equal(JsonValueKind.String, root.GetProperty("modeType").ValueKind);
            Assert.Equal(JsonValueKind.Array, root.GetProperty("playerNames").ValueKind);
        }
        finally
        {
            Directory.Delete(work, recursive: true);
        }
    }

    [Theory]
    [InlineData(3, "frames 2", "# then", "expect screen InGame")]
    [InlineData(2, "wait 1", "expect fen 8/8/8/8/8/8/8/8 w")]
    [InlineData(2, "wait 1", "button NO SUCH BUTTON")]
    [InlineData(2, "wait 1", "click Canvas/AllParent/NoSuchScreen")]
    [InlineData(4, "wait 1", "frames 1", "", "square z9")]
    [InlineData(1, "teleport e4")]
    public void AFailingLineEndsTheRunWithCode3AndItsNumber(int line, params string[] lines)
    {
        string work = ProgramRun.NewWorkFolder();
        try
        {
            // This extra last line would write never.json if the run went on past the failure,
            // which is how the test sees that it stopped.
            string script = ProgramRun.Script(work, lines.Append("state never.json").ToArray());
            var r = ProgramRun.Run(work, window: false, "--headless", "--fixed-step", "--script", script);

            Assert.Equal(3, r.ExitCode);
            Assert.Contains($"script line {line}:", r.Errors);
            Assert.Contains(lines[line - 1], r.Errors);
            Assert.False(File.Exists(Path.Combine(work, "never.json")), "the lines after the failing one ran");
        }
        finally
        {
            Directory.Delete(work, recursive: true);
        }
    }
}
