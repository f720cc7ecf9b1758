/*
 * Drives VerifiedRuns with a checker that reads its verdict from the replay's text and a keeper
 * that stores nothing, then reads back the player's recent runs. PlayAsync issues a token, moves
 * the clock a minute and submits. The test plays 300 accepted and sent twice, 900 refused, and 120
 * accepted below the best; the list must hold just 120 and 300, newest first.
 */
using DuskRunner.Leaderboard.Runs;
using DuskRunner.Leaderboard.Tests.Support;

namespace DuskRunner.Leaderboard.Tests.Runs;

/// <summary>The verified-score decision notes every run it accepts among the player's recent runs, and no other.</summary>
public sealed class VerifiedRunRecordTests
{
    public static TheoryData<string> Stores => StoreKinds.All();

    /// <summary>Replays are "token:seed:seconds:verdict"; the verdict "ok" passes, anything else is refused.</summary>
    private sealed class TextChecker : IRunReplayChecker
    {
        /// <summary>
        /// Passes whatever the verdict part says, so a run marked "no" still gets as far as
        /// VerifyAsync and is refused there.
        /// </summary>
        public RunReplayCheck Inspect(byte[] replay, int claimedScore, string daily)
        {
            var parts = System.Text.Encoding.UTF8.GetString(replay).Split(':');
            return new RunReplayCheck(RunCheckKind.Passed, "", parts[0], int.Parse(parts[1]), TimeSpan.FromSeconds(int.Parse(parts[2])));
        }

        public Task<RunReplayCheck> VerifyAsync(byte[] replay, int claimedScore, string daily, CancellationToken cancel) =>
            Task.FromResult(System.Text.Encoding.UTF8.GetString(replay).EndsWith(":ok", StringComparison.Ordinal)
                ? new RunReplayCheck(RunCheckKind.Passed, "")
                : new RunReplayCheck(RunCheckKind.Refused, "replay diverged at frame 3"));

        public IReadOnlyList<string> HistoryHoldReasons(RunReplayCheck run, PlayerEarnings earnings, long abandonedRuns) => [];
    }

    /// <summary>
    /// Saving succeeds and loading finds nothing, as the kept replays play no part in what is
    /// checked here.
    /// </summary>
    private sealed class NoKeeper : IRunReplayKeeper
    {
        public Task SaveAsync(string boardKey, long player, byte[] replay, CancellationToken cancel) => Task.CompletedTask;
        public Task<byte[]?> LoadAsync(string boardKey, long player, CancellationToken cancel) => Task.FromResult<byte[]?>(null);
    }

    [Theory, MemberData(nameof(Stores))]
    public async Task Accepted_runs_are_noted_with_their_time_whether_or_not_they_beat_the_best_and_refused_or_repeated_ones_are_not(string kind)
    {
        await using var db = TestStore.Create(kind);
        var start = new DateTimeOffset(2026, 5, 1, 8, 0, 0, TimeSpan.Zero);
        var clock = new ManualClock(start);
        await using var service = await db.ServiceAsync(clock: clock);
        var tokens = new RunTokens(service.Store, clock);
        var runs = new VerifiedRuns(service, tokens, new TextChecker(), new NoKeeper());
        var ada = await service.NewGuestAsync();
        string board = LeaderboardOptions.DefaultBoard;

        async Task<VerifiedRunOutcome> PlayAsync(int score, string verdict, bool again = false)
        {
            var token = await tokens.IssueAsync(ada.PlayerId);
            // The minute covers the 30 seconds the replay claims; without it the run would be
            // longer than the time since its token was issued.
            clock.Now += TimeSpan.FromMinutes(1);
            byte[] replay = System.Text.Encoding.UTF8.GetBytes($"{token.Token}:{token.Seed}:30:{verdict}");
            var outcome = await runs.SubmitAsync(ada.Token, board, ada.PlayerId, score, token.Token, replay);
            // The same token and bytes must get an equal answer, and the list at the end shows
            // that the repeat was not noted again.
            if (again) Assert.Equal(outcome, await runs.SubmitAsync(ada.Token, board, ada.PlayerId, score, token.Token, replay));
            return outcome;
        }

        Assert.True((await PlayAsync(300, "ok", again: true)).Improved);
        // 900 would be the highest score, so it would stand out in the list if a refused run were
        // noted.
        Assert.Equal(VerifiedRunKind.Refused, (await PlayAsync(900, "no")).Kind);
        var lower = await PlayAsync(120, "ok");
        Assert.Equal((VerifiedRunKind.Accepted, false), (lower.Kind, lower.Improved));

        // Each play takes one minute of the clock: 300 lands at minute 1, the refused run uses up
        // minute 2, and 120 lands at minute 3.
        Assert.Equal([new RecentRun(120, start.AddMinutes(3), false), new RecentRun(300, start.AddMinutes(1), false)],
            (await service.GetRecentRunsAsync(board, ada.PlayerId)).Value!);
    }
}
