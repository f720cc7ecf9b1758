using DuskRunner.Game.Abilities;
using DuskRunner.Game.Profile;
using DuskRunner.Game.Run;
using DuskRunner.Game.Tests.Support;

namespace DuskRunner.Game.Tests.Abilities;

/// <summary>
/// A real run scene whose ability list the test fills itself: the character's own ability is left out, so
/// only the abilities given by the test are in force. The runner is immune unless a test says otherwise, so
/// monsters met on the way do not change health.
/// </summary>
public sealed class AbilityRun : IDisposable
{
    public AbilityRun(int seed = 7, bool immune = true)
    {
        Fixture = new RunFixture(seed: seed);
        Player = Fixture.Get<Player>("Player");
        Controller = Fixture.Get<AbilityController>("AbilityController");
        var profile = Fixture.Get<UIControllerTitle>("UIControllerTitle");
        if (profile.SelectedCharacter is { } character) character.DefaultAbility = null;
        Player.isImmune = immune;
        Catalogue = Catalogue.For(Fixture.Context);
    }

    public RunFixture Fixture { get; }
    public Player Player { get; }
    public AbilityController Controller { get; }
    public Catalogue Catalogue { get; }
    public Engine.Time.GameTime Time => Fixture.Context.Time;
    public Engine.Scenes.Scene Scene => Fixture.Scene;

    public Ability Record(int id) => Catalogue.AbilityById(id) ?? throw new Xunit.Sdk.XunitException($"no ability {id} in the catalogue");

    /// <summary>Appends the catalogue record <paramref name="id"/> to the run's list, as a tier-up choice does.</summary>
    public Ability Give(int id)
    {
        var ability = Record(id);
        Player.ActiveAbilities.Add(ability);
        return ability;
    }

    public void Frames(int count) => Fixture.Host.RunFrames(count);

    public void Seconds(float seconds) => Fixture.Host.RunFrames((int)MathF.Round(seconds * 60));

    public void Dispose() => Fixture.Dispose();
}
