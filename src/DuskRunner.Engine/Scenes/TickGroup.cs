namespace DuskRunner.Engine.Scenes;

/// <summary>The ticked components of one tick order, in the order they entered the scene, with their objects.</summary>
internal sealed record TickGroup(int Order, bool NewestFirst, bool WhileInactive)
{
    public List<IFrameTicked> Members { get; } = new();

    /// <summary>The object of each member, at the member's index.</summary>
    public List<GameObject> Objects { get; } = new();
}
