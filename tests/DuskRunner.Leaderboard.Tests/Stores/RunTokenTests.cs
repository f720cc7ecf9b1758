/*
 * Follows one-use run tokens through their life: IssueAsync makes one for a player, BeginAsync
 * puts a hold on it while a replay is checked, and then SpendAsync stores the answer or
 * ReleaseAsync gives the token back. The replay is represented by a hash, which decides whether a
 * later BeginAsync is a repeat or a second use. Holds and tokens run out by the ManualClock in the
 * first two tests, so nothing waits for real time. The last test strips the token tables from a
 * SQLite file and checks that reopening it makes tokens work again.
 */
using System.Security.Cryptography;
using DuskRunner.Leaderboard.Runs;
using DuskRunner.Leaderboard.Tests.Support;

namespace DuskRunner.Leaderboard.Tests.Stores;

/// <summary>One-use run tokens in every real store, shared by two processes on one database.</summary>
public sealed class RunTokenTests
{
    public static TheoryData<string> Stores => StoreKinds.All();

    [Theory, InlineData(StoreKinds.Sqlite), PostgresData]
    public async Task A_token_is_spent_once_its_repeat_gets_the_first_answer_and_another_process_knows_it(string kind)
    {
        await using var db = TestStore.Create(kind);
        var clock = new ManualClock(new DateTimeOffset(2026, 1, 1, 0, 0, 0, TimeSpan.Zero));
        await using var one = await db.ServiceAsync(clock: clock);
        await using var two = await db.ServiceAsync(clock: clock);
        var ada = await one.NewGuestAsync();
        var bob = await one.NewGuestAsync();
        // The two RunTokens have separate services and share only the database and the clock, so
        // whatever one knows of the other's work came through the store.
        var here = new RunTokens(one.Store, clock);
        var there = new RunTokens(two.Store, clock);

        var token = await here.IssueAsync(ada.PlayerId);
        byte[] replay = SHA256.HashData("a replay"u8), other = SHA256.HashData("another replay"u8);
        // A token is bound to its player: to bob it looks unknown, and his attempt must not use it
        // up, since ada's next call still gets Fresh.
        Assert.Equal(RunTokenUse.Unknown, (await there.BeginAsync(bob.PlayerId, token.Token, replay)).Use);
        var begun = await there.BeginAsync(ada.PlayerId, token.Token, replay);
        Assert.Equal(RunTokenUse.Fresh, begun.Use);
        Assert.Equal(token.Seed, begun.Seed);
        // Compared in whole milliseconds, so any finer part of the time lost in storage does not
        // matter.
        Assert.Equal(token.IssuedAt.ToUnixTimeMilliseconds(), begun.IssuedAt.ToUnixTimeMilliseconds());
        // The hold taken through the other service is still open, so even the same player with the
        // same replay has to wait.
        Assert.Equal(RunTokenUse.Busy, (await here.BeginAsync(ada.PlayerId, token.Token, replay)).Use);

        // Spending stores the status and body beside the replay's hash. The same hash then gets
        // that answer back as Repeat, while a different hash gets Spent.
        await there.SpendAsync(token.Token, replay, 200, "{\"improved\":true}");
        var repeat = await here.BeginAsync(ada.PlayerId, token.Token, replay);
        Assert.Equal((RunTokenUse.Repeat, 200, "{\"improved\":true}"), (repeat.Use, repeat.Status, repeat.Body));
        Assert.Equal(RunTokenUse.Spent, (await here.BeginAsync(ada.PlayerId, token.Token, other)).Use);

        // A check that could not be made lets go; a hold that outlived its process lapses.
        var second = await here.IssueAsync(ada.PlayerId);
        Assert.Equal(RunTokenUse.Fresh, (await here.BeginAsync(ada.PlayerId, second.Token, replay)).Use);
        await here.ReleaseAsync(second.Token);
        Assert.Equal(RunTokenUse.Fresh, (await there.BeginAsync(ada.PlayerId, second.Token, replay)).Use);
        // One second past the limit of the hold taken just above, which was never released or
        // spent, so the token can be begun again.
        clock.Now += RunTokens.HoldLimit + TimeSpan.FromSeconds(1);
        Assert.Equal(RunTokenUse.Fresh, (await here.BeginAsync(ada.PlayerId, second.Token, replay)).Use);

        // Counted from its issue, the token is now older than Lifetime by HoldLimit plus one
        // second; beginning it again did not extend its life.
        clock.Now += RunTokens.Lifetime;
        Assert.Equal(RunTokenUse.Unknown, (await here.BeginAsync(ada.PlayerId, second.Token, replay)).Use);
    }

    [Theory, InlineData(StoreKinds.Sqlite), PostgresData]
    public async Task A_new_token_ends_the_players_unused_ones_as_abandoned_runs_and_only_the_newest_are_kept(string kind)
    {
        await using var db = TestStore.Create(kind);
        var clock = new ManualClock(new DateTimeOffset(2026, 1, 1, 0, 0, 0, TimeSpan.Zero));
        await using var service = await db.ServiceAsync(clock: clock);
        var ada = await service.NewGuestAsync();
        var bob = await service.NewGuestAsync();
        var tokens = new RunTokens(service.Store, clock);
        byte[] replay = SHA256.HashData("r"u8);

        // A spent token and one a check holds are not abandoned.
        var spent = await tokens.IssueAsync(ada.PlayerId);
        Assert.Equal(RunTokenUse.Fresh, (await tokens.BeginAsync(ada.PlayerId, spent.Token, replay)).Use);
        await tokens.SpendAsync(spent.Token, replay, 200, "{}");
        var held = await tokens.IssueAsync(ada.PlayerId);
        Assert.Equal(RunTokenUse.Fresh, (await tokens.BeginAsync(ada.PlayerId, held.Token, replay)).Use);
        var bobs = await tokens.IssueAsync(bob.PlayerId);

        var issued = new List<RunToken>();
        for (int i = 0; i < RunTokens.PerPlayer + 3; i++)
        {
            // A second between issues gives each token its own time, so which ones are newest is
            // never a tie.
            clock.Now += TimeSpan.FromSeconds(1);
            issued.Add(await tokens.IssueAsync(ada.PlayerId));
        }
        for (int i = 0; i < issued.Count; i++)
        {
            var use = (await tokens.FindAsync(ada.PlayerId, issued[i].Token, replay)).Use;
            // With PerPlayer + 3 tokens issued, indexes 0 to 2 have been dropped and are Unknown,
            // the last is still Fresh, and the PerPlayer - 1 between them are Abandoned.
            var expected = i < issued.Count - RunTokens.PerPlayer ? RunTokenUse.Unknown : i < issued.Count - 1 ? RunTokenUse.Abandoned : RunTokenUse.Fresh;
            Assert.True(expected == use, $"token {i}: {use}, not {expected}");
        }
        Assert.Equal(RunTokenUse.Abandoned, (await tokens.BeginAsync(ada.PlayerId, issued[^2].Token, replay)).Use);
        // Each issue after the first in the loop abandons the one before, giving PerPlayer + 2.
        // The count still includes tokens that are no longer kept, and leaves out the spent and
        // the held one.
        Assert.Equal(issued.Count - 1, await tokens.AbandonedRunsAsync(ada.PlayerId));
        Assert.Equal(0, await tokens.AbandonedRunsAsync(bob.PlayerId));
        // Ada's many issues neither abandon bob's token nor push it out.
        Assert.Equal(RunTokenUse.Fresh, (await tokens.FindAsync(bob.PlayerId, bobs.Token, replay)).Use);
    }

    [Fact]
    public async Task A_database_of_the_first_schema_gets_the_token_tables_when_it_is_opened()
    {
        await using var db = TestStore.Create(StoreKinds.Sqlite);
        long player;
        // The service is closed before its file is altered; only the player's id is carried over.
        await using (var first = await db.ServiceAsync()) player = (await first.NewGuestAsync()).PlayerId;
        var file = ((DuskRunner.Leaderboard.Stores.SqliteLeaderboardStore)db.Open()).FilePath;
        using (var connection = new Microsoft.Data.Sqlite.SqliteConnection("Data Source=" + file))
        {
            connection.Open();
            using var downgrade = connection.CreateCommand();
            // Deleting the version rows from 2 up makes the next opening apply those steps again,
            // which brings back the dropped tables and the banned column.
            downgrade.CommandText = """
                DROP TABLE run_tokens; DROP TABLE abandoned_runs; DROP TABLE held_runs; DROP TABLE hidden_scores; DROP TABLE replays;
                ALTER TABLE players DROP COLUMN banned; DELETE FROM schema_version WHERE version >= 2;
                """;
            downgrade.ExecuteNonQuery();
        }
        // Disposing the connection left it in the pool; clearing the pools closes it before the
        // file is opened again.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        await using var again = await db.ServiceAsync();
        var tokens = new RunTokens(again.Store);
        var token = await tokens.IssueAsync(player);
        Assert.Equal(RunTokenUse.Fresh, (await tokens.BeginAsync(player, token.Token, new byte[32])).Use);
        // The first token is under a hold, so issuing another does not abandon it and the count
        // stays 0. The call also shows that abandoned_runs can be read again.
        await tokens.IssueAsync(player);
        Assert.Equal(0, await tokens.AbandonedRunsAsync(player));
    }
}
