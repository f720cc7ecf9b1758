using DuskRunner.Engine.Scenes;

namespace DuskRunner.Game.Abilities;

/// <summary>Marks a particle of an attack effect; it has no behaviour of its own.</summary>
public sealed class AttackParticle : Behaviour
{
}
