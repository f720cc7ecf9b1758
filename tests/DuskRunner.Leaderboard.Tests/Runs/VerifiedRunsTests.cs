/*
 * Puts submissions through VerifiedRuns with the clock, the checker's answers and the kept replays
 * in the test's hands. The usual path is to issue a token, move the clock on, build a replay from
 * the token with Replay, set the checker's answer in Next, submit, and then read the outcome,
 * boards, held runs and earnings. Next gives the same answer until it is replaced, so a second
 * answer needs a new source first. FullChecks shows whether a submission was settled without a
 * full check.
 */
using DuskRunner.Leaderboard.Daily;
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
        /// <summary>
        /// While this is unanswered, a submission stays open inside its full check. Asynchronous
        /// continuations keep the awaiting code from running inside the test's own SetResult call.
        /// </summary>
        public TaskCompletionSource<RunReplayCheck> Next { get; set; } = new(TaskCreationOptions.RunContinuationsAsynchronously);
        /// <summary>
        /// Lets a test wait until a full check has really begun instead of guessing with a delay.
        /// </summary>
        public TaskCompletionSource Started { get; set; } = new(TaskCreationOptions.RunContinuationsAsynchronously);
        public int FullChecks { get; private set; }

        /// <summary>
        /// Echoes what the replay says of itself and passes it, so refusals over the token or the
        /// time come from VerifiedRuns comparing these values with its own, not from here. The text
        /// must have the form Replay gives it: a colon in the token would shift the parts, and a
        /// part that is no number throws.
        /// </summary>
        public RunReplayCheck Inspect(byte[] replay, int claimedScore, string daily)
        {
            var parts = System.Text.Encoding.UTF8.GetString(replay).Split(':');
            return new RunReplayCheck(RunCheckKind.Passed, "", parts[0], int.Parse(parts[1]), TimeSpan.FromSeconds(int.Parse(parts[2])));
        }

        /// <summary>
        /// Counts and signals before handing back the open task, so a test woken by Started already
        /// sees the new count. TrySetResult is needed because later checks meet a Started that is
        /// already complete, where SetResult would throw.
        /// </summary>
        public Task<RunReplayCheck> VerifyAsync(byte[] replay, int claimedScore, string daily, CancellationToken cancel)
        {
            FullChecks++;
            Started.TrySetResult();
            return Next.Task;
        }

        /// <summary>The history rule the test stands in for, and what it was last asked with.</summary>
        public Func<PlayerEarnings, long, IReadOnlyList<string>> History { get; set; } = (_, _) => [];
        /// <summary>
        /// Null until the rule is first asked, which tells "not asked" apart from "asked with
        /// zeros".
        /// </summary>
        public (PlayerEarnings Earnings, long Abandoned)? LastHistory { get; private set; }

        /// <summary>
        /// Notes the arguments before answering, so a test can check both what the rule was given
        /// and what its answer led to.
        /// </summary>
        public IReadOnlyList<string> HistoryHoldReasons(RunReplayCheck run, PlayerEarnings earnings, long abandonedRuns)
        {
            LastHistory = (earnings, abandonedRuns);
            return History(earnings, abandonedRuns);
        }
    }

    /// <summary>
    /// Keyed by board and player, so a later save replaces the earlier one. Tests read Kept
    /// directly to see which board a replay was filed under.
    /// </summary>
    private sealed class MemoryKeeper : IRunReplayKeeper
    {
        public Dictionary<(string, long), byte[]> Kept { get; } = new();
        public Task SaveAsync(string boardKey, long player, byte[] replay, CancellationToken cancel) { Kept[(boardKey, player)] = replay; return Task.CompletedTask; }
        public Task<byte[]?> LoadAsync(string boardKey, long player, CancellationToken cancel) => Task.FromResult(Kept.GetValueOrDefault((boardKey, player)));
    }

    /// <summary>
    /// A token "abc" with seed 5 and 50 seconds gives "abc:5:50". Equal arguments give equal bytes,
    /// which the tests that repeat a submission rely on; another number of seconds makes it a
    /// different replay.
    /// </summary>
    private static byte[] Replay(RunToken token, int seconds) => System.Text.Encoding.UTF8.GetBytes($"{token.Token}:{token.Seed}:{seconds}");

    private static readonly RunReplayCheck Passed = new(RunCheckKind.Passed, "");

    /// <summary>
    /// Two tokens of one player cross here: the first one's check is held open while the second is
    /// turned away as Busy, then the first ends without a verdict, and the second is sent again and
    /// accepted.
    /// </summary>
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
        // Not awaited, since Next has no answer yet and the call cannot finish before the test
        // gives one.
        var checking = runs.SubmitAsync(ada.Token, board, ada.PlayerId, 40, first.Token, Replay(first, 50));
        // Without this wait the second submission could come before the first has begun its check,
        // and would then not be Busy. The limit turns a check that does not start into a failure
        // instead of a hang.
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
        // The first token is Fresh although a second was issued meanwhile. A token passed over
        // without being submitted would be Abandoned by then, as the daily test below shows.
        Assert.Equal(RunTokenUse.Fresh, (await tokens.FindAsync(ada.PlayerId, first.Token, new byte[32])).Use);
        // The player's place must be given back even when the check gave no verdict, or the next
        // submission would be Busy.
        Assert.Equal(0, runs.Checking);

        // The old source already holds QueueFull. The new one is answered before the submission,
        // so that call does not have to wait.
        checker.Next = new(TaskCreationOptions.RunContinuationsAsynchronously);
        checker.Next.SetResult(Passed);
        var accepted = await runs.SubmitAsync(ada.Token, board, ada.PlayerId, 30, second.Token, Replay(second, 50));
        Assert.Equal((VerifiedRunKind.Accepted, true, 30), (accepted.Kind, accepted.Improved, accepted.Best));
        Assert.Equal(Replay(second, 50), keeper.Kept[(board, ada.PlayerId)]);
        // The same submission again gets the same answer without another check.
        var again = await runs.SubmitAsync(ada.Token, board, ada.PlayerId, 30, second.Token, Replay(second, 50));
        Assert.Equal(accepted, again);
        // The two are the check that ended in QueueFull and the accepted one; neither the Busy
        // submission nor the repeat reached the checker.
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
        // These thirty seconds set the bound for the replays below: one of 10 seconds fits between
        // issue and submission, one of 40 does not.
        clock.Now += TimeSpan.FromSeconds(30);

        // Each of these submissions differs from a good one in one respect, so the kind names its
        // cause: session, board, player, the token's owner, the replay's token, then time. One
        // token serves throughout because none of them spends it.
        Assert.Equal(VerifiedRunKind.Unauthorized, (await runs.SubmitAsync("not a session", board, ada.PlayerId, 1, token.Token, Replay(token, 10))).Kind);
        Assert.Equal(VerifiedRunKind.UnknownBoard, (await runs.SubmitAsync(ada.Token, "elsewhere", ada.PlayerId, 1, token.Token, Replay(token, 10))).Kind);
        Assert.Equal(VerifiedRunKind.Forbidden, (await runs.SubmitAsync(ada.Token, board, bob.PlayerId, 1, token.Token, Replay(token, 10))).Kind);
        // Bob's token is real, but for Ada it counts as unknown.
        Assert.Equal(VerifiedRunKind.UnknownToken, (await runs.SubmitAsync(ada.Token, board, ada.PlayerId, 1, bobs.Token, Replay(bobs, 10))).Kind);
        // Here the token sent is Ada's own and only the one inside the replay differs, so the two
        // are compared with each other.
        Assert.Equal(VerifiedRunKind.NotThisTokensRun, (await runs.SubmitAsync(ada.Token, board, ada.PlayerId, 1, token.Token, Replay(bobs, 10))).Kind);
        Assert.Equal(VerifiedRunKind.FasterThanRealTime, (await runs.SubmitAsync(ada.Token, board, ada.PlayerId, 1, token.Token, Replay(token, 40))).Kind);
        Assert.Equal(0, checker.FullChecks);

        checker.Next.SetResult(new RunReplayCheck(RunCheckKind.Refused, "replay diverged at frame 7"));
        var refused = await runs.SubmitAsync(ada.Token, board, ada.PlayerId, 1, token.Token, Replay(token, 10));
        Assert.Equal((VerifiedRunKind.Refused, "replay diverged at frame 7"), (refused.Kind, refused.Detail));
        // The same bytes get the stored refusal back, detail included. The next submission changes
        // 10 seconds to 11, which makes it another replay on a used token, hence SpentToken.
        Assert.Equal(refused, await runs.SubmitAsync(ada.Token, board, ada.PlayerId, 1, token.Token, Replay(token, 10)));
        Assert.Equal(VerifiedRunKind.SpentToken, (await runs.SubmitAsync(ada.Token, board, ada.PlayerId, 1, token.Token, Replay(token, 11))).Kind);
        // Three submissions followed the played refusal's setup, but only the first was played
        // through.
        Assert.Equal(1, checker.FullChecks);
        // A missing standing and a score of zero both pass: either way the refused run left no
        // score.
        Assert.Equal(0, (await service.GetStandingAsync(board, ada.PlayerId)).Value?.Score ?? 0);
    }

    [Theory, MemberData(nameof(Stores))]
    public async Task The_days_one_ranked_attempt_keeps_the_all_time_token_and_ranks_only_on_its_days_board(string kind)
    {
        await using var db = TestStore.Create(kind);
        var clock = new ManualClock(new DateTimeOffset(2026, 1, 1, 9, 0, 0, TimeSpan.Zero));
        await using var service = await db.ServiceAsync(clock: clock);
        var tokens = new RunTokens(service.Store, clock);
        var checker = new ScriptedChecker();
        var keeper = new MemoryKeeper();
        var runs = new VerifiedRuns(service, tokens, checker, keeper);
        var daily = new DailyRuns(new DailySeeds(new byte[DailySeeds.SecretBytes]), clock);
        var ada = await service.NewGuestAsync();
        var bob = await service.NewGuestAsync();
        // The day's board is written out rather than derived, so a change in its naming fails
        // here. Its date is the day the clock starts on.
        string board = LeaderboardOptions.DefaultBoard, today = "duskrunner-distance-daily-2026-01-01";

        var allTime = await tokens.IssueAsync(ada.PlayerId);
        var offer = await daily.OfferAsync(board, ada.PlayerId, tokens);
        Assert.Equal((today, true), (offer.Board, offer.Ranks));
        Assert.NotNull(offer.Token);
        // The offer carries its token and seed separately; joining them in a RunToken lets Replay
        // build a run for it.
        var ranked = new RunToken(offer.Token!, offer.Seed, clock.Now);
        // A second ask the same day is practice; the next day brings a new attempt.
        var again = await daily.OfferAsync(board, ada.PlayerId, tokens);
        // The missing token is what marks practice: Ranks stays true and the seed is the same, so
        // practice is on the day's own course.
        Assert.Equal((null, true, offer.Seed), (again.Token, again.Ranks, again.Seed));
        // The one attempt is counted per player: Ada's does not use up Bob's.
        Assert.NotNull((await daily.OfferAsync(board, bob.PlayerId, tokens)).Token);

        // The ranked attempt and the all-time token live side by side: neither ends the other.
        Assert.Equal(RunTokenUse.Fresh, (await tokens.FindAsync(ada.PlayerId, allTime.Token, new byte[32])).Use);
        // A second all-time token ends the first, which turns Abandoned, but leaves the ranked one
        // Fresh. The count below is therefore 1, without the ranked token.
        var nextAllTime = await tokens.IssueAsync(ada.PlayerId);
        Assert.Equal(RunTokenUse.Fresh, (await tokens.FindAsync(ada.PlayerId, ranked.Token, new byte[32])).Use);
        Assert.Equal(RunTokenUse.Abandoned, (await tokens.FindAsync(ada.PlayerId, allTime.Token, new byte[32])).Use);
        Assert.Equal(1, await tokens.AbandonedRunsAsync(ada.PlayerId));
        clock.Now += TimeSpan.FromSeconds(60);

        // Each token ranks only where it was given for.
        Assert.Equal(VerifiedRunKind.NotThisTokensRun, (await runs.SubmitAsync(ada.Token, board, ada.PlayerId, 40, ranked.Token, Replay(ranked, 50))).Kind);
        Assert.Equal(VerifiedRunKind.NotThisTokensRun,
            (await runs.SubmitAsync(ada.Token, today, ada.PlayerId, 40, nextAllTime.Token, Replay(nextAllTime, 50))).Kind);
        // Both mismatches were found without playing, so neither token is spent and the ranked one
        // can still be used below.
        Assert.Equal(0, checker.FullChecks);

        checker.Next.SetResult(Passed);
        var accepted = await runs.SubmitAsync(ada.Token, today, ada.PlayerId, 40, ranked.Token, Replay(ranked, 50));
        Assert.Equal((VerifiedRunKind.Accepted, true, 40), (accepted.Kind, accepted.Improved, accepted.Best));
        Assert.Equal(new MemberStanding(1, 40), (await service.GetStandingAsync(today, ada.PlayerId)).Value);
        // The ranked run leaves the all-time board untouched, although it was a personal best on
        // the day's board.
        Assert.Equal(LeaderboardService.Unranked, (await service.GetStandingAsync(board, ada.PlayerId)).Value);
        Assert.Equal(Replay(ranked, 50), keeper.Kept[(today, ada.PlayerId)]);
        // Neither the earlier refusal nor the accepted daily run used up the all-time token.
        Assert.Equal(RunTokenUse.Fresh, (await tokens.FindAsync(ada.PlayerId, nextAllTime.Token, new byte[32])).Use);

        // A full day moves the clock to the next date, which brings a new board, a new token and a
        // new seed for the same player.
        clock.Now += TimeSpan.FromDays(1);
        var tomorrow = await daily.OfferAsync(board, ada.PlayerId, tokens);
        Assert.Equal("duskrunner-distance-daily-2026-01-02", tomorrow.Board);
        Assert.NotNull(tomorrow.Token);
        Assert.NotEqual(offer.Seed, tomorrow.Seed);
    }

    [Theory, MemberData(nameof(Stores))]
    public async Task A_bots_daily_run_goes_to_the_days_bots_board(string kind)
    {
        await using var db = TestStore.Create(kind);
        var clock = new ManualClock(new DateTimeOffset(2026, 1, 1, 9, 0, 0, TimeSpan.Zero));
        await using var service = await db.ServiceAsync(clock: clock);
        var tokens = new RunTokens(service.Store, clock);
        var checker = new ScriptedChecker();
        var runs = new VerifiedRuns(service, tokens, checker, new MemoryKeeper());
        var daily = new DailyRuns(new DailySeeds(new byte[DailySeeds.SecretBytes]), clock);
        var ada = await service.NewGuestAsync();
        string today = "duskrunner-distance-daily-2026-01-01";
        var offer = await daily.OfferAsync(LeaderboardOptions.DefaultBoard, ada.PlayerId, tokens);
        var ranked = new RunToken(offer.Token!, offer.Seed, clock.Now);
        clock.Now += TimeSpan.FromSeconds(60);

        // Whether a bot played comes from the full check's result, not from the submitter: the run
        // is sent to the day's plain board and ends up on the one with "-bots" added.
        checker.Next.SetResult(Played(bot: true));
        var accepted = await runs.SubmitAsync(ada.Token, today, ada.PlayerId, 25, ranked.Token, Replay(ranked, 50));
        Assert.Equal(VerifiedRunKind.Accepted, accepted.Kind);
        Assert.Equal(new MemberStanding(1, 25), (await service.GetStandingAsync(today + "-bots", ada.PlayerId)).Value);
        Assert.Equal(LeaderboardService.Unranked, (await service.GetStandingAsync(today, ada.PlayerId)).Value);
    }

    /// <summary>
    /// A passing check with the findings that decide what follows: the bot flag picks the board,
    /// the gold goes to the player's earnings, and reasons hold a person's run back.
    /// </summary>
    private static RunReplayCheck Played(bool bot = false, long gold = 0, params string[] holdReasons) =>
        new(RunCheckKind.Passed, "") { PlayedByBot = bot, GoldEarned = gold, HoldReasons = holdReasons };

    [Theory, MemberData(nameof(Stores))]
    public async Task A_bots_run_goes_to_the_bots_board_and_a_persons_held_run_waits_off_the_list_until_approved(string kind)
    {
        await using var db = TestStore.Create(kind);
        var clock = new ManualClock(new DateTimeOffset(2026, 1, 1, 0, 0, 0, TimeSpan.Zero));
        await using var service = await db.ServiceAsync(clock: clock);
        var tokens = new RunTokens(service.Store, clock);
        var checker = new ScriptedChecker();
        var keeper = new MemoryKeeper();
        // Raised by the onHeld callback, to show how often a run is newly held.
        int heldCalls = 0;
        var runs = new VerifiedRuns(service, tokens, checker, keeper, onHeld: () => heldCalls++);
        var ada = await service.NewGuestAsync();
        var bob = await service.NewGuestAsync();
        string board = LeaderboardOptions.DefaultBoard, bots = LeaderboardOptions.BotBoardOf(board);
        // Goes straight to the service, with no token or check, so that the board has someone
        // whose rank a wrongly listed 400 would push down.
        await service.SubmitAsync(bob.PlayerId, 70);

        // The built-in player's run: on the bots' board, never held there, whatever its assessment says.
        var first = await tokens.IssueAsync(ada.PlayerId);
        clock.Now += TimeSpan.FromSeconds(60);
        checker.Next.SetResult(Played(bot: true, gold: 40, "too even"));
        var botRun = await runs.SubmitAsync(ada.Token, board, ada.PlayerId, 500, first.Token, Replay(first, 50));
        Assert.Equal((VerifiedRunKind.Accepted, false, true, 500), (botRun.Kind, botRun.Held, botRun.Improved, botRun.Best));
        Assert.Equal(500, (await service.GetStandingAsync(bots, ada.PlayerId)).Value!.Score);
        Assert.Equal(new MemberStanding(0, 0), (await service.GetStandingAsync(board, ada.PlayerId)).Value);
        Assert.Empty((await service.ListHeldAsync()).Value!);
        // The replay is filed under the board the run was placed on, not the one it was sent to.
        Assert.Equal([(bots, ada.PlayerId)], keeper.Kept.Keys);

        // A run that claims a person and is assessed as held: stored with its reasons and replay, on no list, in no rank.
        var second = await tokens.IssueAsync(ada.PlayerId);
        clock.Now += TimeSpan.FromSeconds(60);
        checker.Next = new(TaskCreationOptions.RunContinuationsAsynchronously);
        checker.Next.SetResult(Played(gold: 30, holdReasons: ["too even", "no press in vain"]));
        var held = await runs.SubmitAsync(ada.Token, board, ada.PlayerId, 400, second.Token, Replay(second, 50));
        // A held run is still Accepted, but improves nothing. Best is 0 because the 500 belongs to
        // the bots' board and the 400 does not count yet.
        Assert.Equal((VerifiedRunKind.Accepted, true, false, 0), (held.Kind, held.Held, held.Improved, held.Best));
        // A repeat of the same submission is answered the same, and not held a second time.
        Assert.Equal(held, await runs.SubmitAsync(ada.Token, board, ada.PlayerId, 400, second.Token, Replay(second, 50)));
        // One call for three submissions: the bot's run was not held, and the repeat was answered
        // without holding anew.
        Assert.Equal(1, heldCalls);
        var waiting = Assert.Single((await service.ListHeldAsync()).Value!);
        // The two reasons from the check are stored as one text, joined by "; ".
        Assert.Equal((ada.PlayerId, 400, "too even; no press in vain", true), (waiting.PlayerId, waiting.Score, waiting.Reasons, waiting.HasReplay));
        Assert.Equal(new MemberStanding(0, 0), (await service.GetStandingAsync(board, ada.PlayerId)).Value);
        Assert.Equal([bob.PlayerId], (await service.GetPageAsync(board, 10, 0)).Value!.Select(e => e.PlayerId));
        Assert.Equal(1, (await service.GetStandingAsync(board, bob.PlayerId)).Value!.Rank);
        // Only the bot's run earned: a held run's gold is not the player's until an operator takes the run.
        Assert.Equal(new PlayerEarnings(40, 1), await service.GetEarningsAsync(ada.PlayerId));

        // Approval is what puts the run on the list: 400 enters above Bob's 70, which moves him
        // from rank 1 to 2.
        Assert.True((await service.ApproveAsync(waiting.Run)).Ok);
        Assert.Equal([(1L, ada.PlayerId, 400), (2L, bob.PlayerId, 70)], (await service.GetPageAsync(board, 10, 0)).Value!.Select(e => (e.Rank, e.PlayerId, e.Score)));
        Assert.Equal(2, (await service.GetStandingAsync(board, bob.PlayerId)).Value!.Rank);
    }

    [Theory, MemberData(nameof(Stores))]
    public async Task The_history_rule_is_asked_with_the_gold_earned_and_the_tokens_left_unused_and_can_hold_a_run(string kind)
    {
        await using var db = TestStore.Create(kind);
        var clock = new ManualClock(new DateTimeOffset(2026, 1, 1, 0, 0, 0, TimeSpan.Zero));
        await using var service = await db.ServiceAsync(clock: clock);
        var tokens = new RunTokens(service.Store, clock);
        var checker = new ScriptedChecker();
        var runs = new VerifiedRuns(service, tokens, checker, new MemoryKeeper());
        var ada = await service.NewGuestAsync();
        string board = LeaderboardOptions.DefaultBoard;

        var first = await tokens.IssueAsync(ada.PlayerId);
        clock.Now += TimeSpan.FromSeconds(60);
        checker.Next.SetResult(Played(gold: 120));
        Assert.False((await runs.SubmitAsync(ada.Token, board, ada.PlayerId, 300, first.Token, Replay(first, 50))).Held);
        // The rule is asked before the run in hand counts: its 120 gold is not in the earnings
        // yet, and its own token is not among those left unused. The gold shows up only in the
        // earnings read afterwards.
        Assert.Equal((new PlayerEarnings(0, 0), 0L), checker.LastHistory);
        Assert.Equal(new PlayerEarnings(120, 1), await service.GetEarningsAsync(ada.PlayerId));

        // Two tokens asked for and passed over before the run that is sent.
        await tokens.IssueAsync(ada.PlayerId);
        await tokens.IssueAsync(ada.PlayerId);
        // Issuing this one passes over the second of the two before it. Together they make the 2
        // the rule is given; the first run's token was spent, so it does not count.
        var played = await tokens.IssueAsync(ada.PlayerId);
        clock.Now += TimeSpan.FromSeconds(60);
        checker.Next = new(TaskCreationOptions.RunContinuationsAsynchronously);
        checker.Next.SetResult(Played(gold: 80));
        // Set only now, so the first run went through under the default rule, which holds nothing.
        // The check itself gives no reasons here, so the hold can come from this rule alone.
        checker.History = (earnings, abandoned) => abandoned >= 2 ? ["tokens left unused"] : [];
        var held = await runs.SubmitAsync(ada.Token, board, ada.PlayerId, 900, played.Token, Replay(played, 50));
        Assert.Equal((new PlayerEarnings(120, 1), 2L), checker.LastHistory);
        Assert.True(held.Held);
        // The outcome reports the best that counts, the earlier 300, and not the 900 that is
        // waiting.
        Assert.Equal(300, held.Best);
        Assert.Equal(300, (await service.GetStandingAsync(board, ada.PlayerId)).Value!.Score);
        Assert.Equal("tokens left unused", Assert.Single((await service.ListHeldAsync()).Value!).Reasons);
        // The held run's 80 gold is not added and the run is not counted, so the earnings stay as
        // the first run left them.
        Assert.Equal(new PlayerEarnings(120, 1), await service.GetEarningsAsync(ada.PlayerId));
    }
}
