using System.Diagnostics;

namespace Kestrin.Chess.Desktop.Tests;

/// <summary>The built program run as a child process, under Xvfb when a window is needed and no display is set.</summary>
internal static class ProgramRun
{
    public sealed record Result(int ExitCode, string Output, string Errors);

    private static string ProgramDll => Path.Combine(AppContext.BaseDirectory, "kestrin-chess.dll");

    /// <summary>A fresh folder for one run's preferences, pictures and dumps.</summary>
    public static string NewWorkFolder()
    {
        string dir = Path.Combine(Path.GetTempPath(), "kestrin-desktop-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return dir;
    }

    /// <summary>On Linux without a display the window runs under a virtual one, started by xvfb-run.</summary>
    private static bool NeedsXvfb => OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    /// <summary>Why no window can be opened here, or null when one can (a display, or xvfb-run and xauth to make one).</summary>
    public static string? WhyNoWindow { get; } = NeedsXvfb && !(OnPath("xvfb-run") && OnPath("xauth"))
        ? "no display and no xvfb-run with xauth to start one; install them (Debian/Ubuntu: sudo apt-get install xvfb xauth) " +
          "or run bash .ci/run, which installs what the window tests need"
        : null;

    private static bool OnPath(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .Any(dir => File.Exists(Path.Combine(dir, program)));

    /// <summary>On Linux the window tests draw with Mesa under a virtual display of their own.</summary>
    public static bool UnderOwnXvfb => NeedsXvfb;

    /// <summary>Runs the program with <paramref name="args"/> and its preferences in <paramref name="work"/>.</summary>
    public static Result Run(string work, bool window, params string[] args) => Run(work, window, new Dictionary<string, string?>(), args);

    /// <summary>
    /// Runs the program with its environment changed: each variable set to its value, or removed where the
    /// value is null.
    /// </summary>
    public static Result Run(string work, bool window, IReadOnlyDictionary<string, string?> environment, params string[] args)
    {
        string dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
        bool needsXvfb = window && NeedsXvfb;
        var psi = new ProcessStartInfo(needsXvfb ? "xvfb-run" : dotnet)
        {
            RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false, WorkingDirectory = work,
        };
        if (needsXvfb)
        {
            psi.ArgumentList.Add("-a");
            psi.ArgumentList.Add("-s");
            psi.ArgumentList.Add("-screen 0 1920x1080x24");
            psi.ArgumentList.Add(dotnet);
        }
        foreach (var (name, value) in environment)
        {
            if (value == null) psi.Environment.Remove(name);
            else psi.Environment[name] = value;
        }
        psi.ArgumentList.Add(ProgramDll);
        psi.ArgumentList.Add("--prefs");
        psi.ArgumentList.Add(Path.Combine(work, "prefs"));
        foreach (var a in args) psi.ArgumentList.Add(a);
        Process p;
        try
        {
            p = Process.Start(psi)!;
        }
        catch (System.ComponentModel.Win32Exception e) when (needsXvfb)
        {
            throw new InvalidOperationException("no display and no xvfb-run: install xvfb and xauth to run the window tests", e);
        }
        using (p)
        {
            var output = p.StandardOutput.ReadToEndAsync();
            var errors = p.StandardError.ReadToEndAsync();
            if (!p.WaitForExit(TimeSpan.FromMinutes(10)))
            {
                p.Kill(entireProcessTree: true);
                throw new TimeoutException($"kestrin-chess {string.Join(' ', args)} did not end");
            }
            return new Result(p.ExitCode, output.Result, errors.Result);
        }
    }

    /// <summary>Writes a script into the work folder and returns its path.</summary>
    public static string Script(string work, params string[] lines)
    {
        string path = Path.Combine(work, "script.txt");
        File.WriteAllLines(path, lines);
        return path;
    }
}
