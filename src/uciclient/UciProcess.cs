using System.Collections.Concurrent;
using System.ComponentModel;
using System.Diagnostics;
using System.Text;

namespace Kestrin.Chess.UciClient;

/// <summary>
/// An engine program running as a child process: lines go to its standard input, and its standard output
/// is read line by line on a worker thread, so a caller waits for a line with a time limit and a program
/// that stops writing never blocks anyone. The program is started without a shell.
/// </summary>
public sealed class UciProcess : IDisposable
{
    readonly Process process;
    // Each line carries the Stopwatch timestamp of its arrival, so a caller that looks late still knows when it came.
    readonly BlockingCollection<(string Line, long At)> lines = new();
    readonly object writeLock = new();
    volatile string lastErrorLine = "";
    int disposed;

    UciProcess(Process process)
    {
        this.process = process;
        var reader = new Thread(readOutput) { IsBackground = true, Name = "engine output" };
        reader.Start();
        process.ErrorDataReceived += (_, e) =>
        {
            // Kept short: it ends up in a message to the player.
            if (!string.IsNullOrWhiteSpace(e.Data)) lastErrorLine = shorten(e.Data.Trim());
        };
        process.BeginErrorReadLine();
        // An engine that no longer reads its input would outlive the game.
        AppDomain.CurrentDomain.ProcessExit += killOnExit;
    }

    void killOnExit(object? sender, EventArgs e) => Kill();

    const int MaxReportedErrorLength = 80;

    static string shorten(string line) => line.Length <= MaxReportedErrorLength ? line : line[..(MaxReportedErrorLength - 1)] + "\u2026";

    /// <summary>Starts the program; null with the reason when it cannot be started.</summary>
    public static UciProcess? TryStart(EngineCommand command, out string error)
    {
        error = "";
        var info = new ProcessStartInfo
        {
            FileName = command.Path,
            WorkingDirectory = command.WorkingDirectory ?? "",
            UseShellExecute = false,
            CreateNoWindow = true,
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            StandardInputEncoding = new UTF8Encoding(false),
            StandardOutputEncoding = new UTF8Encoding(false),
            StandardErrorEncoding = new UTF8Encoding(false),
        };
        foreach (string argument in command.Arguments) info.ArgumentList.Add(argument);
        try
        {
            var process = Process.Start(info);
            if (process == null)
            {
                error = "the program did not start";
                return null;
            }
            return new UciProcess(process);
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or IOException or UnauthorizedAccessException)
        {
            error = e.Message;
            return null;
        }
    }

    /// <summary>The program has closed its output (it ended or crashed) and every line written before has been read.</summary>
    public bool Ended => lines.IsCompleted;

    /// <summary>How the program ended, for a report: its exit code and the last line it wrote to its error output.</summary>
    public string EndDescription
    {
        get
        {
            // The error output is read aside; once the program has ended, the wait without a limit lets its last lines in.
            bool ended = process.WaitForExit(500);
            if (ended) process.WaitForExit();
            string code = ended ? "exit code " + process.ExitCode : "still running";
            string last = lastErrorLine;
            return last.Length == 0 ? code : code + ": " + last;
        }
    }

    /// <summary>Writes one line; false when the program no longer reads its input.</summary>
    public bool Send(string line)
    {
        lock (writeLock)
        {
            if (Volatile.Read(ref disposed) != 0) return false;
            try
            {
                process.StandardInput.Write(line);
                process.StandardInput.Write('\n');
                process.StandardInput.Flush();
                return true;
            }
            catch (Exception e) when (e is IOException or ObjectDisposedException or InvalidOperationException)
            {
                return false;
            }
        }
    }

    /// <summary>The next line the program wrote, waiting at most until <paramref name="deadline"/>; null on time-out or when the output has ended.</summary>
    public string? ReadLine(DateTime deadline) => ReadLine(deadline, out _);

    /// <summary>As <see cref="ReadLine(DateTime)"/>, with the <see cref="Stopwatch"/> timestamp of the moment the line arrived.</summary>
    public string? ReadLine(DateTime deadline, out long arrivedAt)
    {
        arrivedAt = 0;
        int wait = (int)Math.Clamp((deadline - DateTime.UtcNow).TotalMilliseconds, 0, int.MaxValue);
        try
        {
            if (!lines.TryTake(out var item, wait)) return null;
            arrivedAt = item.At;
            return item.Line;
        }
        catch (ObjectDisposedException)
        {
            return null;
        }
    }

    void readOutput()
    {
        try
        {
            string? line;
            while ((line = process.StandardOutput.ReadLine()) != null) lines.Add((line, Stopwatch.GetTimestamp()));
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException or InvalidOperationException)
        {
            // A broken pipe is the same as the end of the output.
        }
        finally
        {
            lines.CompleteAdding();
        }
    }

    /// <summary>Asks the program to quit, and ends it if it has not done so within <paramref name="grace"/>.</summary>
    public void Stop(TimeSpan grace)
    {
        Send("quit");
        if (Volatile.Read(ref disposed) != 0) return;
        try
        {
            process.StandardInput.Close();
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException or InvalidOperationException)
        {
        }
        if (!process.WaitForExit((int)grace.TotalMilliseconds)) Kill();
    }

    /// <summary>Ends the program and everything it started, at once.</summary>
    public void Kill()
    {
        try
        {
            if (!process.HasExited) process.Kill(entireProcessTree: true);
        }
        catch (Exception e) when (e is InvalidOperationException or Win32Exception or NotSupportedException)
        {
            // It ended by itself meanwhile.
        }
    }

    public void Dispose()
    {
        if (Interlocked.Exchange(ref disposed, 1) != 0) return;
        AppDomain.CurrentDomain.ProcessExit -= killOnExit;
        Kill();
        lock (writeLock)
        {
            process.Dispose();
        }
    }
}
