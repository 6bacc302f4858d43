namespace Kestrin.Chess.Game.Records;

/// <summary>One line of the move list: the move number, White's move and Black's ("" when not yet played).</summary>
public readonly record struct MoveRow(int Number, string White, string Black);

/// <summary>
/// The moves of a game as numbered pairs, and which of them a panel of a few lines shows so that the
/// latest move stays in view.
/// </summary>
public static class MoveListRows
{
    /// <summary>
    /// The rows for the SAN moves, numbered from <paramref name="firstNumber"/>; a game that Black begins
    /// has "..." for White's move in its first row.
    /// </summary>
    public static List<MoveRow> Of(IReadOnlyList<string> san, int firstNumber = 1, bool whiteFirst = true)
    {
        var rows = new List<MoveRow>(san.Count / 2 + 1);
        int i = 0, number = firstNumber;
        if (!whiteFirst && san.Count > 0)
        {
            rows.Add(new MoveRow(number++, "...", san[0]));
            i = 1;
        }
        for (; i < san.Count; i += 2, number++)
            rows.Add(new MoveRow(number, san[i], i + 1 < san.Count ? san[i + 1] : ""));
        return rows;
    }

    /// <summary>Row and column (0 White, 1 Black) of the ply'th move (1-based); (-1, -1) for none.</summary>
    public static (int Row, int Column) PlaceOf(int ply, bool whiteFirst = true)
    {
        if (ply <= 0) return (-1, -1);
        int index = whiteFirst ? ply - 1 : ply;
        return (index / 2, index % 2);
    }

    /// <summary>
    /// The first row to show in a panel of <paramref name="visible"/> rows: the rows end at the latest row,
    /// unless <paramref name="scroll"/> (rows scrolled back from there, by the wheel) shows earlier ones.
    /// </summary>
    public static int FirstShown(int rowCount, int visible, int focusRow, int scroll = 0)
    {
        if (visible <= 0 || rowCount <= visible) return 0;
        int last = Math.Clamp(focusRow < 0 ? rowCount - 1 : focusRow, 0, rowCount - 1);
        int first = last - visible + 1 - Math.Max(0, scroll);
        return Math.Clamp(first, 0, rowCount - visible);
    }
}
