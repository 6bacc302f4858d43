/*
 * Runs the program with --analyse through ProgramRun and judges it by its exit code, its error
 * text and the files it leaves. Both tests work in a folder obtained for the run and delete it in
 * a finally block, so a failed assertion does not keep it on disk.
 */
namespace Kestrin.Chess.Desktop.Tests;

/// <summary>--analyse: the games of a file annotated without a window, and the refusal of a file that cannot be read.</summary>
public class AnalyseRunTests
{
    [Fact]
    public void The_games_of_a_file_are_written_annotated_beside_it_or_where_asked()
    {
        string work = ProgramRun.NewWorkFolder();
        try
        {
            string input = Path.Combine(work, "club.pgn");
            // In the first game 3... Qg5 puts the queen where the knight on f3 takes it, which
            // gives the analysis a clear blunder to mark.
            File.WriteAllText(input, "1. e4 e5 2. Nf3 d6 3. Bc4 Qg5 4. Nxg5 *\n\n1. d4 d5 *\n");

            // Long enough a position that a busy machine still sees the queen fall; the second run only checks --out.
            var beside = ProgramRun.Run(work, window: false, "--analyse", input, "--time", "300");
            // Passing the error text as the message makes a failed run show why it failed.
            Assert.True(beside.ExitCode == 0, beside.Errors);
            string annotated = File.ReadAllText(Path.Combine(work, "club.annotated.pgn"));
            // $4 is the PGN glyph for a blunder.
            Assert.Contains("Qg5 $4 {[%eval ", annotated);
            Assert.Contains("[ECO \"", annotated);
            // Two half-moves give three positions: the start, after d4 and after d5.
            Assert.Contains("game 2/2: 3/3 positions", beside.Errors);

            string chosen = Path.Combine(work, "out.pgn");
            var asked = ProgramRun.Run(work, window: false, "--analyse", input, "--out", chosen, "--time", "50");
            Assert.Equal(0, asked.ExitCode);
            Assert.True(File.Exists(chosen));
        }
        finally
        {
            Directory.Delete(work, true);
        }
    }

    [Theory]
    [InlineData("missing.pgn", null, "cannot read")]
    [InlineData("bad.pgn", "1. e4 Kf9 *", "Kf9")]
    public void A_file_that_cannot_be_read_is_refused_with_exit_code_2(string name, string? content, string message)
    {
        string work = ProgramRun.NewWorkFolder();
        try
        {
            string input = Path.Combine(work, name);
            // Null content leaves the file uncreated, which is the missing.pgn case.
            if (content != null) File.WriteAllText(input, content);
            var r = ProgramRun.Run(work, window: false, "--analyse", input);
            Assert.Equal(2, r.ExitCode);
            Assert.Contains(message, r.Errors);
            Assert.False(File.Exists(Path.Combine(work, Path.GetFileNameWithoutExtension(name) + ".annotated.pgn")));
        }
        finally
        {
            Directory.Delete(work, true);
        }
    }
}
