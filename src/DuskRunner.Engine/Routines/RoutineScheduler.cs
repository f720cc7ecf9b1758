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
        routine.Scheduled = true;
        if (routine.Advance(time.Clock, time.FrameCount)) return;
        routines.Remove(routine);
        routine.Scheduled = false;
    }

    /// <summary>Resumes routines waiting for the next frame, for seconds or for a condition.</summary>
    internal void ResumeFrameWaits()
    {
        double now = time.Clock;
        long frame = time.FrameCount;
        int count = routines.Count;
        for (int i = 0; i < count && i < routines.Count; i++)
        {
            var r = routines[i];
            if (r.IsDone || !OwnerLive(r)) continue;
            // A wait begun earlier in this frame (in Start, Update or a click) belongs to the next frame.
            if (r.WaitSince == frame) continue;
            bool due = r.Wait switch
            {
                RoutineWait.NextFrame => true,
                RoutineWait.Seconds => time.HasReached(r.ResumeAt),
                RoutineWait.Condition => r.Condition!(),
                RoutineWait.Routine => r.Awaited!.IsDone,
                _ => false,
            };
            if (due) r.Advance(now, frame);
        }
        Sweep();
    }

    internal void ResumeEndOfFrame()
    {
        double now = time.Clock;
        long frame = time.FrameCount;
        int count = routines.Count;
        for (int i = 0; i < count && i < routines.Count; i++)
        {
            var r = routines[i];
            if (!r.IsDone && r.Wait == RoutineWait.EndOfFrame && OwnerLive(r)) r.Advance(now, frame);
        }
        Sweep();
    }

    private static bool OwnerLive(Routine r)
    {
        var owner = r.Owner;
        if (owner.GameObject.IsDestroyed) { r.Stop(); return false; }
        return owner.GameObject.ActiveInHierarchy;
    }

    // Most frames end no routine: the list is only rebuilt when one has ended.
    private void Sweep()
    {
        for (int i = 0; i < routines.Count; i++)
        {
            if (!routines[i].IsDone) continue;
            routines.RemoveAll(static r =>
            {
                if (!r.IsDone) return false;
                r.Scheduled = false;
                return true;
            });
            return;
        }
    }
}
