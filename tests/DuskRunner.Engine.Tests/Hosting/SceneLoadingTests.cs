/*
 * Checks how scenes are registered, loaded and replaced. RegisterFive sets up five scenes whose
 * builders log their run and leave a marker object, so a test can tell which scene was built and
 * how often. LoadImmediately puts a first scene in place at once, whereas LoadScene and
 * LoadSceneAsync only request a change that later steps carry out.
 */
using DuskRunner.Engine.Hosting;
using DuskRunner.Engine.Tests.Support;

namespace DuskRunner.Engine.Tests.Hosting;

public sealed class SceneLoadingTests : IDisposable
{
    private readonly TestGame game = new();
    private readonly CallLog log = new();

    public void Dispose() => game.Dispose();

    private void RegisterFive()
    {
        // The order here fixes the build indices used below: SampleScene is 1, Characters 3 and
        // Upgrades 4.
        foreach (var name in new[] { "Menu", "SampleScene", "LoadingScene", "Characters", "Upgrades" })
            game.Context.Scenes.Register(name, scene =>
            {
                log.Add("Build:" + name);
                scene.CreateObject(name + " marker");
            });
    }

    [Fact]
    public void Scenes_get_build_indices_in_the_order_they_are_registered()
    {
        RegisterFive();
        var scenes = game.Context.Scenes;

        Assert.Equal(5, scenes.Count);
        Assert.Equal(1, scenes.IndexOf("SampleScene"));
        Assert.Equal("Upgrades", scenes.NameOf(4));
        // Looking up an unknown name gives -1, while loading it throws.
        Assert.Equal(-1, scenes.IndexOf("Nowhere"));
        Assert.Throws<ArgumentException>(() => scenes.LoadScene("Nowhere"));
    }

    [Fact]
    public void Loading_by_name_replaces_the_scene_at_the_end_of_the_frame()
    {
        RegisterFive();
        game.Context.Scenes.LoadImmediately("Menu");
        var menu = game.Scene;
        string? loaded = null;
        game.Context.Scenes.SceneLoaded += s => loaded = s.Name;

        game.Context.Scenes.LoadScene("Characters");
        // The request alone must not swap the scene, so code still running in this frame keeps its
        // objects until the step ends.
        Assert.Same(menu, game.Scene);
        game.Step();

        Assert.Equal("Characters", game.Scene.Name);
        Assert.Equal(3, game.Scene.BuildIndex);
        Assert.Equal("Characters", loaded);
        Assert.NotNull(game.Scene.Find("Characters marker"));
        Assert.Null(game.Scene.Find("Menu marker"));
        // The test still holds the old scene, which shows that it was emptied and not just
        // replaced.
        Assert.Empty(menu.Objects);
    }

    [Fact]
    public void A_background_load_reports_progress_from_zero_to_one_then_replaces_the_scene()
    {
        RegisterFive();
        game.Context.Scenes.LoadImmediately("LoadingScene");
        game.Context.Scenes.BackgroundLoadFrames = 10;

        var op = game.Context.Scenes.LoadSceneAsync(1);
        Assert.Equal(0f, op.Progress);
        Assert.Equal("SampleScene", op.SceneName);

        var seen = new List<float>();
        // The cap of 100 ends the loop if the load never finishes; the count check below then
        // fails instead of the test hanging.
        while (!op.IsDone && seen.Count < 100)
        {
            game.Step();
            seen.Add(op.Progress);
        }

        Assert.Equal(10, seen.Count);
        // With 10 load frames, progress must rise in each one and reach exactly 1 in the last.
        for (int i = 1; i < seen.Count; i++) Assert.True(seen[i] > seen[i - 1]);
        Assert.Equal(1f, seen[^1]);
        Assert.True(op.IsDone);
        Assert.Equal("SampleScene", game.Scene.Name);
        // One log entry shows that the builder ran once, not once per frame of loading.
        Assert.Single(log.Starting("Build:SampleScene"));
    }

    [Fact]
    public void A_scene_can_be_loaded_again_fresh()
    {
        RegisterFive();
        game.Context.Scenes.LoadImmediately("SampleScene");
        var first = game.Scene.Find("SampleScene marker");

        game.Context.Scenes.LoadScene("SampleScene");
        game.Step();

        // Loading the current scene again must run its builder anew, so the marker is another
        // object and the first is destroyed.
        Assert.NotSame(first, game.Scene.Find("SampleScene marker"));
        Assert.True(first!.IsDestroyed);
    }
}
