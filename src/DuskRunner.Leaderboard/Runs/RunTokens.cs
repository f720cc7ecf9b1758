using System.Security.Cryptography;
using DuskRunner.Leaderboard.Sessions;
using DuskRunner.Leaderboard.Stores;

namespace DuskRunner.Leaderboard.Runs;

/// <summary>
/// One-use run tokens, kept in the leaderboard's store (so every server process on one database knows them and a
/// restart forgets none): the leaderboard hands one out when a run starts, with the seed the run is to play and the
/// time it was issued; the run's submission spends it. A submission made again with the same replay gets the first
/// answer again; any other is refused. A player has one live token: issuing a new one ends the earlier unused
/// one as an abandoned run, which the store counts. A token lasts <see cref="Lifetime"/>, a player's last
/// <see cref="PerPlayer"/> are kept (the oldest goes), and only hashes of the secrets are stored. Run seeds are secure random
/// numbers unless <c>seeds</c> hands them out (a local board of a seeded headless game, whose runs must repeat).
/// </summary>
public sealed class RunTokens(ILeaderboardStore store, TimeProvider? clock = null, Func<int>? seeds = null)
{
    public static readonly TimeSpan Lifetime = TimeSpan.FromHours(12);
    public const int PerPlayer = 8;
    /// <summary>A check that holds a token longer than this (a process that died meanwhile) lets it go.</summary>
    public static readonly TimeSpan HoldLimit = TimeSpan.FromMinutes(2);

    private readonly TimeProvider clock = clock ?? TimeProvider.System;

    public DateTimeOffset Now => clock.GetUtcNow();

    public async Task<RunToken> IssueAsync(long player, CancellationToken cancel = default)
    {
        string token = Secrets.NewToken();
        int seed = seeds?.Invoke() ?? RandomNumberGenerator.GetInt32(int.MinValue, int.MaxValue);
        var now = Now;
        await store.AddRunTokenAsync(Secrets.Hash(token), player, seed, now.ToUnixTimeMilliseconds(), (now - Lifetime).ToUnixTimeMilliseconds(), PerPlayer, cancel)
            .ConfigureAwait(false);
        return new RunToken(token, seed, now);
    }

    /// <summary>
    /// The ranked token of the player's daily run on <paramref name="dailyBoard"/>, which plays the day's
    /// <paramref name="seed"/>; null when the player was given it before (every later attempt that day is practice).
    /// It is a run token like any other, but it does not end the player's other live token, nor do they end it.
    /// </summary>
    public async Task<RunToken?> IssueDailyAsync(long player, string dailyBoard, int seed, CancellationToken cancel = default)
    {
        string token = Secrets.NewToken();
        var now = Now;
        return await store.AddDailyRunTokenAsync(Secrets.Hash(token), player, dailyBoard, seed, now.ToUnixTimeMilliseconds(), cancel).ConfigureAwait(false)
            ? new RunToken(token, seed, now)
            : null;
    }

    /// <summary>
    /// What a submission with <paramref name="token"/> and the replay whose hash is <paramref name="replayHash"/> would
    /// find, without taking the token: <see cref="RunTokenUse.Fresh"/> for an unspent token (another check may
    /// hold it), or Unknown, Abandoned, Spent or Repeat (with the first answer).
    /// </summary>
    public async Task<RunTokenBegin> FindAsync(long player, string? token, byte[] replayHash, CancellationToken cancel = default)
    {
        if (!Secrets.LooksRandom(token, Secrets.MinDeviceIdLength)) return new(RunTokenUse.Unknown);
        var row = await store.FindRunTokenAsync(Secrets.Hash(token!), cancel).ConfigureAwait(false);
        if (row is null || row.PlayerId != player || Now - DateTimeOffset.FromUnixTimeMilliseconds(row.IssuedAt) > Lifetime) return new(RunTokenUse.Unknown);
        return Found(row, replayHash);
    }

    /// <summary>Starts a submission with <paramref name="token"/> and the replay whose hash is <paramref name="replayHash"/>.</summary>
    public async Task<RunTokenBegin> BeginAsync(long player, string? token, byte[] replayHash, CancellationToken cancel = default)
    {
        if (!Secrets.LooksRandom(token, Secrets.MinDeviceIdLength)) return new(RunTokenUse.Unknown);
        byte[] key = Secrets.Hash(token!);
        var row = await store.FindRunTokenAsync(key, cancel).ConfigureAwait(false);
        var now = Now;
        if (row is null || row.PlayerId != player || now - DateTimeOffset.FromUnixTimeMilliseconds(row.IssuedAt) > Lifetime) return new(RunTokenUse.Unknown);
        if (row.SpentBy is not null) return Found(row, replayHash);
        bool claimed = await store.ClaimRunTokenAsync(key, now.ToUnixTimeMilliseconds(), (now - HoldLimit).ToUnixTimeMilliseconds(), cancel).ConfigureAwait(false);
        if (claimed) return new(RunTokenUse.Fresh, row.Seed, DateTimeOffset.FromUnixTimeMilliseconds(row.IssuedAt), DailyBoard: row.DailyBoard);
        // Another check holds it, or spent it a moment ago: look again.
        var again = await store.FindRunTokenAsync(key, cancel).ConfigureAwait(false);
        if (again?.SpentBy is not null) return Found(again, replayHash);
        return new(RunTokenUse.Busy, row.Seed, DateTimeOffset.FromUnixTimeMilliseconds(row.IssuedAt));
    }

    private static RunTokenBegin Found(RunTokenRow row, byte[]? replayHash = null)
    {
        var issued = DateTimeOffset.FromUnixTimeMilliseconds(row.IssuedAt);
        if (row.SpentBy is not { } spent) return new(RunTokenUse.Fresh, row.Seed, issued, DailyBoard: row.DailyBoard);
        if (spent.Length == 0) return new(RunTokenUse.Abandoned, row.Seed, issued);
        return replayHash is not null && CryptographicOperations.FixedTimeEquals(spent, replayHash)
            ? new(RunTokenUse.Repeat, row.Seed, issued, row.AnswerStatus, row.Answer ?? "")
            : new(RunTokenUse.Spent, row.Seed, issued);
    }

    /// <summary>How many of the player's run tokens ended abandoned (a newer one was issued before the run was submitted).</summary>
    public Task<long> AbandonedRunsAsync(long player, CancellationToken cancel = default) => store.GetAbandonedRunsAsync(player, cancel);

    /// <summary>Spends the token on the submission begun with it, keeping its answer for a repeat.</summary>
    public Task SpendAsync(string token, byte[] replayHash, int status, string body, CancellationToken cancel = default) =>
        store.SpendRunTokenAsync(Secrets.Hash(token), replayHash, status, body, cancel);

    /// <summary>Ends a submission that could not be checked (try again later): the token stays unspent.</summary>
    public Task ReleaseAsync(string token, CancellationToken cancel = default) => store.ReleaseRunTokenAsync(Secrets.Hash(token), cancel);
}
