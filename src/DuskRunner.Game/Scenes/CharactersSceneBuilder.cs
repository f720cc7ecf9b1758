using DuskRunner.Engine.Scenes;

namespace DuskRunner.Game.Scenes;

/// <summary>Builds the "Characters" scene.</summary>
public static class CharactersSceneBuilder
{
    public static void Build(Scene scene)
    {
        // Placeholder until the scene is built.
    }
}
