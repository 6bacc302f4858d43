using Kestrin.Chess.HighScores;

try
{
    await using var app = HighScoresService.Build(args);
    await app.RunAsync();
    return 0;
}
catch (HighScoresConfigException e)
{
    Console.Error.WriteLine("highscores: " + e.Message);
    return 2;
}
