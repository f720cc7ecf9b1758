using DuskRunner.Engine.Hosting;
using DuskRunner.Engine.Scenes;
using DuskRunner.Engine.UI;
using DuskRunner.Game.Profile;
using DuskRunner.Game.Scenes;

namespace DuskRunner.Game.Tests.Menus;

/// <summary>A whole game booted headless on a fresh data folder, for the menu screens' tests.</summary>
internal sealed class MenuGame : IDisposable
{
    public MenuGame(string firstScene = "Menu", string? language = null, string? folder = null, string systemLanguage = "English",
        Action<GameContext>? setup = null)
    {
        Folder = folder ?? Path.Combine(Path.GetTempPath(), "duskrunner-menus-" + Guid.NewGuid().ToString("N"));
        OwnsFolder = folder is null;
        Directory.CreateDirectory(Folder);
        Context = new GameContext(new GameOptions { DataFolder = Folder, Seed = 7, LogFile = false, SystemLanguage = systemLanguage });
        setup?.Invoke(Context);
        DuskRunnerGame.Boot(Context, firstScene, new LaunchOptions { Language = language });
        Host = new HeadlessHost(Context);
        Host.Step();
    }

    public string Folder { get; }
    private bool OwnsFolder { get; }
    public GameContext Context { get; }
    public HeadlessHost Host { get; }
    public Scene Scene => Context.Scene;
    public string SaveFile => Path.Combine(Folder, "player.data");

    public GameObject Object(string name) => Scene.Find(name) ?? throw new InvalidOperationException($"no active object '{name}' in {Scene.Name}");
    public T Get<T>(string name) where T : class => Object(name).GetComponent<T>() ?? throw new InvalidOperationException($"'{name}' has no {typeof(T).Name}");
    public string TextOf(string name) => Get<Text>(name).Content;

    /// <summary>Clicks a control through the pointer path and lets a requested scene load finish.</summary>
    public void Click(string name) => Host.Click(name);

    public void Click(GameObject control) => Host.Click(control);

    public void TapKey(Engine.Input.Key key) => Host.TapKey(key);

    /// <summary>Steps until the scene of that name is current.</summary>
    public bool WaitForScene(string name, int maxFrames = 200) => Host.RunUntil(() => Scene.Name == name, maxFrames);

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

    public void Dispose()
    {
        Context.Dispose();
        if (OwnsFolder) try { Directory.Delete(Folder, true); } catch (IOException) { }
    }

    /// <summary>Deletes a folder made for a test that outlives one game.</summary>
    public static void DeleteFolder(string folder)
    {
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }
}
