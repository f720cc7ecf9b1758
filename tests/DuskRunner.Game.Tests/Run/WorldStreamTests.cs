using System.Globalization;
using DuskRunner.Engine.Input;
using DuskRunner.Engine.Mathematics;
using DuskRunner.Game.Autoplay;
using DuskRunner.Game.Run;
using DuskRunner.Game.Tests.Support;
using Xunit.Abstractions;

namespace DuskRunner.Game.Tests.Run;

/// <summary>The world at a place depends on the run's seed alone, not on how the runner got there.</summary>
public sealed class WorldStreamTests(ITestOutputHelper output)
{
    /// <summary>What one player met: segments (left edge, top) and pickups and monsters where they first stood.</summary>
    internal sealed class WorldLog
    {
        public SortedDictionary<long, string> Things { get; } = new();
        public double Reached { get; set; }
        public int Jumps { get; set; }
        public int Deaths { get; set; }

        public void Add(string kind, double worldX, float y) =>
            Things[(long)Math.Round(worldX * 100)] = kind + " " + worldX.ToString("F2", CultureInfo.InvariantCulture) + " " + y.ToString("F2", CultureInfo.InvariantCulture);

        /// <summary>The entries in front of <paramref name="horizon"/> (world x).</summary>
        public List<string> Before(double horizon) => Things.Where(t => t.Key < horizon * 100).Select(t => t.Value).ToList();
    }

    /// <summary>
    /// Plays one run on <paramref name="seed"/> for <paramref name="frames"/> frames: the built-in player, plus taps
    /// of a second jump key drawn from <paramref name="script"/> at <paramref name="tapRate"/> per frame.
    /// </summary>
    internal static WorldLog Play(int seed, int script, float tapRate, int frames)
    {
        using var game = new RunFixture(seed: seed);
        var bot = new AutoplayBot(game.Context);
        var taps = new GameRandom(script);
        var log = new WorldLog();
        var seen = new Dictionary<Engine.Scenes.GameObject, double>();
        var world = WorldStream.For(game.Context);
        bool tapping = false;
        for (int frame = 0; frame < frames; frame++)
        {
            bot.BeforeFrame();
            if (tapping) game.Context.Input.KeyUp(Key.Up);
            tapping = taps.Value < tapRate;
            if (tapping)
            {
                game.Context.Input.KeyDown(Key.Up);
                log.Jumps++;
            }
            game.Host.Step();
            var scene = game.Context.Scenes.Current;
            if (scene?.Find("Player")?.GetComponent<Player>() is not { } runner) break;
            if (runner.isDead || runner.isScoreScreenAppeared) { log.Deaths++; break; }
            log.Reached = world.Scrolled;
            foreach (var o in scene.Objects)
            {
                if (!o.ActiveInHierarchy || o.IsDestroyed) continue;
                string? kind = o.GetComponent<NewGround>() is not null ? "ground"
                    : o.GetComponent<Monster>() is not null ? (o.Transform.Position.Y > runner.groundHeight + 8 ? "flyer" : "monster")
                    : o.GetComponent<Star>() is not null ? "star"
                    : o.GetComponent<Chocolate>() is not null ? "chocolate" : null;
                if (kind is null) continue;
                if (o.GetComponent<NewGround>() is { } ground)
                {
                    log.Add(kind, ground.worldX - o.Transform.LossyScale.X / 2, ground.groundHeight);
                    continue;
                }
                double x = o.Transform.Position.X + world.Scrolled;
                // A pooled object counts once per time it is lent out.
                if (seen.TryGetValue(o, out double at) && Math.Abs(at - x) < 0.5) continue;
                seen[o] = x;
                log.Add(kind, x, o.Transform.Position.Y);
            }
        }
        return log;
    }

    [Fact]
    public void Players_who_jump_differently_meet_the_same_ground_monsters_and_pickups_at_the_same_places()
    {
        const int Seed = 21, Players = 20, Frames = 60 * 60;
        var logs = Enumerable.Range(0, Players).Select(i => Play(Seed, 1000 + i, 0.002f + 0.004f * i, Frames)).ToList();
        Assert.True(logs.Select(l => l.Jumps).Distinct().Count() > Players / 2, "the scripted players should differ");
        // Only what every player has seen: the view reaches about 70 units past the runner.
        double horizon = logs.Min(l => l.Reached) + 60;
        var first = logs[0].Before(horizon);
        Assert.True(first.Count(t => t.StartsWith("ground", StringComparison.Ordinal)) >= 3, "the players should get past a few segments");
        for (int i = 0; i < Players; i++)
        {
            var l = logs[i];
            double metres = WorldStream.MetresAt(l.Reached + RunTuning.RunnerX);
            var monster = l.Things.Where(t => t.Value.StartsWith("monster", StringComparison.Ordinal)).Select(t => t.Key / 100.0).FirstOrDefault();
            var lefts = l.Things.Where(t => t.Value.StartsWith("ground", StringComparison.Ordinal)).Select(t => t.Key / 100.0).Take(5).ToList();
            var gaps = lefts.Zip(lefts.Skip(1), (a, b) => ((b - a - RunTuning.SegmentWidth) / 10).ToString("F2", CultureInfo.InvariantCulture));
            output.WriteLine($"player {i}: taps {l.Jumps}, reached {metres:F0} m, first monster at {WorldStream.MetresAt(monster):F2} m, gaps {string.Join(", ", gaps)} m");
            Assert.Equal(first, l.Before(horizon));
        }
    }
}
