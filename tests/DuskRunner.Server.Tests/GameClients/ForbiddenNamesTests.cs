/*
 * Compares the game's and the server's separate forbidden-name lists, so changing only one fails.
 */
namespace DuskRunner.Server.Tests.GameClients;

public sealed class ForbiddenNamesTests
{
    [Fact]
    public void The_game_and_the_server_forbid_the_same_names() =>
        Assert.Equal(global::DuskRunner.Game.Online.ForbiddenNames.All(), DuskRunner.Leaderboard.Rules.ForbiddenNames.All());
}
