using DuskRunner.Engine.Hosting;
using DuskRunner.Engine.Scenes;
using DuskRunner.Engine.UI;
using DuskRunner.Game.Profile;
using DuskRunner.Game.Scenes;
using DuskRunner.Game.Tests.Support;

namespace DuskRunner.Game.Tests.Menus;

/// <summary>The menu screens' view of a booted game (<see cref="RunFixture"/>, with the services as the game ships them).</summary>
internal sealed class MenuGame : IDisposable
{
    private readonly RunFixture game;

    public MenuGame(string firstScene = "Menu", string? language = null, string? folder = null, string systemLanguage = "English",
        Action<GameContext>? setup = null)
    {
        game = new RunFixture(firstScene, seed: 7, systemLanguage, new LaunchOptions { Language = language }, dataFolder: folder,
            setup: setup, asShipped: true);
        Host.Step();
    }

    public string Folder => game.DataFolder;
    public GameContext Context => game.Context;
    public HeadlessHost Host => game.Host;
    public Scene Scene => Context.Scene;
    public string SaveFile => Path.Combine(Folder, "player.data");

    public GameObject Object(string name) => game.Object(name);
    public T Get<T>(string name) where T : class => game.Get<T>(name);
    public string TextOf(string name) => Get<Text>(name).Content;

    /// <summary>Clicks a control through the pointer path and lets a requested scene load finish.</summary>
    public void Click(string name) => Host.Click(name);

    public void Click(GameObject control) => Host.Click(control);

    public void TapKey(Engine.Input.Key key) => Host.TapKey(key);

    /// <summary>Steps until the scene of that name is current; fails the test when it is not within <paramref name="maxFrames"/>.</summary>
    public void WaitForScene(string name, int maxFrames = 200, string? what = null) =>
        game.StepUntil(() => Scene.Name == name, what ?? $"the scene '{name}'", maxFrames);

    /// <summary>Presses Tab until the control named <paramref name="name"/> has the focus; false if it never gets it.</summary>
    public bool TabTo(string name, int maxPresses = 60)
    {
        for (int i = 0; i < maxPresses; i++)
        {
            if (Context.UI.Focused?.GameObject.Name == name) return true;
            Host.TapKey(Engine.Input.Key.Tab);
        }
        return Context.UI.Focused?.GameObject.Name == name;
    }

    public UIControllerTitle Profile => Get<UIControllerTitle>(UIControllerTitle.ObjectName);

    public void Dispose() => game.Dispose();

    /// <summary>Deletes a folder made for a test that outlives one game.</summary>
    public static void DeleteFolder(string folder)
    {
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }
}
