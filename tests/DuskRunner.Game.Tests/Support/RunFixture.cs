using DuskRunner.Engine.Hosting;
using DuskRunner.Engine.Scenes;
using DuskRunner.Game.Online;
using DuskRunner.Game.Scenes;

namespace DuskRunner.Game.Tests.Support;

/// <summary>
/// A whole game booted headless on a fresh temporary data folder: the way the game really starts, with a fixed
/// seed so runs replay. Advertising is a development build's: in test mode, with the scripted
/// <see cref="TestModeAdvertisingService"/> so tests can play its answers; give <c>houseAds</c> to run the game's
/// own house advertisements out of test mode instead, as the game ships. Dispose removes the folder.
/// </summary>
public sealed class RunFixture : IDisposable
{
    public RunFixture(string sceneName = SceneNames.Run, int seed = 7, string? systemLanguage = "English", LaunchOptions? launch = null,
        Action<string>? prepareDataFolder = null, HouseAdSettings? houseAds = null)
    {
        DataFolder = Path.Combine(Path.GetTempPath(), "duskrunner-tests-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataFolder);
        prepareDataFolder?.Invoke(DataFolder);
        Context = new GameContext(new GameOptions { DataFolder = DataFolder, Seed = seed, SystemLanguage = systemLanguage, LogFile = false });
        Host = new HeadlessHost(Context);
        Context.Services.Set(new OnlineSettings { AdvertisingTestMode = houseAds is null });
        Context.Services.Set<IAdvertisingService>(houseAds is null
            ? new TestModeAdvertisingService(Context.MainThread)
            : HouseAdScreenBuilder.Service(Context, houseAds));
        DuskRunnerGame.Boot(Context, sceneName, launch);
    }

    public string DataFolder { get; }
    public GameContext Context { get; }
    public HeadlessHost Host { get; }
    public Scene Scene => Context.Scene;

    /// <summary>The active object with this name; fails the test when it is missing.</summary>
    public GameObject Object(string name) =>
        Scene.Find(name) ?? throw new Xunit.Sdk.XunitException($"the scene '{Scene.Name}' has no active object named '{name}'");

    /// <summary>The component on the active object with this name; fails the test when either is missing.</summary>
    public T Get<T>(string objectName) where T : class =>
        Object(objectName).GetComponent<T>() ?? throw new Xunit.Sdk.XunitException($"'{objectName}' has no {typeof(T).Name}");

    public void Dispose()
    {
        Context.Dispose();
        try { Directory.Delete(DataFolder, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
