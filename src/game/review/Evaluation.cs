using System.Globalization;

namespace Kestrin.Chess.Game.Review;

/// <summary>
/// An engine's judgement of a position from White's side: centipawns, or a mate in <see cref="MateIn"/> moves
/// (positive when White mates, negative when Black does; 0 on a board where the side to move is mated).
/// </summary>
public readonly record struct Evaluation(int Centipawns, int? MateIn)
{
    /// <summary>Centipawns standing for a mate; a mate nearer counts a little more.</summary>
    private const int MateValue = 100_000;

    /// <summary>Logistic slope of the winning chance per centipawn, as in common online reviews.</summary>
    private const double WinSlope = 0.00368208;

    /// <summary>Clamp of the evaluation graph, in pawns.</summary>
    public const double GraphClampPawns = 8;

    public static Evaluation Score(int whiteCentipawns) => new(whiteCentipawns, null);

    /// <summary>A mate in <paramref name="moves"/>, positive when White mates.</summary>
    public static Evaluation Mate(int moves, bool whiteMates) =>
        new(whiteMates ? MateValue - moves : -(MateValue - moves), whiteMates ? moves : -moves);

    /// <summary>From the engine's score for the side to move.</summary>
    public static Evaluation FromSideToMove(int centipawns, int? mateIn, bool whiteToMove)
    {
        int sign = whiteToMove ? 1 : -1;
        if (mateIn is int n) return Mate(Math.Abs(n), (n > 0) == whiteToMove);
        return Score(sign * centipawns);
    }

    public bool IsMate => MateIn != null;

    /// <summary>White's chance of winning, 0 to 1; a mate is certain.</summary>
    public double WhiteWinChance => IsMate ? (Centipawns > 0 ? 1 : 0) : 1 / (1 + Math.Exp(-WinSlope * Centipawns));

    /// <summary>The winning chance of one side.</summary>
    public double WinChanceOf(bool white) => white ? WhiteWinChance : 1 - WhiteWinChance;

    /// <summary>White's advantage in pawns for the graph, mates and large scores held at the clamp.</summary>
    public double GraphPawns => Math.Clamp(Centipawns / 100.0, -GraphClampPawns, GraphClampPawns);

    /// <summary>As PGN's [%eval] writes it: 0.35, -1.20, #3, #-2.</summary>
    public string PgnText => MateIn is int n
        ? "#" + n.ToString(CultureInfo.InvariantCulture)
        : (Centipawns / 100.0).ToString("0.00", CultureInfo.InvariantCulture);

    /// <summary>As a player reads it: +0.35, -1.20, +M3, -M2.</summary>
    public string DisplayText => MateIn is int n
        ? (Centipawns > 0 ? "+M" : "-M") + Math.Abs(n).ToString(CultureInfo.InvariantCulture)
        : (Centipawns >= 0 ? "+" : "") + (Centipawns / 100.0).ToString("0.00", CultureInfo.InvariantCulture);

    /// <summary>Reads [%eval]'s value (0.35, -1.2, #3, #-2); false for anything else.</summary>
    public static bool TryParsePgn(string text, out Evaluation evaluation)
    {
        evaluation = default;
        text = text.Trim();
        if (text.StartsWith('#'))
        {
            if (!int.TryParse(text.AsSpan(1), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n) || n == 0) return false;
            evaluation = Mate(Math.Abs(n), n > 0);
            return true;
        }
        if (!double.TryParse(text, NumberStyles.AllowLeadingSign | NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out double pawns)
            || Math.Abs(pawns) > 1000) return false;
        evaluation = Score((int)Math.Round(pawns * 100));
        return true;
    }
}
