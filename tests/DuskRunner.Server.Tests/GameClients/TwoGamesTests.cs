using DuskRunner.Game.Online;
using DuskRunner.Leaderboard.Tests.Support;
using DuskRunner.Server.Tests.Support;

namespace DuskRunner.Server.Tests.GameClients;

/// <summary>Two games, each with its own data folder, against one real server on loopback.</summary>
public sealed class TwoGamesTests
{
    public static TheoryData<string> Stores => StoreKinds.All();

    [Theory, InlineData(StoreKinds.Sqlite), PostgresData]
    public async Task Both_players_appear_in_each_others_top_ten_with_their_names_ranks_and_scores(string kind)
    {
        await using var server = await RunningServer.StartAsync(kind);
        using var ada = new TestGame(server.Address.AbsoluteUri);
        using var bob = new TestGame(server.Address.AbsoluteUri, seed: 8);

        // First start: login stores the id, then the list and the (still empty) rank arrive.
        ada.StepUntil(() => ada.PlayerId.Length > 0 && ada.Rank.Length > 0, "Ada's login and rank");
        bob.StepUntil(() => bob.PlayerId.Length > 0 && bob.Rank.Length > 0, "Bob's login and rank");
        Assert.NotEqual(ada.PlayerId, bob.PlayerId);
        Assert.Equal(LeaderboardController.NoScoreEnglish, ada.Rank);

        ada.Submit(640);
        bob.Submit(910);
        ada.Submit(300); // lower than Ada's best: changes nothing
        ada.Leaderboard.SetName("Ada");
        bob.Leaderboard.SetName("fuck");
        ada.StepUntil(() => ada.Names.Contains("Ada"), "Ada's list with her new name");
        bob.StepUntil(() => bob.Names.Contains(". Player\n"), "Bob's list with the forbidden name replaced");

        foreach (var game in new[] { ada, bob })
        {
            game.Refresh();
            Assert.Equal("Player Name\n\n1. Player\n2. Ada\n", game.Names);
            Assert.Equal("Score \n\n910\n640\n", game.Scores);
        }
        Assert.Equal("Your rank is 2 with 640 score", ada.Rank);
        Assert.Equal("Your rank is 1 with 910 score", bob.Rank);

        // A rename shows at once in the other game's list too.
        ada.Leaderboard.SetName("Ada L.");
        ada.StepUntil(() => ada.Names.Contains("Ada L."), "Ada's renamed entry");
        bob.Refresh();
        Assert.Equal("Player Name\n\n1. Player\n2. Ada L.\n", bob.Names);

        Assert.DoesNotContain(ada.LogLines.Concat(bob.LogLines), l => l.StartsWith("Failed") || l.StartsWith("failed:") || l.StartsWith("Could"));
    }
}
