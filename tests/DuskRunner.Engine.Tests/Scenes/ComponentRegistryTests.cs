/*
 * Checks the scene's component registry, which lists components by kind and ticks those registered
 * for it once a frame. Ticker is a test-made kind that adds itself to both the kind list and the
 * tick list on entering a scene and takes itself out of both on leaving. Its two subclasses differ
 * in TickOrder, so the shared log shows the order of ticks.
 */
using DuskRunner.Engine.Rendering;
using DuskRunner.Engine.Scenes;
using DuskRunner.Engine.Tests.Support;

namespace DuskRunner.Engine.Tests.Scenes;

/// <summary>A kind of engine component is one file: it joins its scene's registry and is ticked each frame.</summary>
public sealed class ComponentRegistryTests : IDisposable
{
    private readonly TestGame game = new();

    public void Dispose() => game.Dispose();

    [Fact]
    public void A_new_kind_is_listed_and_ticked_by_order_then_by_arrival_and_leaves_with_its_object()
    {
        var log = new List<string>();
        var scene = game.Start(s =>
        {
            Ticker.Add<LateTicker>(s, "late-a", log);
            Ticker.Add<EarlyTicker>(s, "early", log);
            Ticker.Add<LateTicker>(s, "late-b", log);
        });
        game.Step();
        // Order -1 comes before 9 although "early" was created second; the two with order 9 keep
        // their order of arrival.
        Assert.Equal(["early", "late-a", "late-b"], log);
        Assert.Equal(3, scene.Components.All<Ticker>().Count);

        log.Clear();
        scene.Destroy(scene.Find("late-a")!);
        game.Step();
        game.Step();
        // Destruction happens at the end of the frame, so the destroyed one still ticks in that frame.
        Assert.Equal(["early", "late-a", "late-b", "early", "late-b"], log);
        Assert.Equal(2, scene.Components.All<Ticker>().Count);
    }

    [Fact]
    public void The_engine_kinds_are_found_by_kind()
    {
        var scene = game.Start(s =>
        {
            s.CreateObject("a").AddComponent<SpriteRenderer>();
            s.CreateObject("b").AddComponent<SpriteRenderer>();
            s.CreateObject("c").AddComponent<ParticleEmitter>();
        });
        Assert.Equal(2, scene.Components.All<SpriteRenderer>().Count);
        // The scene's own property and the lookup by kind must give the same collection object,
        // not merely equal contents.
        Assert.Same(scene.Renderers, scene.Components.All<SpriteRenderer>());
        Assert.Single(scene.ParticleEmitters);
        // A kind with no components yields an empty collection, so callers can enumerate it
        // without a null check.
        Assert.Empty(scene.Components.All<Animator>());
    }

    private abstract class Ticker : Component, IFrameTicked
    {
        private List<string> log = null!;

        /// <summary>
        /// The log is set right after AddComponent returns. That is early enough, because FrameTick
        /// first reads it when a frame is played.
        /// </summary>
        public static void Add<T>(Scene scene, string name, List<string> log) where T : Ticker, new() =>
            scene.CreateObject(name).AddComponent<T>().log = log;

        internal override void OnEnterScene(Scene scene)
        {
            // Registered under the abstract Ticker and not the concrete type, which is why
            // All<Ticker> counts early and late ones together.
            scene.Components.Of<Ticker>().Add(this);
            scene.Components.AddTicked(this);
        }

        internal override void OnLeaveScene(Scene scene)
        {
            // Must undo both registrations made on entering; one left behind would keep the
            // component counted or ticked after its object is gone.
            scene.Components.Of<Ticker>().Remove(this);
            scene.Components.RemoveTicked(this);
        }

        public abstract int TickOrder { get; }

        void IFrameTicked.FrameTick(in FrameTick tick) => log.Add(GameObject.Name);
    }

    private sealed class EarlyTicker : Ticker
    {
        public override int TickOrder => -1;
    }

    private sealed class LateTicker : Ticker
    {
        public override int TickOrder => 9;
    }
}
