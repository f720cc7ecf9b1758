using System.Text.RegularExpressions;
using DuskRunner.Game.Replay;
using DuskRunner.Game.Run;
using DuskRunner.Game.Scenes;
using DuskRunner.Game.Tests.Support;

namespace DuskRunner.Game.Tests.Replay;

/// <summary>A run must come out the same on every machine: nothing in it reads the clock, an unseeded generator or platform maths.</summary>
public sealed class DeterminismTests
{
    // Code that only paints pictures or synthesises sounds once, the bot (its input is what gets recorded) and
    // the volume conversions of the mixers (a level in decibels is never read by the rules) may use them.
    private static readonly string[] Outside =
    [
        "DuskRunner.Game/Content/Art/",
        "DuskRunner.Game/Content/Sound/",
        "DuskRunner.Game/Autoplay/",
        "DuskRunner.Engine/Audio/AudioMixer.cs",
        "DuskRunner.Game/Profile/Settings.cs",
        // Names a damaged file aside by its time; no run reads it.
        "DuskRunner.Engine/Platform/DamagedFile.cs",
        // Gives each temporary file of a save a name of its own; no run reads it.
        "DuskRunner.Engine/Platform/AtomicFile.cs",
        // The session seed when none is given; every run seed is then drawn from the game's generator.
        "DuskRunner.Engine/Hosting/GameOptions.cs",
        // Times the frames for --profile; nothing in a run reads what it measures.
        "DuskRunner.Engine/Hosting/FrameProfiler.cs",
    ];

    private static readonly (string Pattern, string Why)[] Forbidden =
    [
        (@"\bMathF?\.(Sin|Cos|Tan|Asin|Acos|Atan2?|Sinh|Cosh|Tanh|Exp|Pow|Log|Log2|Log10|Cbrt|FusedMultiplyAdd|ScaleB)\s*\(", "platform maths: use ExactMath"),
        (@"\b(FusedMultiplyAdd|MultiplyAddEstimate)\b", "a fused multiply-add rounds differently on different machines"),
        (@"\bVector[234]\.(Lerp|Normalize|Distance|Transform)\s*\(", "vector helpers may fuse operations: write them out"),
        (@"\bDateTime(Offset)?\.(Now|UtcNow|Today)\b|\bStopwatch\b|\bEnvironment\.TickCount", "the wall clock"),
        (@"new\s+(System\.)?Random\s*\(|\bRandom\.Shared\b", "a generator outside the game's own"),
        (@"\bGuid\.NewGuid\b", "an unseeded source"),
    ];

    [Fact]
    public void Run_code_uses_no_wall_clock_no_other_generator_and_no_platform_maths()
    {
        string src = Path.Combine(RepositoryRoot(), "src");
        var problems = new List<string>();
        foreach (var project in new[] { "DuskRunner.Engine", "DuskRunner.Game" })
        {
            foreach (var file in Directory.EnumerateFiles(Path.Combine(src, project), "*.cs", SearchOption.AllDirectories))
            {
                string relative = Path.GetRelativePath(src, file).Replace('\\', '/');
                if (relative.Contains("/obj/") || relative.Contains("/bin/")) continue;
                if (Outside.Any(o => relative.StartsWith(o, StringComparison.Ordinal))) continue;
                var lines = File.ReadAllLines(file);
                for (int i = 0; i < lines.Length; i++)
                {
                    string code = StripComment(lines[i]);
                    foreach (var (pattern, why) in Forbidden)
                        if (Regex.IsMatch(code, pattern)) problems.Add($"{relative}:{i + 1}: {why}: {lines[i].Trim()}");
                }
            }
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Fact]
    public void Each_run_of_a_session_gets_its_own_seed_drawn_from_the_session_seed()
    {
        static List<int> SeedsOfThreeRuns(int sessionSeed)
        {
            using var game = new RunFixture(SceneNames.Menu, seed: sessionSeed);
            var seeds = new List<int>();
            for (int run = 0; run < 3; run++)
            {
                game.Context.Scenes.LoadScene(SceneNames.Run);
                game.Host.Step();
                Assert.NotNull(game.Scene.Find("Player")?.GetComponent<Player>());
                seeds.Add(RunSeeds.For(game.Context).Current);
                Assert.Equal(RunSeeds.For(game.Context).Current, game.Context.Random.Seed);
                game.Host.RunFrames(30);
            }
            return seeds;
        }

        var first = SeedsOfThreeRuns(11);
        Assert.Equal(3, first.Distinct().Count());
        Assert.Equal(first, SeedsOfThreeRuns(11));
        Assert.NotEqual(first, SeedsOfThreeRuns(12));
    }

    [Fact]
    public void A_seed_handed_in_is_the_next_runs_seed()
    {
        using var game = new RunFixture(SceneNames.Menu);
        RunSeeds.For(game.Context).UseNext(424242);
        game.Context.Scenes.LoadScene(SceneNames.Run);
        game.Host.Step();
        Assert.Equal(424242, RunSeeds.For(game.Context).Current);
        game.Context.Scenes.LoadScene(SceneNames.Run);
        game.Host.Step();
        Assert.NotEqual(424242, RunSeeds.For(game.Context).Current);
    }

    private static string StripComment(string line)
    {
        int at = line.IndexOf("//", StringComparison.Ordinal);
        return at >= 0 ? line[..at] : line;
    }

    internal static string RepositoryRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "DuskRunner.slnx"))) dir = dir.Parent;
        return dir?.FullName ?? throw new InvalidOperationException("the repository root was not found above " + AppContext.BaseDirectory);
    }
}
