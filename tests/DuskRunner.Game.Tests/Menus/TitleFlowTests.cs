using DuskRunner.Game.Profile;

namespace DuskRunner.Game.Tests.Menus;

public sealed class TitleFlowTests
{
    [Fact]
    public void TitleShowsHighScoreAndStartsARunThroughTheLoadingScreen()
    {
        using var game = new MenuGame();
        Assert.Equal("Menu", game.Scene.Name);
        Assert.Equal("0 m", game.TextOf("HighScoreNumberText"));
        Assert.Equal("0", game.TextOf("TotalGoldText"));
        game.Click("PlayButton");
        Assert.True(game.WaitForScene("LoadingScene", 5));
        Assert.True(game.WaitForScene("SampleScene"));
        Assert.NotNull(game.Scene.Find(UIControllerTitle.ObjectName));
    }
}
