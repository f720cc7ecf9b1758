using DuskRunner.Engine.UI;
using DuskRunner.Game.Online;

namespace DuskRunner.Game.Tests.Menus;

public sealed class LeaderboardPanelTests
{
    [Fact]
    public void OpeningThePanelFetchesOnceAndClosingFetchesNothing()
    {
        RecordingLeaderboardClient? client = null;
        using var game = new MenuGame(setup: c => client = RecordingLeaderboardClient.Install(c));
        game.Host.RunFrames(30);
        int before = client!.ListRequests;
        game.Click("LeaderboardButton");
        Assert.NotNull(game.Scene.Find("LeaderBoard"));
        game.Host.RunFrames(10);
        Assert.Equal(before + 1, client.ListRequests);
        game.Click("LeaderBoardCloseButton");
        game.Host.RunFrames(10);
        Assert.Null(game.Scene.Find("LeaderBoard"));
        Assert.Equal(before + 1, client.ListRequests);
    }

    [Fact]
    public void ThePanelShowsTheFetchedTopScores()
    {
        RecordingLeaderboardClient? client = null;
        using var game = new MenuGame(setup: c => client = RecordingLeaderboardClient.Install(c));
        game.Host.RunFrames(5);
        client!.Entries = [new LeaderboardEntry(1, 1234, 7, "Ada"), new LeaderboardEntry(2, 999, 8, "")];
        game.Click("LeaderboardButton");
        game.Host.RunFrames(5);
        Assert.Equal("Player Name\n\n1. Ada\n2. Player#8\n", game.TextOf("PlayerNames"));
        Assert.Equal("Score \n\n1234\n999\n", game.TextOf("PlayerScores"));
        Assert.False(game.Get<Text>("LeaderBoard Empty").Visible);
    }

    [Theory]
    [InlineData("", 0)]
    [InlineData("Ada", 1)]
    public void ClosingSettingsHandsOnlyANonEmptyNameToTheLeaderboard(string name, int sent)
    {
        RecordingLeaderboardClient? client = null;
        using var game = new MenuGame(setup: c => client = RecordingLeaderboardClient.Install(c));
        game.Click("SettingsButton");
        game.Get<InputField>("InputFieldPlayerName").Text = name;
        game.Click("OkayButton");
        game.Host.RunFrames(5);
        Assert.Equal(sent, client!.NamesSent.Count);
        if (sent > 0) Assert.Equal(name, client.NamesSent[0]);
    }
}
