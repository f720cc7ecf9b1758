/*
 * Checks which objects survive a scene load. Boot registers a second scene named "Other", then
 * builds the starting scene with a Keeper that marks itself as kept in Awake, a child with a
 * collider, and a plain object that is not kept. A test requests a load and steps a frame, because
 * the load is carried out during that step and not by the LoadScene call. It then looks at the new
 * scene and the shared log.
 */
using DuskRunner.Engine.Physics;
using DuskRunner.Engine.Scenes;
using DuskRunner.Engine.Tests.Support;

namespace DuskRunner.Engine.Tests.Scenes;

public sealed class DontDestroyOnLoadTests : IDisposable
{
    private readonly TestGame game = new();

    public void Dispose() => game.Dispose();

    /// <summary>Marks itself to survive loads at creation, like the game's profile object.</summary>
    private sealed class Keeper : Recorder
    {
        public int Updates;

        public override void Awake()
        {
            // The base call logs the wake-up, which the tests rely on being absent after a load.
            base.Awake();
            DontDestroyOnLoad(GameObject);
        }

        public override void Update()
        {
            base.Update();
            Updates++;
        }
    }

    /// <summary>
    /// Returns the keeper made by the first build. The starting scene's builder assigns the
    /// captured variable again when that scene is reloaded, but the caller's reference still points
    /// to the first one.
    /// </summary>
    private Keeper Boot(CallLog log)
    {
        game.Context.Scenes.Register("Other", scene =>
        {
            var r = scene.CreateObject("other").AddComponent<Recorder>();
            r.Calls = log; r.Label = "other";
        });
        Keeper? keeper = null;
        game.Start(scene =>
        {
            var profile = scene.CreateObject("Profile");
            keeper = profile.AddComponent<Keeper>();
            keeper.Calls = log; keeper.Label = "keeper";
            // The collider sits on a child so that a test can see both the child and its physics
            // registration move to the new scene.
            scene.CreateObject("Label", profile.Transform).AddComponent<BoxCollider2D>();
            var plain = scene.CreateObject("Plain").AddComponent<Recorder>();
            plain.Calls = log; plain.Label = "plain";
        });
        game.Step(3);
        return keeper!;
    }

    [Fact]
    public void A_kept_object_and_its_children_move_into_the_next_scene_and_keep_running_without_waking_again()
    {
        var log = new CallLog();
        var keeper = Boot(log);
        int updates = keeper.Updates;

        game.Context.Scenes.LoadScene("Other");
        game.Step();
        // Cleared after the frame that performs the load, so the later checks see just the frames
        // played in the new scene.
        log.Clear();
        game.Step(2);

        var scene = game.Scene;
        Assert.Equal("Other", scene.Name);
        Assert.Same(keeper.GameObject, scene.Find("Profile"));
        Assert.NotNull(scene.Find("Label"));
        Assert.Same(scene, keeper.Scene);
        // The one collider is that of the kept child, so it was registered with the new scene's
        // physics exactly once.
        Assert.Single(scene.Physics.Colliders);
        Assert.Null(scene.Find("Plain"));
        // Three more updates: one in the old scene, in the frame that ends with the load, and two
        // in the new one.
        Assert.Equal(updates + 3, keeper.Updates);
        Assert.DoesNotContain("Awake:keeper", log.Calls);
        Assert.DoesNotContain("Start:keeper", log.Calls);
        Assert.Contains("Update:other", log.Calls);
    }

    [Fact]
    public void Objects_not_kept_are_destroyed_by_the_load_and_kept_ones_survive_several_loads()
    {
        var log = new CallLog();
        var keeper = Boot(log);

        game.Context.Scenes.LoadScene("Other");
        game.Step();
        Assert.Contains("Destroy:plain", log.Calls);
        Assert.DoesNotContain("Destroy:keeper", log.Calls);

        // Reloading the starting scene runs its builder again and makes another Profile, so the
        // original has to survive alongside a newer copy.
        game.Context.Scenes.LoadScene(TestGame.SceneName);
        game.Step();
        game.Context.Scenes.LoadScene("Other");
        game.Step();

        Assert.False(keeper.GameObject.IsDestroyed);
        Assert.Same(keeper.GameObject, game.Scene.Find("Profile"));
    }

    [Fact]
    public void A_reloaded_scene_brings_a_second_copy_the_game_can_find_and_remove()
    {
        var log = new CallLog();
        var keeper = Boot(log);

        game.Context.Scenes.LoadScene(TestGame.SceneName);
        game.Step();

        var profiles = new List<GameObject>();
        foreach (var o in game.Scene.Objects) if (o.Name == "Profile") profiles.Add(o);
        Assert.Equal(2, profiles.Count);
        // The kept object comes before the one built by the reload, which is why Find returns the
        // original and a game can tell the newcomer apart.
        Assert.Same(keeper.GameObject, profiles[0]);
        Assert.Same(keeper.GameObject, game.Scene.Find("Profile"));
    }

    [Fact]
    public void Keeping_a_child_lifts_it_to_the_top_level_first()
    {
        // The target scene builds nothing, so whatever is found there after the load was carried
        // over.
        game.Context.Scenes.Register("Other", static _ => { });
        var scene = game.StartEmpty();
        var parent = scene.CreateObject("parent");
        var child = scene.CreateObject("child", parent.Transform);

        scene.DontDestroyOnLoad(child);
        game.Context.Scenes.LoadScene("Other");
        game.Step();

        // Being lifted out of its parent is what saves the child: the parent is not kept and is
        // destroyed by the load.
        Assert.Null(child.Transform.Parent);
        Assert.True(parent.IsDestroyed);
        Assert.Same(child, game.Scene.Find("child"));
    }
}
