using DuskRunner.Engine.Scenes;

namespace DuskRunner.Game.Scenes;

/// <summary>Builds the "Upgrades" scene.</summary>
public static class UpgradesSceneBuilder
{
    public static void Build(Scene scene)
    {
        // Placeholder until the scene is built.
    }
}
