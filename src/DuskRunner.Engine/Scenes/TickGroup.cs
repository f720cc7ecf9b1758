namespace DuskRunner.Engine.Scenes;

/// <summary>The ticked components of one tick order, in the order they entered the scene, with their objects.</summary>
internal sealed record TickGroup(int Order, bool NewestFirst, bool WhileInactive)
{
    public List<IFrameTicked> Members { get; } = new();

    /// <summary>The object of each member, at the member's index.</summary>
    public List<GameObject> Objects { get; } = new();

    /// <summary>Indices of the members whose objects were switched on, ascending, as of <see cref="LiveVersion"/>.</summary>
    public List<int> Live { get; } = new(64);

    /// <summary>The scene's activity version <see cref="Live"/> was made at; -1 when the members changed since.</summary>
    public int LiveVersion { get; set; } = -1;
}
