/*
 * Turns the command line into one call of either the position generator or the weight tuner.
 * Everything after the command is read as name and value pairs into a dictionary, from which the
 * local functions take values or defaults. Exit code 2 means a malformed command line, 1 a failure
 * caught while running, and 0 success.
 */
using System.Globalization;
using Kestrin.Chess.Match;
using Kestrin.Chess.Tune;

// Tuning tool for Expert's evaluation:
//   generate [--out DIR] [--threads N] [--games N] [--nodes N] [--random-plies N] [--openings FILE] [--seed N]
//   tune --data FILE_OR_DIR [--out FILE] [--epochs N] [--rate R] [--pull L2] [--threads N] [--holdout PERCENT]
if (args.Length == 0 || (args[0] != "generate" && args[0] != "tune"))
{
    Console.Error.WriteLine("usage: Kestrin.Chess.Tune generate|tune [options] (see README \"Tuning Expert's evaluation\")");
    return 2;
}

var options = new Dictionary<string, string>();
for (int i = 1; i < args.Length; i++)
{
    if (!args[i].StartsWith("--", StringComparison.Ordinal) || i + 1 >= args.Length)
    {
        Console.Error.WriteLine($"expected --name value, got '{args[i]}'");
        return 2;
    }
    // The increment steps over the value, so "--seed 7" stores seed = 7; a repeated name keeps its
    // last value.
    options[args[i][2..]] = args[++i];
}

string Text(string name, string fallback) => options.TryGetValue(name, out var v) ? v : fallback;
// Invariant culture makes "0.5" read alike under any locale; bad text throws FormatException,
// caught below.
double Real(string name, double fallback) => options.TryGetValue(name, out var v) ? double.Parse(v, CultureInfo.InvariantCulture) : fallback;
int Number(string name, int fallback) => options.TryGetValue(name, out var v) ? int.Parse(v, CultureInfo.InvariantCulture) : fallback;

try
{
    if (args[0] == "generate")
    {
        List<Opening> openings = [Openings.Start];
        if (options.TryGetValue("openings", out var file))
            openings = Openings.TryReadFile(file, out string error) ?? throw new FormatException(error);
        var play = new SelfPlayOptions { NodesPerMove = Number("nodes", 5000), RandomPlies = Number("random-plies", 6) };
        // Without a games option the limit is int.MaxValue, so the run in practice lasts until
        // stopped.
        Generator.Run(Text("out", "/tmp/tune-data"), Number("threads", 6), Number("games", int.MaxValue), openings, play, Number("seed", 1));
    }
    else
    {
        // The data default matches the generator's output directory, so both commands work
        // together without options.
        TuneCommand.Run(Text("data", "/tmp/tune-data"), Text("out", "ExpertWeights.Table.cs"), Number("epochs", 400),
            Real("rate", 1), Real("pull", 3e-8), Number("threads", 6), Number("holdout", 10));
    }
}
catch (Exception e) when (e is FormatException or IOException or UnauthorizedAccessException or KeyNotFoundException)
{
    Console.Error.WriteLine(e.Message);
    return 1;
}
return 0;
