using DuskRunner.Engine.Hosting;
using DuskRunner.Engine.Scenes;

namespace DuskRunner.Game.Replay;

/// <summary>
/// Gives every run its own seed: when the run scene starts to build, the game's generator is reseeded with a
/// seed drawn from itself (so two runs of one session differ, and a session seed still fixes them all), or with
/// the seed handed in through <see cref="UseNext"/> (a replay, or a run token from the leaderboard).
/// </summary>
public sealed class RunSeeds
{
    private readonly GameContext context;
    private int? next;

    private RunSeeds(GameContext context) => this.context = context;

    /// <summary>The seed of the run being played (or of the last one).</summary>
    public int Current { get; private set; }

    /// <summary>Runs started in this game so far.</summary>
    public int RunsStarted { get; private set; }

    /// <summary>The next run plays this seed instead of drawing one.</summary>
    public void UseNext(int seed) => next = seed;

    /// <summary>The game's run seeds, set up on first use.</summary>
    public static RunSeeds For(GameContext context)
    {
        if (context.Services.Get<RunSeeds>() is { } seeds) return seeds;
        seeds = new RunSeeds(context);
        context.Services.Set(seeds);
        context.Scenes.SceneBuilding += seeds.OnSceneBuilding;
        return seeds;
    }

    private void OnSceneBuilding(Scene scene)
    {
        if (scene.Name != SceneNames.Run) return;
        // The daily run plays its day's seed; a seed handed in meanwhile waits for the next other run.
        int seed;
        if (Daily.DailyRun.For(context).TakeSeed() is int daily) seed = daily;
        else
        {
            seed = next ?? context.Random.Range(int.MinValue, int.MaxValue);
            next = null;
        }
        context.Random.Reseed(seed);
        Run.WorldStream.For(context).Reseed(seed);
        Current = seed;
        RunsStarted++;
    }
}
