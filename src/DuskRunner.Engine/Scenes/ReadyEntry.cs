namespace DuskRunner.Engine.Scenes;

/// <summary>A ready behaviour and its place in the scene's list it was read from.</summary>
internal struct ReadyEntry
{
    public Behaviour Behaviour;
    public int Index;
}
