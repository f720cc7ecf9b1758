using DuskRunner.Engine.UI;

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
