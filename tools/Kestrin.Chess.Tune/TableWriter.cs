/*
 * Renders packed weights as C# source text, which TuneCommand saves to disk. ExpertWeights.Groups
 * drives the order and the row widths, and each packed value is split into its two halves again.
 */
using System.Text;
using Kestrin.Chess.Engine;

namespace Kestrin.Chess.Tune;

/// <summary>Writes weights as the engine's C# table (src/engine/ExpertWeights.Table.cs), one group of the layout after another.</summary>
internal static class TableWriter
{
    public static string Write(int[] packed)
    {
        if (packed.Length != ExpertWeights.Count) throw new ArgumentException($"expected {ExpertWeights.Count} weights, got {packed.Length}");
        var sb = new StringBuilder();
        sb.Append("// Expert's evaluation weights, fitted by tools/Kestrin.Chess.Tune (README: \"Tuning Expert's evaluation\").\n");
        sb.Append("// Each entry is S(middlegame, endgame) in hundredths of a pawn; the layout is in ExpertWeights.cs.\n");
        sb.Append("namespace Kestrin.Chess.Engine;\n\n");
        sb.Append("internal static partial class ExpertWeights\n{\n");
        sb.Append("    public static readonly int[] Table =\n    [\n");
        // Entries get their index from output order, so weight w lands at index w only while the
        // groups run upwards from 0 without gaps.
        foreach (var (name, start, length, perLine) in ExpertWeights.Groups)
        {
            sb.Append("        // ").Append(name).Append('\n');
            for (int i = start; i < start + length; i += perLine)
            {
                sb.Append("        ");
                // Shortens the last row: start 0, length 10 and perLine 8 give rows 0-7 and 8-9.
                int end = Math.Min(i + perLine, start + length);
                for (int w = i; w < end; w++)
                {
                    if (w > i) sb.Append(' ');
                    sb.Append($"S({ExpertWeights.Middlegame(packed[w])}, {ExpertWeights.Endgame(packed[w])}),");
                }
                sb.Append('\n');
            }
        }
        sb.Append("    ];\n}\n");
        return sb.ToString();
    }
}
