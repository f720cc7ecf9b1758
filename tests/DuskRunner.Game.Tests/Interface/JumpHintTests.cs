/*
 * Checks the jump hint of a new player: it shows from the first frame, goes after ShowSeconds when
 * no gap is jumped, and stays away in a later run once GapsToLearn gaps have been jumped. Two
 * fixtures use the same data folder one after the other, which is how the second run knows what
 * was learnt in the first. A separate test checks the Turkish wording.
 */
using DuskRunner.Game.Autoplay;
using DuskRunner.Game.Interface;
using DuskRunner.Game.Profile;
using DuskRunner.Game.Tests.Support;

namespace DuskRunner.Game.Tests.Interface;

public sealed class JumpHintTests
{
    [Fact]
    public void A_newcomer_sees_the_hint_until_three_gaps_are_jumped_and_never_again()
    {
        var folder = Directory.CreateTempSubdirectory("duskrunner-hint-").FullName;
        try
        {
            // The first fixture is disposed at the end of this block, before the second one opens
            // the same folder.
            using (var run = new RunFixture(dataFolder: folder))
            {
                run.Host.Step();
                var hint = run.Get<JumpHint>(JumpHint.ObjectName);
                Assert.True(hint.IsShown);
                Assert.Equal("Hold to jump higher", run.Get<Engine.UI.Text>("JumpHintText").Content);
                // Without a press, falls into gaps and respawns teach nothing, and the hint goes after its time.
                run.Host.RunFrames((int)(JumpHint.ShowSeconds * 60) + 2);
                Assert.False(hint.IsShown);
                Assert.Equal(0, hint.GapsJumped);

                var bot = new AutoplayBot(run.Context);
                bool learnt = false;
                // Gives the bot at most 7200 frames, two minutes at 60 a second, and stops as soon
                // as enough gaps are counted. The hint is looked up again after each step, and a
                // frame in which it is not found counts as not learnt yet.
                for (int i = 0; i < 60 * 120 && !learnt; i++)
                {
                    bot.BeforeFrame();
                    run.Host.Step();
                    learnt = run.Scene.Find(JumpHint.ObjectName)?.GetComponent<JumpHint>() is { GapsJumped: >= JumpHint.GapsToLearn };
                }
                Assert.True(learnt, "the bot's jumps over gaps were not counted");
            }
            using (var again = new RunFixture(dataFolder: folder))
            {
                again.Host.Step();
                Assert.False(again.Get<JumpHint>(JumpHint.ObjectName).IsShown);
            }
        }
        finally { Directory.Delete(folder, true); }
    }

    [Fact]
    public void The_hint_reads_in_turkish()
    {
        using var run = new RunFixture(launch: new Game.LaunchOptions { Language = UIControllerTitle.Turkish });
        run.Host.Step();
        Assert.Equal("Daha yükseğe zıplamak için basılı tut", run.Get<Engine.UI.Text>("JumpHintText").Content);
    }
}
