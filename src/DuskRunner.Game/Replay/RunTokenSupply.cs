using DuskRunner.Engine.Hosting;
using DuskRunner.Engine.Scenes;
using DuskRunner.Game.Online;

namespace DuskRunner.Game.Replay;

/// <summary>
/// Keeps a run token from a verifying leaderboard ready for the next run: as soon as one arrives its seed and token
/// are handed to the next run, and when a run starts with it the next one is asked for. When a token run has ended
/// in death its score goes to the leaderboard with its replay. A run that starts before a token came plays offline
/// (its score is submitted the plain way).
/// </summary>
public sealed class RunTokenSupply
{
    private readonly GameContext context;
    private readonly IVerifiedLeaderboardClient client;
    private string? staged;
    private bool asking;

    private RunTokenSupply(GameContext context, IVerifiedLeaderboardClient client)
    {
        this.context = context;
        this.client = client;
    }

    /// <summary>The token waiting for the next run, if any.</summary>
    public string? Staged => staged;

    /// <summary>Sets up the supply when the game's leaderboard verifies runs; null otherwise.</summary>
    public static RunTokenSupply? For(GameContext context)
    {
        if (context.Services.Get<RunTokenSupply>() is { } supply) return supply;
        if (context.Services.Get<ILeaderboardClient>() is not IVerifiedLeaderboardClient verified) return null;
        supply = new RunTokenSupply(context, verified);
        context.Services.Set(supply);
        RunRecorder.For(context).RunSettled += supply.OnRunSettled;
        context.Scenes.SceneLoaded += supply.OnSceneLoaded;
        context.FrameStarting += supply.OnFrameStarting;
        return supply;
    }

    /// <summary>Asks for a token unless one is waiting or on its way, once the player has logged in.</summary>
    public void Ask()
    {
        if (staged is not null || asking || !client.HasSession) return;
        asking = true;
        client.RequestRunToken(Online.OnlineServices.Settings(context).LeaderboardKey, response =>
        {
            asking = false;
            if (!response.Success)
            {
                context.Log.Write("Run token refused: " + response.ErrorText);
                return;
            }
            staged = response.Token;
            RunSeeds.For(context).UseNext(response.Seed);
            RunRecorder.For(context).UseToken(response.Token);
        });
    }

    /// <summary>Submissions sent and answered so far.</summary>
    public int Submitted { get; private set; }

    /// <summary>Submissions sent and not answered yet.</summary>
    public int Pending { get; private set; }

    private void OnFrameStarting(int ticks)
    {
        if (staged is null && !asking && client.HasSession) Ask();
    }

    private void OnRunSettled(RunRecord record)
    {
        if (record is not { Token.Length: > 0, End: RunEnd.Died, Outcome: { } outcome }) return;
        string member = context.Store.GetString(LeaderboardController.PlayerIdKey);
        Pending++;
        client.SubmitVerifiedScore(member, outcome.WholeMetres, OnlineServices.Settings(context).LeaderboardKey, record.Token, ReplayFormat.Write(record), response =>
        {
            Pending--;
            Submitted++;
            if (!response.Success) context.Log.Write("Failed" + response.ErrorText);
        });
    }

    private void OnSceneLoaded(Scene scene)
    {
        if (staged is not null && RunRecorder.For(context).Current?.Token == staged) staged = null;
    }
}
