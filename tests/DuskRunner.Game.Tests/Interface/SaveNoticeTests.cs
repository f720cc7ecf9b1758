/*
 * Checks the notice a player sees when the profile cannot be saved at the end of a run. The first
 * test blocks the save path on disk, ends the run and follows the notice until it disappears; the
 * second ends a run with working saves and expects none. Each test builds its own fixture, because
 * the first needs a launch language.
 */
using DuskRunner.Engine.UI;
using DuskRunner.Game.Interface;
using DuskRunner.Game.Online;
using DuskRunner.Game.Profile;
using DuskRunner.Game.Run;
using DuskRunner.Game.Tests.Support;

namespace DuskRunner.Game.Tests.Interface;

public sealed class SaveNoticeTests
{
    [Theory]
    [InlineData("English", SaveNotice.NotSavedEnglish)]
    [InlineData("Turkce", SaveNotice.NotSavedTurkish)]
    public void A_save_that_fails_at_the_end_of_a_run_is_shown_to_the_player_for_a_few_seconds(string language, string text)
    {
        using var game = new RunFixture(launch: new LaunchOptions { Language = language });
        game.Host.Step();
        var notice = game.Get<SaveNotice>(SaveNotice.ObjectName);
        // Checked before the path is blocked, so that the notice seen later can only come from the
        // failed save.
        Assert.False(notice.IsShown);

        // The save slot is taken by a folder: every save of the profile fails from now on.
        string slot = Path.Combine(game.DataFolder, SaveSystem.FileName);
        if (File.Exists(slot)) File.Delete(slot);
        // CreateDirectory makes the missing parents too, so the slot itself becomes a folder. The
        // child keeps it from being empty, and a folder with content cannot simply be deleted or
        // overwritten by a file.
        Directory.CreateDirectory(Path.Combine(slot, "in-the-way"));
        game.Get<Advert>(Advert.ObjectName).testMode = true;
        var runner = game.Get<Player>("Player");
        runner.StarsGained = 20;
        runner.isDead = true;
        game.Host.RunFrames(3);

        Assert.True(runner.isScoreScreenAppeared);
        Assert.True(game.Get<UIControllerTitle>(UIControllerTitle.ObjectName).FailedSaves > 0);
        Assert.True(notice.IsShown);
        Assert.Equal(text, game.Get<Text>("SaveNoticeText").Content);

        // The display time is turned into frames at 60 per second, with two more as a margin for
        // rounding.
        game.Host.RunFrames((int)(SaveNotice.ShowSeconds * 60) + 2);
        Assert.False(notice.IsShown);
    }

    [Fact]
    public void Saves_that_work_show_no_notice()
    {
        using var game = new RunFixture();
        game.Host.Step();
        game.Get<Advert>(Advert.ObjectName).testMode = true;
        game.Get<Player>("Player").isDead = true;
        game.Host.RunFrames(3);

        Assert.Equal(0, game.Get<UIControllerTitle>(UIControllerTitle.ObjectName).FailedSaves);
        Assert.False(game.Get<SaveNotice>(SaveNotice.ObjectName).IsShown);
    }
}
