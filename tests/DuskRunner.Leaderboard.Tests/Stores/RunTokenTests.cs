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
        var here = new RunTokens(one.Store, clock);
        var there = new RunTokens(two.Store, clock);

        var token = await here.IssueAsync(ada.PlayerId);
        byte[] replay = SHA256.HashData("a replay"u8), other = SHA256.HashData("another replay"u8);
        Assert.Equal(RunTokenUse.Unknown, (await there.BeginAsync(bob.PlayerId, token.Token, replay)).Use);
        var begun = await there.BeginAsync(ada.PlayerId, token.Token, replay);
        Assert.Equal(RunTokenUse.Fresh, begun.Use);
        Assert.Equal(token.Seed, begun.Seed);
        Assert.Equal(token.IssuedAt.ToUnixTimeMilliseconds(), begun.IssuedAt.ToUnixTimeMilliseconds());
        Assert.Equal(RunTokenUse.Busy, (await here.BeginAsync(ada.PlayerId, token.Token, replay)).Use);

        await there.SpendAsync(token.Token, replay, 200, "{\"improved\":true}");
        var repeat = await here.BeginAsync(ada.PlayerId, token.Token, replay);
        Assert.Equal((RunTokenUse.Repeat, 200, "{\"improved\":true}"), (repeat.Use, repeat.Status, repeat.Body));
        Assert.Equal(RunTokenUse.Spent, (await here.BeginAsync(ada.PlayerId, token.Token, other)).Use);

        // A check that could not be made lets go; a hold that outlived its process lapses.
        var second = await here.IssueAsync(ada.PlayerId);
        Assert.Equal(RunTokenUse.Fresh, (await here.BeginAsync(ada.PlayerId, second.Token, replay)).Use);
        await here.ReleaseAsync(second.Token);
        Assert.Equal(RunTokenUse.Fresh, (await there.BeginAsync(ada.PlayerId, second.Token, replay)).Use);
        clock.Now += RunTokens.HoldLimit + TimeSpan.FromSeconds(1);
        Assert.Equal(RunTokenUse.Fresh, (await here.BeginAsync(ada.PlayerId, second.Token, replay)).Use);

        clock.Now += RunTokens.Lifetime;
        Assert.Equal(RunTokenUse.Unknown, (await here.BeginAsync(ada.PlayerId, second.Token, replay)).Use);
    }

    [Theory, InlineData(StoreKinds.Sqlite), PostgresData]
    public async Task A_player_keeps_only_the_newest_tokens(string kind)
    {
        await using var db = TestStore.Create(kind);
        var clock = new ManualClock(new DateTimeOffset(2026, 1, 1, 0, 0, 0, TimeSpan.Zero));
        await using var service = await db.ServiceAsync(clock: clock);
        var ada = await service.NewGuestAsync();
        var tokens = new RunTokens(service.Store, clock);
        var issued = new List<RunToken>();
        for (int i = 0; i < RunTokens.PerPlayer + 3; i++)
        {
            issued.Add(await tokens.IssueAsync(ada.PlayerId));
            clock.Now += TimeSpan.FromSeconds(1);
        }
        byte[] replay = SHA256.HashData("r"u8);
        for (int i = 0; i < issued.Count; i++)
        {
            var use = (await tokens.BeginAsync(ada.PlayerId, issued[i].Token, replay)).Use;
            Assert.Equal(i < 3 ? RunTokenUse.Unknown : RunTokenUse.Fresh, use);
        }
    }

    [Fact]
    public async Task A_database_of_the_first_schema_gets_the_token_table_when_it_is_opened()
    {
        await using var db = TestStore.Create(StoreKinds.Sqlite);
        long player;
        await using (var first = await db.ServiceAsync()) player = (await first.NewGuestAsync()).PlayerId;
        var file = ((DuskRunner.Leaderboard.Stores.SqliteLeaderboardStore)db.Open()).FilePath;
        using (var connection = new Microsoft.Data.Sqlite.SqliteConnection("Data Source=" + file))
        {
            connection.Open();
            using var downgrade = connection.CreateCommand();
            downgrade.CommandText = "DROP TABLE run_tokens; DELETE FROM schema_version WHERE version = 2;";
            downgrade.ExecuteNonQuery();
        }
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        await using var again = await db.ServiceAsync();
        var tokens = new RunTokens(again.Store);
        var token = await tokens.IssueAsync(player);
        Assert.Equal(RunTokenUse.Fresh, (await tokens.BeginAsync(player, token.Token, new byte[32])).Use);
    }
}
