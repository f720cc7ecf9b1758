/*
 * Checks what the ability bar shows for a given list of abilities. StartWith picks the character
 * and loads a new run, Add appends to the player's list and has the interface redraw, and the
 * tests then read names, pictures and visibility by object name. An active ability goes on the
 * button, and passive ones fill slots 0 to 3.
 */
using DuskRunner.Engine.UI;
using DuskRunner.Game.Profile;
using DuskRunner.Game.Scenes;
using DuskRunner.Game.Tests.Support;

namespace DuskRunner.Game.Tests.Interface;

public sealed class AbilityBarDisplayTests : IDisposable
{
    private readonly RunFixture run = new();

    public void Dispose() => run.Dispose();

    private bool Shown(string name) => run.Scene.Find(name) is not null;

    private string Name(string label) => run.Get<Text>(label).Content;

    /// <summary>Starts a fresh run with the character whose own ability is <paramref name="ownAbility"/>.</summary>
    private void StartWith(int ownAbility)
    {
        // The first scene gets a frame to start before its profile is read.
        run.Host.Step();
        var profile = run.Profile();
        foreach (var c in Catalogue.For(run.Context).Characters)
            if (c.DefaultAbility?.AbilityID == ownAbility) profile.SelectedCharacter = c;
        // Without a matching character the old selection would stay, so this stops the test before
        // it examines the wrong bar.
        Assert.Equal(ownAbility, profile.SelectedCharacter!.DefaultAbility!.AbilityID);
        // The character is chosen before the load, so the new run starts with it. The pause then
        // keeps play from changing the abilities.
        run.Context.Scenes.LoadScene(SceneNames.Run);
        run.Host.RunFrames(2);
        run.Player().pause();
    }

    private void Add(int id)
    {
        // The list must change first, since ShowAbilities is given no ability of its own.
        run.Player().ActiveAbilities.Add(run.Ability(id));
        run.Ui().ShowAbilities();
    }

    [Fact]
    public void A_passive_own_ability_sits_in_slot_0()
    {
        StartWith(-6);
        Assert.True(Shown("Ability0"));
        Assert.False(Shown("Active Ability"));
        Assert.Equal(run.Ability(-6).AbilityNameEN, Name("Ability0Text"));
        Assert.Same(run.Ability(-6).AbilityImage, run.Get<Image>("Ability0Image").Sprite);
    }

    [Fact]
    public void An_active_own_ability_goes_on_the_button_and_leaves_slot_0_hidden()
    {
        // The sign of an id does not tell the kind: 7 and 3 go on the button, while 5 takes a slot
        // like the negative ones.
        StartWith(7);
        Assert.True(Shown("Active Ability"));
        Assert.False(Shown("Ability0"));
        Assert.Equal(run.Ability(7).AbilityNameEN, Name("AbilityActiveText"));
    }

    [Fact]
    public void An_active_ability_chosen_later_moves_the_first_entry_into_its_slot()
    {
        StartWith(-6);
        // The list is now -6, 3. The passive entry moves from slot 0 to slot 1, the place that the
        // active one holds in the list.
        Add(3);
        Assert.True(Shown("Active Ability"));
        Assert.Equal(run.Ability(3).AbilityNameEN, Name("AbilityActiveText"));
        Assert.False(Shown("Ability0"));
        Assert.True(Shown("Ability1"));
        Assert.Equal(run.Ability(-6).AbilityNameEN, Name("Ability1Text"));
        Assert.Same(run.Ability(-6).AbilityImage, run.Get<Image>("Ability1Image").Sprite);
    }

    [Fact]
    public void Passive_choices_fill_the_slots_in_order_and_a_fifth_entry_changes_nothing()
    {
        StartWith(-6);
        Add(-9);
        Add(-8);
        Add(5);
        // The literal pins the English name of ability -6, while the others are compared with
        // their own data.
        Assert.Equal(["Speed Boost I", run.Ability(-9).AbilityNameEN, run.Ability(-8).AbilityNameEN, run.Ability(5).AbilityNameEN],
            [Name("Ability0Text"), Name("Ability1Text"), Name("Ability2Text"), Name("Ability3Text")]);
        Add(-11);
        Assert.Equal(run.Ability(5).AbilityNameEN, Name("Ability3Text"));
        Assert.False(Shown("Active Ability"));
    }

    [Fact]
    public void A_language_change_rewrites_only_the_newest_name()
    {
        StartWith(-6);
        Add(-9);
        run.Profile().Language = UIControllerTitle.Turkish;
        run.Get<Language>("LanguageManager").DilDegistiGame(UIControllerTitle.Turkish);
        // Slot 1 holds the last ability added and turns Turkish; slot 0 keeps its English text.
        Assert.Equal(run.Ability(-9).AbilityNameTR, Name("Ability1Text"));
        Assert.Equal(run.Ability(-6).AbilityNameEN, Name("Ability0Text"));
    }

    [Fact]
    public void Refreshing_a_random_slot_redraws_it_and_leaves_the_visible_slots_alone()
    {
        StartWith(-6);
        Add(-9);
        Add(2);
        // The list entry is swapped directly, without a redraw, so the new name can only come from
        // the refresh call.
        run.Player().ActiveAbilities[2] = run.Ability(5);
        run.Ui().RefreshRandomAbilty(2);
        Assert.Equal(run.Ability(5).AbilityNameEN, Name("Ability2Text"));
        Assert.Same(run.Ability(5).AbilityImage, run.Get<Image>("Ability2Image").Sprite);
        Assert.False(Shown("Ability3"));
        // Indexes outside the slots, above and below, must be accepted without an exception.
        run.Ui().RefreshRandomAbilty(4);
        run.Ui().RefreshRandomAbilty(-1);
    }
}
