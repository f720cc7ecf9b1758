/*
 * Rebinds actions on the controls page and follows the result through the page's texts, the input
 * bindings, the stored preferences, a live run and replays. The page tests open a MenuGame, go
 * through the settings to the page, choose a row and tap the key that row waits for. The two
 * replay tests skip the menus: they play a run in a RunFixture, collect its RunRecord, and check
 * that playing it back neither diverges nor ends differently.
 */
using DuskRunner.Engine.Input;
using DuskRunner.Game.Interface.Menu;
using DuskRunner.Game.Profile;
using DuskRunner.Game.Replay;
using DuskRunner.Game.Run;
using DuskRunner.Game.Scenes;
using DuskRunner.Game.Tests.Interface;
using DuskRunner.Game.Tests.Replay;
using DuskRunner.Game.Tests.Support;

namespace DuskRunner.Game.Tests.Menus;

/// <summary>The controls page, opened from the title's settings, and what its bindings do in a run.</summary>
public sealed class ControlsPageTests
{
    /// <summary>
    /// Expects the title with no panel open. The page lies on top of the settings, so closing it
    /// later leaves the settings open.
    /// </summary>
    private static void OpenPage(MenuGame game)
    {
        game.Click("SettingsButton");
        game.Click(ObjectNames.ControlsButton);
        Assert.True(ControlsOf(game).IsOpen);
    }

    /// <summary>
    /// The controller sits on an object of its own, named after the page with " Controller" added,
    /// so it can be asked for IsOpen even when the page is closed.
    /// </summary>
    private static ControlsPage ControlsOf(MenuGame game) => game.Get<ControlsPage>(ObjectNames.ControlsPage + " Controller");

    /// <summary>
    /// Needs the page open. It checks that the clicked row is the one waiting before it taps the
    /// key, otherwise the tap would act as an ordinary menu key. The result is left to the caller,
    /// since the tap may bind, be refused or cancel.
    /// </summary>
    private static void Rebind(MenuGame game, GameAction action, Key key)
    {
        game.Click("ControlsChange " + action);
        Assert.Equal(action, ControlsOf(game).Waiting);
        game.TapKey(key);
    }

    /// <summary>
    /// Expects the controls page closed but the settings still open: OkayButton closes the
    /// settings, and PlayButton can then be clicked.
    /// </summary>
    private static void PlayRun(MenuGame game)
    {
        game.Click("OkayButton");
        game.Click("PlayButton");
        game.WaitForScene("SampleScene");
    }

    /// <summary>
    /// Checks one press from the ground and lets go of the key again, so calls can follow each
    /// other in one run. A jump from an earlier call may still be in the air, which is why landing
    /// comes first.
    /// </summary>
    private static void AssertJumpsOn(MenuGame game, Key key, bool jumps)
    {
        var player = game.Get<Player>(ObjectNames.Player);
        game.Host.RunFrames(2);
        // The wait ends after 300 steps at the latest. A player who has not landed by then fails
        // the next assertion with "landed", not the jump check with a misleading result.
        for (int i = 0; i < 300 && !player.isGrounded; i++) game.Host.Step();
        Assert.True(player.isGrounded, "landed");
        // The key stays down for one step, because isHoldingJump is read after the frame that
        // handles the press. The release needs a step of its own for the same reason.
        game.Host.KeyDown(key);
        game.Host.Step();
        Assert.Equal(jumps, player.isHoldingJump);
        game.Host.KeyUp(key);
        game.Host.Step();
        Assert.False(player.isHoldingJump);
    }

    [Fact]
    public void Jump_rebound_to_J_on_the_page_jumps_on_J_in_a_run_and_no_longer_on_Space()
    {
        using var game = new MenuGame();
        OpenPage(game);
        Assert.Equal("Space, Up, W, click", game.TextOf("ControlsKeys Jump"));
        Rebind(game, GameAction.Jump, Key.J);
        Assert.Equal(GameAction.None, ControlsOf(game).Waiting);
        // J replaces Space, Up and W together, while the click and the gamepad's A stay: a new key
        // takes the place of the keys from its own device alone.
        Assert.Equal("J, click", game.TextOf("ControlsKeys Jump"));
        Assert.Equal("A", game.TextOf("ControlsPad Jump"));
        game.TapKey(Key.Escape);
        Assert.False(ControlsOf(game).IsOpen);

        PlayRun(game);
        AssertJumpsOn(game, Key.J, jumps: true);
        AssertJumpsOn(game, Key.Space, jumps: false);
        // The gamepad button was not touched by the rebinding, so it must still jump in the run as
        // well as on the page.
        AssertJumpsOn(game, Key.GamepadA, jumps: true);
    }

    [Fact]
    public void Bindings_are_kept_across_a_restart_and_reset_brings_back_the_defaults_for_good()
    {
        var folder = Directory.CreateTempSubdirectory("duskrunner-controls-").FullName;
        try
        {
            // Disposing the first game before prefs.txt is read keeps two games from using the
            // folder at once. The file must then hold the changed binding.
            using (var game = new MenuGame(folder: folder))
            {
                OpenPage(game);
                Rebind(game, GameAction.Jump, Key.J);
                Rebind(game, GameAction.Pause, Key.GamepadY);
            }
            Assert.Contains("Controls.Jump", File.ReadAllText(Path.Combine(folder, "prefs.txt")));
            using (var game = new MenuGame(folder: folder))
            {
                Assert.Equal([Key.J, Key.GamepadA], game.Context.Input.Bindings.KeysOf(GameAction.Jump));
                // A gamepad button was bound to Pause, so its keyboard keys Escape and P stay in
                // front of it.
                Assert.Equal([Key.Escape, Key.P, Key.GamepadY], game.Context.Input.Bindings.KeysOf(GameAction.Pause));
                OpenPage(game);
                Assert.Equal("J, click", game.TextOf("ControlsKeys Jump"));
                game.Click("ControlsResetButton");
                Assert.True(game.Context.Input.Bindings.SameAs(ActionBindings.Defaults));
                Assert.Equal("Space, Up, W, click", game.TextOf("ControlsKeys Jump"));
            }
            // Reset takes the stored entries out, it does not write the defaults into them. The
            // third game therefore finds nothing saved and starts from the defaults.
            Assert.DoesNotContain("Controls.", File.ReadAllText(Path.Combine(folder, "prefs.txt")));
            using (var game = new MenuGame(folder: folder))
                Assert.True(game.Context.Input.Bindings.SameAs(ActionBindings.Defaults));
        }
        finally
        {
            MenuGame.DeleteFolder(folder);
        }
    }

    [Fact]
    public void A_key_another_action_of_the_run_had_moves_and_its_only_key_is_refused_with_a_message()
    {
        using var game = new MenuGame();
        OpenPage(game);
        Rebind(game, GameAction.Jump, Key.E);
        // E was one of the ability's keys by default. The jump takes it, and the ability keeps
        // LeftShift and GamepadX, so it can still be used.
        Assert.Equal([Key.LeftShift, Key.GamepadX], game.Context.Input.Bindings.KeysOf(GameAction.Ability));
        Assert.Equal([Key.E, Key.GamepadA], game.Context.Input.Bindings.KeysOf(GameAction.Jump));
        Assert.Contains("moved from Active ability", game.TextOf("ControlsMessage"));

        // F11 is all the fullscreen has: the jump may not take it.
        Rebind(game, GameAction.Jump, Key.F11);
        // A refused key changes neither side: the jump keeps the E it got in the step before, and
        // the fullscreen keeps F11.
        Assert.Equal([Key.E, Key.GamepadA], game.Context.Input.Bindings.KeysOf(GameAction.Jump));
        Assert.Equal([Key.F11], game.Context.Input.Bindings.KeysOf(GameAction.Fullscreen));
        Assert.Contains("only key of Fullscreen", game.TextOf("ControlsMessage"));

        // A menu's key is no run's: Up may stay on the jump and the menu alike.
        Rebind(game, GameAction.Jump, Key.Up);
        Assert.Equal([Key.Up, Key.GamepadA], game.Context.Input.Bindings.KeysOf(GameAction.Jump));
        Assert.Equal([Key.Up, Key.GamepadUp], game.Context.Input.Bindings.KeysOf(GameAction.MenuUp));
    }

    [Fact]
    public void Esc_while_waiting_cancels_without_closing_anything_and_the_next_Esc_closes_only_the_page()
    {
        using var game = new MenuGame();
        OpenPage(game);
        // Escape goes through the same helper as a new key, but the waiting row takes it as a
        // cancel, so the bindings must still equal the defaults.
        Rebind(game, GameAction.Ability, Key.Escape);
        Assert.Equal(GameAction.None, ControlsOf(game).Waiting);
        Assert.True(game.Context.Input.Bindings.SameAs(ActionBindings.Defaults));
        Assert.True(ControlsOf(game).IsOpen);
        Assert.Equal("Cancelled", game.TextOf("ControlsMessage"));

        game.TapKey(Key.Escape);
        Assert.False(ControlsOf(game).IsOpen);
        Assert.NotNull(game.Scene.Find(ObjectNames.Settings));
    }

    [Fact]
    public void The_key_that_chose_a_row_is_not_taken_as_its_new_key()
    {
        using var game = new MenuGame();
        OpenPage(game);
        // Confirm is the telling row, because Enter both presses its button and is its own key. If
        // that press were also taken as the new key, the row would no longer be waiting after the
        // tap.
        Assert.True(game.TabTo("ControlsChange Confirm"));
        game.TapKey(Key.Enter);
        Assert.Equal(GameAction.Confirm, ControlsOf(game).Waiting);
        game.TapKey(Key.GamepadY);
        Assert.Equal([Key.Enter, Key.GamepadY], game.Context.Input.Bindings.KeysOf(GameAction.Confirm));
    }

    [Fact]
    public void The_page_speaks_Turkish_with_its_letters()
    {
        // The language comes in through the launch options, so the texts are Turkish from the
        // start without using the settings' language button.
        using var game = new MenuGame(language: UIControllerTitle.Turkish);
        game.Click("SettingsButton");
        Assert.Equal("Kontroller", game.TextOf("ControlsText"));
        game.Click(ObjectNames.ControlsButton);
        Assert.Equal("Kontroller", game.TextOf("ControlsTitle"));
        Assert.Equal("Zıpla", game.TextOf("ControlsName Jump"));
        Assert.Equal("Boşluk, Yukarı, W, tıklama", game.TextOf("ControlsKeys Jump"));
        Assert.Equal("Değiştir", game.TextOf("ControlsChangeText Jump"));
    }

    [Fact]
    public void A_run_played_with_custom_bindings_replays_the_same_under_the_defaults()
    {
        var records = new List<RunRecord>();
        // The setup puts "J K" into the store before the bindings are checked. The saved list
        // replaces the whole default one, so the jump has J and K and no gamepad button.
        using (var run = new RunFixture(setup: c => c.Store.SetString(ControlBindings.StoreKey(GameAction.Jump), "J K")))
        {
            Assert.Equal([Key.J, Key.K], run.Context.Input.Bindings.KeysOf(GameAction.Jump));
            RunRecorder.For(run.Context).RunRecorded += records.Add;
            var player = run.Player();
            for (int i = 0; i < 900 && !player.isDead; i++)
            {
                // Long and short jumps on the custom keys, overlapping, and Space that means nothing to the jump.
                if (i % 40 == 5) run.Host.KeyDown(Key.J);
                // K goes down at 12 while J is held since 5, and J goes up at 20 while K is held
                // until 28. The jump passes from one key to the other without a frame in which
                // neither is down.
                if (i % 40 == 12) run.Host.KeyDown(Key.K);
                if (i % 40 == 20) run.Host.KeyUp(Key.J);
                if (i % 40 == 28) run.Host.KeyUp(Key.K);
                if (i % 40 == 33) run.Host.TapKey(Key.Space);
                run.Host.Step();
            }
            // The loop may end with the player dead or after 900 frames. Finish is called while
            // the run still exists, and exactly one record must have come out either way.
            RunRecorder.For(run.Context).Finish();
        }
        var record = Assert.Single(records);
        // The record must hold the jump as an action, not just as the key J. That is what lets it
        // replay under the defaults, where J does not jump.
        Assert.Contains(record.Changes, c => c.Events.Contains(InputChange.Begin(GameAction.Jump)));
        using var replay = RecordAndReplayTests.Replay(record);
        Assert.True(replay.DivergedAt is null, $"diverged at frame {replay.DivergedAt}");
        Assert.True(replay.Outcome!.Matches(record.Outcome!));
    }

    [Fact]
    public void An_older_replay_of_keys_alone_still_replays_through_the_default_keys()
    {
        var records = new List<RunRecord>();
        using (var run = new RunFixture())
        {
            RunRecorder.For(run.Context).RunRecorded += records.Add;
            var player = run.Player();
            for (int i = 0; i < 900 && !player.isDead; i++)
            {
                // Same overlap as with custom keys, but on two default jump keys: Space is held
                // from 5 to 20 and W from 12 to 28. The default bindings can therefore turn the
                // bare keys back into the same jumps.
                if (i % 40 == 5) run.Host.KeyDown(Key.Space);
                if (i % 40 == 12) run.Host.KeyDown(Key.W);
                if (i % 40 == 20) run.Host.KeyUp(Key.Space);
                if (i % 40 == 28) run.Host.KeyUp(Key.W);
                run.Host.Step();
            }
            RunRecorder.For(run.Context).Finish();
        }
        var r = Assert.Single(records);
        // The same run as the first format kept it: the keys, no actions.
        var old = new RunRecord
        {
            GameVersion = r.GameVersion,
            SimulationHash = r.SimulationHash,
            Seed = r.Seed,
            RunNumber = r.RunNumber,
            Token = r.Token,
            Profile = r.Profile,
            Clock = r.Clock,
            PointerAtStart = r.PointerAtStart,
            PointerHeldAtStart = r.PointerHeldAtStart,
            KeysHeldAtStart = r.KeysHeldAtStart,
            ActionsRecorded = false,
            AdvertisingInitialized = r.AdvertisingInitialized,
            AdvertisingTestMode = r.AdvertisingTestMode,
            Advertising = r.Advertising,
            HashInterval = r.HashInterval,
            FrameCount = r.FrameCount,
            End = r.End,
            Outcome = r.Outcome,
            FinalHash = r.FinalHash,
        };
        // Each change is copied with its action events filtered out, and the recorded run itself
        // stays as it was. A change that held nothing but actions stays in the list with no
        // events.
        foreach (var c in r.Changes)
            old.Changes.Add(c with { Events = c.Events.Where(e => e.Kind is not (InputChangeKind.ActionDown or InputChangeKind.ActionUp)).ToArray() });
        old.Hashes.AddRange(r.Hashes);
        var bytes = ReplayFormat.Write(old);
        // With ActionsRecorded false the writer must mark the data as the first format, and
        // reading it back must give false again. Otherwise the replay would look for actions that
        // are not there.
        Assert.Equal(1, bytes[4]);
        Assert.True(ReplayFormat.TryRead(bytes, out var read, out var problem), problem);
        Assert.False(read!.ActionsRecorded);
        using var replay = new RunReplayer(read, ReplayHost.Instance);
        replay.PlayToEnd();
        // Two separate checks: the replay must not diverge on the way, and its outcome must match
        // that of the run first played.
        Assert.True(replay.DivergedAt is null, $"diverged at frame {replay.DivergedAt}");
        Assert.True(replay.Outcome!.Matches(r.Outcome!));
    }
}
