using System.Text.Json;
using Kestrin.Chess.Platform;

namespace Kestrin.Chess.Desktop.Tests.Games;

/// <summary>
/// One scripted run of the real program in a window at a small size (quick under a software renderer), with its
/// preferences, pictures and state dumps in one work folder that outlives the run, so a second run can restart
/// from the first one's store.
/// </summary>
internal sealed class ScriptedGame : IDisposable
{
    public const string Size = "640x360";

    public ScriptedGame()
    {
        Work = ProgramRun.NewWorkFolder();
    }

    public string Work { get; }
    public string PrefsFolder => Path.Combine(Work, "prefs");

    public string File(string name) => Path.Combine(Work, name);

    /// <summary>Writes preferences before the program starts, as an earlier run would have left them.</summary>
    public void Seed(Action<PreferenceStore> seed)
    {
        var store = new PreferenceStore(PrefsFolder);
        seed(store);
    }

    /// <summary>The help screen is only shown to new players; most runs start as a returning one.</summary>
    public void SeedReturningPlayer() => Seed(p => p.SetInt("startupCounter", 10));

    /// <summary>Runs the script lines in the window and fails with the program's own message when a line fails.</summary>
    public void Play(params string[] lines) => run(true, lines);

    /// <summary>A windowed run at <paramref name="size"/> instead of the small default, where pieces far off must still be judged by colour.</summary>
    public void PlayAt(string size, params string[] lines) => run(true, lines, "--size", size);

    /// <summary>
    /// The same program and loop without a window: for long stretches of play, where drawing every frame with a
    /// software renderer would take minutes and show nothing the windowed runs do not.
    /// </summary>
    public void PlayWithoutWindow(params string[] lines) => run(false, lines);

    /// <summary>A run without a window whose interface and camera are laid out for a window of <paramref name="size"/> ("800x600").</summary>
    public void PlayWithoutWindowAt(string size, params string[] lines) => run(false, lines, "--size", size);

    /// <summary>A run without a window whose random numbers come from <paramref name="seed"/>.</summary>
    public void PlayWithoutWindowSeeded(int seed, params string[] lines) =>
        run(false, lines, "--seed", seed.ToString(System.Globalization.CultureInfo.InvariantCulture));

    /// <summary>A run without a window that opens <paramref name="gameFile"/> with --open.</summary>
    public void PlayOpeningWithoutWindow(string gameFile, params string[] lines) => run(false, lines, "--open", gameFile);

    void run(bool window, string[] lines, params string[] more)
    {
        string script = Path.Combine(Work, "script.txt");
        System.IO.File.WriteAllLines(script, lines);
        string[] args = window
            ? ["--windowed", "--size", Size, "--fixed-step", "--script", script, .. more]
            : ["--headless", "--fixed-step", "--script", script, .. more];
        var r = ProgramRun.Run(Work, window, args);
        Assert.True(r.ExitCode == 0, $"exit code {r.ExitCode}: {r.Errors}");
    }

    /// <summary>A state dump written by the script line "state NAME".</summary>
    public JsonElement State(string name)
    {
        using var doc = JsonDocument.Parse(System.IO.File.ReadAllText(File(name)));
        return doc.RootElement.Clone();
    }

    /// <summary>The picture NAME.png judged with the state dump NAME.json taken right after it.</summary>
    public DrawnView View(string name) => new(Picture.Load(File(name + ".png")), State(name + ".json"));

    /// <summary>The script lines that tap one move through the board squares, then let it glide and the view settle.</summary>
    public static IEnumerable<string> Move(string move, float settle = 1.6f) => new[]
    {
        "square " + move.Substring(0, 2),
        "square " + move.Substring(2, 2),
        "wait " + settle.ToString(System.Globalization.CultureInfo.InvariantCulture),
    };

    /// <summary>Set KESTRIN_KEEP_RUNS=1 to keep the folders (pictures, dumps, preferences) for a look afterwards.</summary>
    public void Dispose()
    {
        if (Environment.GetEnvironmentVariable("KESTRIN_KEEP_RUNS") == "1") return;
        try { Directory.Delete(Work, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
