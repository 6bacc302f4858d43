namespace Kestrin.Chess.HighScores;

/// <summary>
/// The schema's version lives in a one-row table beside the scores. Each store lists its migrations in
/// order, the first creating the tables; a start runs the ones the database has not had yet.
/// </summary>
internal static class SchemaVersion
{
    public const string Table = "schema_version";

    /// <summary>The migrations still to run for a database at <paramref name="found"/> (null: never set up).</summary>
    public static IReadOnlyList<string> Pending(long? found, IReadOnlyList<string> migrations, string database)
    {
        long current = found ?? 0;
        if (current > migrations.Count)
            throw new HighScoresConfigException(
                $"the database {database} has schema version {current}, newer than this service knows ({migrations.Count})");
        return migrations.Skip((int)current).ToArray();
    }
}
