using System.Collections.Concurrent;
using System.Diagnostics;

namespace Kestrin.Chess.Match;

/// <summary>An engine program as the command line names it: started directly, never through a shell.</summary>
internal sealed record EngineSpec(string Name, string Command, IReadOnlyList<string> Arguments,
    IReadOnlyList<KeyValuePair<string, string>> Options, string? WorkingDirectory = null);

/// <summary>A broken conversation: the engine could not be started, answered wrongly in time or died.</summary>
internal sealed class EngineFailure(string message) : Exception(message);

/// <summary>What one search gave: the move (null when none came), how long it took and the last report.</summary>
internal sealed record SearchAnswer(string? Move, TimeSpan Elapsed, string? Score, int? Depth, bool Died);

/// <summary>
/// One running engine program spoken to over UCI. Its output is read line by line on a worker thread and
/// each line is stamped with the time it arrived, so the time a move took does not depend on when the
/// match thread gets round to looking.
/// </summary>
internal sealed class UciEngine : IDisposable
{
    private static readonly TimeSpan HandshakeTimeout = TimeSpan.FromSeconds(15);
    // After a flag fall the engine is asked to stop; an engine that still says nothing is restarted.
    private static readonly TimeSpan StopGrace = TimeSpan.FromSeconds(3);

    private readonly Process process;
    private readonly BlockingCollection<(string Line, long At)> lines = new();

    private UciEngine(EngineSpec spec, Process process)
    {
        Spec = spec;
        this.process = process;
    }

    public EngineSpec Spec { get; }
    public bool HasExited => process.HasExited;

    /// <summary>Starts the program and completes the handshake with its options set; throws <see cref="EngineFailure"/>.</summary>
    public static UciEngine Start(EngineSpec spec)
    {
        var info = new ProcessStartInfo(spec.Command)
        {
            UseShellExecute = false,
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = spec.WorkingDirectory ?? "",
        };
        foreach (string a in spec.Arguments) info.ArgumentList.Add(a);
        Process process;
        try
        {
            process = Process.Start(info) ?? throw new EngineFailure($"{spec.Name}: could not start {spec.Command}");
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            throw new EngineFailure($"{spec.Name}: could not start {spec.Command}: {e.Message}");
        }

        var engine = new UciEngine(spec, process);
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data == null) engine.lines.CompleteAdding();
            else if (!engine.lines.IsAddingCompleted) engine.lines.Add((e.Data, Stopwatch.GetTimestamp()));
        };
        // Standard error is drained so that a talkative engine never blocks on a full pipe.
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        try
        {
            engine.Send("uci");
            engine.Expect("uciok", HandshakeTimeout);
            foreach (var (name, value) in spec.Options) engine.Send($"setoption name {name} value {value}");
            engine.Ready();
            return engine;
        }
        catch
        {
            engine.Dispose();
            throw;
        }
    }

    /// <summary>Tells the engine a new game begins and waits until it has caught up.</summary>
    public void NewGame()
    {
        Send("ucinewgame");
        Ready();
    }

    private void Ready()
    {
        Send("isready");
        Expect("readyok", HandshakeTimeout);
    }

    /// <summary>
    /// Sends the position and the go command, then waits for "bestmove" up to <paramref name="limit"/>. When
    /// nothing comes in time the engine is told to stop; its late answer is read and thrown away so that
    /// the conversation stays in step, and <see cref="SearchAnswer.Move"/> is null.
    /// </summary>
    public SearchAnswer Search(string position, string go, TimeSpan limit)
    {
        Send(position);
        // The clock starts before the command is written: a quick answer may arrive before Send returns.
        long sent = Stopwatch.GetTimestamp();
        Send(go);
        string? score = null;
        int? depth = null;
        while (true)
        {
            TimeSpan left = limit - Stopwatch.GetElapsedTime(sent);
            if (left < TimeSpan.Zero || !lines.TryTake(out var item, left))
            {
                if (lines.IsCompleted) return new SearchAnswer(null, Stopwatch.GetElapsedTime(sent), score, depth, true);
                TimeSpan late = Stopwatch.GetElapsedTime(sent);
                Send("stop");
                bool answered = WaitFor("bestmove", StopGrace);
                return new SearchAnswer(null, late, score, depth, !answered);
            }
            string[] words = item.Line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (words.Length == 0) continue;
            if (words[0] == "info") ReadInfo(words, ref score, ref depth);
            else if (words[0] == "bestmove")
            {
                TimeSpan elapsed = Stopwatch.GetElapsedTime(sent, item.At);
                return new SearchAnswer(words.Length > 1 ? words[1] : "", elapsed, score, depth, false);
            }
        }
    }

    /// <summary>Keeps the score (from the mover's side, "+0.35" or "+M3") and depth of a report line.</summary>
    private static void ReadInfo(string[] words, ref string? score, ref int? depth)
    {
        for (int i = 1; i + 1 < words.Length; i++)
        {
            if (words[i] == "depth" && int.TryParse(words[i + 1], out int d)) depth = d;
            if (words[i] != "score" || i + 2 >= words.Length) continue;
            // A bound is only half a score; the exact one follows.
            if (i + 3 < words.Length && words[i + 3] is "lowerbound" or "upperbound") continue;
            if (!int.TryParse(words[i + 2], out int v)) continue;
            score = words[i + 1] switch
            {
                "cp" => (v >= 0 ? "+" : "-") + (Math.Abs(v) / 100.0).ToString("0.00", System.Globalization.CultureInfo.InvariantCulture),
                "mate" => (v >= 0 ? "+M" : "-M") + Math.Abs(v),
                _ => score,
            };
        }
    }

    private void Expect(string word, TimeSpan timeout)
    {
        if (!WaitFor(word, timeout))
            throw new EngineFailure(lines.IsCompleted
                ? $"{Spec.Name}: ended before answering \"{word}\""
                : $"{Spec.Name}: no \"{word}\" within {timeout.TotalSeconds:0} s");
    }

    private bool WaitFor(string word, TimeSpan timeout)
    {
        long start = Stopwatch.GetTimestamp();
        while (true)
        {
            TimeSpan left = timeout - Stopwatch.GetElapsedTime(start);
            if (left < TimeSpan.Zero || !lines.TryTake(out var item, left)) return false;
            if (item.Line == word || item.Line.StartsWith(word + " ", StringComparison.Ordinal)) return true;
        }
    }

    private void Send(string line)
    {
        try
        {
            process.StandardInput.WriteLine(line);
            process.StandardInput.Flush();
        }
        catch (IOException)
        {
            // A dead engine: the next read finds its output closed.
        }
    }

    public void Dispose()
    {
        try
        {
            if (!process.HasExited)
            {
                Send("quit");
                if (!process.WaitForExit(1000)) process.Kill(entireProcessTree: true);
            }
            process.WaitForExit();
        }
        catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception)
        {
            // Already gone.
        }
        process.Dispose();
    }
}
