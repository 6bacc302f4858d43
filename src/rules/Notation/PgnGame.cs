namespace Kestrin.Chess.Rules.Notation;

/// <summary>
/// One game as PGN keeps it: its tag pairs in order, the position it started from and its moves.
/// The result and the start position live in their tags ("Result", "SetUp" and "FEN").
/// </summary>
public sealed class PgnGame
{
    /// <summary>The seven tags every PGN reader expects, in their order.</summary>
    public static readonly string[] SevenTags = ["Event", "Site", "Date", "Round", "White", "Black", "Result"];

    /// <summary>The four results: White won, Black won, a draw, not finished.</summary>
    public static readonly string[] Results = ["1-0", "0-1", "1/2-1/2", "*"];

    private readonly List<KeyValuePair<string, string>> tags = [];

    /// <summary>Every tag pair in the order it was set or read.</summary>
    public IReadOnlyList<KeyValuePair<string, string>> Tags => tags;

    /// <summary>The moves from the start position, each legal where it was played.</summary>
    public List<BoardMove> Moves { get; } = [];

    /// <summary>
    /// Comments written after the move of the same index; an entry one past the last move stands before
    /// the result. Missing or empty entries write nothing.
    /// </summary>
    public List<string> Comments { get; } = [];

    /// <summary>
    /// Numeric annotation glyphs ($2, $4, ...) of the move of the same index, written before its comment;
    /// missing or empty entries write nothing.
    /// </summary>
    public List<List<int>> Nags { get; } = [];

    /// <summary>
    /// The variations that branch off at the move of the same index (played instead of it), each in SAN
    /// without move numbers, first level only; read from a file, never written.
    /// </summary>
    public List<List<string>> Variations { get; } = [];

    /// <summary>The comment after the move of that index, "" when none.</summary>
    public string CommentAt(int index) => index >= 0 && index < Comments.Count ? Comments[index] ?? "" : "";

    /// <summary>Sets the comment after the move of that index, growing the list as needed.</summary>
    public void SetComment(int index, string comment)
    {
        while (Comments.Count <= index) Comments.Add("");
        Comments[index] = comment;
    }

    /// <summary>The glyphs of the move of that index; empty when none.</summary>
    public IReadOnlyList<int> NagsAt(int index) => index >= 0 && index < Nags.Count ? Nags[index] : [];

    /// <summary>Adds a glyph to the move of that index.</summary>
    public void AddNag(int index, int nag)
    {
        while (Nags.Count <= index) Nags.Add([]);
        if (!Nags[index].Contains(nag)) Nags[index].Add(nag);
    }

    /// <summary>The tag's value, or "" when the game has no such tag.</summary>
    public string Tag(string name)
    {
        foreach (var tag in tags)
            if (tag.Key == name) return tag.Value;
        return "";
    }

    /// <summary>Sets a tag, keeping its place when it is already there; an empty value removes it.</summary>
    public void SetTag(string name, string value)
    {
        int at = tags.FindIndex(t => t.Key == name);
        if (value.Length == 0)
        {
            if (at >= 0) tags.RemoveAt(at);
            return;
        }
        if (at >= 0) tags[at] = new(name, value);
        else tags.Add(new(name, value));
    }

    /// <summary>"1-0", "0-1", "1/2-1/2", or "*" for an unfinished game (also when the tag holds anything else).</summary>
    public string Result
    {
        get => Results.Contains(Tag("Result")) ? Tag("Result") : "*";
        set => SetTag("Result", Results.Contains(value) ? value : "*");
    }

    /// <summary>The FEN the game started from; "" for the standard start. Setting it writes SetUp and FEN.</summary>
    public string StartFen
    {
        get => Tag("FEN").Trim();
        set
        {
            string fen = value.Trim();
            SetTag("SetUp", fen.Length == 0 ? "" : "1");
            SetTag("FEN", fen);
        }
    }

    /// <summary>The position after the first <paramref name="plies"/> moves (all of them when larger).</summary>
    public ChessManager PositionAfter(int plies)
    {
        var position = Positions.Start(StartFen);
        for (int i = 0; i < Math.Min(plies, Moves.Count); i++) Positions.Play(position, Moves[i]);
        return position;
    }

    /// <summary>The position after the last move.</summary>
    public ChessManager FinalPosition() => PositionAfter(Moves.Count);

    /// <summary>The moves in SAN, each written for the position it was played in.</summary>
    public List<string> SanMoves()
    {
        var position = Positions.Start(StartFen);
        var san = new List<string>(Moves.Count);
        foreach (var move in Moves)
        {
            san.Add(SanWriter.Write(position, move));
            Positions.Play(position, move);
        }
        return san;
    }

    /// <summary>The full move number and side of the first move, from the start FEN (1 and White by default).</summary>
    public (int Number, bool WhiteFirst) FirstMove()
    {
        var fields = StartFen.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        bool white = fields.Length < 2 || fields[1] != "b";
        int number = fields.Length >= 6 && int.TryParse(fields[5], out int n) && n >= 1 ? n : 1;
        return (number, white);
    }
}
