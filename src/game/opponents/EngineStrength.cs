using System.Globalization;
using Kestrin.Chess.UciClient;

namespace Kestrin.Chess.Game.Opponents;

/// <summary>
/// What the strength slider (1 "Easy" to 5 "Expert") asks of an engine program: a think time for every move,
/// and, where the engine offers them, its own strength options. An engine with a "Strength" option spanning the
/// slider's range (our own front end) gets the level itself; otherwise UCI_Elo with UCI_LimitStrength, else
/// "Skill Level", set to the same share of the engine's range at every level; the strongest level lifts the
/// limit.
/// </summary>
public static class EngineStrength
{
    public const int Weakest = 1;
    public const int Strongest = 5;

    static readonly int[] thinkTimesMs = { 100, 250, 500, 1000, 2000 };

    // Share of an engine's strength range used at each level; the strongest is the engine at its best.
    static readonly double[] rangeShares = { 0.0, 0.15, 0.3, 0.5, 1.0 };

    public static int Clamp(int strength) => Math.Clamp(strength, Weakest, Strongest);

    public static int ThinkTimeMs(int strength) => thinkTimesMs[Clamp(strength) - 1];

    /// <summary>The options to set for <paramref name="strength"/>, as name and value, among those <paramref name="offered"/>.</summary>
    public static IReadOnlyList<(string Name, string Value)> OptionsFor(int strength, IReadOnlyDictionary<string, UciOption> offered)
    {
        int level = Clamp(strength);
        if (offered.TryGetValue("Strength", out var own) && isSpin(own) && own.Min <= Weakest && own.Max >= Strongest)
            return new[] { (own.Name, text(level)) };

        double share = rangeShares[level - 1];
        bool strongest = level == Strongest;
        if (offered.TryGetValue("UCI_Elo", out var elo) && isSpin(elo)
            && offered.TryGetValue("UCI_LimitStrength", out var limit) && limit.Type == "check")
        {
            if (strongest) return new[] { (limit.Name, "false") };
            return new[] { (limit.Name, "true"), (elo.Name, text(pointIn(elo, share))) };
        }
        if (offered.TryGetValue("Skill Level", out var skill) && isSpin(skill))
            return new[] { (skill.Name, text(pointIn(skill, share))) };
        return Array.Empty<(string, string)>();
    }

    static bool isSpin(UciOption option) => option.Type == "spin" && option.Max >= option.Min;

    static int pointIn(UciOption range, double share) => (int)Math.Round(range.Min + (range.Max - range.Min) * share);

    static string text(int value) => value.ToString(CultureInfo.InvariantCulture);
}
