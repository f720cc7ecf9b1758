using DuskRunner.Engine.Time;

namespace DuskRunner.Engine.Routines;

/// <summary>Resumes the routines of one game: frame waits after Update, end-of-frame waits at the frame's end.</summary>
public sealed class RoutineScheduler
{
    private readonly List<Routine> routines = new();
    private readonly GameTime time;

    internal RoutineScheduler(GameTime time) => this.time = time;

    public int Count => routines.Count;

    internal void Start(Routine routine)
    {
        routines.Add(routine);
        if (!routine.Advance(time.Time)) routines.Remove(routine);
    }

    /// <summary>Resumes routines waiting for the next frame, for seconds or for a condition.</summary>
    internal void ResumeFrameWaits()
    {
        float now = time.Time;
        int count = routines.Count;
        for (int i = 0; i < count && i < routines.Count; i++)
        {
            var r = routines[i];
            if (r.IsDone || !OwnerLive(r)) continue;
            bool due = r.Wait switch
            {
                RoutineWait.NextFrame => true,
                RoutineWait.Seconds => now >= r.ResumeAt,
                RoutineWait.Condition => r.Condition!(),
                RoutineWait.Routine => r.Awaited!.IsDone,
                _ => false,
            };
            if (due) r.Advance(now);
        }
        Sweep();
    }

    internal void ResumeEndOfFrame()
    {
        float now = time.Time;
        int count = routines.Count;
        for (int i = 0; i < count && i < routines.Count; i++)
        {
            var r = routines[i];
            if (!r.IsDone && r.Wait == RoutineWait.EndOfFrame && OwnerLive(r)) r.Advance(now);
        }
        Sweep();
    }

    private static bool OwnerLive(Routine r)
    {
        var owner = r.Owner;
        if (owner.GameObject.IsDestroyed) { r.Stop(); return false; }
        return owner.GameObject.ActiveInHierarchy;
    }

    private void Sweep() => routines.RemoveAll(static r => r.IsDone);
}
