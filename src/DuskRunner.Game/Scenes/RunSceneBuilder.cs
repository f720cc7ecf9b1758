using DuskRunner.Engine.Scenes;

namespace DuskRunner.Game.Scenes;

/// <summary>
/// Builds the run scene "SampleScene" in three layers: the world (runner, ground, pool, sky and background),
/// the ability objects, and the canvas (heads-up display, tier-up, results and continue screens).
/// </summary>
public static class RunSceneBuilder
{
    public static void Build(Scene scene)
    {
        RunWorldBuilder.Build(scene);
        RunAbilityObjectsBuilder.Build(scene);
        RunInterfaceBuilder.Build(scene);
    }
}
