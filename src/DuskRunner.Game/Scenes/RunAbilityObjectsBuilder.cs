using DuskRunner.Engine.Scenes;
using DuskRunner.Game.Abilities;

namespace DuskRunner.Game.Scenes;

/// <summary>Builds the run scene's ability objects: the controller, its shield sprites, particles and slash marker.</summary>
public static class RunAbilityObjectsBuilder
{
    public static void Build(Scene scene)
    {
        scene.CreateObject("AbilityController").AddComponent<AbilityController>();
    }
}
