using Kestrin.Chess.HighScores;

return await HighScoresService.RunAsync(args, Console.Error);
