using System.Runtime.InteropServices;

namespace Kestrin.Chess.Engine;

/// <summary>What kind of move a <see cref="Move"/> is; several may be set.</summary>
[Flags]
public enum MoveKinds : byte
{
    /// <summary>A piece moves to an empty square.</summary>
    Quiet = 0,
    /// <summary>Takes a piece (also set for en passant).</summary>
    Capture = 1,
    /// <summary>The king's move of castling; the rook moves with it.</summary>
    Castle = 2,
    /// <summary>Takes the pawn that has just passed by a double step.</summary>
    EnPassant = 4,
    /// <summary>A pawn's first move of two squares.</summary>
    DoubleStep = 8,
    /// <summary>Any pawn move.</summary>
    Pawn = 16,
    /// <summary>A pawn reaching the last rank; <see cref="Move.promote"/> names the new piece.</summary>
    Promotion = 32,
}

/// <summary>An engine move: origin, destination, promotion piece and move kinds, four bytes.</summary>
[StructLayout(LayoutKind.Sequential, Pack = 1)]
public struct Move : IEquatable<Move>
{
    public byte from;
    public byte to;
    public byte promote;
    public MoveKinds bits;

    public static readonly Move Empty = default;

    public Move(int from, int to, int promote, MoveKinds bits)
    {
        this.from = (byte)from;
        this.to = (byte)to;
        this.promote = (byte)promote;
        this.bits = bits;
    }

    // bits is deliberately left out: a move named by its text equals the generated one.
    public static bool operator ==(Move a, Move b) => a.from == b.from && a.to == b.to && a.promote == b.promote;
    public static bool operator !=(Move a, Move b) => !(a == b);

    public readonly bool Equals(Move other) => this == other;
    public override readonly bool Equals(object? obj) => obj is Move m && this == m;
    public override readonly int GetHashCode() => from | (to << 8) | (promote << 16);

    /// <summary>Reads coordinate text such as e2e4; a promotion letter is ignored, nothing is validated.</summary>
    public static Move ParseRegularCAN(string? can)
    {
        if (can == null || can.Length < 4) return Empty;
        Move m;
        m.from = (byte)((can[0] - 'a') + 8 * ('8' - can[1]));
        m.to = (byte)((can[2] - 'a') + 8 * ('8' - can[3]));
        m.promote = 0;
        m.bits = MoveKinds.Quiet;
        return m;
    }

    // Texts are made once per distinct move and kept, so answering a move allocates nothing after warm-up.
    private static readonly string?[] textCache = new string?[64 * 64 * 5];

    /// <summary>The move as e2e4 or e7e8q; null for <see cref="Empty"/>.</summary>
    public override readonly string? ToString()
    {
        if (from == 0 && to == 0 && promote == 0) return null;
        int index = promote <= 4 && from < 64 && to < 64 ? (from * 64 + to) * 5 + promote : -1;
        if (index >= 0)
        {
            string? cached = textCache[index];
            if (cached != null) return cached;
        }
        string text = BuildText();
        if (index >= 0) textCache[index] = text;
        return text;
    }

    private readonly string BuildText()
    {
        int length = promote >= 1 && promote <= 4 ? 5 : 4;
        Span<char> chars = stackalloc char[5];
        chars[0] = (char)('a' + (from & 7));
        chars[1] = (char)('8' - (from >> 3));
        chars[2] = (char)('a' + (to & 7));
        chars[3] = (char)('8' - (to >> 3));
        if (length == 5) chars[4] = "nbrq"[promote - 1];
        return new string(chars[..length]);
    }
}

/// <summary>Undo record of one move made during a search.</summary>
public struct HistoryMove
{
    public Move move;
    public int capture;
    public int castle;
    public int ep;
    public int fifty;
}

/// <summary>One entry of the engine's move list: a move and its ordering score.</summary>
public struct ValuedMove
{
    public Move move;
    public int score;
}
