using System.Collections.Concurrent;

namespace Kestrin.Chess.Match;

internal sealed record MatchSettings(EngineSpec First, EngineSpec Second, TimeControl Clock,
    IReadOnlyList<Opening> Openings, int Games, int Concurrency, string? PgnPath);

/// <summary>
/// Plays the match: each opening twice, colours swapped, for as many games as asked, several at once.
/// Every parallel slot keeps its own pair of engine processes for all its games and starts an engine
/// afresh when a game left it unusable. Progress lines and the PGN (to its file, or with the progress
/// lines when there is none) are written as the games finish.
/// </summary>
internal sealed class MatchRunner(MatchSettings settings, TextWriter log)
{
    private readonly object gate = new();
    private readonly MatchScore score = new(settings.First.Name, settings.Second.Name);

    public MatchScore Run()
    {
        var schedule = new ConcurrentQueue<(int Number, Opening Opening, bool FirstIsWhite)>(
            Enumerable.Range(0, settings.Games).Select(i =>
                (i + 1, settings.Openings[i / 2 % settings.Openings.Count], i % 2 == 0)));
        if (settings.PgnPath != null) File.WriteAllText(settings.PgnPath, "");

        var slots = Enumerable.Range(0, Math.Min(settings.Concurrency, settings.Games))
            .Select(_ => new Thread(() => RunSlot(schedule)) { Name = "match slot" })
            .ToList();
        slots.ForEach(t => t.Start());
        slots.ForEach(t => t.Join());
        return score;
    }

    private void RunSlot(ConcurrentQueue<(int Number, Opening Opening, bool FirstIsWhite)> schedule)
    {
        EnginePlayer? first = null, second = null;
        try
        {
            while (schedule.TryDequeue(out var next))
            {
                GameRecord record;
                if (!TryStart(ref first, settings.First, out string failure) || !TryStart(ref second, settings.Second, out failure))
                {
                    // The engine that would not start loses the game without a move.
                    bool firstFailed = first == null;
                    bool loserIsWhite = firstFailed == next.FirstIsWhite;
                    record = new GameRecord(next.Number, next.Opening,
                        next.FirstIsWhite ? settings.First.Name : settings.Second.Name,
                        next.FirstIsWhite ? settings.Second.Name : settings.First.Name,
                        GameEnd.Win(!loserIsWhite, failure), "abandoned", null, "");
                }
                else
                {
                    var (white, black) = next.FirstIsWhite ? (first!, second!) : (second!, first!);
                    var game = new Game(next.Number, next.Opening, white, black, settings.Clock);
                    record = game.Play();
                    if (game.Broken(first!)) Drop(ref first);
                    if (game.Broken(second!)) Drop(ref second);
                }
                Report(record, next.FirstIsWhite);
            }
        }
        finally
        {
            first?.Dispose();
            second?.Dispose();
        }
    }

    private static bool TryStart(ref EnginePlayer? engine, EngineSpec spec, out string failure)
    {
        failure = "";
        if (engine != null && !engine.HasExited) return true;
        Drop(ref engine);
        try
        {
            engine = EnginePlayer.Start(spec);
            return true;
        }
        catch (EngineFailure e)
        {
            failure = e.Message;
            return false;
        }
    }

    private static void Drop(ref EnginePlayer? engine)
    {
        engine?.Dispose();
        engine = null;
    }

    private void Report(GameRecord record, bool firstIsWhite)
    {
        lock (gate)
        {
            score.Add(record, firstIsWhite);
            if (settings.PgnPath == null) log.Write(record.Pgn);
            log.WriteLine($"game {record.Number} of {settings.Games} (opening line {record.Opening.Line}): " +
                $"{record.White} - {record.Black} {record.End.Result}, {record.End.Reason}; " +
                $"{settings.First.Name} +{score.Wins} -{score.Losses} ={score.Draws}");
            log.Flush();
            if (settings.PgnPath != null && record.Pgn.Length > 0) File.AppendAllText(settings.PgnPath, record.Pgn);
        }
    }
}
