namespace DuskRunner.Engine.Scenes;

/// <summary>
/// Marks a non-public field as scene data: it is copied by <see cref="Scene.Instantiate(GameObject)"/>
/// like a public field. Other non-public fields start from their construction defaults in a copy.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SceneDataAttribute : Attribute;
