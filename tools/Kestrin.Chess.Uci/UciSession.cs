using System.Collections.Concurrent;
using System.Globalization;
using Kestrin.Chess.Engine;

namespace Kestrin.Chess.Uci;

/// <summary>
/// One UCI conversation. "stop" and "quit" act at once; every other command is queued and handled in
/// order on a command thread, and searches and move counts run on a worker thread, so a command that
/// needs the position (position, go, ucinewgame) waits for the running search as UCI expects. Nothing
/// on the input ends the process except "quit" or the end of the input: a malformed command is
/// answered with "info string" and ignored.
/// </summary>
internal sealed class UciSession
{
    public const string StartFen = "rnbqkbnr/pppppppp/8/8/8/8/PPPPPPPP/RNBQKBNR w KQkq - 0 1";

    // Longest move count accepted; each ply needs a slot of the engine's per-ply arrays, and beyond
    // this the count would not finish in any useful time anyway.
    private const int MaxPerftDepth = 12;

    // Depth of a "go" without a depth (clock-driven GUIs): the game's strongest setting.
    private const int DefaultDepth = 4;

    private readonly TextWriter output;
    private readonly object outputLock = new();
    private readonly ChessEngine searchEngine = new(true);
    private readonly ChessEngine board = new(false);
    private readonly BlockingCollection<(string[] Words, long GoId)> commands = new();
    private readonly Thread commandThread;
    private string fen = StartFen;
    private Thread? worker;
    private long workerGoId;
    private long lastGoId;
    private long stoppedUpTo;
    private int pending;
    private volatile bool quitting;

    public UciSession(TextWriter output)
    {
        this.output = output;
        searchEngine.DebugLog = line => Write("info string " + line);
        commandThread = new Thread(RunCommands) { IsBackground = true, Name = "uci commands" };
        commandThread.Start();
    }

    /// <summary>The FEN that the next "go" hands to the engine.</summary>
    public string Fen => fen;

    /// <summary>Takes one input line; false once "quit" has been read.</summary>
    public bool Handle(string line)
    {
        if (quitting) return false;
        string[] words = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
        if (words.Length == 0) return true;
        switch (words[0])
        {
            case "stop":
                Stop();
                return true;
            case "quit":
                quitting = true;
                Stop();
                return false;
            default:
                long goId = words[0] == "go" ? Interlocked.Increment(ref lastGoId) : 0;
                Interlocked.Increment(ref pending);
                commands.Add((words, goId));
                return true;
        }
    }

    /// <summary>
    /// Ends the conversation once the queued commands are carried out. After "quit" the running search and
    /// every "go" queued before it are stopped, so each still answers, at once; at the end of the input the
    /// searches run to their depth.
    /// </summary>
    public void Shutdown()
    {
        commands.CompleteAdding();
        commandThread.Join();
        worker?.Join();
    }

    /// <summary>Waits until every queued command has been handled and the worker has finished.</summary>
    public void WaitIdle()
    {
        while (Volatile.Read(ref pending) > 0) Thread.Sleep(1);
        worker?.Join();
    }

    private void RunCommands()
    {
        foreach (var (words, goId) in commands.GetConsumingEnumerable())
        {
            try
            {
                Execute(words, goId);
            }
            catch (Exception e)
            {
                Write("info string error: " + e.Message);
            }
            finally
            {
                Interlocked.Decrement(ref pending);
            }
        }
    }

    private void Execute(string[] words, long goId)
    {
        switch (words[0])
        {
            case "uci":
                Write("id name Kestrin Chess");
                Write("id author Kestrin Chess team");
                Write("uciok");
                break;
            case "isready":
                Write("readyok");
                break;
            case "ucinewgame":
                worker?.Join();
                fen = StartFen;
                break;
            case "position":
                worker?.Join();
                Position(words);
                break;
            case "go":
                worker?.Join();
                Go(words, goId);
                break;
            case "debug":
            case "setoption":
            case "register":
            case "ponderhit":
                break;
            default:
                Write("info string unknown command: " + words[0]);
                break;
        }
    }

    private bool IsStopped(long goId) => goId <= Interlocked.Read(ref stoppedUpTo);

    /// <summary>Stops the running search or count, and any "go" already queued.</summary>
    private void Stop()
    {
        long upTo = Interlocked.Read(ref lastGoId);
        Interlocked.Exchange(ref stoppedUpTo, upTo);
        // A worker started after this point sees the stop itself (StartWorker).
        Thread? running = Volatile.Read(ref worker);
        if (running != null) AbortWhileRunning(running, upTo);
    }

    /// <summary>
    /// Aborts the stopped worker's search once it is under way: the search may not have raised its flag
    /// yet when the stop arrives, and an abort before that would be lost. A count ends by itself.
    /// </summary>
    private void AbortWhileRunning(Thread running, long upTo)
    {
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (running.IsAlive && Interlocked.Read(ref workerGoId) <= upTo && DateTime.UtcNow < deadline)
        {
            if (searchEngine.IsThinking)
            {
                searchEngine.AbortMove();
                return;
            }
            Thread.Sleep(1);
        }
    }

    private void Position(string[] words)
    {
        if (words.Length < 2)
        {
            Write("info string position needs startpos or fen");
            return;
        }

        int movesAt = Array.IndexOf(words, "moves");
        int end = movesAt < 0 ? words.Length : movesAt;
        string start;
        if (words[1] == "startpos")
        {
            if (end != 2)
            {
                Write("info string position startpos takes nothing but moves");
                return;
            }
            start = StartFen;
        }
        else if (words[1] == "fen")
        {
            int fields = end - 2;
            if (fields < 4 || fields > 6)
            {
                Write("info string position fen needs 4 to 6 fields");
                return;
            }
            string[] f = words[2..end];
            // GUIs may leave out the clocks.
            string half = fields >= 5 ? f[4] : "0";
            string full = fields == 6 ? f[5] : "1";
            start = $"{f[0]} {f[1]} {f[2]} {f[3]} {half} {full}";
            if (!IsSoundFen(f, half, full, out string why))
            {
                Write("info string position fen rejected: " + why);
                return;
            }
        }
        else
        {
            Write("info string position needs startpos or fen, not " + words[1]);
            return;
        }

        string current = start;
        if (movesAt >= 0)
        {
            for (int i = movesAt + 1; i < words.Length; i++)
            {
                board.SetPosition(current);
                if (!board.TryFindLegalMove(words[i], out Move move))
                {
                    Write($"info string position ignored: {words[i]} is not a legal move in {current}");
                    return;
                }
                int moveNumber = board.moves;
                bool blackMoves = board.side == ChessEngine.DARK;
                board.Make(move);
                current = board.ToFEN(blackMoves ? moveNumber + 1 : moveNumber);
            }
        }
        fen = current;
    }

    /// <summary>
    /// Checks what the engine itself does not: one king each, no pawn on the first or last rank, well-formed
    /// fields. The engine would only fail inside the search on such a text, answering none.
    /// </summary>
    private static bool IsSoundFen(string[] f, string half, string full, out string why)
    {
        why = "";
        string[] ranks = f[0].Split('/');
        if (ranks.Length != 8) { why = "placement needs 8 ranks"; return false; }
        int whiteKings = 0, blackKings = 0;
        for (int r = 0; r < 8; r++)
        {
            int squares = 0;
            foreach (char c in ranks[r])
            {
                if (c >= '1' && c <= '8') { squares += c - '0'; continue; }
                if ("pnbrqkPNBRQK".IndexOf(c) < 0) { why = "unknown piece " + c; return false; }
                if ((c == 'p' || c == 'P') && (r == 0 || r == 7)) { why = "pawn on the first or last rank"; return false; }
                if (c == 'K') whiteKings++;
                if (c == 'k') blackKings++;
                squares++;
            }
            if (squares != 8) { why = $"rank {8 - r} does not have 8 squares"; return false; }
        }
        if (whiteKings != 1 || blackKings != 1) { why = "each side needs one king"; return false; }
        if (f[1] != "w" && f[1] != "b") { why = "side must be w or b"; return false; }
        if (f[2] != "-" && (f[2].Length > 4 || f[2].Any(c => "KQkq".IndexOf(c) < 0))) { why = "bad castling field"; return false; }
        if (f[3] != "-" && !(f[3].Length == 2 && f[3][0] >= 'a' && f[3][0] <= 'h' && (f[3][1] == '3' || f[3][1] == '6')))
        {
            why = "bad en passant field";
            return false;
        }
        if (!int.TryParse(half, NumberStyles.None, CultureInfo.InvariantCulture, out _)) { why = "bad half-move clock"; return false; }
        if (!int.TryParse(full, NumberStyles.None, CultureInfo.InvariantCulture, out _)) { why = "bad move number"; return false; }
        return true;
    }

    private void Go(string[] words, long goId)
    {
        int depth = DefaultDepth;
        for (int i = 1; i < words.Length; i++)
        {
            switch (words[i])
            {
                case "perft":
                    if (i + 1 >= words.Length || !int.TryParse(words[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out int perftDepth)
                        || perftDepth < 1 || perftDepth > MaxPerftDepth)
                    {
                        Write($"info string go perft needs a depth from 1 to {MaxPerftDepth}");
                        return;
                    }
                    string perftPosition = fen;
                    StartWorker(goId, () => Perft(perftPosition, perftDepth, goId));
                    return;
                case "depth":
                    if (i + 1 >= words.Length || !int.TryParse(words[i + 1], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out depth))
                    {
                        Write("info string go depth needs a number");
                        return;
                    }
                    i++;
                    break;
                case "infinite":
                    depth = ChessEngine.Settings_Default_ChessEngineMaxDepth;
                    break;
            }
        }

        string position = fen;
        // A search stopped before it began still answers, from the quickest search.
        if (IsStopped(goId)) depth = 1;
        Write("info string fen " + position);
        StartWorker(goId, () =>
        {
            string? answer = searchEngine.GetNextMove(position, null, depth);
            // Stopped before any root move was scored: the quickest search still finds one.
            if (answer == null && IsStopped(goId)) answer = searchEngine.GetNextMove(position, null, 1);
            Write("bestmove " + (answer ?? "0000"));
        });
    }

    private void StartWorker(long goId, Action work)
    {
        Interlocked.Exchange(ref workerGoId, goId);
        var thread = new Thread(() =>
        {
            try
            {
                work();
            }
            catch (Exception e)
            {
                Write("info string error: " + e.Message);
            }
        })
        {
            IsBackground = true,
            Name = "uci worker",
        };
        Interlocked.Exchange(ref worker, thread);
        thread.Start();
        // A stop that came while this worker was being set up may have found the previous one.
        if (IsStopped(goId)) AbortWhileRunning(thread, goId);
    }

    private void Perft(string position, int depth, long goId)
    {
        var engine = new ChessEngine(false);
        engine.SetPosition(position);
        long total = 0;
        foreach (Move move in engine.LegalMoves())
        {
            engine.Make(move);
            long nodes = Count(engine, depth - 1, goId);
            engine.TakeBack();
            if (IsStopped(goId))
            {
                Write("info string perft stopped");
                return;
            }
            Write($"{move}: {nodes}");
            total += nodes;
        }
        Write($"Nodes searched: {total}");
    }

    private long Count(ChessEngine engine, int depth, long goId)
    {
        if (depth == 0 || IsStopped(goId)) return 1;
        // Two plies left: the engine's own loop is fast and short enough to run without a check.
        if (depth <= 2) return engine.Perft(depth);
        engine.GeneratePlyMoves();
        long nodes = 0;
        int first = engine.moveIndexList[engine.ply];
        int end = engine.moveIndexList[engine.ply + 1];
        for (int i = first; i < end; i++)
        {
            if (!engine.Make(engine.moveList[i].move)) continue;
            nodes += Count(engine, depth - 1, goId);
            engine.TakeBack();
        }
        return nodes;
    }

    private void Write(string line)
    {
        lock (outputLock)
        {
            output.WriteLine(line);
            output.Flush();
        }
    }
}
