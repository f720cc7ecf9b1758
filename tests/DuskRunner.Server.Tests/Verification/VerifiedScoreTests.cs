/*
 * Exercises the whole way of a verified score over HTTP: a guest asks for a run token and seed,
 * TokenRun plays the run, ReplayFormat turns the record into bytes, and the submission is answered
 * by a running server. The order matters, because the record carries the token and seed, and the
 * manual clock must pass the run's game time before the submission. One table-driven test spoils a
 * single aspect of an honest run per case and then retries the honest one. The other tests cover
 * time limits, reused replays, bans, cached lists, bot runs and plain scores. Results are read
 * back through the API, or from the server's own services where a token's state matters.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text.Json;
using DuskRunner.Engine.Input;
using DuskRunner.Game.Replay;
using DuskRunner.Leaderboard;
using DuskRunner.Leaderboard.Runs;
using DuskRunner.Leaderboard.Tests.Support;
using DuskRunner.Server.Tests.Support;
using Microsoft.Extensions.DependencyInjection;

namespace DuskRunner.Server.Tests.Verification;

/// <summary>Scores that count only with a replay the server plays out itself, under a one-use run token.</summary>
public sealed class VerifiedScoreTests
{
    /// <summary>
    /// Prefix of the request paths below. The bots board is reached by adding "-bots" to it.
    /// </summary>
    private const string Board = "/v1/leaderboards/duskrunner-distance";

    /// <summary>A server whose run tokens are issued and aged on <paramref name="clock"/>, which the test moves.</summary>
    private static Task<RunningServer> StartAsync(string kind, ManualClock clock, Dictionary<string, string?>? settings = null) =>
        RunningServer.StartAsync(kind, settings,
            services: s => s.AddSingleton(provider => new RunTokens(provider.GetRequiredService<LeaderboardService>().Store, clock)));

    /// <summary>
    /// A fixed start, so token ages depend on the steps a test makes and not on the machine's time.
    /// </summary>
    private static ManualClock NewClock() => new(new DateTimeOffset(2026, 6, 1, 12, 0, 0, TimeSpan.Zero));

    /// <summary>
    /// Asks for a run on the session's behalf. Asking again for the same player ends the earlier
    /// unspent token as abandoned, so a test that needs two live tokens needs two guests.
    /// </summary>
    private static async Task<(string Token, int Seed)> NewRunAsync(RunningServer server, string session)
    {
        var response = await server.SendAsync(HttpMethod.Post, Board + "/runs", session);
        response.EnsureSuccessStatusCode();
        using var body = JsonDocument.Parse(await response.Content.ReadAsStringAsync());
        return (body.RootElement.GetProperty("token").GetString()!, body.RootElement.GetProperty("seed").GetInt32());
    }

    /// <summary>
    /// Sends the replay as the raw body, with the claimed score in the query and the token escaped
    /// in the path. The response is returned unchecked, since many callers expect a refusal.
    /// </summary>
    private static Task<HttpResponseMessage> SubmitAsync(RunningServer server, string session, long member, string token, int score, byte[] replay)
    {
        var content = new ByteArrayContent(replay);
        content.Headers.ContentType = new MediaTypeHeaderValue("application/octet-stream");
        return server.SendAsync(HttpMethod.Put, $"{Board}/runs/{Uri.EscapeDataString(token)}?memberId={member}&score={score}", session, content);
    }

    /// <summary>
    /// A guest with no accepted run is expected to read as 0, so the tests use 0 for "nothing was
    /// stored".
    /// </summary>
    private static async Task<int> BestAsync(RunningServer server, long member)
    {
        using var standing = await server.GetJsonAsync($"{Board}/members/{member}");
        return standing.RootElement.GetProperty("score").GetInt32();
    }

    /// <summary>
    /// What is done to the submission. A value takes part in the test through its row in Cases; one
    /// added here without a row would not be run.
    /// </summary>
    public enum Case
    {
        Valid, InputChanged, FrameTimeChanged, ClaimOneMetreHigher, BytesDamaged, ForeignToken, SpentToken, OtherSeed,
        LongerThanTokenAge, FrameTimesOutOfBounds, InhumanPresses, UnknownVersion, TooLarge, ShortFrameLimit, ForgedProfile,
    }

    // Case, status, what the answer says, and whether the honest run is then accepted under the same token: a
    // refusal made without playing the replay leaves the token unspent; one made by playing it spends it (a spent
    // token's own first submission is answered again).
    private static readonly (Case Which, int Status, string Says, bool RetryAccepted)[] Cases =
    [
        (Case.Valid, 200, "improved", true),
        (Case.InputChanged, 422, "diverged", false),
        (Case.FrameTimeChanged, 422, "diverged", false),
        (Case.ClaimOneMetreHigher, 422, "claimed", true),
        (Case.BytesDamaged, 422, "damaged", true),
        (Case.ForeignToken, 422, "run token", true),
        (Case.SpentToken, 422, "spent", true),
        (Case.OtherSeed, 422, "seed", true),
        (Case.LongerThanTokenAge, 422, "game time", true),
        (Case.FrameTimesOutOfBounds, 422, "ticks", true),
        (Case.InhumanPresses, 422, "presses", true),
        (Case.UnknownVersion, 409, "version", true),
        (Case.TooLarge, 413, "bytes", true),
        (Case.ShortFrameLimit, 422, "limits a frame to 0.004", true),
        (Case.ForgedProfile, 422, "profile", true),
    ];

    /// <summary>
    /// Pairs the 15 cases with the stores at hand: 15 runs on SQLite alone, 30 when a PostgreSQL
    /// connection is configured.
    /// </summary>
    public static TheoryData<Case, string> CasesOnEveryStore()
    {
        var data = new TheoryData<Case, string>();
        string[] kinds = StoreKinds.PostgresConnection is null ? [StoreKinds.Sqlite] : [StoreKinds.Sqlite, StoreKinds.Postgres];
        foreach (var c in Cases)
            foreach (var kind in kinds)
                data.Add(c.Which, kind);
        return data;
    }

    /// <summary>
    /// Goes through fixed stages: play a run, spoil the record, spoil the bytes or the token, move
    /// the clock, submit, then check the answer and what was kept. Refused cases end with the
    /// honest run under the player's own token, which shows whether the refusal spent it.
    /// </summary>
    [Theory, MemberData(nameof(CasesOnEveryStore))]
    public async Task A_submission_stores_its_score_only_when_its_replay_holds_up(Case which, string kind)
    {
        var (_, status, says, retryAccepted) = Array.Find(Cases, c => c.Which == which);
        var clock = NewClock();
        // A small limit keeps the oversized body within the socket's buffers: the server answers before reading it.
        const int SmallLimit = 16 * 1024;
        await using var server = await StartAsync(kind, clock,
            which == Case.TooLarge ? new Dictionary<string, string?> { ["Verification:MaxReplayBytes"] = SmallLimit.ToString() } : null);
        var (player, session) = await server.NewGuestAsync();
        var (token, seed) = await NewRunAsync(server, session);
        int frames = 60;
        // These variants are really played, not edited afterwards, so their outcome and hashes fit
        // their input and the one odd property is what gets them refused. With OtherSeed the token
        // is right but the run was played on seed + 1.
        var record = which switch
        {
            Case.LongerThanTokenAge => TokenRun.Play(seed, token, frames: 60 * 30),
            Case.FrameTimesOutOfBounds => TokenRun.Play(seed, token, frames: 20, frameSeconds: 0.2f),
            Case.InhumanPresses => TokenRun.Play(seed, token, frames, tapsPerFrame: true),
            Case.OtherSeed => TokenRun.Play(seed + 1, token, frames),
            _ => TokenRun.Play(seed, token, frames),
        };
        // The run as it was played under this token: what an honest retry of the submission sends.
        var genuine = which is Case.OtherSeed or Case.FrameTimesOutOfBounds or Case.InhumanPresses ? TokenRun.Play(seed, token, frames) : record;
        // Written before the changes below. They work on a Copy, so the genuine record and these
        // bytes stay as played.
        byte[] genuineReplay = ReplayFormat.Write(genuine);
        // Taken before the record is changed, so InputChanged and FrameTimeChanged claim the score
        // their record states. Only playing the replay can then tell that something is wrong.
        int score = record.Outcome!.WholeMetres;
        switch (which)
        {
            case Case.InputChanged:
                {
                    record = Copy(record);
                    // A record keeps the jump as an action: a press taken out, or one put in, is an action.
                    int i = record.Changes.FindIndex(c => c.Frame > 20 && c.Events.Any(e => e.Kind is InputChangeKind.PointerDown or InputChangeKind.ActionDown));
                    // With no press after frame 20 to remove, one is put in at frame 60 - 40 = 20,
                    // with the frame time of the last change. Otherwise the found change loses its
                    // events and keeps its ticks. Either way the hashes kept by Copy belong to
                    // different input, so playing the replay diverges.
                    if (i < 0) record.Changes.Add(new RunFrameChange(frames - 40, record.Changes[^1].Ticks, [InputChange.Press(Key.Space), InputChange.Begin(GameAction.Jump)], []));
                    else record.Changes[i] = record.Changes[i] with { Events = [] };
                    // The entry added above went to the end of the list; sorting puts the changes
                    // back in frame order.
                    record.Changes.Sort((a, b) => a.Frame.CompareTo(b.Frame));
                    break;
                }
            case Case.FrameTimeChanged:
                record = Copy(record);
                // Frame 30 gets 103 ticks and frame 31 gets 100, so the altered time is confined
                // to one frame. Even that must make the played run diverge.
                record.Changes.Add(new RunFrameChange(30, 103, [], []));
                record.Changes.Add(new RunFrameChange(31, 100, [], []));
                record.Changes.Sort((a, b) => a.Frame.CompareTo(b.Frame));
                break;
            case Case.ClaimOneMetreHigher:
                // The record still states the true distance, so the claim disagrees with it by one
                // and is refused without playing.
                score += 1;
                break;
        }
        // These cases change what the record says about the game, clock or player, while the input
        // stays as played. The forged abilities run from -20 to 120, 141 numbers in all, so the
        // list holds negative ones too. Cases changed earlier, or not at all, are written as they
        // are.
        byte[] replay = which switch
        {
            Case.UnknownVersion => ReplayFormat.Write(Copy(record, simulation: new byte[16])),
            // The world would run at a quarter of its speed against the player's frames.
            Case.ShortFrameLimit => ReplayFormat.Write(Copy(record, clock: record.Clock with { MaximumDeltaTime = 0.004f })),
            Case.ForgedProfile => ReplayFormat.Write(Copy(record, profile: record.Profile with
            {
                Gold = 999_999_999,
                UnlockedCharacters = [0, 1, 2, 3, 4, 5],
                UnlockedAbilities = [.. Enumerable.Range(-20, 141)],
            })),
            _ => ReplayFormat.Write(record),
        };
        // Flips one bit of the middle byte. The length stays the same, so the damage has to be
        // noticed from the content.
        if (which == Case.BytesDamaged) replay[replay.Length / 2] ^= 0x40;
        // Adding 16,384 bytes puts the body over the limit whatever the replay's own length.
        if (which == Case.TooLarge) replay = [.. replay, .. new byte[SmallLimit]];

        string submitWith = token;
        // The other guest's run is honest and matches its token and seed; what is wrong is that
        // the first player submits it. The retry further down uses the player's own token, which
        // this refusal has not touched.
        if (which == Case.ForeignToken)
        {
            var (_, otherSession) = await server.NewGuestAsync();
            var (otherToken, otherSeed) = await NewRunAsync(server, otherSession);
            var foreign = TokenRun.Play(otherSeed, otherToken, frames);
            replay = ReplayFormat.Write(foreign);
            score = foreign.Outcome!.WholeMetres;
            submitWith = otherToken;
        }
        // The honest run is accepted first and spends the token. A different run of 60 + 30 = 90
        // frames on the same seed then tries to use it again. The clock is aged here and once more
        // below, time for 120 frames, so game time cannot be the reason for the refusal.
        if (which == Case.SpentToken)
        {
            Age(clock, record);
            Assert.Equal(HttpStatusCode.OK, (await SubmitAsync(server, session, player, token, score, replay)).StatusCode);
            var other = TokenRun.Play(seed, token, frames + 30);
            replay = ReplayFormat.Write(other);
            score = other.Outcome!.WholeMetres;
        }
        // For LongerThanTokenAge the clock stands still, so a run of 1800 frames arrives under a
        // token of age zero.
        if (which != Case.LongerThanTokenAge) Age(clock, record);

        int before = await BestAsync(server, player);
        var response = await SubmitAsync(server, session, player, submitWith, score, replay);
        string body = await response.Content.ReadAsStringAsync();
        Assert.True(status == (int)response.StatusCode, $"{which}: {(int)response.StatusCode} {body}");
        Assert.Contains(says, body, StringComparison.OrdinalIgnoreCase);

        // Fetched before the retry below, which in most cases stores the honest replay and would
        // hide one kept by mistake.
        var kept = await server.Client.GetAsync($"{Board}/members/{player}/replay");
        if (which == Case.Valid)
        {
            Assert.Equal(score, await BestAsync(server, player));
            Assert.Equal(HttpStatusCode.OK, kept.StatusCode);
            Assert.Equal(replay, await kept.Content.ReadAsByteArrayAsync());
            // The same submission again is answered the same; the token is spent on it.
            var again = await SubmitAsync(server, session, player, token, score, replay);
            Assert.Equal(HttpStatusCode.OK, again.StatusCode);
            // The equal body still says "improved", although the same score cannot raise the best
            // a second time: the first answer is given again.
            Assert.Equal(body, await again.Content.ReadAsStringAsync());
        }
        else
        {
            // SpentToken is left out because its first submission rightly stored a score and a
            // replay.
            if (which != Case.SpentToken)
            {
                Assert.Equal(0, await BestAsync(server, player));
                Assert.Equal(HttpStatusCode.NotFound, kept.StatusCode);
            }
            Assert.Contains("application/problem+json", response.Content.Headers.ContentType?.ToString());
            // LongerThanTokenAge depends on this step: its own replay is sent again, and passes
            // now that its game time has gone by.
            Age(clock, genuine);
            var retry = await SubmitAsync(server, session, player, token, genuine.Outcome!.WholeMetres, genuineReplay);
            string retried = await retry.Content.ReadAsStringAsync();
            // After a refusal that spent the token, the honest run must fail for that very reason,
            // so the text is checked along with the 422.
            if (retryAccepted) Assert.True(retry.StatusCode == HttpStatusCode.OK, $"{which}: {(int)retry.StatusCode} {retried}");
            else Assert.True(retry.StatusCode == HttpStatusCode.UnprocessableEntity && retried.Contains("spent"), $"{which}: {(int)retry.StatusCode} {retried}");
        }
    }

    [Fact]
    public async Task A_check_that_runs_out_of_time_is_refused_with_503_stores_nothing_and_leaves_the_token_unspent()
    {
        var clock = NewClock();
        // One millisecond is far too short to play 3000 frames, so the check runs out of time. The
        // answer is 503 and not 422, because the run itself was not judged.
        await using var server = await StartAsync(StoreKinds.Sqlite, clock, new Dictionary<string, string?> { ["Verification:TimeLimit"] = "00:00:00.001" });
        var (player, session) = await server.NewGuestAsync();
        var (token, seed) = await NewRunAsync(server, session);
        var record = TokenRun.Play(seed, token, 3000);
        // Without this step the run could be refused for its game time before the time limit came
        // into play.
        Age(clock, record);
        var response = await SubmitAsync(server, session, player, token, record.Outcome!.WholeMetres, ReplayFormat.Write(record));
        Assert.Equal(HttpStatusCode.ServiceUnavailable, response.StatusCode);
        Assert.Equal(0, await BestAsync(server, player));
        Assert.Equal(HttpStatusCode.NotFound, (await server.Client.GetAsync($"{Board}/members/{player}/replay")).StatusCode);
    }

    [Theory, MemberData(nameof(Stores))]
    public async Task A_replay_reused_under_a_fresh_token_is_refused_without_being_played_and_the_token_stays_for_the_real_run(string kind)
    {
        // Any replay played through would run out of this time limit (503): a 422 says it was never played.
        var clock = NewClock();
        await using var server = await StartAsync(kind, clock, new Dictionary<string, string?> { ["Verification:TimeLimit"] = "00:00:00.001" });
        var (player, session) = await server.NewGuestAsync();
        var (oldToken, oldSeed) = await NewRunAsync(server, session);
        var old = TokenRun.Play(oldSeed, oldToken, 600);
        byte[] reused = ReplayFormat.Write(old);
        Age(clock, old);
        // Issued after the clock has moved, so this token's age is zero. The answer must still
        // name the wrong token, which shows that this is reported ahead of the game time.
        var (token, _) = await NewRunAsync(server, session);
        // Repeated to show that refusals do not add up to a spent token.
        for (int i = 0; i < 3; i++)
        {
            var response = await SubmitAsync(server, session, player, token, old.Outcome!.WholeMetres, reused);
            string body = await response.Content.ReadAsStringAsync();
            Assert.True(response.StatusCode == HttpStatusCode.UnprocessableEntity && body.Contains("Not this token's run"), $"{(int)response.StatusCode} {body}");
        }
        // The earlier token ended abandoned when the new one was issued.
        var late = await SubmitAsync(server, session, player, oldToken, old.Outcome!.WholeMetres, reused);
        Assert.Contains("newer one", await late.Content.ReadAsStringAsync());
        var tokens = server.Services.GetRequiredService<RunTokens>();
        // Exactly one: the replaced token counts as abandoned, the three refusals do not.
        Assert.Equal(1, await tokens.AbandonedRunsAsync(player));
        // Asks the server's own RunTokens, to see the token's state without submitting another
        // run.
        var begun = await tokens.FindAsync(player, token, new byte[32]);
        Assert.Equal(RunTokenUse.Fresh, begun.Use);
    }

    /// <summary>
    /// Gives MemberData a member of this class to name; the bots test points at StoreKinds itself
    /// through MemberType.
    /// </summary>
    public static TheoryData<string> Stores => StoreKinds.All();

    [Theory, MemberData(nameof(Stores))]
    public async Task A_banned_players_run_is_refused_as_forbidden_and_its_token_stays_for_after_an_unban(string kind)
    {
        var clock = NewClock();
        await using var server = await StartAsync(kind, clock);
        var (player, session) = await server.NewGuestAsync();
        var (token, seed) = await NewRunAsync(server, session);
        var record = TokenRun.Play(seed, token, 600);
        byte[] replay = ReplayFormat.Write(record);
        int score = record.Outcome!.WholeMetres;
        Age(clock, record);
        var service = server.Services.GetRequiredService<LeaderboardService>();
        // The ban is set through the service inside the server, after the token was issued and the
        // run played, so it is met at submission.
        Assert.True((await service.BanAsync(player)).Ok);

        var refused = await SubmitAsync(server, session, player, token, score, replay);
        string body = await refused.Content.ReadAsStringAsync();
        Assert.True(refused.StatusCode == HttpStatusCode.Forbidden && body.Contains("banned"), $"{(int)refused.StatusCode} {body}");
        // Checked while the ban still holds, so the state seen is the one the refusal left behind.
        Assert.Equal(RunTokenUse.Fresh, (await server.Services.GetRequiredService<RunTokens>().FindAsync(player, token, new byte[32])).Use);

        Assert.True((await service.UnbanAsync(player)).Ok);
        // Exactly the same token, score and bytes as before. Nothing but the ban has changed, so
        // it alone caused the refusal.
        var taken = await SubmitAsync(server, session, player, token, score, replay);
        Assert.Equal(HttpStatusCode.OK, taken.StatusCode);
        Assert.Equal(score, await BestAsync(server, player));
    }

    [Theory, MemberData(nameof(Stores))]
    public async Task A_verified_run_that_raises_a_best_shows_at_once_on_a_copied_page_and_is_counted(string kind)
    {
        var clock = NewClock();
        // Lists are kept for an hour, far longer than the test lasts, so a new entry cannot appear
        // merely because a copy expired.
        await using var server = await StartAsync(kind, clock, new Dictionary<string, string?> { ["Cache:Lists"] = "01:00:00" });
        var (player, session) = await server.NewGuestAsync();
        // This read fills the copy and must come before the run. The same address is read again
        // afterwards, and shows the player only if the accepted run replaced the copy.
        string before = await server.Client.GetStringAsync(Board + "/scores?count=10");
        Assert.DoesNotContain($"\"playerId\":{player}", before);

        var (token, seed) = await NewRunAsync(server, session);
        var record = TokenRun.Play(seed, token, 600);
        Age(clock, record);
        var response = await SubmitAsync(server, session, player, token, record.Outcome!.WholeMetres, ReplayFormat.Write(record));
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);

        Assert.Contains($"\"playerId\":{player}", await server.Client.GetStringAsync(Board + "/scores?count=10"));
        string metrics = await server.Client.GetStringAsync("/metrics");
        // Looks for the metric name and the outcome label separately, so other labels, their order
        // and the count do not matter.
        Assert.Contains(metrics.Split('\n'), l => l.StartsWith("duskrunner_verifications_total{", StringComparison.Ordinal) && l.Contains("outcome=\"accepted\""));
    }

    [Theory]
    [MemberData(nameof(StoreKinds.All), MemberType = typeof(StoreKinds))]
    public async Task A_run_of_the_built_in_player_goes_to_the_bots_board_never_the_players(string store)
    {
        var clock = NewClock();
        await using var server = await StartAsync(store, clock);
        var (player, session) = await server.NewGuestAsync();
        var (token, seed) = await NewRunAsync(server, session);
        var record = TokenRun.Play(seed, token, 60, asBot: true);
        // Makes sure the record is marked as a bot's; without the mark, the checks below would be
        // about an ordinary run.
        Assert.True(record.PlayedByBot);
        Age(clock, record);

        var response = await SubmitAsync(server, session, player, token, record.Outcome!.WholeMetres, ReplayFormat.Write(record));

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        // The run is accepted, yet the players' board keeps 0 for this member; the score must turn
        // up on the bots board instead.
        Assert.Equal(0, await BestAsync(server, player));
        using (var bots = await server.GetJsonAsync($"{Board}-bots/members/{player}"))
            Assert.Equal(record.Outcome.WholeMetres, bots.RootElement.GetProperty("score").GetInt32());
        using (var list = await server.GetJsonAsync($"{Board}/scores?count=10"))
            Assert.DoesNotContain(player.ToString(), list.RootElement.GetRawText());
        // The replay must not be served under the players' board either.
        Assert.Equal(HttpStatusCode.NotFound, (await server.Client.GetAsync($"{Board}/members/{player}/replay")).StatusCode);
    }

    [Fact]
    public async Task With_replays_required_a_plain_score_is_refused()
    {
        // Started directly, without the manual clock, because no run token is involved.
        await using var server = await RunningServer.StartAsync(StoreKinds.Sqlite, new Dictionary<string, string?> { ["Verification:RequireReplays"] = "true" });
        var (player, session) = await server.NewGuestAsync();
        // Posts a bare score with a valid session, so the missing replay is what gets it refused.
        var response = await server.SendAsync(HttpMethod.Post, Board + "/scores", session, JsonContent.Create(new { memberId = player.ToString(), score = 5 }));
        Assert.Equal(HttpStatusCode.UnprocessableEntity, response.StatusCode);
        Assert.Equal(0, await BestAsync(server, player));
    }

    // The run's game time passes on the token clock before the run is submitted.
    private static void Age(ManualClock clock, RunRecord record) => clock.Now += record.PlayedTime() + TimeSpan.FromMilliseconds(100);

    /// <summary>
    /// Makes a separate record with the given parts replaced, leaving the original as it was. It
    /// copies member by member, so a member added to RunRecord must be added here too, or spoiled
    /// cases could be refused for the lost value instead of the intended change. Passing a
    /// simulation hash also changes the game version, so both name another build.
    /// </summary>
    private static RunRecord Copy(RunRecord r, byte[]? simulation = null, Engine.Time.ClockState? clock = null, RunProfile? profile = null)
    {
        var copy = new RunRecord
        {
            GameVersion = simulation is null ? r.GameVersion : "0.0-elsewhere",
            SimulationHash = simulation ?? r.SimulationHash,
            Seed = r.Seed,
            RunNumber = r.RunNumber,
            Token = r.Token,
            Profile = profile ?? r.Profile,
            Clock = clock ?? r.Clock,
            PointerAtStart = r.PointerAtStart,
            PointerHeldAtStart = r.PointerHeldAtStart,
            KeysHeldAtStart = r.KeysHeldAtStart,
            AdvertisingInitialized = r.AdvertisingInitialized,
            AdvertisingTestMode = r.AdvertisingTestMode,
            Advertising = r.Advertising,
            FrameCount = r.FrameCount,
            Outcome = r.Outcome,
            End = r.End,
            FinalHash = r.FinalHash,
        };
        // The copy gets lists of its own. Adding, replacing or sorting changes in it does not
        // reach the original, though the entries themselves are shared at first.
        copy.Changes.AddRange(r.Changes);
        copy.Hashes.AddRange(r.Hashes);
        return copy;
    }
}
