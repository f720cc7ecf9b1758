using DuskRunner.Engine.Hosting;
using DuskRunner.Engine.Scenes;
using DuskRunner.Game.Online;

namespace DuskRunner.Game.Replay;

/// <summary>
/// Keeps a run token from a verifying leaderboard ready for the next run: as soon as one arrives its seed and token
/// are handed to the next run. A player has one live token (asking for another ends the earlier one as an abandoned
/// run), so the next one is asked for only once the run played with the last is over: left before a death, or
/// ended in death and its submission answered by the leaderboard. While the <see cref="ScoreSubmitter"/> still holds
/// a token run's score (kept to send again after a failure, or left by a closed game) no token is asked for, so the
/// score stays submittable until its token expires. A run that starts without a token plays unranked.
/// </summary>
public sealed class RunTokenSupply
{
    private readonly GameContext context;
    private readonly IVerifiedLeaderboardClient client;
    private string? staged;
    private string? playing;
    private bool asking;
    private double gameSeconds;
    private double nextAsk;
    private double pause = FirstPauseSeconds;
    private string lastRefusal = "";

    /// <summary>Seconds of game time before asking again after a refusal; the pause doubles up to <see cref="MaxPauseSeconds"/>.</summary>
    public const double FirstPauseSeconds = 2;
    public const double MaxPauseSeconds = 120;

    private RunTokenSupply(GameContext context, IVerifiedLeaderboardClient client)
    {
        this.context = context;
        this.client = client;
    }

    /// <summary>Longest wait, in seconds of game time, of Play or Retry for a token before the run is played unranked.</summary>
    public const float WaitSeconds = 3f;

    private bool waitedInVain;

    /// <summary>
    /// Whether a run about to start should wait for its token: none is here yet, one can be asked for (no earlier
    /// token run's score is still waiting to be sent), and no wait since the last token came has run out (a board
    /// that cannot be reached is not waited for at every start).
    /// </summary>
    public bool WorthWaiting => staged is null && !waitedInVain && (asking || playing is null && !ScoreSubmitter.For(context).HoldsTokenRun);

    /// <summary>A wait for the token ran out: the run is played unranked, and the next ones do not wait until a token comes.</summary>
    public void WaitedInVain() => waitedInVain = true;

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
    /// Asks for a token unless one is waiting, on its way or still in play (its run not yet over, or its score not
    /// yet taken or refused), once the player has logged in.
    /// </summary>
    public void Ask()
    {
        if (staged is not null || playing is not null || asking || !client.HasSession || ScoreSubmitter.For(context).HoldsTokenRun) return;
        asking = true;
        client.RequestRunToken(Online.OnlineServices.Settings(context).LeaderboardKey, response =>
        {
            asking = false;
            if (!response.Success)
            {
                // A refusal that repeats is told once, and asked again after a growing pause.
                if (response.ErrorText != lastRefusal) context.Log.Write("Run token refused: " + response.ErrorText);
                lastRefusal = response.ErrorText;
                nextAsk = gameSeconds + pause;
                pause = Math.Min(pause * 2, MaxPauseSeconds);
                return;
            }
            lastRefusal = "";
            pause = FirstPauseSeconds;
            waitedInVain = false;
            staged = response.Token;
            RunSeeds.For(context).UseNext(response.Seed);
            RunRecorder.For(context).UseToken(response.Token);
        });
    }

    /// <summary>Verified submissions sent and answered so far.</summary>
    public int Submitted => ScoreSubmitter.For(context).Answered;

    /// <summary>Verified submissions sent and not answered yet.</summary>
    public int Pending => ScoreSubmitter.For(context).Sending ? 1 : 0;

    private void OnFrameStarting(int ticks)
    {
        gameSeconds += ticks / (double)GameContext.TicksPerSecond;
        if (staged is null && playing is null && !asking && client.HasSession && gameSeconds >= nextAsk) Ask();
    }

    // The score of a token run that died is with the submitter from here on (queued, or on its way).
    private void OnRunSettled(RunRecord record)
    {
        if (record.Token.Length > 0 && playing == record.Token) playing = null;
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
