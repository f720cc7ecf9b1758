namespace DuskRunner.Leaderboard.Stores;

/// <summary>
/// The counts kept beside the scores so that a rank costs a few hundred index rows, not one row per member above:
/// level 0 counts the members at each score, level 1 the members in each block of <see cref="Width"/> scores.
/// The members above a score are the blocks above its block, plus the scores above it inside its block, plus the
/// members at the same score who reached it earlier.
/// </summary>
public static class ScoreBuckets
{
    public const int Width = 1024;

    public static int Block(int score) => score / Width;

    /// <summary>The first score of the block after <paramref name="score"/>'s block.</summary>
    public static int NextBlockStart(int score) => (Block(score) + 1) * Width;

    /// <summary>
    /// The (level, slot, change) rows a move from <paramref name="old"/> (null: none) to <paramref name="score"/>
    /// makes, in one fixed order (level, then slot), so concurrent writers lock count rows in the same order.
    /// </summary>
    public static List<(int Level, int Slot, int Change)> Changes(int? old, int score)
    {
        var rows = new List<(int Level, int Slot, int Change)>(4);
        if (old is int o) rows.Add((0, o, -1));
        rows.Add((0, score, +1));
        if (old is not int previous || Block(previous) != Block(score))
        {
            if (old is int p) rows.Add((1, Block(p), -1));
            rows.Add((1, Block(score), +1));
        }
        rows.Sort((a, b) => a.Level != b.Level ? a.Level.CompareTo(b.Level) : a.Slot.CompareTo(b.Slot));
        return rows;
    }

    /// <summary>The (level, slot, change) rows that take a member at <paramref name="score"/> off the counts.</summary>
    public static List<(int Level, int Slot, int Change)> Removal(int score) => [(0, score, -1), (1, Block(score), -1)];
}
