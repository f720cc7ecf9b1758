/*
 * Tests what moderators can do to a board: hold and approve runs, ban and unban players, and
 * remove entries. Each test builds a small known board, applies one action after another and
 * rereads the public list through BoardChecks in between, so a wrong rank shows up right after the
 * step that caused it. Replays and the waiting list are checked along the way, since they follow
 * the same actions. The steps build on each other, so moving one changes the numbers expected
 * later.
 */
using DuskRunner.Leaderboard.Tests.Support;

namespace DuskRunner.Leaderboard.Tests.Stores;

/// <summary>Held runs, bans and removals in every real store: the public list and every rank stay right after each.</summary>
public sealed class ModerationTests
{
    private const string Board = LeaderboardOptions.DefaultBoard;
    private const string Other = "duskrunner-other";

    /// <summary>
    /// The second board shows whether an action given one board leaves the other alone, and whether
    /// an action given none reaches both.
    /// </summary>
    private static LeaderboardOptions TwoBoards => new() { Boards = [Board, Other] };

    [Theory, InlineData(StoreKinds.Sqlite), PostgresData]
    public async Task A_held_run_is_in_no_rank_until_approved_and_then_counts_as_reached_at_approval(string kind)
    {
        await using var db = TestStore.Create(kind);
        await using var service = await db.ServiceAsync();
        long ada = await service.NewPlayerAsync(), bob = await service.NewPlayerAsync(), cy = await service.NewPlayerAsync();
        await service.SubmitAsync(ada, 500);
        await service.SubmitAsync(bob, 300);

        var held = await service.SubmitScoreAsync(cy, Board, cy, 900, held: true, heldReasons: "take-off spread 0.4 ms");
        Assert.True(held.Ok, held.Detail);
        // Accepted but not improved: a held run succeeds as a call and returns a run id, while the
        // player's best stays as it was.
        Assert.False(held.Value!.Improved);
        Assert.NotNull(held.Value.HeldRun);
        // Bob already has 300 on the board, so this hold must leave that entry standing, whereas
        // cy has no entry at all.
        var second = await service.HoldScoreAsync(bob, Board, bob, 800, "no hit in 9 minutes", [1, 2, 3]);

        Assert.Equal([(ada, 500), (bob, 300)], (await BoardChecks.ConsistentListAsync(service)).Select(e => (e.PlayerId, e.Score)));
        Assert.Equal(LeaderboardService.Unranked, await service.StandingAsync(cy));
        var waiting = (await service.ListHeldAsync()).Value!;
        // The waiting list gives the run held first ahead of the later one, and the last value
        // tells whether a replay came with the run.
        Assert.Equal([(held.Value.HeldRun!.Value, cy, 900, "take-off spread 0.4 ms", false), (second.Value!.HeldRun!.Value, bob, 800, "no hit in 9 minutes", true)],
            waiting.Select(r => (r.Run, r.PlayerId, r.Score, r.Reasons, r.HasReplay)));
        Assert.Equal([1, 2, 3], await service.Store.LoadHeldReplayAsync(second.Value.HeldRun!.Value));

        var approved = await service.ApproveAsync(second.Value.HeldRun!.Value);
        Assert.True(approved.Ok, approved.Detail);
        Assert.Equal(new SubmitOutcome(true, 800), approved.Value!.Outcome);
        // Approval turns the replay kept with the held run into the one stored for bob's entry on
        // the board.
        Assert.Equal([1, 2, 3], await service.Store.LoadReplayAsync(Board, bob));
        await service.SubmitAsync(ada, 800); // equal, reached after the approval: behind bob
        Assert.Equal([(bob, 800), (ada, 800)], (await BoardChecks.ConsistentListAsync(service)).Select(e => (e.PlayerId, e.Score)));

        // Cy's run was held first but is approved last; its 900 still takes the top place, because
        // score decides before the time of approval.
        Assert.True((await service.ApproveAsync(held.Value.HeldRun!.Value)).Ok);
        Assert.Equal([cy, bob, ada], (await BoardChecks.ConsistentListAsync(service)).Select(e => e.PlayerId));
        Assert.Empty((await service.ListHeldAsync()).Value!);
        // An approved run is used up, so approving the same id again finds nothing.
        Assert.Equal(LeaderboardError.NotFound, (await service.ApproveAsync(held.Value.HeldRun!.Value)).Error);
    }

    [Theory, InlineData(StoreKinds.Sqlite), PostgresData]
    public async Task A_banned_player_is_refused_and_hidden_and_an_unban_puts_the_entries_back_where_they_stood(string kind)
    {
        await using var db = TestStore.Create(kind);
        await using var service = await db.ServiceAsync(TwoBoards);
        long ada = await service.NewPlayerAsync(), bob = await service.NewPlayerAsync(), cy = await service.NewPlayerAsync();
        await service.SubmitAsync(ada, 700);
        await service.SubmitAsync(bob, 2100);
        await service.SubmitAsync(cy, 700);
        Assert.True((await service.SubmitScoreAsync(bob, Other, bob, 40)).Ok);
        // Gives bob a waiting run and, on the next line, a stored replay, so that the ban has an
        // entry, a held run and a replay to act on.
        var held = await service.HoldScoreAsync(bob, Board, bob, 3000, "reaction 60 ms", [9]);
        await service.Store.SaveReplayAsync(Board, bob, [7, 7]);

        Assert.True((await service.BanAsync(bob)).Ok);
        Assert.True(await service.IsBannedAsync(bob));
        Assert.Equal([ada, cy], (await BoardChecks.ConsistentListAsync(service)).Select(e => e.PlayerId));
        Assert.Empty(await BoardChecks.ConsistentListAsync(service, Other, 2));
        Assert.Equal(LeaderboardService.Unranked, await service.StandingAsync(bob));
        // The ban closes each way to a new score: submitting, holding, and approving the run that
        // was already waiting.
        Assert.Equal(LeaderboardError.Forbidden, (await service.SubmitScoreAsync(bob, Board, bob, 5000)).Error);
        Assert.Equal(LeaderboardError.Forbidden, (await service.HoldScoreAsync(bob, Board, bob, 5000, "x", null)).Error);
        Assert.Equal(LeaderboardError.Forbidden, (await service.ApproveAsync(held.Value!.HeldRun!.Value)).Error);
        // The waiting run stays listed for moderators, marked as belonging to a banned player.
        Assert.True((await service.ListHeldAsync(Board)).Value!.Single().Banned);
        // The replay is hidden, not deleted: the plain load returns null, while includeBanned
        // still finds the bytes.
        Assert.Null(await service.Store.LoadReplayAsync(Board, bob));
        Assert.Equal([7, 7], await service.Store.LoadReplayAsync(Board, bob, includeBanned: true));
        Assert.True((await service.BanAsync(bob)).Ok); // twice changes nothing
        // The board changes while bob is away, so the unban has to fit his entry into the current
        // order and not into a saved one.
        await service.SubmitAsync(cy, 800);

        Assert.True((await service.UnbanAsync(bob)).Ok);
        Assert.False(await service.IsBannedAsync(bob));
        // Bob returns with 2100 above cy's new 800 without submitting again, and his 40 on the
        // other board returns as well.
        Assert.Equal([(bob, 2100), (cy, 800), (ada, 700)], (await BoardChecks.ConsistentListAsync(service)).Select(e => (e.PlayerId, e.Score)));
        Assert.Equal([(bob, 40)], (await BoardChecks.ConsistentListAsync(service, Other, 2)).Select(e => (e.PlayerId, e.Score)));
        Assert.True((await service.SubmitScoreAsync(bob, Board, bob, 2200)).Ok);
        Assert.Equal(LeaderboardError.NotFound, (await service.BanAsync(999_999)).Error);
    }

    [Theory, InlineData(StoreKinds.Sqlite), PostgresData]
    public async Task Removing_a_player_from_one_board_or_all_keeps_every_rank_right(string kind)
    {
        await using var db = TestStore.Create(kind);
        await using var service = await db.ServiceAsync(TwoBoards);
        var random = new Random(19);
        var players = new List<long>();
        for (int i = 0; i < 30; i++)
        {
            long p = await service.NewPlayerAsync();
            players.Add(p);
            // The fixed seed gives the same 30 scores from 0 to 3999 on each run, drawn separately
            // for the two boards, so a player's places on them differ.
            await service.SubmitAsync(p, random.Next(0, 4000));
            Assert.True((await service.SubmitScoreAsync(p, Other, p, random.Next(0, 4000))).Ok);
        }
        var top = (await service.PageAsync(1)).Single();
        await service.Store.SaveReplayAsync(Board, top.PlayerId, [1]);
        await service.Store.SaveReplayAsync(Other, top.PlayerId, [2]);
        // A waiting run for the same player and board, which the removal below must take along
        // with the entry.
        await service.HoldScoreAsync(top.PlayerId, Board, top.PlayerId, 9000, "x", null);

        var removed = await service.RemoveAsync(top.PlayerId, Board);
        Assert.Equal(2, removed.Value); // the entry and the held run
        var list = await BoardChecks.ConsistentListAsync(service);
        Assert.Equal(29, list.Count);
        Assert.DoesNotContain(top.PlayerId, list.Select(e => e.PlayerId));
        Assert.Empty((await service.ListHeldAsync()).Value!);
        Assert.Null(await service.Store.LoadReplayAsync(Board, top.PlayerId));
        // Naming one board limits the removal to it: the other board keeps this player's replay
        // and its 30 entries.
        Assert.Equal([2], await service.Store.LoadReplayAsync(Other, top.PlayerId));
        Assert.Equal(30, (await BoardChecks.ConsistentListAsync(service, Other, 2)).Count);

        long middle = list[14].PlayerId;
        // Without a board the removal covers both, so the 2 here counts one entry on each. The
        // default board drops from 29 to 28 and the other from 30 to 29.
        Assert.Equal(2, (await service.RemoveAsync(middle)).Value);
        Assert.Equal(28, (await BoardChecks.ConsistentListAsync(service)).Count);
        Assert.Equal(29, (await BoardChecks.ConsistentListAsync(service, Other, 2)).Count);

        // A removed player may play again, from nothing.
        await service.SubmitAsync(top.PlayerId, 1);
        var again = await BoardChecks.ConsistentListAsync(service);
        // A score of 1 can only show if the old best is really gone, because a submission below a
        // remaining best changes nothing.
        Assert.Equal((29, 1), (again.Count, again.Single(e => e.PlayerId == top.PlayerId).Score));
        Assert.Equal(LeaderboardError.NotFound, (await service.RemoveAsync(999_999)).Error);
        // The player exists, so the error here is about the board name, unlike the unknown player
        // above.
        Assert.Equal(LeaderboardError.UnknownBoard, (await service.RemoveAsync(middle, "nope")).Error);
    }
}
