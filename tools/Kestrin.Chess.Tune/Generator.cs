/*
 * Plays self-play games on parallel threads and stores their quiet positions as training lines.
 * Each worker owns its random source, player and output file, so only the three counters are
 * shared, and those change through Interlocked. Run returns once every worker has been joined.
 */
using System.Globalization;
using Kestrin.Chess.Match;

namespace Kestrin.Chess.Tune;

/// <summary>
/// Runs self-play games on several threads, one engine each, and appends every game's quiet positions as
/// "FEN;result" lines (result 1, 0.5 or 0 from White's side) to one file per thread.
/// </summary>
internal static class Generator
{
    public static void Run(string outDir, int threads, int games, IReadOnlyList<Opening> openings, SelfPlayOptions options, int seed)
    {
        Directory.CreateDirectory(outDir);
        int started = 0, finished = 0;
        long positions = 0;
        var workers = new Thread[threads];
        for (int t = 0; t < threads; t++)
        {
            // The lambda would otherwise capture the loop variable itself, which moves on while
            // threads start.
            int id = t;
            workers[t] = new Thread(() =>
            {
                // Seed 2 on thread 3 gives 2003, so threads draw different games.
                var random = new Random(seed * 1000 + id);
                var play = new SelfPlay(options);
                string path = Path.Combine(outDir, $"selfplay-{seed}-{id}.txt");
                using var writer = new StreamWriter(path, append: true);
                // Claiming a number before playing keeps the total at the limit, whichever thread
                // is faster.
                while (Interlocked.Increment(ref started) <= games)
                {
                    var game = play.Play(openings[random.Next(openings.Count)], random);
                    string result = game.Result.ToString(CultureInfo.InvariantCulture);
                    foreach (string fen in game.QuietFens) writer.WriteLine(fen + ";" + result);
                    // Flushing per game keeps finished games on disk if the run is stopped.
                    writer.Flush();
                    long total = Interlocked.Add(ref positions, game.QuietFens.Count);
                    int done = Interlocked.Increment(ref finished);
                    if (done % 50 == 0) Console.WriteLine($"{DateTime.Now:HH:mm:ss} {done} games, {total} positions");
                }
            }) { IsBackground = false };
            workers[t].Start();
        }
        foreach (var w in workers) w.Join();
        Console.WriteLine($"{finished} games, {positions} positions in {outDir}");
    }
}
