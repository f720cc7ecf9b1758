using DuskRunner.Engine.Scenes;

namespace DuskRunner.Game.Scenes;

public static class RunAbilityObjectsBuilder
{
    public static void Build(Scene scene)
    {
        // Placeholder until this part of the run scene is built.
    }
}
