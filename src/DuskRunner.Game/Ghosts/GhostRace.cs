using DuskRunner.Engine.Hosting;
using DuskRunner.Game.Replay;

namespace DuskRunner.Game.Ghosts;

/// <summary>
/// Which replay the next run races. A run on a seed gets a ghost when a replay of that seed was asked for (the
/// daily leader's run from the panel's "Race"), or else the player's own best on that world: the best of the day
/// for a daily run, the kept best run when the run plays its seed again. Only a replay of this very simulation is
/// raced, since another one would not play the same world.
/// </summary>
public sealed class GhostRace
{
    private readonly GameContext context;
    private RunRecord? asked;

    private GhostRace(GameContext context) => this.context = context;

    /// <summary>No ghost at all (the built-in player's benchmark runs, tests).</summary>
    public bool Off { get; set; }

    public static GhostRace For(GameContext context)
    {
        if (context.Services.Get<GhostRace>() is { } race) return race;
        race = new GhostRace(context);
        context.Services.Set(race);
        return race;
    }

    /// <summary>The next run on <paramref name="record"/>'s seed races it; false when it cannot be raced.</summary>
    public bool Race(RunRecord record)
    {
        if (!CanRace(record)) return false;
        asked = record;
        return true;
    }

    /// <summary>The replay the run on <paramref name="seed"/> (a daily run of <paramref name="daily"/>, or "") races, if any.</summary>
    public RunRecord? For(int seed, string daily)
    {
        if (Off) return null;
        if (asked is { } chosen && chosen.Seed == seed && chosen.Daily == daily)
        {
            asked = null;
            return chosen;
        }
        var library = ReplayLibrary.For(context);
        string path = daily.Length > 0 ? library.DailyBestPath(daily) : library.BestPath;
        return library.KeptOn(path, seed, daily) is { } best && CanRace(best) ? best : null;
    }

    private static bool CanRace(RunRecord record) => record.Outcome is not null && SimulationVersion.Matches(record.SimulationHash);
}
