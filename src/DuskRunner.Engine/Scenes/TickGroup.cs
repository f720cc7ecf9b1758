namespace DuskRunner.Engine.Scenes;

/// <summary>The ticked components of one tick order, in the order they entered the scene.</summary>
internal sealed record TickGroup(int Order, bool NewestFirst)
{
    public List<IFrameTicked> Members { get; } = new();
}
