using DuskRunner.Engine.Scenes;

namespace DuskRunner.Game.Scenes;

/// <summary>Builds the "Menu" scene.</summary>
public static class MenuSceneBuilder
{
    public static void Build(Scene scene)
    {
        // Placeholder until the scene is built.
    }
}
