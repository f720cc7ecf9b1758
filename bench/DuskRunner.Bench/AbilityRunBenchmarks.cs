using BenchmarkDotNet.Attributes;
using DuskRunner.Engine.Scenes;
using DuskRunner.Game.Abilities;
using DuskRunner.Game.Profile;
using DuskRunner.Game.Run;

namespace DuskRunner.Bench;

/// <summary>
/// The run scene played by the built-in player with a full ability list against the same run without
/// abilities: slash (active, used whenever it is ready), the random slot, luck and the energy shield, given
/// again after every retry. One operation is one frame (logic only).
/// </summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 1, iterationCount: 5)]
public class AbilityRunBenchmarks
{
    public const int Frames = 36_000;

    private static readonly int[] Abilities = [AbilityIds.Slash, AbilityIds.Random, AbilityIds.Luck, AbilityIds.EnergyShield];

    [Params(false, true)]
    public bool WithAbilities;

    private AutoplaySession? session;
    private Scene? given;

    [GlobalSetup]
    public void Setup()
    {
        session = new AutoplaySession("duskrunner-ability-bench-");
        // The character's own ability is left out, so both variants differ only by the four abilities.
        if (Catalogue.For(session.Context).DefaultCharacter is { } character) character.DefaultAbility = null;
        Play(600);
    }

    [GlobalCleanup]
    public void Cleanup() => session?.Dispose();

    private void Play(int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            if (WithAbilities && !ReferenceEquals(given, session!.Context.Scene)) Give();
            session!.Frame();
        }
    }

    private void Give()
    {
        var context = session!.Context;
        var scene = context.Scene;
        var player = scene.Find("Player")?.GetComponent<Player>();
        if (player is null) return;
        given = scene;
        var catalogue = Catalogue.For(context);
        foreach (int id in Abilities)
            if (catalogue.AbilityById(id) is { } ability) player.ActiveAbilities.Add(ability);
    }

    [Benchmark(OperationsPerInvoke = Frames)]
    public void TenMinutesOfAutoplay() => Play(Frames);
}
