/*
 * Checks the title's status text, which sets the leaderboard's best beside the profile's. One test
 * takes a game with the embedded leaderboard through login, a submitted score and two profile
 * bests, reading the text after a frame each time. The other calls TitleScoreStatus.Compose
 * directly to check how the best and the delivery state are joined.
 */
using DuskRunner.Desktop.Online;
using DuskRunner.Engine.UI;
using DuskRunner.Game.Online;
using DuskRunner.Game.Profile;
using DuskRunner.Game.Replay;
using DuskRunner.Game.Scenes;
using DuskRunner.Server.Tests.Support;

namespace DuskRunner.Server.Tests.GameClients;

/// <summary>The title tells the leaderboard's best where it differs from the profile's, and a player without a score that there is none.</summary>
public sealed class TitleStandingTests
{
    // The lines as shown: empty while their panel is hidden.
    private static string Status(TestGame game) =>
        game.Context.Scene.Find(MenuSceneBuilder.TitleScoreStatusName)?.GetComponent<Text>()?.Content ?? "";

    [Theory]
    [InlineData(UIControllerTitle.English, "Best on the leaderboard: 300 m", LeaderboardController.NoScoreEnglish)]
    [InlineData(UIControllerTitle.Turkish, "Liderlik tablosundaki en iyin: 300 m", LeaderboardController.NoScoreTurkish)]
    public void The_title_shows_the_boards_best_beside_a_higher_profile_best(string language, string expected, string noScore)
    {
        using var game = new TestGame(LeaderboardChoice.Embedded);
        var profile = game.Context.Scene.Find(UIControllerTitle.ObjectName)!.GetComponent<UIControllerTitle>()!;
        // Set before the wait for the rank, because the rank text is compared in this language
        // too.
        profile.Language = language;
        game.StepUntil(() => game.PlayerId.Length > 0 && game.Rank.Length > 0, "the login and the rank");
        Assert.Equal(noScore, game.Rank);
        Assert.Equal("", Status(game));

        game.Submit(300);
        // The fraction is dropped: 300.7 counts as 300 whole metres, the same as the score just
        // submitted.
        profile.HighScore = 300.7f;
        game.Refresh();
        game.Host.Step();
        // Equal in whole metres: nothing to add.
        Assert.Equal("", Status(game));

        // 512 whole metres against the board's 300, so the line appears. One frame is enough
        // without another refresh, as the board's best is already known.
        profile.HighScore = 512.2f;
        game.Host.Step();
        Assert.Equal(expected, Status(game));
    }

    /// <summary>
    /// The board's 40 is below the profile's 90, so the first line shows in each case. Waiting and
    /// Sent add a second line after a line break; Unranked adds nothing.
    /// </summary>
    [Theory]
    [InlineData(ScoreDelivery.Waiting, false, "Best on the leaderboard: 40 m\nScore waiting to be sent")]
    [InlineData(ScoreDelivery.Sent, true, "Liderlik tablosundaki en iyin: 40 m\nSkor gönderildi")]
    [InlineData(ScoreDelivery.Unranked, false, "Best on the leaderboard: 40 m")]
    public void The_lines_join_the_boards_best_and_the_scores_state(ScoreDelivery delivery, bool turkish, string expected) =>
        Assert.Equal(expected, TitleScoreStatus.Compose(40, 90, delivery, turkish));
}
