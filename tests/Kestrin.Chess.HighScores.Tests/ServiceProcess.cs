/*
 * Runs the service's DLL under dotnet as a child process, so that a test can watch it from
 * outside. The constructor starts the child and the readers of both its pipes; Collect takes each
 * line they deliver, appends it to a shared buffer and completes a task when the line names the
 * listening address. StartAsync waits for that task, the child's exit or a time limit, whichever
 * comes first, while Launch returns at once. Disposal kills a child that is still running.
 */
using System.Diagnostics;
using System.Text.RegularExpressions;

namespace Kestrin.Chess.HighScores.Tests;

/// <summary>The service as its own process, for what only a process shows: its exit code, its console, a kill -9.</summary>
internal sealed partial class ServiceProcess : IAsyncDisposable
{
    private readonly Process _process;
    /// <summary>
    /// Continuations run asynchronously, so the code awaiting the address does not run inside
    /// Collect on the thread that delivers output.
    /// </summary>
    private readonly TaskCompletionSource<Uri> _listening = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly System.Text.StringBuilder _output = new();

    private ServiceProcess(string database, string urls)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "Kestrin.Chess.HighScores.dll"), "--urls", urls }) start.ArgumentList.Add(a);
        start.Environment[HighScoresOptions.KeyVariable] = RunningService.Key;
        start.Environment[HighScoresOptions.DbVariable] = database;
        start.Environment[HighScoresOptions.RateVariable] = "0";
        start.Environment[Play.PlayEndpoints.RateVariable] = "0";
        start.Environment["DOTNET_ENVIRONMENT"] = "Production";
        start.Environment["ASPNETCORE_ENVIRONMENT"] = "Production";
        _process = new Process { StartInfo = start };
        _process.OutputDataReceived += (_, e) => Collect(e.Data, "");
        _process.ErrorDataReceived += (_, e) => Collect(e.Data, "stderr: ");
        _process.Start();
        // Reading can begin only once the process has started. Both pipes are drained, since a
        // full one would block the child.
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
    }

    /// <summary>Everything the process wrote, standard error lines marked "stderr: ".</summary>
    public string Output { get { lock (_output) return _output.ToString(); } }

    public static ServiceProcess Launch(string database, string urls = "http://127.0.0.1:0") => new(database, urls);

    /// <summary>Starts the service and waits until it listens.</summary>
    public static async Task<(ServiceProcess Process, Uri Address)> StartAsync(string database)
    {
        var p = Launch(database);
        var exited = p._process.WaitForExitAsync();
        var first = await Task.WhenAny(p._listening.Task, exited, Task.Delay(TimeSpan.FromSeconds(60)));
        if (first != p._listening.Task)
        {
            // Reached when the child exited or sixty seconds passed first. Output stays readable
            // after disposal because the text is held in the buffer.
            await p.DisposeAsync();
            Assert.Fail("the service did not start:\n" + p.Output);
        }
        return (p, await p._listening.Task);
    }

    /// <summary>Waits for the process to end by itself.</summary>
    public async Task<int> ExitCodeAsync()
    {
        // After sixty seconds the wait throws instead of hanging the test.
        using var wait = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        await _process.WaitForExitAsync(wait.Token);
        return _process.ExitCode;
    }

    public void KillHard()
    {
        // SIGKILL: no shutdown code of the service runs.
        _process.Kill(entireProcessTree: true);
        _process.WaitForExit();
    }

    private void Collect(string? line, string prefix)
    {
        if (line == null) return;
        // The two streams' handlers can run at the same time, and StringBuilder is not
        // thread-safe.
        lock (_output) _output.Append(prefix).Append(line).Append('\n');
        // Under port 0 the system picks the port, so this line is where the real address is
        // learnt. A second match is ignored by TrySetResult.
        if (Listening().Match(line) is { Success: true } m) _listening.TrySetResult(new Uri(m.Groups[1].Value.TrimEnd('/') + "/"));
    }

    [GeneratedRegex(@"Now listening on: (http://\S+)")]
    private static partial Regex Listening();

    public ValueTask DisposeAsync()
    {
        if (!_process.HasExited) KillHard();
        _process.Dispose();
        return ValueTask.CompletedTask;
    }
}
