using DuskRunner.Leaderboard.Runs;
using DuskRunner.Leaderboard.Tests.Support;

namespace DuskRunner.Leaderboard.Tests.Runs;

/// <summary>The verified-score decision over the real stores, with a replay checker the test answers for.</summary>
public sealed class VerifiedRunsTests
{
    public static TheoryData<string> Stores => StoreKinds.All();

    /// <summary>A checker whose replays are "token:seed:seconds" and whose full checks wait for the test's answer.</summary>
    private sealed class ScriptedChecker : IRunReplayChecker
    {
        public TaskCompletionSource<RunReplayCheck> Next { get; set; } = new(TaskCreationOptions.RunContinuationsAsynchronously);
        public TaskCompletionSource Started { get; set; } = new(TaskCreationOptions.RunContinuationsAsynchronously);
        public int FullChecks { get; private set; }

        public RunReplayCheck Inspect(byte[] replay, int claimedScore)
        {
            var parts = System.Text.Encoding.UTF8.GetString(replay).Split(':');
            return new RunReplayCheck(RunCheckKind.Passed, "", parts[0], int.Parse(parts[1]), TimeSpan.FromSeconds(int.Parse(parts[2])));
        }

        public Task<RunReplayCheck> VerifyAsync(byte[] replay, int claimedScore, CancellationToken cancel)
        {
            FullChecks++;
            Started.TrySetResult();
            return Next.Task;
        }

        /// <summary>The history rule the test stands in for, and what it was last asked with.</summary>
        public Func<PlayerEarnings, long, IReadOnlyList<string>> History { get; set; } = (_, _) => [];
        public (PlayerEarnings Earnings, long Abandoned)? LastHistory { get; private set; }

        public IReadOnlyList<string> HistoryHoldReasons(RunReplayCheck run, PlayerEarnings earnings, long abandonedRuns)
        {
            LastHistory = (earnings, abandonedRuns);
            return History(earnings, abandonedRuns);
        }
    }

    private sealed class MemoryKeeper : IRunReplayKeeper
    {
        public Dictionary<(string, long), byte[]> Kept { get; } = new();
        public Task SaveAsync(string boardKey, long player, byte[] replay, CancellationToken cancel) { Kept[(boardKey, player)] = replay; return Task.CompletedTask; }
        public Task<byte[]?> LoadAsync(string boardKey, long player, CancellationToken cancel) => Task.FromResult(Kept.GetValueOrDefault((boardKey, player)));
    }

    private static byte[] Replay(RunToken token, int seconds) => System.Text.Encoding.UTF8.GetBytes($"{token.Token}:{token.Seed}:{seconds}");

    private static readonly RunReplayCheck Passed = new(RunCheckKind.Passed, "");

    [Theory, MemberData(nameof(Stores))]
    public async Task One_check_runs_per_player_and_a_check_that_could_not_be_made_leaves_the_token_unspent(string kind)
    {
        await using var db = TestStore.Create(kind);
        var clock = new ManualClock(new DateTimeOffset(2026, 1, 1, 0, 0, 0, TimeSpan.Zero));
        await using var service = await db.ServiceAsync(clock: clock);
        var tokens = new RunTokens(service.Store, clock);
        var checker = new ScriptedChecker();
        var keeper = new MemoryKeeper();
        var runs = new VerifiedRuns(service, tokens, checker, keeper);
        var ada = await service.NewGuestAsync();
        string board = LeaderboardOptions.DefaultBoard;

        var first = await tokens.IssueAsync(ada.PlayerId);
        clock.Now += TimeSpan.FromSeconds(60);
        var checking = runs.SubmitAsync(ada.Token, board, ada.PlayerId, 40, first.Token, Replay(first, 50));
        await checker.Started.Task.WaitAsync(TimeSpan.FromSeconds(30));

        // While the first run is being played through, the player's next token is taken but not checked.
        var second = await tokens.IssueAsync(ada.PlayerId);
        clock.Now += TimeSpan.FromSeconds(60);
        var busy = await runs.SubmitAsync(ada.Token, board, ada.PlayerId, 30, second.Token, Replay(second, 50));
        Assert.Equal(VerifiedRunKind.Busy, busy.Kind);
        Assert.Equal(1, checker.FullChecks);
        Assert.Equal(RunTokenUse.Fresh, (await tokens.FindAsync(ada.PlayerId, second.Token, new byte[32])).Use);

        // The first check could not be made (the queue was full): its token is let go and may be submitted again.
        checker.Next.SetResult(new RunReplayCheck(RunCheckKind.QueueFull, "full"));
        Assert.Equal(VerifiedRunKind.QueueFull, (await checking).Kind);
        Assert.Equal(RunTokenUse.Fresh, (await tokens.FindAsync(ada.PlayerId, first.Token, new byte[32])).Use);
        Assert.Equal(0, runs.Checking);

        checker.Next = new(TaskCreationOptions.RunContinuationsAsynchronously);
        checker.Next.SetResult(Passed);
        var accepted = await runs.SubmitAsync(ada.Token, board, ada.PlayerId, 30, second.Token, Replay(second, 50));
        Assert.Equal((VerifiedRunKind.Accepted, true, 30), (accepted.Kind, accepted.Improved, accepted.Best));
        Assert.Equal(Replay(second, 50), keeper.Kept[(board, ada.PlayerId)]);
        // The same submission again gets the same answer without another check.
        var again = await runs.SubmitAsync(ada.Token, board, ada.PlayerId, 30, second.Token, Replay(second, 50));
        Assert.Equal(accepted, again);
        Assert.Equal(2, checker.FullChecks);
    }

    [Theory, MemberData(nameof(Stores))]
    public async Task A_refusal_found_without_playing_leaves_the_token_and_a_played_one_spends_it(string kind)
    {
        await using var db = TestStore.Create(kind);
        var clock = new ManualClock(new DateTimeOffset(2026, 1, 1, 0, 0, 0, TimeSpan.Zero));
        await using var service = await db.ServiceAsync(clock: clock);
        var tokens = new RunTokens(service.Store, clock);
        var checker = new ScriptedChecker();
        var runs = new VerifiedRuns(service, tokens, checker, new MemoryKeeper());
        var ada = await service.NewGuestAsync();
        var bob = await service.NewGuestAsync();
        string board = LeaderboardOptions.DefaultBoard;
        var token = await tokens.IssueAsync(ada.PlayerId);
        var bobs = await tokens.IssueAsync(bob.PlayerId);
        clock.Now += TimeSpan.FromSeconds(30);

        Assert.Equal(VerifiedRunKind.Unauthorized, (await runs.SubmitAsync("not a session", board, ada.PlayerId, 1, token.Token, Replay(token, 10))).Kind);
        Assert.Equal(VerifiedRunKind.UnknownBoard, (await runs.SubmitAsync(ada.Token, "elsewhere", ada.PlayerId, 1, token.Token, Replay(token, 10))).Kind);
        Assert.Equal(VerifiedRunKind.Forbidden, (await runs.SubmitAsync(ada.Token, board, bob.PlayerId, 1, token.Token, Replay(token, 10))).Kind);
        Assert.Equal(VerifiedRunKind.UnknownToken, (await runs.SubmitAsync(ada.Token, board, ada.PlayerId, 1, bobs.Token, Replay(bobs, 10))).Kind);
        Assert.Equal(VerifiedRunKind.NotThisTokensRun, (await runs.SubmitAsync(ada.Token, board, ada.PlayerId, 1, token.Token, Replay(bobs, 10))).Kind);
        Assert.Equal(VerifiedRunKind.FasterThanRealTime, (await runs.SubmitAsync(ada.Token, board, ada.PlayerId, 1, token.Token, Replay(token, 40))).Kind);
        Assert.Equal(0, checker.FullChecks);

        checker.Next.SetResult(new RunReplayCheck(RunCheckKind.Refused, "replay diverged at frame 7"));
        var refused = await runs.SubmitAsync(ada.Token, board, ada.PlayerId, 1, token.Token, Replay(token, 10));
        Assert.Equal((VerifiedRunKind.Refused, "replay diverged at frame 7"), (refused.Kind, refused.Detail));
        Assert.Equal(refused, await runs.SubmitAsync(ada.Token, board, ada.PlayerId, 1, token.Token, Replay(token, 10)));
        Assert.Equal(VerifiedRunKind.SpentToken, (await runs.SubmitAsync(ada.Token, board, ada.PlayerId, 1, token.Token, Replay(token, 11))).Kind);
        Assert.Equal(1, checker.FullChecks);
        Assert.Equal(0, (await service.GetStandingAsync(board, ada.PlayerId)).Value?.Score ?? 0);
    }
}
