using System.Collections;
using DuskRunner.Engine.Mathematics;
using DuskRunner.Game.Run;

namespace DuskRunner.Game.Abilities;

/// <summary>
/// The sugar rush's routine body: the rush begins on the first step, waits for the chocolate clip when there is a
/// source to play it, and ends. Unlike an iterator it can be run again from the start (<see cref="Restarted"/>),
/// so a run's rushes share one body.
/// </summary>
internal sealed class SugarRushRoutine(AbilityController abilities) : IEnumerator
{
    private const int Begin = 0, Waiting = 1, Ended = 2;
    private int state;
    private Player? runner;
    private Color colour;

    public object? Current { get; private set; }

    /// <summary>This body, back at its start.</summary>
    public SugarRushRoutine Restarted()
    {
        state = Begin;
        runner = null;
        colour = default;
        Current = null;
        return this;
    }

    public bool MoveNext()
    {
        switch (state)
        {
            case Begin:
                state = Ended;
                if (!abilities.BeginRush(out runner, out colour, out var wait)) return false;
                if (wait is null)
                {
                    abilities.EndRush(runner!, colour);
                    return false;
                }
                Current = wait;
                state = Waiting;
                return true;
            case Waiting:
                state = Ended;
                Current = null;
                abilities.EndRush(runner!, colour);
                return false;
            default:
                return false;
        }
    }

    public void Reset() => Restarted();
}
