namespace Kestrin.Chess.Engine;

// The ladder's weakest steps: a level that overlooks some of its moves (it searches only the others), or
// now and then plays a worse move than it found, chosen among the moves that lose at most a set margin, so
// it stays a plausible opponent rather than a random one.
public sealed partial class ChessEngine
{
    // Where the deliberate mistakes draw from: the book's generator, so a seeded game repeats.
    private readonly Random chance;
    private readonly Move[] mistakeCandidates = new Move[MAX_MOV];
    private readonly int[] mistakeScores = new int[MAX_MOV];

    /// <summary>
    /// Keeps only a random share of the legal root moves (of those the request allows), at least one: the
    /// level searches as usual, but among the moves it has seen.
    /// </summary>
    private void OverlookRootMoves(int seenPercent)
    {
        if (seenPercent <= 0 || seenPercent >= 100) return;
        int allowed = CollectRootMoves(mistakeCandidates);
        int seen = 0;
        for (int i = 0; i < allowed; i++)
        {
            if (chance.Next(100) < seenPercent) mistakeCandidates[seen++] = mistakeCandidates[i];
        }
        if (seen == 0 && allowed > 0) mistakeCandidates[seen++] = mistakeCandidates[chance.Next(allowed)];
        Array.Copy(mistakeCandidates, rootFilter, seen);
        rootFilterCount = seen;
    }

    /// <summary>
    /// After a level's search found its move: with the request's rate, replaces it in pv row 0 by a move
    /// within the margin, when there is one.
    /// </summary>
    private void MaybeGiveAwayMove(SearchLimits limits, int depth)
    {
        if (limits.MistakePercent <= 0 || stopped || pv[0, 0] == Move.Empty) return;
        if (chance.Next(100) >= limits.MistakePercent) return;
        Move best = pv[0, 0];
        int bestScore = int.MinValue, count = 0;
        GeneratePlyMoves();
        int start = moveIndexList[ply], end = moveIndexList[ply + 1];
        for (int i = start; i < end; i++)
        {
            Move m = moveList[i].move;
            if (!IsRootMoveAllowed(m) || !MakeKeyed(m)) continue;
            // Resolving captures even for the one-ply level: a piece left hanging is no small mistake.
            int score = -Search(-MATE, MATE, depth - 1, false);
            TakeBackKeyed();
            if (stopped) return;
            mistakeScores[count] = score;
            mistakeCandidates[count++] = m;
            bestScore = Math.Max(bestScore, score);
        }
        int kept = 0;
        for (int i = 0; i < count; i++)
        {
            bool close = mistakeScores[i] >= bestScore - limits.MistakeMargin && mistakeScores[i] > -MATE_BOUND;
            if (close && mistakeCandidates[i] != best) mistakeCandidates[kept++] = mistakeCandidates[i];
        }
        if (kept == 0) return;
        pv[0, 0] = mistakeCandidates[chance.Next(kept)];
        pvLength[0] = 1;
    }
}
