/*
 * Measures where the ability slots stand after two passive abilities join the character's own. The
 * bar must close up to the left whether or not slot 0 is in use.
 */
using DuskRunner.Game.Interface;
using DuskRunner.Game.Profile;
using DuskRunner.Game.Scenes;
using DuskRunner.Game.Tests.Support;

namespace DuskRunner.Game.Tests.Interface;

public sealed class AbilityBarLayoutTests : IDisposable
{
    private readonly RunFixture run = new();

    public void Dispose() => run.Dispose();

    private void StartWith(int ownAbility)
    {
        run.Host.Step();
        var profile = run.Profile();
        foreach (var c in Catalogue.For(run.Context).Characters)
            if (c.DefaultAbility?.AbilityID == ownAbility) profile.SelectedCharacter = c;
        // The selection has to be in the profile before the run loads, because the new scene
        // starts from it.
        run.Context.Scenes.LoadScene(SceneNames.Run);
        run.Host.RunFrames(2);
        run.Player().pause();
    }

    private void Add(int id)
    {
        run.Player().ActiveAbilities.Add(run.Ability(id));
        run.Ui().ShowAbilities();
    }

    private float X(string slot) => run.Object(slot).Transform.LocalPosition.X;

    /// <summary>
    /// Ability 7 is active and leaves slot 0 hidden, so Ability1 must then stand at FirstX.
    /// </summary>
    [Theory]
    [InlineData(-6, new[] { "Ability0", "Ability1", "Ability2" })]
    [InlineData(7, new[] { "Ability1", "Ability2" })]
    public void Shown_slots_sit_side_by_side_from_the_left_without_a_hole(int ownAbility, string[] shown)
    {
        StartWith(ownAbility);
        Add(-9);
        Add(-8);
        // A frame passes so that the layout can place the slots just shown.
        run.Host.Step();
        float first = X(shown[0]);
        float step = X(shown[1]) - first;
        // The gap between the first two slots sets the expected step; the minimum rules out slots
        // lying on top of each other.
        Assert.True(step > 100f);
        for (int i = 0; i < shown.Length; i++)
        {
            Assert.Equal(first + step * i, X(shown[i]), 2);
            Assert.Equal(run.Object(shown[0]).Transform.LocalPosition.Y, run.Object(shown[i]).Transform.LocalPosition.Y);
        }
        Assert.Equal(run.Get<AbilityBarLayout>("ActiveAbilities").FirstX, first, 2);
    }
}
