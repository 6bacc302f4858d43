using Kestrin.Chess.Engine;
using Kestrin.Chess.Rules.Notation;

namespace Kestrin.Chess.Game.Review;

/// <summary>Reviews every game of a PGN text and gives the text back annotated, for many games at once without a window.</summary>
public static class PgnAnnotation
{
    /// <summary>What is being done: the game (1-based) of how many, and its analyser, polled for progress.</summary>
    public delegate void Progress(int game, int games, GameAnalyser analyser);

    /// <summary>
    /// The games of <paramref name="pgn"/> reviewed within <paramref name="limits"/> a position and written back
    /// annotated; null with <paramref name="error"/> set when the text cannot be read as PGN.
    /// <paramref name="onProgress"/> is called about every <paramref name="progressEvery"/> while a game runs.
    /// </summary>
    public static string? Annotate(string pgn, SearchLimits limits, out string error, Progress? onProgress = null,
        TimeSpan? progressEvery = null, int workers = 0)
    {
        var reading = PgnReader.Read(pgn);
        if (!reading.Ok)
        {
            error = reading.Error;
            return null;
        }
        error = "";
        var every = progressEvery ?? TimeSpan.FromMilliseconds(500);
        for (int i = 0; i < reading.Games.Count; i++)
        {
            var game = reading.Games[i];
            using var analyser = new GameAnalyser(game, limits, workers);
            var task = analyser.Start();
            while (!task.Wait(every)) onProgress?.Invoke(i + 1, reading.Games.Count, analyser);
            onProgress?.Invoke(i + 1, reading.Games.Count, analyser);
            if (task.Result is { } review) ReviewAnnotator.Annotate(game, review);
        }
        return PgnWriter.Write(reading.Games);
    }
}
