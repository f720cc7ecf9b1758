using DuskRunner.Engine.Hosting;
using DuskRunner.Game;
using DuskRunner.Game.Autoplay;
using DuskRunner.Game.Scenes;

namespace DuskRunner.Bench;

/// <summary>
/// A game booted headless into the run scene on a fresh temporary data folder, played by the built-in player
/// frame by frame, as <c>--headless --autoplay</c> does. Disposing it ends the game and deletes the folder.
/// </summary>
public sealed class AutoplaySession : IDisposable
{
    private readonly string folder;
    private readonly HeadlessHost host;
    private readonly AutoplayBot? bot;

    /// <param name="setup">Runs on the context before the game boots.</param>
    public AutoplaySession(string folderPrefix, bool withPlayer = true, Action<GameContext>? setup = null)
    {
        folder = Directory.CreateTempSubdirectory(folderPrefix).FullName;
        Context = new GameContext(new GameOptions { DataFolder = folder, Seed = 7, LogFile = false, SystemLanguage = "English" });
        setup?.Invoke(Context);
        DuskRunnerGame.Boot(Context, SceneNames.Run);
        host = new HeadlessHost(Context);
        if (withPlayer) bot = new AutoplayBot(Context);
    }

    public GameContext Context { get; }

    /// <summary>One frame: the player's input, then the game's step.</summary>
    public void Frame()
    {
        PlayerInput();
        host.Step();
    }

    /// <summary>The built-in player's input for the coming frame (none in a session without the player).</summary>
    public void PlayerInput() => bot?.BeforeFrame();

    /// <summary>The game's step alone.</summary>
    public void Step() => host.Step();

    public void Dispose()
    {
        Context.Dispose();
        Directory.Delete(folder, recursive: true);
    }
}
