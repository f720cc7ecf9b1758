namespace DuskRunner.Engine.Hosting;

/// <summary>The phases of one frame, in the order <see cref="GameContext.FrameOfTicks"/> runs them.</summary>
public enum FramePhase
{
    /// <summary>Calls queued from other threads and the starts of behaviours activated since the last frame.</summary>
    QueuedCallsAndStarts,
    /// <summary>Interface events and input handlers.</summary>
    Input,
    /// <summary>One physics step's starts and FixedUpdates; measured behaviour by behaviour.</summary>
    PhysicsBehaviours,
    /// <summary>One physics step's contact detection.</summary>
    PhysicsContacts,
    /// <summary>Starts and Updates; measured behaviour by behaviour.</summary>
    UpdateBehaviours,
    /// <summary>Animation, particles and sound.</summary>
    EngineParts,
    Routines,
    /// <summary>The caller's drawing.</summary>
    Drawing,
    /// <summary>End-of-frame waits, queued destruction and scene loads.</summary>
    EndOfFrame,
}
