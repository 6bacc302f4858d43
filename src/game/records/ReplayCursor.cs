using Kestrin.Chess.Rules;
using Kestrin.Chess.Rules.Notation;

namespace Kestrin.Chess.Game.Records;

/// <summary>A stored game gone over move by move: which move is shown, and the position there.</summary>
public sealed class ReplayCursor
{
    public ReplayCursor(PgnGame game)
    {
        Game = game;
        San = game.SanMoves();
    }

    public PgnGame Game { get; }

    /// <summary>The game's moves in SAN.</summary>
    public IReadOnlyList<string> San { get; }

    /// <summary>Moves made in the position shown: 0 at the start, <see cref="Length"/> at the end.</summary>
    public int Ply { get; private set; }

    public int Length => Game.Moves.Count;

    public bool AtStart => Ply == 0;
    public bool AtEnd => Ply == Length;

    public void Next() => Ply = Math.Min(Length, Ply + 1);
    public void Previous() => Ply = Math.Max(0, Ply - 1);
    public void First() => Ply = 0;
    public void Last() => Ply = Length;
    public void GoTo(int ply) => Ply = Math.Clamp(ply, 0, Length);

    /// <summary>The position after the moves shown.</summary>
    public ChessManager Position() => Game.PositionAfter(Ply);

    /// <summary>The FEN of the position shown, from which "play from here" starts.</summary>
    public string Fen() => Position().getFEN().Trim();
}
