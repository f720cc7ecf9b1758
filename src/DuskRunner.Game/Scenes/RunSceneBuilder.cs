using DuskRunner.Engine.Scenes;

namespace DuskRunner.Game.Scenes;

/// <summary>
/// Builds the run scene "SampleScene" in three layers: the world (runner, ground, pool, sky and background),
/// the ability objects, and the canvas (heads-up display, tier-up, results and continue screens). The world hands
/// what the later layers wire to (the runner) as a typed record, so no builder looks up what another one built.
/// </summary>
public static class RunSceneBuilder
{
    public static void Build(Scene scene)
    {
        var world = RunWorldBuilder.Build(scene);
        RunAbilityObjectsBuilder.Build(scene, world);
        RunInterfaceBuilder.Build(scene, world);
        UiKit.SaveNotice(scene);
    }
}
