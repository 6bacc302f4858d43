namespace Kestrin.Chess.Game.Records;

/// <summary>Who played White and Black, as the record names them.</summary>
public readonly record struct GamePlayers(string White, string Black)
{
    /// <summary>The computer's name in a record: "Kestrin (Easy)" and so on.</summary>
    public static string Computer(string strength) => strength.Length == 0 ? "Kestrin" : $"Kestrin ({strength})";

    /// <summary>The computer opponent's one name, on the board as in the record: an engine program by the name it gave, else "Kestrin (Easy)" and so on.</summary>
    public static string ComputerOf(string strength, string program) => program.Trim().Length > 0 ? program.Trim() : Computer(strength);

    /// <summary>
    /// The players of a game: the names as entered, the computer by its strength when it plays (an engine
    /// program by the name it gave, <paramref name="program"/>), player 1 on the colour it was given.
    /// </summary>
    public static GamePlayers Of(string player1, string player2, bool player1IsWhite, bool againstComputer, string strength, string program = "")
    {
        string second = !againstComputer ? player2.Trim() : ComputerOf(strength, program);
        string first = player1.Trim();
        return player1IsWhite ? new GamePlayers(first, second) : new GamePlayers(second, first);
    }
}
