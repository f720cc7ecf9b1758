using System.Globalization;
using System.Security.Cryptography;
using DuskRunner.Engine.Hosting;
using DuskRunner.Engine.Platform;
using DuskRunner.Game.Online;
using DuskRunner.Game.Run;

namespace DuskRunner.Game.Replay;

/// <summary>
/// Sends each run's score to the leaderboard when the run ends. A leaderboard that takes plain scores gets the
/// profile's best in whole metres. A verifying one gets a run played under a run token with its replay: that
/// submission is written whole to the data folder's "submissions" folder before it is sent and removed only once
/// the leaderboard took or refused it, so a failed send (no connection, a full queue, a timeout) is tried again
/// with a growing pause counted in game time, and one the game was closed on is sent after the next login, as long
/// as its run token lives.
/// </summary>
public sealed class ScoreSubmitter
{
    public const string FolderName = "submissions";
    public const string Extension = ".drs";

    /// <summary>How long a run token lasts at the leaderboard; an older submission is dropped unsent.</summary>
    public static readonly TimeSpan TokenLifetime = TimeSpan.FromHours(12);

    /// <summary>Failed sends after which a submission is given up.</summary>
    public const int MaxFailures = 12;

    /// <summary>Pause, in seconds of game time, after the first failed send; it doubles up to <see cref="MaxPauseSeconds"/>.</summary>
    public const double FirstPauseSeconds = 5;
    public const double MaxPauseSeconds = 300;

    private readonly GameContext context;
    private readonly ILeaderboardClient client;
    private readonly IVerifiedLeaderboardClient? verified;
    private readonly TimeProvider clock;
    private readonly List<string> waiting = new();
    private readonly HashSet<string> sentTokens = new(StringComparer.Ordinal);
    private readonly HashSet<string> refusedTokens = new(StringComparer.Ordinal);
    private readonly HashSet<string> heldTokens = new(StringComparer.Ordinal);
    private readonly string folder;
    private bool loaded;
    private bool inFlight;
    private int unkeptInFlight;
    private double gameSeconds;
    private double nextTry;
    private double pause = FirstPauseSeconds;
    private string lastRunToken = "";
    private bool lastRunEnded;

    private ScoreSubmitter(GameContext context, ILeaderboardClient client)
    {
        this.context = context;
        this.client = client;
        verified = client as IVerifiedLeaderboardClient;
        clock = context.Services.Get<TimeProvider>() ?? TimeProvider.System;
        folder = Path.Combine(context.DataFolder, FolderName);
    }

    /// <summary>The game's submitter, set up on first use (after the leaderboard client was chosen).</summary>
    private const string DailyBoardInfix = "-daily-";
    private readonly Dictionary<string, int> dailyRanks = new(StringComparer.Ordinal);

    public static ScoreSubmitter For(GameContext context)
    {
        if (context.Services.Get<ScoreSubmitter>() is { } submitter) return submitter;
        var client = context.Services.Get<ILeaderboardClient>() ?? new OfflineLeaderboardClient(context.MainThread);
        submitter = new ScoreSubmitter(context, client);
        context.Services.Set(submitter);
        RunEvents.For(context).Ended += submitter.OnRunEnded;
        RunRecorder.For(context).RunSettled += submitter.OnRunSettled;
        context.FrameStarting += submitter.OnFrameStarting;
        return submitter;
    }

    /// <summary>Submissions kept in the data folder and not yet taken (the one being sent included).</summary>
    public int Waiting => waiting.Count;

    /// <summary>Whether a submission is on its way and not answered yet.</summary>
    public bool Sending => inFlight;

    /// <summary>
    /// Whether a token run's score is still held: kept in the data folder to send, or on its way unanswered. Its
    /// token stays live at the leaderboard until then, so no other token is asked for meanwhile.
    /// </summary>
    public bool HoldsTokenRun
    {
        get
        {
            if (verified is null) return false;
            Load();
            return waiting.Count > 0 || inFlight || unkeptInFlight > 0;
        }
    }

    /// <summary>The day's rank of the last run that ended, once it was a ranked daily run the leaderboard took; null otherwise.</summary>
    public int? LastRunDailyRank => lastRunEnded && lastRunToken.Length > 0 && dailyRanks.TryGetValue(lastRunToken, out int rank) ? rank : null;

    /// <summary>Verified submissions answered so far in this game (taken, refused or failed).</summary>
    public int Answered { get; private set; }

    /// <summary>Verified submissions the leaderboard took in this game.</summary>
    public int Sent { get; private set; }

    /// <summary>Where the score of the last run that ended stands.</summary>
    public ScoreDelivery LastRun
    {
        get
        {
            if (!lastRunEnded || verified is null) return ScoreDelivery.None;
            if (lastRunToken.Length == 0) return ScoreDelivery.Unranked;
            if (heldTokens.Contains(lastRunToken)) return ScoreDelivery.Held;
            if (sentTokens.Contains(lastRunToken)) return ScoreDelivery.Sent;
            if (refusedTokens.Contains(lastRunToken)) return ScoreDelivery.Refused;
            return ScoreDelivery.Waiting;
        }
    }

    /// <summary>What the title tells: scores still waiting, or that the ones of this game were all sent.</summary>
    public ScoreDelivery Overall
    {
        get
        {
            if (verified is null) return ScoreDelivery.None;
            Load();
            if (waiting.Count > 0) return ScoreDelivery.Waiting;
            return Sent > 0 ? ScoreDelivery.Sent : ScoreDelivery.None;
        }
    }

    private void OnRunEnded(Player runner)
    {
        var recorder = RunRecorder.For(context);
        // A replayed run submits nothing.
        if (!recorder.Enabled) return;
        lastRunEnded = true;
        lastRunToken = recorder.Current?.Token ?? "";
        if (verified is not null) return;
        var profile = runner.UIControllerTitle;
        float best = profile is not null && !profile.IsNewHighScore(runner.distance) ? profile.HighScore : runner.distance;
        client.SubmitScore(context.Store.GetString(LeaderboardController.PlayerIdKey), RunScore.Metres(best),
            OnlineServices.Settings(context).LeaderboardKey, response =>
            {
                if (!response.Success) context.Log.Write("Failed" + response.ErrorText);
            });
    }

    private void OnRunSettled(RunRecord record)
    {
        if (verified is null || record is not { Token.Length: > 0, End: RunEnd.Died, Outcome: { } outcome }) return;
        var submission = new RunSubmission(BoardOf(record), context.Store.GetString(LeaderboardController.PlayerIdKey),
            outcome.WholeMetres, record.Token, ReplayFormat.Write(record), clock.GetUtcNow().ToUnixTimeMilliseconds(), 0);
        string path = PathOf(record.Token);
        if (!TryWrite(path, submission))
        {
            // Without a place to keep it, the score is still sent, once.
            unkeptInFlight++;
            verified.SubmitVerifiedScore(submission.MemberId, submission.Score, submission.LeaderboardKey, submission.Token, submission.Replay, response =>
            {
                unkeptInFlight--;
                Answered++;
                if (response.Success) { Sent++; AskDailyRank(submission, response); }
                else context.Log.Write("Score refused: " + response.ErrorText);
                (response.Success ? sentTokens : refusedTokens).Add(submission.Token);
                if (response.Held) heldTokens.Add(submission.Token);
            });
            return;
        }
        Load();
        if (!waiting.Contains(path)) waiting.Add(path);
        // A fresh run's score goes at once, whatever pause an older failure left.
        nextTry = gameSeconds;
        TrySend();
    }

    // A ranked daily run goes on the day's board the leaderboard named with its token; any other run on the all-time board.
    private string BoardOf(RunRecord record) =>
        record.Daily.Length > 0 && Daily.DailyRun.For(context).Current is { Board.Length: > 0 } day && day.DateText == record.Daily
            ? day.Board
            : OnlineServices.Settings(context).LeaderboardKey;

    private void OnFrameStarting(int ticks)
    {
        gameSeconds += ticks / (double)GameContext.TicksPerSecond;
        if (verified is null) return;
        Load();
        TrySend();
    }

    private void TrySend()
    {
        if (inFlight || waiting.Count == 0 || gameSeconds < nextTry || verified is not { HasSession: true }) return;
        string path = waiting[0];
        var submission = Read(path);
        if (submission is null)
        {
            waiting.RemoveAt(0);
            return;
        }
        if (clock.GetUtcNow() - DateTimeOffset.FromUnixTimeMilliseconds(submission.WrittenAt) > TokenLifetime)
        {
            context.Log.Write("A score waiting to be sent was dropped: its run token has expired");
            Drop(path, submission.Token, refused: true);
            return;
        }
        inFlight = true;
        verified.SubmitVerifiedScore(submission.MemberId, submission.Score, submission.LeaderboardKey, submission.Token, submission.Replay, response =>
        {
            inFlight = false;
            Answered++;
            if (response.Success)
            {
                Sent++;
                pause = FirstPauseSeconds;
                if (response.Held) heldTokens.Add(submission.Token);
                Drop(path, submission.Token, refused: false);
                AskDailyRank(submission, response);
            }
            else if (response.Final || submission.Failures + 1 >= MaxFailures)
            {
                context.Log.Write("Score refused: " + response.ErrorText);
                Drop(path, submission.Token, refused: true);
            }
            else
            {
                context.Log.Write("Score not sent yet (tried again later): " + response.ErrorText);
                TryWrite(path, submission with { Failures = submission.Failures + 1 });
                nextTry = gameSeconds + pause;
                pause = Math.Min(pause * 2, MaxPauseSeconds);
            }
        });
    }

    // A ranked daily run the board took (not held) asks where it stands on the day's board.
    private void AskDailyRank(RunSubmission submission, LeaderboardResponse response)
    {
        if (response.Held || !submission.LeaderboardKey.Contains(DailyBoardInfix, StringComparison.Ordinal)) return;
        client.GetMemberRank(submission.LeaderboardKey, submission.MemberId, rank =>
        {
            if (rank.StatusCode == MemberRankResponse.Ok && rank.Rank > 0) dailyRanks[submission.Token] = rank.Rank;
        });
    }

    private void Drop(string path, string token, bool refused)
    {
        waiting.Remove(path);
        (refused ? refusedTokens : sentTokens).Add(token);
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { context.Log.Write("Could not remove a sent score: " + e.Message); }
    }

    // The submissions a closed game left, oldest first; read once.
    private void Load()
    {
        if (loaded) return;
        loaded = true;
        try
        {
            if (!Directory.Exists(folder)) return;
            var found = new List<(DateTime Written, string Path)>();
            foreach (var path in Directory.EnumerateFiles(folder, "*" + Extension))
                found.Add((File.GetLastWriteTimeUtc(path), path));
            found.Sort((a, b) => a.Written != b.Written ? a.Written.CompareTo(b.Written) : string.CompareOrdinal(a.Path, b.Path));
            foreach (var (_, path) in found)
                if (!waiting.Contains(path)) waiting.Add(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            context.Log.Write("Could not look for scores waiting to be sent: " + e.Message);
        }
    }

    private RunSubmission? Read(string path)
    {
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists) return null;
            if (info.Length <= ReplayFormat.MaxFileBytes + 64 * 1024
                && RunSubmission.FromBytes(File.ReadAllBytes(path), ReplayFormat.MaxFileBytes) is { } submission) return submission;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            context.Log.Write("Could not read a score waiting to be sent: " + e.Message);
            return null;
        }
        string? kept = DamagedFile.MoveAside(path, out string problem);
        context.Log.Write(kept is not null ? "A damaged score waiting to be sent was kept as " + Path.GetFileName(kept)
            : "A damaged score waiting to be sent could not be set aside: " + problem);
        return null;
    }

    private bool TryWrite(string path, RunSubmission submission)
    {
        try
        {
            Directory.CreateDirectory(folder);
            byte[] bytes = submission.ToBytes();
            AtomicFile.Write(path, stream => stream.Write(bytes));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            context.Log.Write("Could not keep the run's score to send: " + e.Message);
            return false;
        }
    }

    // Named by the token's hash: one file per run, and the token itself never in a file name.
    private string PathOf(string token) =>
        Path.Combine(folder, Convert.ToHexString(SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(token)), 0, 12).ToLowerInvariant() + Extension);
}
