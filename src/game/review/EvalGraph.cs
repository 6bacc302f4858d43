using Kestrin.Chess.Platform;
using Kestrin.Chess.Rules.Notation;

namespace Kestrin.Chess.Game.Review;

/// <summary>
/// The evaluation graph: White's advantage over the game as a picture, the area under the curve light (White)
/// and above it dark (Black), the even line across the middle, and the clamp at the top and the bottom.
/// </summary>
public static class EvalGraph
{
    private static readonly byte[] Light = [238, 232, 220, 255], Dark = [40, 44, 54, 255], Even = [150, 150, 150, 255];

    /// <summary>The height (0 at the bottom, 1 at the top) standing for an advantage in pawns.</summary>
    public static double HeightOf(double pawns) =>
        0.5 + Math.Clamp(pawns, -Evaluation.GraphClampPawns, Evaluation.GraphClampPawns) / (2 * Evaluation.GraphClampPawns);

    /// <summary>
    /// Draws one value per position (the start first); a missing value carries the last known one on (0
    /// before any). Each column takes the value interpolated between the two positions around it.
    /// </summary>
    public static Picture Draw(IReadOnlyList<double?> pawns, int width, int height, string name = "evalGraph")
    {
        var known = Filled(pawns);
        var rgba = new byte[width * height * 4];
        int evenRow = height / 2;
        for (int x = 0; x < width; x++)
        {
            double at = known.Length <= 1 ? 0 : x * (known.Length - 1) / (double)Math.Max(1, width - 1);
            int i = Math.Min((int)at, known.Length - 1);
            int j = Math.Min(i + 1, known.Length - 1);
            double value = known[i] + (known[j] - known[i]) * (at - i);
            int top = height - (int)Math.Round(HeightOf(value) * height); // first light row from the top
            for (int y = 0; y < height; y++)
            {
                var colour = y == evenRow ? Even : y >= top ? Light : Dark;
                colour.CopyTo(rgba, (y * width + x) * 4);
            }
        }
        return new Picture(name, width, height, rgba, mipmaps: false);
    }

    private static double[] Filled(IReadOnlyList<double?> pawns)
    {
        var filled = new double[Math.Max(1, pawns.Count)];
        double last = 0;
        for (int i = 0; i < pawns.Count; i++) filled[i] = last = pawns[i] ?? last;
        return filled;
    }

    /// <summary>The graph's values from a review: one per position.</summary>
    public static List<double?> Of(GameReview review) => review.Positions.Select(p => (double?)p.Eval.GraphPawns).ToList();

    /// <summary>
    /// The graph's values from a game's own [%eval] annotations, one per position (the start has none); null
    /// when not one move has an evaluation.
    /// </summary>
    public static List<double?>? Of(PgnGame game)
    {
        var values = new List<double?>(game.Moves.Count + 1) { null };
        bool any = false;
        for (int ply = 0; ply < game.Moves.Count; ply++)
        {
            double? value = ReviewComments.EvalOf(game.CommentAt(ply)) is Evaluation e ? e.GraphPawns : null;
            any |= value != null;
            values.Add(value);
        }
        return any ? values : null;
    }
}
