/*
 * Tests the autoplay bot's shopping between runs: what it buys, which scenes it passes through and
 * how it gets away when a shop does not respond. SavedGold writes a save before the game starts,
 * Play steps the bot and the game while a Trail records each scene entered, and Saved reads the
 * file back at the end. The expected scene lists are exact, so a detour or a second visit to a
 * shop fails a test. Other autoplay tests share SavedGold.
 */
using DuskRunner.Engine.UI;
using DuskRunner.Game.Abilities;
using DuskRunner.Game.Autoplay;
using DuskRunner.Game.Profile;
using DuskRunner.Game.Run;
using DuskRunner.Game.Scenes;
using DuskRunner.Game.Tests.Support;

namespace DuskRunner.Game.Tests.Autoplay;

public class AutoplayShoppingTests
{
    /// <summary>A save file with this much gold and nothing bought, written before the game starts.</summary>
    internal static Action<string> SavedGold(int gold, int character = 0) => folder =>
        SaveSystem.SavePlayer(new PlayerData(gold, 0, character == 0 ? new List<int>() : [character], new List<int>(), new List<int>(), character),
            folder, _ => { });

    /// <summary>
    /// Reads the file, not the live profile, so the tests show that purchases were really stored. A
    /// missing file fails with a clear message instead of a null reference.
    /// </summary>
    private static PlayerData Saved(RunFixture game) =>
        SaveSystem.LoadPlayer(game.DataFolder, _ => { }) ?? throw new Xunit.Sdk.XunitException("no save file");

    /// <summary>
    /// Starting with 3000 and paying 2400 for fly leaves 600 plus the stars gained in the run. The
    /// purchase has to show up in the ability's own lock and use states, in the profile's pool and
    /// in the save file.
    /// </summary>
    [Fact]
    public void After_a_run_with_gold_the_bot_buys_fly_puts_it_in_use_and_the_next_run_may_offer_it()
    {
        using var game = new RunFixture(SceneNames.Run, seed: 5, prepareDataFolder: SavedGold(3000));
        var bot = new AutoplayBot(game.Context);
        var visited = new Trail();
        Play(game, bot, 120, visited);
        var first = game.Get<Player>("Player");
        first.isDead = true;

        // The old player stays findable until its scene is replaced, so the wait is for a player
        // object other than the first.
        Assert.True(Play(game, bot, 60 * 30, visited, () => game.Scene.Find("Player")?.GetComponent<Player>() is { } p && p != first),
            "a new run starts after shopping");
        Assert.Equal([SceneNames.Run, SceneNames.Menu, SceneNames.Upgrades, SceneNames.Menu, SceneNames.Loading, SceneNames.Run], visited.Names);
        Assert.Equal(1, bot.FinishedRuns);
        Assert.Equal(1, bot.AbilitiesBought);

        var fly = Catalogue.For(game.Context).AbilityById(AbilityIds.Fly)!;
        var profile = game.Get<UIControllerTitle>(UIControllerTitle.ObjectName);
        Assert.False(fly.GetLockStatus());
        Assert.True(fly.GetOnUseStatus());
        // The check of the usable abilities follows one more step, which gives the profile a frame
        // to bring its list up to date.
        game.Host.Step();
        Assert.Contains(fly, profile.UseAbleAbilities);

        var saved = Saved(game);
        Assert.Equal(profile.TotalGold, saved.Gold);
        Assert.Equal(3000 + first.StarsGained - fly.price, saved.Gold);
        Assert.Equal([AbilityIds.Fly], saved.UnlockedAbilitiesID);
        Assert.Equal([AbilityIds.Fly], saved.AbilitiesOnUseID);
    }

    [Fact]
    public void From_the_title_a_rich_profile_buys_an_active_ability_then_the_dearest_character_it_still_affords()
    {
        using var game = new RunFixture(SceneNames.Menu, seed: 5, prepareDataFolder: SavedGold(5000));
        var bot = new AutoplayBot(game.Context);
        var visited = new Trail();
        // Stops as soon as a player exists.
        Assert.True(Play(game, bot, 60 * 30, visited, () => game.Scene.Find("Player") is not null));
        Assert.Equal([SceneNames.Menu, SceneNames.Upgrades, SceneNames.Menu, SceneNames.Characters, SceneNames.Menu, SceneNames.Loading, SceneNames.Run], visited.Names);

        var saved = Saved(game);
        // Fly (2400) first; Bolt (2500) is the dearest character the 2600 left buy.
        Assert.Equal(100, saved.Gold);
        Assert.Equal([AbilityIds.Fly], saved.AbilitiesOnUseID);
        Assert.Equal([2], saved.UnlockedCharactersID);
        Assert.Equal(2, saved.SelectedCharacterID);
        // The live profile must agree with the selection in the save.
        Assert.Equal(2, game.Get<UIControllerTitle>(UIControllerTitle.ObjectName).SelectedCharacter!.CharacterID);
    }

    /// <summary>
    /// No save is prepared, so nothing is affordable. The bot must restart straight from the
    /// results, which shows as the run scene entered twice with no menu or shop between.
    /// </summary>
    [Fact]
    public void Without_gold_for_anything_the_bot_retries_at_once()
    {
        using var game = new RunFixture(SceneNames.Run, seed: 5);
        var bot = new AutoplayBot(game.Context);
        var visited = new Trail();
        Play(game, bot, 60, visited);
        var first = game.Get<Player>("Player");
        first.isDead = true;
        Assert.True(Play(game, bot, 600, visited, () => game.Scene.Find("Player")?.GetComponent<Player>() is { } p && p != first));
        Assert.Equal([SceneNames.Run, SceneNames.Run], visited.Names);
        Assert.Equal(0, bot.ShopVisits);
    }

    /// <summary>
    /// The game opens inside a shop with only 100 gold. With the back button disabled the bot
    /// cannot leave in the usual way, yet it must reach the menu and start a run without returning
    /// to the shop.
    /// </summary>
    [Theory]
    [InlineData(SceneNames.Upgrades, false)]
    [InlineData(SceneNames.Upgrades, true)]
    [InlineData(SceneNames.Characters, false)]
    [InlineData(SceneNames.Characters, true)]
    public void A_shop_visit_with_nothing_affordable_ends_in_a_run(string shop, bool backButtonDead)
    {
        using var game = new RunFixture(shop, seed: 5, prepareDataFolder: SavedGold(100));
        var bot = new AutoplayBot(game.Context);
        if (backButtonDead) game.Get<Button>("BackButton").Interactable = false;

        var visited = new Trail();
        // Frames allowed for the shop visit and the title screen by the bot's own limits, plus 600
        // for loading the run.
        int budget = Shopper.VisitBudget + Shopper.TitleBudget + 600;
        Assert.True(Play(game, bot, budget, visited, () => game.Scene.Find("Player") is not null), string.Join(" > ", visited.Names));
        Assert.Equal([shop, SceneNames.Menu, SceneNames.Loading, SceneNames.Run], visited.Names);
        Assert.Equal(100, Saved(game).Gold);
        Assert.Equal(0, bot.AbilitiesBought + bot.CharactersBought);
    }

    /// <summary>
    /// Here the gold would buy fly, but no card can be pressed. The bot must give up once its visit
    /// budget is spent, keep its 3000 and not try the shop again, as Upgrades may appear only once
    /// in the trail.
    /// </summary>
    [Fact]
    public void A_shop_whose_buttons_never_answer_is_left_within_the_visit_budget()
    {
        using var game = new RunFixture(SceneNames.Menu, seed: 5, prepareDataFolder: SavedGold(3000));
        var bot = new AutoplayBot(game.Context);
        var visited = new Trail();
        Assert.True(Play(game, bot, 600, visited, () => game.Scene.Name == SceneNames.Upgrades));
        // One step lets the shop scene set itself up, so that the cards exist when they are looked
        // up by tag and disabled.
        game.Host.Step();
        foreach (var card in game.Scene.FindGameObjectsWithTag(UpgradesUIController.OptionTag)) card.GetComponent<Button>()!.Interactable = false;
        game.Get<Button>("BackButton").Interactable = false;

        int budget = Shopper.VisitBudget + Shopper.TitleBudget + 600;
        // The same trail is passed on. The shop is still its last scene, so it is not noted a
        // second time.
        Assert.True(Play(game, bot, budget, visited, () => game.Scene.Find("Player") is not null), string.Join(" > ", visited.Names));
        Assert.Equal([SceneNames.Menu, SceneNames.Upgrades, SceneNames.Menu, SceneNames.Loading, SceneNames.Run], visited.Names);
        Assert.Equal(3000, Saved(game).Gold);
    }

    /// <summary>Steps the bot and the game until <paramref name="done"/> or the frames run out, noting each scene entered.</summary>
    internal static bool Play(RunFixture game, AutoplayBot bot, int frames, Trail visited, Func<bool>? done = null)
    {
        // The scene is noted before the condition is tested, so the scene that satisfies it inside
        // the loop is already in the trail.
        for (int i = 0; i < frames; i++)
        {
            visited.Note(game.Scene);
            if (done?.Invoke() == true) return true;
            bot.BeforeFrame();
            game.Host.Step();
        }
        // Without a condition, playing all the frames counts as success.
        return done?.Invoke() ?? true;
    }

    /// <summary>The names of the scenes entered, in order; a scene loaded again counts again.</summary>
    internal sealed class Trail
    {
        private Engine.Scenes.Scene? last;
        public List<string> Names { get; } = new();

        public void Note(Engine.Scenes.Scene scene)
        {
            // Compares scene objects, not names, so a reloaded run adds a second entry while a
            // scene that merely continues adds none.
            if (scene == last) return;
            last = scene;
            Names.Add(scene.Name);
        }
    }
}
