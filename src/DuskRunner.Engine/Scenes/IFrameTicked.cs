namespace DuskRunner.Engine.Scenes;

/// <summary>
/// An engine component that the frame advances after the routines (animators, particles, sounds). A kind of
/// component opts in by implementing this and adding itself with <see cref="ComponentRegistry.AddTicked"/> when it
/// enters a scene; nothing else in the engine needs to know the kind.
/// </summary>
internal interface IFrameTicked
{
    /// <summary>Fixed for a kind. Kinds tick in ascending order; components of one kind in the order they entered the scene.</summary>
    int TickOrder { get; }

    /// <summary>True for a kind whose newest component ticks first.</summary>
    bool TicksNewestFirst => false;

    /// <summary>
    /// True for a kind that has work to do while its object is switched off; the others are not called then, since
    /// their tick would do nothing.
    /// </summary>
    bool TicksWhileInactive => false;

    void FrameTick(in FrameTick tick);
}
