using System.Collections;
using DuskRunner.Engine.Scenes;

namespace DuskRunner.Engine.Routines;

/// <summary>
/// A routine owned by a behaviour: an iterator that yields <c>null</c> (next frame), <see cref="WaitForSeconds"/>,
/// <see cref="WaitForEndOfFrame"/>, <see cref="WaitUntil"/>, another <see cref="Routine"/> (wait for it to end)
/// or a nested <see cref="IEnumerator"/> (run it inline).
/// </summary>
public sealed class Routine
{
    // The routine's own body, and the nested enumerators it runs inline above it (made only when one is run).
    private IEnumerator? body;
    private Stack<IEnumerator>? nested;

    internal Routine(Behaviour owner, IEnumerator body)
    {
        Owner = owner;
        this.body = body;
    }

    private Routine(Behaviour owner)
    {
        Owner = owner;
        IsDone = true;
    }

    /// <summary>A routine that has not begun (it counts as ended), for <see cref="Behaviour.RestartRoutine"/> to start.</summary>
    internal static Routine Idle(Behaviour owner) => new(owner);

    public Behaviour Owner { get; }
    public bool IsDone { get; private set; }

    /// <summary>Ended and no longer held by the scheduler: <see cref="Behaviour.RestartRoutine"/> may run it again.</summary>
    public bool CanRestart => IsDone && !Scheduled;

    /// <summary>Held in the scheduler's list (set and cleared by the scheduler alone).</summary>
    internal bool Scheduled;

    internal RoutineWait Wait;
    internal double ResumeAt;
    /// <summary>The frame in which the current wait began; frame waits resume in a later frame only.</summary>
    internal long WaitSince;
    internal Func<bool>? Condition;
    internal Routine? Awaited;

    /// <summary>Makes an ended routine new again, with <paramref name="newBody"/> as its body.</summary>
    internal void Restart(IEnumerator newBody)
    {
        body = newBody;
        nested?.Clear();
        IsDone = false;
        Wait = RoutineWait.NextFrame;
        ResumeAt = 0;
        WaitSince = 0;
        Condition = null;
        Awaited = null;
    }

    internal void Stop()
    {
        IsDone = true;
        body = null;
        nested?.Clear();
    }

    /// <summary>Runs the routine until its next wait; returns false once it has ended.</summary>
    internal bool Advance(double now, long frame)
    {
        WaitSince = frame;
        while (!IsDone)
        {
            bool inner = nested is { Count: > 0 };
            var top = inner ? nested!.Peek() : body;
            if (top is null) break;
            bool more = top.MoveNext();
            // The step may have stopped this very routine (its object was switched off or its owner stopped it).
            if (IsDone) break;
            if (!more)
            {
                if (inner) nested!.Pop();
                else body = null;
                continue;
            }
            switch (top.Current)
            {
                case null:
                    Wait = RoutineWait.NextFrame;
                    return true;
                case WaitForSeconds s:
                    Wait = RoutineWait.Seconds;
                    ResumeAt = now + s.Seconds;
                    return true;
                case WaitForEndOfFrame:
                    Wait = RoutineWait.EndOfFrame;
                    return true;
                case WaitUntil u:
                    Wait = RoutineWait.Condition;
                    Condition = u.Condition;
                    return true;
                case Routine other:
                    if (other.IsDone) continue;
                    Wait = RoutineWait.Routine;
                    Awaited = other;
                    return true;
                case IEnumerator inline:
                    (nested ??= new Stack<IEnumerator>()).Push(inline);
                    continue;
                default:
                    Wait = RoutineWait.NextFrame;
                    return true;
            }
        }
        IsDone = true;
        Owner.ForgetRoutine(this);
        return false;
    }
}

internal enum RoutineWait { NextFrame, Seconds, EndOfFrame, Condition, Routine }
