namespace DuskRunner.Leaderboard.Stores;

/// <summary>
/// Where players, sessions and scores live. A store keeps one best score per member and board, ordered by score
/// (higher first) and then by the order in which members reached their score (earlier first), so every member has
/// exactly one rank. Implementations use parameterised SQL only. Times are Unix milliseconds.
/// </summary>
public interface ILeaderboardStore : IAsyncDisposable
{
    /// <summary>Creates or upgrades the schema and the given boards; returns each board key's id.</summary>
    Task<IReadOnlyDictionary<string, int>> MigrateAsync(IReadOnlyList<string> boards, CancellationToken cancel = default);

    /// <summary>The player of a device (made on its first login).</summary>
    Task<long> GetOrCreatePlayerAsync(byte[] deviceHash, long now, CancellationToken cancel = default);

    /// <summary>Keeps a session; drops the player's expired sessions and the oldest beyond <paramref name="keep"/>.</summary>
    Task AddSessionAsync(byte[] tokenHash, long playerId, long now, long expiresAt, int keep, CancellationToken cancel = default);

    /// <summary>The player of a session that has not expired at <paramref name="now"/>, or null.</summary>
    Task<long?> FindSessionAsync(byte[] tokenHash, long now, CancellationToken cancel = default);

    /// <summary>True when the player exists.</summary>
    Task<bool> HasPlayerAsync(long playerId, CancellationToken cancel = default);

    /// <summary>Sets a player's display name; false when there is no such player.</summary>
    Task<bool> SetNameAsync(long playerId, string name, CancellationToken cancel = default);

    /// <summary>
    /// Keeps <paramref name="score"/> when it beats the member's best, reached at <paramref name="now"/>; a lower or
    /// equal one changes nothing.
    /// </summary>
    Task<SubmitOutcome> SubmitAsync(int board, long playerId, int score, long now, CancellationToken cancel = default);

    /// <summary>The member's rank and best score, or null when the member has none on that board.</summary>
    Task<MemberStanding?> GetStandingAsync(int board, long playerId, CancellationToken cancel = default);

    /// <summary>Up to <paramref name="count"/> entries after the first <paramref name="after"/> ranks (cost grows with <paramref name="after"/>).</summary>
    Task<IReadOnlyList<RankedEntry>> GetPageAsync(int board, int count, long after, CancellationToken cancel = default);

    /// <summary>
    /// The same entries as <see cref="GetPageAsync"/>, found through the counts (see <see cref="ScoreBuckets"/>) in one
    /// read, so the cost does not grow with <paramref name="after"/>.
    /// </summary>
    Task<IReadOnlyList<RankedEntry>> GetDeepPageAsync(int board, int count, long after, CancellationToken cancel = default);

    /// <summary>The counted slots of one level (see <see cref="ScoreBuckets"/>) from <paramref name="fromSlot"/> to <paramref name="toSlot"/>, highest first.</summary>
    Task<IReadOnlyList<(int Slot, long Members)>> GetCountsAsync(int board, int level, int fromSlot, int toSlot, CancellationToken cancel = default);

    /// <summary>
    /// Keeps a run token, the player's only live one: the player's earlier unspent tokens that no check holds end
    /// as abandoned runs (spent by an empty replay hash, answer status 0) and are added to the player's count of
    /// abandoned runs. Drops the player's tokens issued before <paramref name="expiredBefore"/> and the oldest beyond
    /// <paramref name="keep"/>.
    /// </summary>
    Task AddRunTokenAsync(byte[] tokenHash, long playerId, int seed, long issuedAt, long expiredBefore, int keep, CancellationToken cancel = default);

    /// <summary>
    /// Keeps the ranked token of a player's daily run on <paramref name="dailyBoard"/>, unless the player was given
    /// one for that board before (false, and nothing is kept). It leaves the player's other tokens alone, and the
    /// player's later tokens do not end it: it ends by its age.
    /// </summary>
    Task<bool> AddDailyRunTokenAsync(byte[] tokenHash, long playerId, string dailyBoard, int seed, long issuedAt, CancellationToken cancel = default);

    /// <summary>The run token, or null when there is none with that hash.</summary>
    Task<RunTokenRow?> FindRunTokenAsync(byte[] tokenHash, CancellationToken cancel = default);

    /// <summary>
    /// Marks an unspent token as being checked, in one step: true when this call got it; false when it is spent or
    /// another check holds it (a hold from before <paramref name="staleBefore"/> has lapsed).
    /// </summary>
    Task<bool> ClaimRunTokenAsync(byte[] tokenHash, long now, long staleBefore, CancellationToken cancel = default);

    /// <summary>Spends a token on the replay with <paramref name="replayHash"/>, keeping the answer for a repeat.</summary>
    Task SpendRunTokenAsync(byte[] tokenHash, byte[] replayHash, int status, string answer, CancellationToken cancel = default);

    /// <summary>How many of the player's run tokens ended abandoned (a newer one was issued before the run was submitted).</summary>
    Task<long> GetAbandonedRunsAsync(long playerId, CancellationToken cancel = default);

    /// <summary>The gold and the count of the player's verified runs that went on a board (zeros for none).</summary>
    Task<PlayerEarnings> GetEarningsAsync(long playerId, CancellationToken cancel = default);

    /// <summary>Adds one verified run that went on a board, and the gold it earned, to the player's earnings.</summary>
    Task AddEarningsAsync(long playerId, long gold, CancellationToken cancel = default);

    /// <summary>Lets go of a token's hold (its check could not be made); it stays unspent.</summary>
    Task ReleaseRunTokenAsync(byte[] tokenHash, CancellationToken cancel = default);

    /// <summary>
    /// Keeps a run off the public list for an operator to look at (with its replay, when given); refused for a banned
    /// player. The answer carries the run's id and the member's public best (0 for none).
    /// </summary>
    Task<SubmitOutcome> HoldAsync(int board, long playerId, int score, string reasons, byte[]? replay, long now, CancellationToken cancel = default);

    /// <summary>The held runs of one board (null: every board), oldest first.</summary>
    Task<IReadOnlyList<HeldRun>> ListHeldAsync(int? board, CancellationToken cancel = default);

    /// <summary>
    /// Takes a held run onto the public list, in one step: it counts like a submission made now (and its replay
    /// becomes the best's when it raises the best), and its line among the player's recent runs shows from then on.
    /// Null when no run has that id; a banned player's run stays held.
    /// </summary>
    Task<ApprovedRun?> ApproveAsync(long run, long now, CancellationToken cancel = default);

    /// <summary>
    /// Notes a verified run among the player's recent runs on the board (held when <paramref name="heldRun"/> is the
    /// id of the run kept for an operator), keeping the newest <paramref name="keep"/>.
    /// </summary>
    Task AddRecentRunAsync(int board, long playerId, int score, long? heldRun, long now, int keep, CancellationToken cancel = default);

    /// <summary>The player's newest recent runs on the board, newest first; held ones only when <paramref name="includeHeld"/>.</summary>
    Task<IReadOnlyList<RecentRun>> GetRecentRunsAsync(int board, long playerId, int count, bool includeHeld, CancellationToken cancel = default);

    /// <summary>Removes the player's entries, held runs, recent runs and replays from one board (null: every board); the count of entries and held runs removed.</summary>
    Task<int> RemoveAsync(long playerId, int? board, CancellationToken cancel = default);

    /// <summary>Bans a player: later submissions are refused and the player's entries leave the public lists (kept apart). False for no such player.</summary>
    Task<bool> BanAsync(long playerId, CancellationToken cancel = default);

    /// <summary>Lifts a ban: the entries set aside come back with the order in which they were reached. False for no such player.</summary>
    Task<bool> UnbanAsync(long playerId, CancellationToken cancel = default);

    Task<bool> IsBannedAsync(long playerId, CancellationToken cancel = default);

    /// <summary>Keeps the replay of a member's best on the board with that key (replacing the one kept before).</summary>
    Task SaveReplayAsync(string boardKey, long playerId, byte[] replay, CancellationToken cancel = default);

    /// <summary>The replay of a member's best, or null; a banned player's replay only when <paramref name="includeBanned"/>.</summary>
    Task<byte[]?> LoadReplayAsync(string boardKey, long playerId, bool includeBanned = false, CancellationToken cancel = default);

    /// <summary>The replay kept with a held run, or null.</summary>
    Task<byte[]?> LoadHeldReplayAsync(long run, CancellationToken cancel = default);
}
