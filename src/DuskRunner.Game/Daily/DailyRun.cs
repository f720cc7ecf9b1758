using System.Globalization;
using DuskRunner.Engine.Hosting;
using DuskRunner.Game.Online;
using DuskRunner.Game.Run;

namespace DuskRunner.Game.Daily;

/// <summary>
/// The daily run of this game: the day's challenge as the leaderboard gave it, whether the next run plays it, and
/// the challenge of the run being played. A daily run plays the day's seed with the day's loadout and one life (no
/// continue, no reroll). The first run of the day under the board's token is the ranked attempt; later ones the
/// same day are practice. The game's run seeds ask <see cref="TakeSeed"/> as each run starts.
/// </summary>
public sealed class DailyRun : IDailyRules
{
    private readonly GameContext context;
    private bool armed;
    private bool asking;
    // Someone wants the day's challenge and the leaderboard has not given it yet: asked again as the frames go by.
    private bool wanted;
    private double gameSeconds;
    private double nextAsk;
    private double pause = FirstPauseSeconds;

    /// <summary>Seconds of game time before a refused request for the day's challenge is made again; doubled after each refusal.</summary>
    public const double FirstPauseSeconds = 5;

    /// <summary>Longest pause, in seconds of game time, between requests for the day's challenge.</summary>
    public const double MaxPauseSeconds = 300;

    private DailyRun(GameContext context) => this.context = context;

    /// <summary>The day's challenge, once the leaderboard has answered.</summary>
    public DailyChallenge? Today { get; private set; }

    /// <summary>The challenge of the run being played (or last played); null when that run is not a daily one.</summary>
    public DailyChallenge? Current { get; private set; }

    /// <summary>Every run is the daily one (the built-in player with <c>--daily</c>).</summary>
    public bool Sticky { get; set; }

    /// <summary>The next run plays the daily challenge.</summary>
    public bool Armed => armed;

    /// <summary>The last refusal of the leaderboard, "" when none.</summary>
    public string Refusal { get; private set; } = "";

    /// <summary>The machine's clock, for the title's date and count-down only (tests set a fixed one).</summary>
    public TimeProvider Clock { get; set; } = TimeProvider.System;

    /// <summary>This game's daily run, set up on first use.</summary>
    public static DailyRun For(GameContext context)
    {
        if (context.Services.Get<DailyRun>() is { } daily) return daily;
        daily = new DailyRun(context);
        context.Services.Set(daily);
        context.Services.Set<IDailyRules>(daily);
        context.FrameStarting += daily.OnFrameStarting;
        return daily;
    }

    /// <summary>
    /// Asks the leaderboard for today's challenge, unless it has answered for this day already or is being asked. A
    /// leaderboard that gives it to signed-in players only is asked once the login has answered, and one that refused
    /// is asked again after a growing pause of game time.
    /// </summary>
    public void Refresh()
    {
        if (asking || Today is { } today && today.Date >= DateOnly.FromDateTime(Clock.GetUtcNow().UtcDateTime)) return;
        if (context.Services.Get<ILeaderboardClient>() is not IDailyLeaderboardClient client)
        {
            wanted = false;
            return;
        }
        wanted = true;
        if (gameSeconds < nextAsk || client is IVerifiedLeaderboardClient { HasSession: false }) return;
        asking = true;
        client.RequestDaily(OnlineServices.Settings(context).LeaderboardKey, response =>
        {
            asking = false;
            if (!response.Success || DailyChallenge.ParseDate(response.Date) is not { } date)
            {
                if (response.ErrorText != Refusal) context.Log.Write("Daily run refused: " + response.ErrorText);
                Refusal = response.ErrorText;
                nextAsk = gameSeconds + pause;
                pause = Math.Min(pause * 2, MaxPauseSeconds);
                return;
            }
            Refusal = "";
            wanted = false;
            pause = FirstPauseSeconds;
            // A day the machine's clock has already left is asked again later, not at once.
            nextAsk = gameSeconds + pause;
            Offer(new DailyChallenge(date, response.Seed, response.Board, response.Token.Length > 0 ? response.Token : null, response.Ranks));
        });
    }

    private void OnFrameStarting(int ticks)
    {
        gameSeconds += ticks / (double)GameContext.TicksPerSecond;
        if (wanted && !asking && gameSeconds >= nextAsk) Refresh();
    }

    /// <summary>Takes the day's challenge as the leaderboard gave it.</summary>
    public void Offer(DailyChallenge challenge) => Today = challenge;

    /// <summary>The next run plays today's challenge; false while there is none.</summary>
    public bool Arm()
    {
        if (Today is null) return false;
        armed = true;
        return true;
    }

    /// <summary>The next run is not the daily one after all.</summary>
    public void Disarm() => armed = false;

    /// <summary>A replay of a daily run: the next run plays that challenge (practice: a replay ranks nothing).</summary>
    public void ReplayAs(DateOnly date, int seed)
    {
        Today = new DailyChallenge(date, seed, "", null);
        armed = true;
    }

    /// <summary>
    /// Called as a run starts: the seed of the daily challenge when this run plays it (which also makes it
    /// <see cref="Current"/> and spends the day's ranked attempt), or null for any other run.
    /// </summary>
    public int? TakeSeed()
    {
        bool daily = Today is not null && (armed || Sticky);
        armed = false;
        if (!daily)
        {
            Current = null;
            return null;
        }
        Current = Today;
        // Physics steps fall on the same frames of the run for everybody, however long each player stayed on the title.
        context.Time.Restore(context.Time.Capture() with { Accumulator = 0 });
        // Whatever becomes of this run, the day's ranked attempt has begun.
        if (Today!.Ranked) Today = Today with { Token = null };
        return Current!.Seed;
    }

    /// <summary>The day shown on the title: the leaderboard's, or the machine's UTC date until it has answered.</summary>
    public DateOnly LabelDate => Today?.Date ?? DateOnly.FromDateTime(Clock.GetUtcNow().UtcDateTime);

    /// <summary>Time until the next UTC midnight by the machine's clock.</summary>
    public TimeSpan UntilNext
    {
        get
        {
            var now = Clock.GetUtcNow().UtcDateTime;
            return now.Date.AddDays(1) - now;
        }
    }

    /// <summary>The title button's second line: "2027-01-01 · next in 4 h 12 min".</summary>
    public string Label(bool turkish)
    {
        var left = UntilNext;
        string date = LabelDate.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
        string h = ((int)left.TotalHours).ToString(CultureInfo.InvariantCulture), m = left.Minutes.ToString(CultureInfo.InvariantCulture);
        return turkish ? $"{date} · sonraki {h} sa {m} dk" : $"{date} · next in {h} h {m} min";
    }

    /// <summary>What the coming daily run counts for, said before it starts.</summary>
    public string AttemptText(bool turkish)
    {
        if (Today is null) return turkish ? "Günlük koşu şu an yok" : "The daily run is not available";
        if (Today.Ranked) return turkish ? "Bugünün sıralı denemesi: tek can" : "Today's ranked attempt: one life";
        if (!Today.BoardRanks) return turkish ? "Antrenman: bu sıralama günlük koşuyu saymaz" : "Practice: this board ranks no daily run";
        return turkish ? "Antrenman: bugünün sıralı denemesi kullanıldı" : "Practice: today's ranked attempt is used";
    }

    Character? IDailyRules.CharacterFor(int seed, IReadOnlyList<Character> characters) => DailyLoadout.CharacterFor(seed, characters);
}
