/*
 * Plays the run scene with the built-in bot and checks that it presses the active ability's button
 * within two frames of it becoming ready. Each test calls the bot's BeforeFrame and then steps the
 * host, so the bot decides before the frame and the test looks at the result after it. Readiness
 * is read from the button and the runner's state, and readySince carries the start of the current
 * ready stretch from frame to frame. The tests cover fly from a saved character, the other
 * abilities handed to the run directly, and a second run after the scene is loaded again.
 */
using DuskRunner.Engine.UI;
using DuskRunner.Game.Abilities;
using DuskRunner.Game.Autoplay;
using DuskRunner.Game.Interface;
using DuskRunner.Game.Profile;
using DuskRunner.Game.Run;
using DuskRunner.Game.Scenes;
using DuskRunner.Game.Tests.Support;

namespace DuskRunner.Game.Tests.Autoplay;

public class AutoplayActiveAbilityTests
{
    /// <summary>Mira, whose own ability is fly, bought and selected in the save file.</summary>
    private const int Mira = 3;

    [Theory]
    [InlineData(5)]
    [InlineData(11)]
    public void The_bot_flies_as_soon_as_fly_is_ready_and_lands_and_runs_on_after_every_flight(int seed)
    {
        using var game = new RunFixture(SceneNames.Run, seed: seed, prepareDataFolder: AutoplayShoppingTests.SavedGold(0, character: Mira));
        var bot = new AutoplayBot(game.Context);
        var runner = game.Get<Player>("Player");
        var controller = game.Get<AbilityController>("AbilityController");
        var button = game.Get<UIController>(UIController.ObjectName).AbilityActive.GetComponent<Button>()!;
        // One frame is played before the abilities are read. The check that follows proves that
        // the save put fly in the first slot, without which the counts below would mean nothing.
        bot.BeforeFrame();
        game.Host.Step();
        Assert.Equal(AbilityIds.Fly, runner.ActiveAbilities[0].AbilityID);

        int flights = 0, landings = 0, readySince = -1;
        bool wasFlying = false;
        for (int frame = 0; frame < 60 * 160; frame++)
        {
            bot.BeforeFrame();
            game.Host.Step();
            bool ready = button.Interactable && button.IsShown && !runner.isTierUp && !runner.isPaused;
            // Holds the first frame of an unbroken ready stretch, or -1 when not ready. If the
            // button turns ready at frame 10 and stays so, frame 12 still passes (12 - 10 = 2) and
            // frame 13 fails.
            readySince = ready ? (readySince < 0 ? frame : readySince) : -1;
            Assert.True(readySince < 0 || frame - readySince <= 2, $"fly ready since frame {readySince} but not used at frame {frame}");
            // Flights and landings are counted on changes of Flying, so a flight lasting many
            // frames counts once.
            if (controller.Flying == wasFlying) continue;
            wasFlying = controller.Flying;
            if (wasFlying) flights++;
            else
            {
                // A flight ends a second after the runner has landed on the ground.
                landings++;
                Assert.False(runner.isDead);
            }
        }
        Assert.True(flights >= 4, $"{flights} flights");
        // The loop can stop in mid-flight, which leaves one flight without its landing: 5 flights
        // with 4 landings pass, 5 with 3 do not.
        Assert.True(landings >= flights - 1);
        Assert.False(runner.isDead);
        Assert.Equal(runner.MaxHealth, runner.Health);
    }

    [Theory]
    [InlineData(AbilityIds.Slash, 3)]
    [InlineData(AbilityIds.SlowMotion, 1)] // its cooldown runs on slowed time
    [InlineData(AbilityIds.StoneSkin, 2)]
    [InlineData(AbilityIds.Lightning, 2)]
    public void The_bot_uses_every_other_active_ability_as_soon_as_it_is_ready(int abilityId, int fewestUses)
    {
        using var game = new RunFixture(SceneNames.Run, seed: 11);
        var bot = new AutoplayBot(game.Context);
        var runner = game.Get<Player>("Player");
        var ui = game.Get<UIController>(UIController.ObjectName);
        var button = ui.AbilityActive.GetComponent<Button>()!;
        game.Host.Step();
        // The run is handed the ability as a tier-up choice adds it.
        runner.ActiveAbilities.Add(Catalogue.For(game.Context).AbilityById(abilityId)!);
        // The list was changed directly, so the interface has to be told to show the ability
        // before its button can be watched.
        ui.ShowAbilities();

        int uses = 0, readySince = -1;
        bool wasReady = false;
        for (int frame = 0; frame < 60 * 70; frame++)
        {
            bot.BeforeFrame();
            game.Host.Step();
            bool ready = button.Interactable && button.IsShown && !runner.isTierUp && !runner.isPaused && !runner.isDead;
            // A use is a button that was ready after the last frame and is not interactable now.
            // Testing Interactable instead of ready keeps a stretch that ended through a pause, a
            // tier-up or a death, with the button still interactable, out of the count.
            if (wasReady && !button.Interactable) uses++;
            wasReady = ready;
            readySince = ready ? (readySince < 0 ? frame : readySince) : -1;
            Assert.True(readySince < 0 || frame - readySince <= 2, $"ready since frame {readySince} but not used at frame {frame}");
        }
        Assert.True(uses >= fewestUses, $"{uses} uses");
    }

    // The bot keeps the button it found; a new run brings a new button, and that one must be the one watched.
    [Fact]
    public void After_the_run_scene_is_loaded_again_the_bot_uses_the_new_runs_button()
    {
        using var game = new RunFixture(SceneNames.Run, seed: 5, prepareDataFolder: AutoplayShoppingTests.SavedGold(0, character: Mira));
        var bot = new AutoplayBot(game.Context);
        var first = game.Get<AbilityController>("AbilityController");
        game.StepUntil(() => first.Flying, "the first run's flight", 60 * 60, bot.BeforeFrame);
        var firstScene = game.Scene;
        var oldButton = game.Get<UIController>(UIController.ObjectName).AbilityActive.GetComponent<Button>()!;
        Assert.False(oldButton.Interactable);

        game.Context.Scenes.LoadScene(SceneNames.Run);
        // Both runs have an object named Player, so the wait also compares the scene with the
        // first one. Otherwise the old run would satisfy it at once.
        game.StepUntil(() => game.Scene != firstScene && game.Scene.Find("Player") is not null, "the new run", 600, bot.BeforeFrame);
        var controller = game.Get<AbilityController>("AbilityController");
        var runner = game.Get<Player>("Player");
        var button = game.Get<UIController>(UIController.ObjectName).AbilityActive.GetComponent<Button>()!;
        // Proves that the scene load really replaced the button. If it were the same object, the
        // loop below could not tell whether the bot had moved on to the new one.
        Assert.NotSame(oldButton, button);
        int readySince = -1;
        for (int frame = 0; frame < 60 * 60 && !controller.Flying; frame++)
        {
            bot.BeforeFrame();
            game.Host.Step();
            bool ready = button.Interactable && button.IsShown && !runner.isTierUp && !runner.isPaused;
            readySince = ready ? (readySince < 0 ? frame : readySince) : -1;
            Assert.True(readySince < 0 || frame - readySince <= 2, $"fly ready since frame {readySince} but not used at frame {frame}");
        }
        Assert.True(controller.Flying, "the new run never flew");
    }
}
