using DuskRunner.Engine.Hosting;
using DuskRunner.Engine.Scenes;

namespace DuskRunner.Desktop.Tests.Support;

/// <summary>An engine context on a fresh temporary data folder with one scene loaded; the folder goes on dispose.</summary>
public sealed class TestGame : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("duskrunner-desktop-").FullName;

    public TestGame(string sceneName, Action<Scene> build)
    {
        Context = new GameContext(new GameOptions { DataFolder = folder, Seed = 7, LogFile = false });
        Context.Scenes.Register(sceneName, build);
        Context.Scenes.LoadImmediately(sceneName);
        Host = new HeadlessHost(Context);
    }

    public GameContext Context { get; }
    public HeadlessHost Host { get; }
    public Scene Scene => Context.Scene;

    public void Dispose()
    {
        Context.Dispose();
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }
}
