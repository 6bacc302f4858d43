namespace Kestrin.Chess.Uci;

/// <summary>
/// How long to think about one move. The soft time is the wish: no new iteration starts after it. The
/// hard time is the limit: the search is cut there. Both leave the move overhead (the time the answer
/// takes to reach the GUI's clock) untouched.
/// </summary>
internal readonly record struct TimeBudget(TimeSpan Soft, TimeSpan Hard)
{
    // Moves still to play when the GUI does not say. Each move takes a share of what is left, so a
    // sudden-death clock shrinks geometrically and lasts a long game.
    private const int DefaultMovesToGo = 40;
    // With an increment each move is paid for partly by the increment, so the clock can be spent faster: a
    // long game still ends with a fair part of the base left (a quarter to a third at 2+1), not with most of it.
    private const int MovesToGoWithIncrement = 25;
    // The most of what is left that one move may take, unless it is the last before the time control.
    public const double HardShare = 0.3;

    /// <summary>The budget for the side to move, or null when the command sets no time at all.</summary>
    public static TimeBudget? For(GoRequest go, bool whiteToMove, TimeSpan overhead)
    {
        if (go.MoveTime is long moveTime)
        {
            var t = TimeSpan.FromMilliseconds(Math.Max(0, moveTime - overhead.TotalMilliseconds));
            return new TimeBudget(t, t);
        }
        long? left = whiteToMove ? go.WhiteTime : go.BlackTime;
        if (left is not long clock) return null;
        double increment = whiteToMove ? go.WhiteIncrement : go.BlackIncrement;
        int movesToGo = Math.Clamp(go.MovesToGo ?? (increment > 0 ? MovesToGoWithIncrement : DefaultMovesToGo), 1, DefaultMovesToGo);

        // With almost nothing left, a quarter of it still goes to the search rather than none.
        double usable = Math.Max(clock - overhead.TotalMilliseconds, clock / 4.0);
        double target = Math.Min(usable / movesToGo + increment, usable * 0.6);
        // An iteration takes several times the one before it: one begun after half the target would end
        // well past it, so none begins then, and the search spends about the target on average. The cut
        // at twice the target, and at most 30 % of the clock, keeps one long iteration from eating the
        // clock; with an increment the clock settles above two increments.
        double hard = Math.Min(target * 2, usable * (movesToGo == 1 ? 0.9 : HardShare));
        double soft = Math.Min(target / 2, hard);
        return new TimeBudget(TimeSpan.FromMilliseconds(soft), TimeSpan.FromMilliseconds(hard));
    }

    /// <summary>The budget left once <paramref name="spent"/> has passed since the clock started.</summary>
    public TimeBudget After(TimeSpan spent) =>
        new(Max(Soft - spent, TimeSpan.Zero), Max(Hard - spent, TimeSpan.Zero));

    private static TimeSpan Max(TimeSpan a, TimeSpan b) => a > b ? a : b;
}
