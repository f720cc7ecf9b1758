namespace DuskRunner.Leaderboard.Stores;

/// <summary>
/// The counts kept beside the scores so that a rank costs a few dozen index rows, not one row per member above:
/// level 0 counts the members at each score, level 2 the members in each run of <see cref="RunWidth"/> scores and
/// level 1 those in each block of <see cref="Width"/> scores (32 runs). The members above a score are the blocks
/// above its block, plus the runs above its run inside its block, plus the scores above it inside its run, plus the
/// members at the same score who reached it earlier. Those are counted the same way along the reach order: the tie
/// counts hold, per score, the members whose reach order falls in each run of 2^8, 2^16 and 2^24 places (levels 0,
/// 1 and 2), so the members ahead at the same score are a few hundred count rows plus at most 255 entries. (The
/// stores' SQL spells these widths out.)
/// </summary>
public static class ScoreBuckets
{
    public const int Width = 1024;

    public const int RunWidth = 32;

    public static int Block(int score) => score / Width;

    public static int Run(int score) => score / RunWidth;

    /// <summary>The first score of the block after <paramref name="score"/>'s block.</summary>
    public static int NextBlockStart(int score) => (Block(score) + 1) * Width;

    /// <summary>
    /// The (level, slot, change) rows a move from <paramref name="old"/> (null: none) to <paramref name="score"/>
    /// makes, in one fixed order (level, then slot), so concurrent writers lock count rows in the same order.
    /// </summary>
    public static List<(int Level, int Slot, int Change)> Changes(int? old, int score)
    {
        var rows = new List<(int Level, int Slot, int Change)>(6);
        if (old is int o) rows.Add((0, o, -1));
        rows.Add((0, score, +1));
        if (old is not int previous || Block(previous) != Block(score))
        {
            if (old is int p) rows.Add((1, Block(p), -1));
            rows.Add((1, Block(score), +1));
        }
        if (old is not int before || Run(before) != Run(score))
        {
            if (old is int p) rows.Add((2, Run(p), -1));
            rows.Add((2, Run(score), +1));
        }
        rows.Sort((a, b) => a.Level != b.Level ? a.Level.CompareTo(b.Level) : a.Slot.CompareTo(b.Slot));
        return rows;
    }

    /// <summary>The (level, slot, change) rows that take a member at <paramref name="score"/> off the counts.</summary>
    public static List<(int Level, int Slot, int Change)> Removal(int score) => [(0, score, -1), (1, Block(score), -1), (2, Run(score), -1)];

    /// <summary>How many tie levels there are; level l groups reach orders by <c>reached &gt;&gt; TieShift(l)</c>.</summary>
    public const int TieLevels = 3;

    /// <summary>Bits of the reach order that each tie level groups more than the one below it.</summary>
    public const int TieBits = 8;

    public static int TieShift(int level) => TieBits * (level + 1);

    public static long TieSlot(int level, long reached) => reached >> TieShift(level);

    /// <summary>
    /// The (score, level, slot, change) tie rows a move makes: the member leaves <paramref name="old"/> (null: it had
    /// no entry) and arrives at <paramref name="now"/> (null: it leaves the list), in one fixed order (score, level,
    /// slot), so concurrent writers lock them in the same order.
    /// </summary>
    public static List<(int Score, int Level, long Slot, int Change)> TieChanges((int Score, long Reached)? old, (int Score, long Reached)? now)
    {
        var rows = new List<(int Score, int Level, long Slot, int Change)>(2 * TieLevels);
        for (int level = 0; level < TieLevels; level++)
        {
            if (old is var (os, or)) rows.Add((os, level, TieSlot(level, or), -1));
            if (now is var (ns, nr)) rows.Add((ns, level, TieSlot(level, nr), +1));
        }
        rows.Sort((a, b) => a.Score != b.Score ? a.Score.CompareTo(b.Score) : a.Level != b.Level ? a.Level.CompareTo(b.Level) : a.Slot.CompareTo(b.Slot));
        return rows;
    }
}
