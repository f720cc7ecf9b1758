/*
 * Checks the title's leaderboard panel against a RecordingLeaderboardClient, which counts
 * requests, hands out prepared entries and keeps the names sent to it. The client is installed by
 * the setup callback while MenuGame is being built, so the variable is filled once the constructor
 * returns. Tests set the entries before they open the panel, then run a few frames before reading
 * its texts. Switch buttons exchange the players' list for the bots' or today's, and the list not
 * shown cannot be found in the scene.
 */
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
        // The title may have asked for the list by itself in the first 30 frames. The count is
        // taken here, so the checks measure what opening and closing the panel add.
        int before = client!.ListRequests;
        game.Click("LeaderboardButton");
        Assert.NotNull(game.Scene.Find("LeaderBoard"));
        game.Host.RunFrames(10);
        // Ten frames with the panel open must still add a single request, so it does not ask again
        // on each frame.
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
        // The second entry has an empty name and the id 8, which the list must show as "Player#8".
        // The scores stand in a text of their own, in the same order.
        client!.Entries = [new LeaderboardEntry(1, 1234, 7, "Ada"), new LeaderboardEntry(2, 999, 8, "")];
        game.Click("LeaderboardButton");
        game.Host.RunFrames(5);
        Assert.Equal("Player Name\n\n1. Ada\n2. Player#8\n", game.TextOf("PlayerNames"));
        Assert.Equal("Score \n\n1234\n999\n", game.TextOf("PlayerScores"));
        Assert.False(game.Get<Text>("LeaderBoard Empty").Visible);
    }

    [Fact]
    public void In_Turkish_the_list_headings_are_Turkish()
    {
        RecordingLeaderboardClient? client = null;
        using var game = new MenuGame(language: "Turkce", setup: c => client = RecordingLeaderboardClient.Install(c));
        game.Host.RunFrames(5);
        client!.Entries = [new LeaderboardEntry(1, 1234, 7, "Ada")];
        game.Click("LeaderboardButton");
        game.Host.RunFrames(5);
        Assert.Equal("Oyuncu Adı\n\n1. Ada\n", game.TextOf("PlayerNames"));
        Assert.Equal("Skor \n\n1234\n", game.TextOf("PlayerScores"));
    }

    [Theory]
    [InlineData("English", "Bots", "Players", "Built-in player\n\n1. Ada\n", "Score \n\n5753\n")]
    [InlineData("Turkce", "Botlar", "Oyuncular", "Yerleşik oyuncu\n\n1. Ada\n", "Skor \n\n5753\n")]
    public void The_built_in_players_runs_are_a_list_of_their_own_behind_a_switch(string language, string showBots, string showPlayers, string names, string scores)
    {
        RecordingLeaderboardClient? client = null;
        using var game = new MenuGame(language: language, setup: c => client = RecordingLeaderboardClient.Install(c));
        game.Host.RunFrames(5);
        client!.Entries = [new LeaderboardEntry(1, 120, 8, "Bea")];
        client.BotEntries = [new LeaderboardEntry(1, 5753, 7, "Ada")];
        int asked = client.BotListRequests;
        game.Click("LeaderboardButton");
        game.Host.RunFrames(5);
        // The bots' list is asked for when the panel opens, before its switch is pressed, though
        // its text is not in the scene yet.
        Assert.Equal(asked + 1, client.BotListRequests);
        Assert.Null(game.Scene.Find("BotNames"));
        // The button's caption names the list it leads to, not the one on show: it offers the bots
        // while the players are listed, and the players once the bots are.
        Assert.Equal(showBots, game.TextOf("LeaderBoardBotsText"));
        Assert.Contains("Bea", game.TextOf("PlayerNames"));

        game.Click("LeaderBoardBotsButton");
        game.Host.RunFrames(2);
        Assert.Equal(names, game.TextOf("BotNames"));
        Assert.Equal(scores, game.TextOf("BotScores"));
        Assert.Null(game.Scene.Find("PlayerNames"));
        Assert.Equal(showPlayers, game.TextOf("LeaderBoardBotsText"));

        game.Click("LeaderBoardBotsButton");
        game.Host.RunFrames(2);
        Assert.Contains("Bea", game.TextOf("PlayerNames"));
        Assert.Null(game.Scene.Find("BotNames"));
    }

    [Theory]
    [InlineData("English", "Today", "All time", "Today\n\n1. Cem\n")]
    [InlineData("Turkce", "Bugün", "Tüm zamanlar", "Bugün\n\n1. Cem\n")]
    public void Todays_daily_list_stands_beside_the_all_time_list_behind_its_own_switch(string language, string showToday, string showAllTime, string names)
    {
        RecordingLeaderboardClient? client = null;
        using var game = new MenuGame(language: language, setup: c => client = RecordingLeaderboardClient.Install(c));
        var daily = DuskRunner.Game.Daily.DailyRun.For(game.Context);
        // The challenge is offered before the panel opens, because the request for today's list
        // must carry this challenge's leaderboard name.
        daily.Offer(new DuskRunner.Game.Run.DailyChallenge(new DateOnly(2027, 3, 14), 5, "duskrunner-distance-daily-2027-03-14", null));
        game.Host.RunFrames(5);
        client!.Entries = [new LeaderboardEntry(1, 120, 8, "Bea")];
        client.TodayEntries = [new LeaderboardEntry(1, 640, 9, "Cem")];
        game.Click("LeaderboardButton");
        game.Host.RunFrames(5);
        // The last request is the one that counts here, so earlier ones do not matter.
        Assert.Equal("duskrunner-distance-daily-2027-03-14", client.TodayListRequests[^1]);
        Assert.Equal(showToday, game.TextOf("LeaderBoardTodayText"));
        Assert.Null(game.Scene.Find("TodayNames"));

        game.Click("LeaderBoardTodayButton");
        game.Host.RunFrames(2);
        Assert.Equal(names, game.TextOf("TodayNames"));
        // The text is a heading, an empty line and then the scores, so index 2 of the split is the
        // first score, whatever the heading's language.
        Assert.Equal("640", game.TextOf("TodayScores").Split('\n')[2]);
        Assert.Null(game.Scene.Find("PlayerNames"));
        Assert.Equal(showAllTime, game.TextOf("LeaderBoardTodayText"));

        // The bots' switch leaves today's list for the bots', and coming back shows the all-time list.
        game.Click("LeaderBoardBotsButton");
        game.Host.RunFrames(2);
        Assert.Null(game.Scene.Find("TodayNames"));
        game.Click("LeaderBoardBotsButton");
        game.Host.RunFrames(2);
        Assert.Contains("Bea", game.TextOf("PlayerNames"));
        // The caption must be back to offering today's list, which shows that the bots' switch
        // also undid the choice of today's list and did not just hide it.
        Assert.Equal(showToday, game.TextOf("LeaderBoardTodayText"));
    }

    // An empty list and an unreachable leaderboard say different things to the player.
    [Theory]
    [InlineData("English", true, "Cannot reach the leaderboard right now. Try again later.")]
    [InlineData("English", false, "No scores to show yet. Go for a run!")]
    [InlineData("Turkce", true, "Sıralamaya şu anda ulaşılamıyor. Daha sonra yeniden dene.")]
    [InlineData("Turkce", false, "Henüz gösterilecek skor yok. Hadi koşmaya!")]
    public void An_empty_list_tells_an_unreachable_leaderboard_from_no_scores(string language, bool unreachable, string hint)
    {
        RecordingLeaderboardClient? client = null;
        using var game = new MenuGame(language: language, setup: c => client = RecordingLeaderboardClient.Install(c));
        // A client whose Entries were not set plays the unreachable leaderboard, while an empty
        // list is an answer without scores. The panel shows no rows in either case, so the hint
        // alone tells them apart.
        if (!unreachable) client!.Entries = [];
        game.Click("LeaderboardButton");
        game.Host.RunFrames(5);
        var label = game.Get<Text>("LeaderBoard Empty");
        Assert.True(label.Visible);
        Assert.Equal(hint, label.Content);
    }

    [Theory]
    [InlineData("", 0)]
    [InlineData("Ada", 1)]
    public void ClosingSettingsHandsOnlyANonEmptyNameToTheLeaderboard(string name, int sent)
    {
        RecordingLeaderboardClient? client = null;
        using var game = new MenuGame(setup: c => client = RecordingLeaderboardClient.Install(c));
        game.Click("SettingsButton");
        // The name is set on the field directly, without typing. OkayButton then closes the
        // settings, and that is the moment at which a name is handed over.
        game.Get<InputField>("InputFieldPlayerName").Text = name;
        game.Click("OkayButton");
        game.Host.RunFrames(5);
        // An empty name must lead to no call at all, not to a call with an empty text, so the
        // count is checked before the name.
        Assert.Equal(sent, client!.NamesSent.Count);
        if (sent > 0) Assert.Equal(name, client.NamesSent[0]);
    }
}
