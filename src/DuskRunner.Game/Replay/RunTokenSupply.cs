using DuskRunner.Engine.Hosting;
using DuskRunner.Engine.Scenes;
using DuskRunner.Game.Online;

namespace DuskRunner.Game.Replay;

/// <summary>
/// Keeps a run token from a verifying leaderboard ready for the next run: as soon as one arrives its seed and token
/// are handed to the next run. A player has one live token (asking for another ends the earlier one as an abandoned
/// run), so the next one is asked for once the run played with it is over: its submission answered, or the run
/// left before a death. When a token run has ended in death its score goes to the leaderboard with its replay. A
/// run that starts before a token came plays offline (its score is submitted the plain way).
/// </summary>
public sealed class RunTokenSupply
{
    private readonly GameContext context;
    private readonly IVerifiedLeaderboardClient client;
    private string? staged;
    private string? playing;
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
        RunRecorder.For(context).RunRecorded += supply.OnRunRecorded;
        context.Scenes.SceneLoaded += supply.OnSceneLoaded;
        context.FrameStarting += supply.OnFrameStarting;
        return supply;
    }

    /// <summary>
    /// Asks for a token unless one is waiting, on its way or still in play (its run not yet over), once the player
    /// has logged in.
    /// </summary>
    public void Ask()
    {
        if (staged is not null || playing is not null || asking || !client.HasSession) return;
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
        if (staged is null && playing is null && !asking && client.HasSession) Ask();
    }

    private void OnRunSettled(RunRecord record)
    {
        if (record.Token.Length == 0) return;
        if (record is not { End: RunEnd.Died, Outcome: { } outcome })
        {
            if (playing == record.Token) playing = null;
            return;
        }
        string member = context.Store.GetString(LeaderboardController.PlayerIdKey);
        Pending++;
        string token = record.Token;
        client.SubmitVerifiedScore(member, outcome.WholeMetres, OnlineServices.Settings(context).LeaderboardKey, token, ReplayFormat.Write(record), response =>
        {
            if (playing == token) playing = null;
            Pending--;
            Submitted++;
            if (!response.Success) context.Log.Write("Failed" + response.ErrorText);
        });
    }

    // A token run that ended without a death has nothing to submit: its token is over.
    private void OnRunRecorded(RunRecord record)
    {
        if (record.End != RunEnd.Died && record.Token.Length > 0 && playing == record.Token) playing = null;
    }

    private void OnSceneLoaded(Scene scene)
    {
        if (staged is null || RunRecorder.For(context).Current?.Token != staged) return;
        playing = staged;
        staged = null;
    }
}
