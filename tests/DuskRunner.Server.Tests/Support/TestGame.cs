using System.Diagnostics;
using DuskRunner.Desktop.Online;
using DuskRunner.Engine.Hosting;
using DuskRunner.Engine.UI;
using DuskRunner.Game;
using DuskRunner.Game.Online;
using DuskRunner.Game.Scenes;

namespace DuskRunner.Server.Tests.Support;

/// <summary>
/// A whole game, headless, on a data folder of its own, with the leaderboard chosen as on the command line
/// ("embedded", "off" or a server address). Its online answers arrive from other threads, so waits step frames
/// until the answer itself has come; the wall-clock limit only ends a test that would otherwise hang.
/// </summary>
public sealed class TestGame : IDisposable
{
    private readonly bool ownsFolder;

    public TestGame(string leaderboard, string? dataFolder = null, int seed = 7, ILeaderboardClient? client = null,
        Func<GameContext, ILeaderboardClient>? makeClient = null)
    {
        ownsFolder = dataFolder is null;
        DataFolder = dataFolder ?? Path.Combine(Path.GetTempPath(), "dr-game-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataFolder);
        Context = new GameContext(new GameOptions { DataFolder = DataFolder, Seed = seed, SystemLanguage = "English" });
        Host = new HeadlessHost(Context);
        if (makeClient is not null) client = makeClient(Context);
        if (client is null) LeaderboardChoice.Install(Context, leaderboard);
        else Context.Services.Set(client);
        DuskRunnerGame.Boot(Context, SceneNames.Menu);
    }

    public string DataFolder { get; }
    public GameContext Context { get; }
    public HeadlessHost Host { get; }

    public LeaderboardController Leaderboard =>
        Context.Scene.Find(LeaderboardController.ObjectName)?.GetComponent<LeaderboardController>()
        ?? throw new Xunit.Sdk.XunitException("no leaderboard controller in " + Context.Scene.Name);

    public string PlayerId => Context.Store.GetString(LeaderboardController.PlayerIdKey);

    public string Names => Leaderboard.playerNames?.Content ?? "";
    public string Scores => Leaderboard.playerScores?.Content ?? "";
    public string Rank => Leaderboard.yourRank?.Content ?? "";

    /// <summary>Steps frames until <paramref name="condition"/> holds; a wait that hangs fails after <paramref name="seconds"/> of wall time (generous: a loaded machine is slow, not wrong).</summary>
    public void StepUntil(Func<bool> condition, string what, double seconds = 120)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed.TotalSeconds > seconds) throw new Xunit.Sdk.XunitException($"timed out waiting for: {what}");
            Host.Step();
            if (Context.MainThread.Pending == 0) Thread.Sleep(1);
        }
    }

    /// <summary>Submits a score through the scene's controller and waits until its answer was handled.</summary>
    public void Submit(int score)
    {
        var controller = Leaderboard;
        var routine = controller.SubmitScoreRoutine(score);
        bool done = false;
        controller.StartRoutine(Wrap(routine, () => done = true));
        StepUntil(() => done, "the submission's answer");
    }

    /// <summary>Reloads the list and rank and waits until both labels show something new.</summary>
    public void Refresh()
    {
        string names = Names, rank = Rank;
        Leaderboard.playerNames!.Content = "";
        Leaderboard.yourRank!.Content = "";
        Leaderboard.RefreshLeaderboard();
        StepUntil(() => Names.Length > 0 && Rank.Length > 0, $"a new list and rank (were: {names} / {rank})");
    }

    private static System.Collections.IEnumerator Wrap(System.Collections.IEnumerator inner, Action done)
    {
        yield return inner;
        done();
    }

    public List<string> LogLines => [.. Context.Log.Lines];

    public void Dispose()
    {
        Context.NotifyQuit();
        Context.Dispose();
        if (ownsFolder)
        {
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            try { Directory.Delete(DataFolder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}
