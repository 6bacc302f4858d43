using System.Diagnostics;
using Kestrin.Chess.Engine;
using Kestrin.Chess.Game.Opponents;
using Kestrin.Chess.Rules;
using Kestrin.Chess.Rules.Notation;

namespace Kestrin.Chess.Game.Review;

/// <summary>
/// Judges every position of a game with the Expert search, each within the same limits, on several worker
/// threads with an engine each. Runs in the background: <see cref="Done"/> and <see cref="Total"/> tell the
/// progress, <see cref="Cancel"/> stops it, and <see cref="Task"/> ends with the review (null when cancelled).
/// </summary>
public sealed class GameAnalyser : IDisposable
{
    /// <summary>The default thinking time for one position.</summary>
    public static readonly TimeSpan DefaultBudget = TimeSpan.FromSeconds(1);

    private readonly PgnGame _game;
    private readonly SearchLimits _limits;
    private readonly List<ChessEngine> _engines = [];
    private readonly CancellationTokenSource _cancel = new();
    private readonly Stopwatch _clock = new();
    private int _next, _done;

    /// <param name="game">The game; its moves are legal (as read or recorded).</param>
    /// <param name="limits">The limits of each position's search; <see cref="ForTime"/> gives the usual ones.</param>
    /// <param name="workers">Threads to use; by default all cores but one.</param>
    public GameAnalyser(PgnGame game, SearchLimits limits, int workers = 0)
    {
        _game = game;
        _limits = limits with { Strength = ChessEngine.StrengthExpert, UseBook = false };
        Total = game.Moves.Count + 1;
        Workers = Math.Clamp(workers > 0 ? workers : Environment.ProcessorCount - 1, 1, Total);
    }

    /// <summary>Limits for about <paramref name="budget"/> a position: no new iteration after half of it, cut at all of it.</summary>
    public static SearchLimits ForTime(TimeSpan budget) => new() { SoftTime = budget / 2, HardTime = budget };

    public int Total { get; }
    public int Workers { get; }
    public int Done => Volatile.Read(ref _done);
    public TimeSpan Elapsed => _clock.Elapsed;

    /// <summary>The time the rest should take at the pace so far; null before the first position is done.</summary>
    public TimeSpan? Left
    {
        get
        {
            int done = Done;
            return done == 0 ? null : Elapsed * ((Total - done) / (double)done);
        }
    }

    /// <summary>Ends with the review, or null when cancelled. Null until <see cref="Start"/>.</summary>
    public Task<GameReview?>? Task { get; private set; }

    public Task<GameReview?> Start()
    {
        if (Task != null) return Task;
        _clock.Start();
        Task = System.Threading.Tasks.Task.Run(Run);
        return Task;
    }

    /// <summary>Stops the review at once; the running searches are cut.</summary>
    public void Cancel()
    {
        _cancel.Cancel();
        lock (_engines)
            foreach (var engine in _engines) engine.AbortMove();
    }

    private async Task<GameReview?> Run()
    {
        var coordinates = _game.Moves.Select(m => m.Coordinate).ToArray();
        var judgements = new PositionJudgement[Total];
        var workers = new Task[Workers];
        for (int w = 0; w < Workers; w++)
            workers[w] = System.Threading.Tasks.Task.Factory.StartNew(() => Work(coordinates, judgements), TaskCreationOptions.LongRunning);
        await System.Threading.Tasks.Task.WhenAll(workers).ConfigureAwait(false);
        _clock.Stop();
        return _cancel.IsCancellationRequested ? null : new GameReview(_game, judgements);
    }

    private void Work(string[] coordinates, PositionJudgement[] judgements)
    {
        var engine = new ChessEngine();
        lock (_engines) _engines.Add(engine);
        while (!_cancel.IsCancellationRequested)
        {
            int ply = Interlocked.Increment(ref _next) - 1;
            if (ply >= Total) break;
            judgements[ply] = Judge(engine, coordinates, ply);
            Interlocked.Increment(ref _done);
        }
    }

    private PositionJudgement Judge(ChessEngine engine, string[] coordinates, int ply)
    {
        var position = _game.PositionAfter(ply);
        bool whiteToMove = position.curMovingSide == TURN.PLAYER_1;
        if (Rules.Notation.Positions.LegalMoves(position).Count == 0)
        {
            bool mated = position.isCheckToKing(whiteToMove ? "w" : "b");
            return new PositionJudgement(mated ? Evaluation.Mate(0, !whiteToMove) : Evaluation.Score(0), null, []);
        }
        string start = _game.StartFen.Length == 0 ? BuiltInOpponent.StandardStart : _game.StartFen;
        var result = engine.Analyse(start, new ArraySegment<string>(coordinates, 0, ply), _limits);
        // A history the engine reads differently from the rules core must not cost the judgement: the position alone still gives one.
        if (result.BestMove == null && !_cancel.IsCancellationRequested) result = engine.Analyse(position.getFEN(), null, _limits);
        var last = result.Last;
        var eval = last == null ? Evaluation.Score(0) : Evaluation.FromSideToMove(last.Score, last.MateIn, whiteToMove);
        var line = SanLine(position, last?.Pv ?? (result.BestMove is string b ? [b] : []));
        BoardMove? best = result.BestMove is string text && MoveReader.Read(position, text) is { IsMove: true } r ? r.Move : null;
        return new PositionJudgement(eval, best, line);
    }

    /// <summary>The engine's line in SAN, as far as every move of it is legal.</summary>
    public static List<string> SanLine(ChessManager start, IReadOnlyList<string> coordinateMoves, int longest = 8)
    {
        var position = Rules.Notation.Positions.Copy(start);
        var san = new List<string>();
        foreach (string text in coordinateMoves.Take(longest))
        {
            var reading = MoveReader.Read(position, text);
            if (!reading.IsMove) break;
            san.Add(SanWriter.Write(position, reading.Move));
            Rules.Notation.Positions.Play(position, reading.Move);
        }
        return san;
    }

    public void Dispose()
    {
        Cancel();
        try { Task?.Wait(); } catch (AggregateException) { }
        _cancel.Dispose();
    }
}
