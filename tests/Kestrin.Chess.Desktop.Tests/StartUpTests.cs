/*
 * Starts the built program as a child process and checks its exit code and what it wrote to
 * standard output and standard error. Most tests go through RunIn, which gives the run a fresh
 * work folder and removes it afterwards. The log test manages its own folder, because it has to
 * read a file there after the program has ended.
 */
namespace Kestrin.Chess.Desktop.Tests;

/// <summary>What the program answers before any window: its version, its options, and why it cannot open one.</summary>
public class StartUpTests
{
    static ProgramRun.Result RunIn(IReadOnlyDictionary<string, string?> environment, bool window, params string[] args)
    {
        string work = ProgramRun.NewWorkFolder();
        try
        {
            return ProgramRun.Run(work, window, environment, args);
        }
        finally
        {
            // A folder that can't be deleted raises an IOException, which is swallowed here so
            // that it doesn't replace the test's own result.
            try { Directory.Delete(work, true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// With no entries, the child inherits the test process's environment as it is.
    /// </summary>
    static readonly Dictionary<string, string?> Unchanged = new();

    [Fact]
    public void Version_names_the_game_and_the_runtime()
    {
        var r = RunIn(Unchanged, false, "--version");
        Assert.Equal(0, r.ExitCode);
        Assert.Matches(@"^Kestrin Chess \d+\.\d+\.\d+ \(\.NET \d+\.\d+\.\d+, [a-z]+-[a-z0-9]+\)\s*$", r.Output);
    }

    [Fact]
    public void Help_gives_one_line_per_option_with_what_it_does()
    {
        var r = RunIn(Unchanged, false, "--help");
        Assert.Equal(0, r.ExitCode);
        var lines = r.Output.Split('\n').Where(l => l.StartsWith("  -", StringComparison.Ordinal)).ToArray();
        foreach (string option in new[] { "--windowed", "--size WxH", "--prefs DIR", "--open FILE.pgn", "--version", "--help, -h", "--install-desktop-entry" })
        {
            // The space after the option makes the match end at the whole option text; none or two
            // such lines fail.
            var line = Assert.Single(lines, l => l.TrimStart().StartsWith(option + " ", StringComparison.Ordinal));
            // The 2 skips the indent: for "--version", 9 characters long, the description is
            // looked for from index 11.
            Assert.True(line[(2 + option.Length)..].Trim().Length > 10, $"no description: {line}");
        }
    }

    [Fact]
    public void The_log_is_written_to_a_file_in_the_prefs_folder_of_a_scripted_run()
    {
        string work = ProgramRun.NewWorkFolder();
        try
        {
            string script = ProgramRun.Script(work, "wait 1", "quit");
            var r = ProgramRun.Run(work, window: false, "--headless", "--fixed-step", "--script", script);
            Assert.True(r.ExitCode == 0, r.Errors);
            string log = File.ReadAllText(Path.Combine(work, "prefs", "log.txt"));
            Assert.Contains("start-up: game scene load", log);
        }
        finally
        {
            try { Directory.Delete(work, true); } catch (IOException) { }
        }
    }

    [Fact]
    public void An_unknown_argument_is_named_and_ends_with_code_2()
    {
        var r = RunIn(Unchanged, false, "--fly");
        Assert.Equal(2, r.ExitCode);
        Assert.Contains("unknown argument '--fly'", r.Errors);
    }

    [Fact]
    public void Without_a_display_one_line_says_so_and_the_exit_code_is_2()
    {
        if (!OperatingSystem.IsLinux()) return;
        // Null removes a variable from the child's environment. The window flag stays false even
        // though a window is asked for, since true could start the program under xvfb-run, which
        // supplies a display.
        var r = RunIn(new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null }, false, "--windowed", "--frames", "5");
        Assert.Equal(2, r.ExitCode);
        Assert.Equal("kestrin-chess: no display: set DISPLAY or run under xvfb-run", r.Errors.Trim());
        Assert.Equal("", r.Output);
    }

    [WindowFact]
    public void Where_OpenGL_3_3_is_missing_one_line_names_what_the_machine_offers()
    {
        // Mesa's override makes the virtual display's driver offer only OpenGL 2.1; a real driver ignores it
        if (!ProgramRun.UnderOwnXvfb) return;
        var r = RunIn(new Dictionary<string, string?> { ["MESA_GL_VERSION_OVERRIDE"] = "2.1" }, true, "--windowed", "--frames", "5");
        Assert.Equal(2, r.ExitCode);
        // The dot doesn't match a newline, so a second line of errors would fail the match.
        Assert.Matches(@"^kestrin-chess: OpenGL 3\.3 is needed; this machine offers 2\.1 \(renderer .+\)$", r.Errors.Trim());
    }
}
