using DuskRunner.Engine.Scenes;
using DuskRunner.Game.Run;

namespace DuskRunner.Game.Abilities;

/// <summary>Binds one option button of the abilities shop to one catalogue record.</summary>
public sealed class AbilityButton : Behaviour
{
    /// <summary>The catalogue object that carries this button's <see cref="Ability"/> record.</summary>
    public GameObject? AbilityTemplate;
    /// <summary>The record taken from <see cref="AbilityTemplate"/> when the button first becomes active.</summary>
    public Ability? Ability;

    public override void Start() => Ability = AbilityTemplate?.GetComponent<Ability>();
}
