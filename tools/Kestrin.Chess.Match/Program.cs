using Kestrin.Chess.Match;

// Plays two UCI engines against each other with clocks, judged by the rules core.
var settings = CommandLine.Parse(args, out string error);
if (settings == null)
{
    Console.Error.WriteLine(error);
    Console.Error.WriteLine(CommandLine.Usage);
    return 2;
}

Console.WriteLine($"{settings.First.Name} against {settings.Second.Name}: {settings.Games} games at {settings.Clock}, " +
    $"{settings.Openings.Count} openings, {settings.Concurrency} at a time");
var score = new MatchRunner(settings, Console.Out).Run();
Console.WriteLine(score.Summary());
return 0;
