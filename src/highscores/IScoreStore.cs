using System.Globalization;
using System.Text;

namespace Kestrin.Chess.HighScores;

/// <summary>One line of a game's list: the installation, the name it chose last, its best score.</summary>
public readonly record struct ScoreRow(long Uid, string Name, long Score);

/// <summary>
/// Where the scores live. Every store keeps one row per game and installation with its highest score and
/// the moment it first reached it; the best ten are ordered by score, then by who got there first.
/// </summary>
public interface IScoreStore : IAsyncDisposable
{
    public const int ListLength = 10;

    /// <summary>What the log may say about the store: a file path or a server and database, never a password.</summary>
    string Description { get; }

    /// <summary>Keeps the submission: a new row, or the existing one with the higher score and the new name.</summary>
    Task SaveAsync(Submission s, CancellationToken ct = default);

    /// <summary>At most ten rows of a game, best first.</summary>
    Task<IReadOnlyList<ScoreRow>> TopTenAsync(int gameId, CancellationToken ct = default);

    /// <summary>Rows stored for a game (or for all games when null).</summary>
    Task<long> CountAsync(int? gameId = null, CancellationToken ct = default);

    /// <summary>Throws when the store cannot answer a query now.</summary>
    Task CheckAsync(CancellationToken ct = default);
}

/// <summary>The list as the game reads it.</summary>
public static class TopTenText
{
    /// <summary>The line that fills the list up to ten rows: an id no installation has, no name, no score.</summary>
    public const string EmptyLine = "-1,-,0";

    /// <summary>Exactly ten "uid,name,score" lines, padded with <see cref="EmptyLine"/>.</summary>
    public static string Format(IReadOnlyList<ScoreRow> rows)
    {
        var sb = new StringBuilder(IScoreStore.ListLength * 40);
        for (int i = 0; i < IScoreStore.ListLength; i++)
        {
            if (i > 0) sb.Append('\n');
            if (i >= rows.Count) { sb.Append(EmptyLine); continue; }
            sb.Append(rows[i].Uid.ToString(CultureInfo.InvariantCulture)).Append(',')
              .Append(rows[i].Name).Append(',')
              .Append(rows[i].Score.ToString(CultureInfo.InvariantCulture));
        }
        return sb.ToString();
    }
}
