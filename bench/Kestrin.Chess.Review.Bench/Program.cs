using System.Diagnostics;
using System.Globalization;
using Kestrin.Chess.Engine;
using Kestrin.Chess.Game.Review;
using Kestrin.Chess.Rules.Notation;

// Review timing: the 24-move game of games.pgn (the second one) reviewed at 1 s, 0.3 s and 0.1 s a position,
// with all cores but one or the workers named: the review's time and the positions judged a second.
//   dotnet run -c Release --project bench/Kestrin.Chess.Review.Bench [--workers N] [--game K] [--budgets 1000,300,100]
int workers = 0, gameIndex = 1;
int[] budgets = [1000, 300, 100];
for (int i = 0; i + 1 < args.Length; i += 2)
{
    switch (args[i])
    {
        case "--workers": workers = int.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
        case "--game": gameIndex = int.Parse(args[i + 1], CultureInfo.InvariantCulture) - 1; break;
        case "--budgets": budgets = args[i + 1].Split(',').Select(b => int.Parse(b, CultureInfo.InvariantCulture)).ToArray(); break;
        default: Console.Error.WriteLine($"unknown argument {args[i]}"); return 2;
    }
}
var reading = PgnReader.Read(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "games.pgn")));
var game = reading.Games[gameIndex];
Console.WriteLine($"{game.Tag("White")} - {game.Tag("Black")}: {(game.Moves.Count + 1) / 2} moves, {game.Moves.Count + 1} positions, " +
                  $"{(workers > 0 ? workers : Environment.ProcessorCount - 1)} workers on {Environment.ProcessorCount} cores");

// Warm up the compiler on a short review first.
using (var warm = new GameAnalyser(game, new SearchLimits { MaxDepth = 6 }, workers)) warm.Start().Wait();

foreach (int ms in budgets)
{
    using var analyser = new GameAnalyser(game, GameAnalyser.ForTime(TimeSpan.FromMilliseconds(ms)), workers);
    var clock = Stopwatch.StartNew();
    var review = analyser.Start().GetAwaiter().GetResult()!;
    double seconds = clock.Elapsed.TotalSeconds;
    Console.WriteLine($"{ms,5} ms a position: review {seconds:0.0} s, {analyser.Total / seconds:0.0} positions/s; " +
                      $"White {review.White.Accuracy:0} % ({review.White.Inaccuracies}/{review.White.Mistakes}/{review.White.Blunders}), " +
                      $"Black {review.Black.Accuracy:0} % ({review.Black.Inaccuracies}/{review.Black.Mistakes}/{review.Black.Blunders})");
}
return 0;
