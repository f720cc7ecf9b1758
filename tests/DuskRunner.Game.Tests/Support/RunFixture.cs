using DuskRunner.Engine.Hosting;
using DuskRunner.Engine.Scenes;
using DuskRunner.Game.Online;
using DuskRunner.Game.Scenes;

namespace DuskRunner.Game.Tests.Support;

/// <summary>
/// The one way the tests boot a whole game: headless, on a fresh temporary data folder (or a given one that
/// outlives the game), with a fixed seed so runs replay, the way the game really starts. Advertising is a
/// development build's: in test mode, with the scripted <see cref="TestModeAdvertisingService"/> so tests can play
/// its answers; give <c>houseAds</c> to run the game's own house advertisements out of test mode instead, or
/// <c>asShipped</c> to leave the services exactly as the game sets them up. <c>setup</c> runs on the context
/// before the boot. A missing object fails the test with the scene's and the object's name. Dispose removes a
/// folder the fixture made.
/// </summary>
public sealed class RunFixture : IDisposable
{
    private readonly bool ownsFolder;

    public RunFixture(string sceneName = SceneNames.Run, int seed = 7, string? systemLanguage = "English", LaunchOptions? launch = null,
        Action<string>? prepareDataFolder = null, HouseAdSettings? houseAds = null, string? dataFolder = null,
        Action<GameContext>? setup = null, bool asShipped = false)
    {
        ownsFolder = dataFolder is null;
        DataFolder = dataFolder ?? Path.Combine(Path.GetTempPath(), "duskrunner-tests-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataFolder);
        prepareDataFolder?.Invoke(DataFolder);
        Context = new GameContext(new GameOptions { DataFolder = DataFolder, Seed = seed, SystemLanguage = systemLanguage, LogFile = false });
        Host = new HeadlessHost(Context);
        if (!asShipped)
        {
            Context.Services.Set(new OnlineSettings { AdvertisingTestMode = houseAds is null });
            Context.Services.Set<IAdvertisingService>(houseAds is null
                ? new TestModeAdvertisingService(Context.MainThread)
                : HouseAdScreenBuilder.Service(Context, houseAds));
        }
        setup?.Invoke(Context);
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

    /// <summary>
    /// Steps frames until <paramref name="condition"/> holds (tested before each frame, <paramref name="beforeFrame"/>
    /// runs before each step); fails the test naming <paramref name="what"/> when it did not within <paramref name="maxFrames"/>.
    /// </summary>
    public void StepUntil(Func<bool> condition, string what, int maxFrames, Action? beforeFrame = null)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return;
            if (Context.QuitRequested) throw new Xunit.Sdk.XunitException($"the game quit before: {what}");
            beforeFrame?.Invoke();
            Host.Step();
        }
        if (!condition()) throw new Xunit.Sdk.XunitException($"not within {maxFrames} frames in '{Scene.Name}': {what}");
    }

    public void Dispose()
    {
        Context.Dispose();
        if (!ownsFolder) return;
        try { Directory.Delete(DataFolder, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
