using DuskRunner.Engine.Hosting;
using DuskRunner.Engine.Scenes;

namespace DuskRunner.Engine.Tests.Support;

/// <summary>
/// A game on a fresh temporary data folder with one scene, "Test", built by the test; stepped by a headless host.
/// More scenes can be registered before <see cref="Start"/>.
/// </summary>
public sealed class TestGame : IDisposable
{
    public const string SceneName = "Test";

    public TestGame(int seed = 1234)
    {
        Folder = Directory.CreateTempSubdirectory("duskrunner-engine-").FullName;
        Context = new GameContext(new GameOptions { DataFolder = Folder, Seed = seed, LogFile = false, SystemLanguage = "English" });
        Host = new HeadlessHost(Context);
    }

    public string Folder { get; }
    public GameContext Context { get; }
    public HeadlessHost Host { get; }
    public Scene Scene => Context.Scene;

    /// <summary>Registers "Test" with <paramref name="build"/> and loads it now.</summary>
    public Scene Start(Action<Scene> build)
    {
        Context.Scenes.Register(SceneName, build);
        Context.Scenes.LoadImmediately(SceneName);
        return Scene;
    }

    /// <summary>Loads an empty scene so objects can be made by the test itself, outside the builder.</summary>
    public Scene StartEmpty() => Start(static _ => { });

    public void Step(int frames = 1) => Host.RunFrames(frames);

    public void Dispose()
    {
        Context.Dispose();
        try { Directory.Delete(Folder, recursive: true); } catch (IOException) { }
    }
}
