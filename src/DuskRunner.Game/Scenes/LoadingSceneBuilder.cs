using DuskRunner.Engine.Scenes;

namespace DuskRunner.Game.Scenes;

/// <summary>Builds the "Loading" scene.</summary>
public static class LoadingSceneBuilder
{
    public static void Build(Scene scene)
    {
        // Placeholder until the scene is built.
    }
}
