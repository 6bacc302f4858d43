namespace Kestrin.Chess.Rules.GameEnd;

/// <summary>Why a game ended, or <see cref="None"/> while it goes on.</summary>
public enum GameEndReason
{
    None,
    Checkmate,
    Stalemate,
    ThreefoldRepetition,
    InsufficientMaterial,
    SeventyFiveMoves,
    /// <summary>A flag fell and the other side could still mate: that side wins.</summary>
    Time,
    /// <summary>A flag fell but the other side has no way left to mate.</summary>
    TimeAgainstInsufficientMaterial,
    Resignation,
    DrawAgreed,
}

/// <summary>The end of a game: its reason and the winning colour ('w' or 'b'), or no winner for a draw.</summary>
public readonly record struct GameEndVerdict(GameEndReason Reason, char Winner)
{
    public static readonly GameEndVerdict GoesOn = new(GameEndReason.None, '\0');

    public static GameEndVerdict Draw(GameEndReason reason) => new(reason, '\0');

    public static GameEndVerdict Win(GameEndReason reason, char winner) => new(reason, winner);

    public bool IsOver => Reason != GameEndReason.None;

    public bool IsDraw => IsOver && Winner == '\0';

    /// <summary>The PGN Termination of a finished game: a fallen flag is "time forfeit", every other end "normal".</summary>
    public static string PgnTermination(GameEndReason reason) =>
        reason is GameEndReason.Time or GameEndReason.TimeAgainstInsufficientMaterial ? "time forfeit" : "normal";

    /// <summary>The announcement players read: "CHECKMATE!", "Draw by insufficient material", ...</summary>
    public string Text => Reason switch
    {
        GameEndReason.Checkmate => "CHECKMATE!",
        GameEndReason.Stalemate => "STALEMATE, DRAW",
        GameEndReason.ThreefoldRepetition => "DRAW BY THREEFOLD REPETITION",
        GameEndReason.InsufficientMaterial => "Draw by insufficient material",
        GameEndReason.SeventyFiveMoves => "Draw by the seventy-five-move rule",
        GameEndReason.Time => (Winner == 'w' ? "Black" : "White") + " lost on time",
        GameEndReason.TimeAgainstInsufficientMaterial => "Draw: time ran out, but no mate was possible",
        GameEndReason.Resignation => (Winner == 'w' ? "Black" : "White") + " resigned",
        GameEndReason.DrawAgreed => "Draw agreed",
        _ => "",
    };
}
