/*
 * Plays whole runs headless, uploads their replays to a real server and checks where the server
 * puts them: on the bots' board, on the players' list or among the held runs. The tests share one
 * path: NewRunAsync gets a token and seed, TokenRun plays them, Age moves the manual clock on,
 * SubmitAsync uploads, and then standings, held list or admin output are read. The clock must be
 * aged after the token is issued and before the upload. Each test runs once for every store kind.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text.Json;
using DuskRunner.Game.Autoplay;
using DuskRunner.Game.Profile;
using DuskRunner.Game.Replay;
using DuskRunner.Leaderboard;
using DuskRunner.Leaderboard.Runs;
using DuskRunner.Leaderboard.Tests.Support;
using DuskRunner.Server.Admin;
using DuskRunner.Server.Tests.Support;
using Microsoft.Extensions.DependencyInjection;

namespace DuskRunner.Server.Tests.Verification;

/// <summary>
/// Runs the server takes but keeps for review: the built-in player's perfect runs that claim a person, forged
/// "everything bought" profiles; and the runs it puts where they belong (the bots' board, the players' list).
/// </summary>
public sealed class HeldRunTests
{
    private const string Key = "duskrunner-distance";
    private const string Board = "/v1/leaderboards/" + Key;

    /// <summary>Longest run played here: 40 minutes of frames, past any run of the built-in player.</summary>
    private const int MaxFrames = 60 * 60 * 40;

    public static TheoryData<string> Stores => StoreKinds.All();

    /// <summary>
    /// Puts run tokens on the test's manual clock while keeping them in the server's own store. The
    /// factory runs when the service is first resolved, so LeaderboardService is available by then.
    /// </summary>
    private static Task<RunningServer> StartAsync(string kind, ManualClock clock) =>
        RunningServer.StartAsync(kind,
            services: s => s.AddSingleton(provider => new RunTokens(provider.GetRequiredService<LeaderboardService>().Store, clock)));

    private static ManualClock NewClock() => new(new DateTimeOffset(2026, 6, 1, 12, 0, 0, TimeSpan.Zero));

    /// <summary>
    /// Asks the server for a run. Token and seed belong together: the run has to be played on this
    /// seed and uploaded under this token. Both are plain values, so they outlive the parsed body.
    /// </summary>
    private static async Task<(string Token, int Seed)> NewRunAsync(RunningServer server, string session)
    {
        var response = await server.SendAsync(HttpMethod.Post, Board + "/runs", session);
        response.EnsureSuccessStatusCode();
        using var body = JsonDocument.Parse(await response.Content.ReadAsStringAsync());
        return (body.RootElement.GetProperty("token").GetString()!, body.RootElement.GetProperty("seed").GetInt32());
    }

    // Waits, on the server's clock, until the token is as old as the run's game time: a real-time run could not be quicker.
    private static void Age(ManualClock clock, RunRecord record) => clock.Now += record.PlayedTime() + TimeSpan.FromSeconds(1);

    /// <summary>
    /// Uploads a replay and returns the answer, which the caller disposes. The claimed score comes
    /// from the record's own outcome, so claim and replay agree; the record must therefore have an
    /// outcome. A held run is answered with 200 as well, so callers look for "held" in the body. On
    /// another status the assertion shows the server's text.
    /// </summary>
    private static async Task<JsonDocument> SubmitAsync(RunningServer server, string session, long member, string token, RunRecord record)
    {
        var content = new ByteArrayContent(ReplayFormat.Write(record));
        content.Headers.ContentType = new MediaTypeHeaderValue("application/octet-stream");
        var response = await server.SendAsync(HttpMethod.Put, $"{Board}/runs/{Uri.EscapeDataString(token)}?memberId={member}&score={record.Outcome!.WholeMetres}", session, content);
        string body = await response.Content.ReadAsStringAsync();
        Assert.True(response.StatusCode == HttpStatusCode.OK, $"{(int)response.StatusCode} {body}");
        return JsonDocument.Parse(body);
    }

    /// <summary>
    /// Reads a member's rank and score on the named board; a member without a listed score comes
    /// back as rank 0, score 0, not as an error.
    /// </summary>
    private static async Task<(long Rank, int Score)> StandingAsync(RunningServer server, string board, long member)
    {
        using var standing = await server.GetJsonAsync($"/v1/leaderboards/{board}/members/{member}");
        return (standing.RootElement.GetProperty("rank").GetInt64(), standing.RootElement.GetProperty("score").GetInt32());
    }

    private static async Task<List<(long Rank, long Player, int Score)>> ListAsync(RunningServer server)
    {
        using var page = await server.GetJsonAsync(Board + "/scores?count=10");
        // ToList reads the entries out before the page is disposed; a lazy sequence would touch
        // the document too late.
        return page.RootElement.GetProperty("entries").EnumerateArray()
            .Select(e => (e.GetProperty("rank").GetInt64(), e.GetProperty("playerId").GetInt64(), e.GetProperty("score").GetInt32())).ToList();
    }

    /// <summary>
    /// Runs an operator command inside the test process, on the store the server uses: the
    /// connection string where the server has a database of its own, otherwise the data folder. An
    /// exit code other than 0 fails the test.
    /// </summary>
    private static async Task<string> AdminAsync(RunningServer server, params string[] command)
    {
        var output = new StringWriter();
        string[] where = server.ConnectionString is { } connection ? ["--database", connection] : ["--data-dir", server.DataDir!];
        Assert.Equal(0, await AdminCommand.RunAsync([.. where, .. command], output, new StringWriter()));
        return output.ToString();
    }

    /// <summary>
    /// Finds the first line that starts with the counter's name, which passes over comment lines
    /// starting with #, and parses what follows its last space: "duskrunner_held_runs_total 3"
    /// gives 3. A counter that is not exported reads as 0.
    /// </summary>
    private static async Task<long> HeldMetricAsync(RunningServer server)
    {
        string metrics = await server.Client.GetStringAsync("/metrics");
        var line = metrics.Split('\n').FirstOrDefault(l => l.StartsWith("duskrunner_held_runs_total", StringComparison.Ordinal));
        return line is null ? 0 : long.Parse(line.Split(' ')[^1], System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Sets up a rival with a plain score and no replay, which works because RunningServer turns
    /// RequireReplays off by default.
    /// </summary>
    private static async Task<long> PlainPlayerAsync(RunningServer server, int score)
    {
        var (player, session) = await server.NewGuestAsync();
        (await server.SendAsync(HttpMethod.Post, Board + "/scores", session, JsonContent.Create(new { memberId = player.ToString(), score }))).EnsureSuccessStatusCode();
        return player;
    }

    [Theory, MemberData(nameof(Stores))]
    public async Task The_built_in_players_run_under_an_aged_token_goes_to_the_bots_board_and_claiming_a_person_it_is_held_until_approved(string kind)
    {
        var clock = NewClock();
        await using var server = await StartAsync(kind, clock);
        long other = await PlainPlayerAsync(server, 100);
        var (player, session) = await server.NewGuestAsync();

        // With its flag, the bot's run lands on the bots' board, not held.
        var (token, seed) = await NewRunAsync(server, session);
        // Without noise, and with death as the stopping point, the bot plays fixed frames of 1/60
        // s until it dies or MaxFrames (144,000 frames) runs out.
        var flagged = TokenRun.Play(seed, token, MaxFrames, asBot: true, untilDeath: true);
        Assert.True(flagged.PlayedByBot);
        Age(clock, flagged);
        using (var answer = await SubmitAsync(server, session, player, token, flagged))
            Assert.False(answer.RootElement.TryGetProperty("held", out _));
        int distance = flagged.Outcome!.WholeMetres;
        // The bots' board is a separate key, the main one with "-bots" added, so this rank 1 says
        // nothing about the players' list.
        Assert.Equal((1L, distance), await StandingAsync(server, Key + "-bots", player));

        // The same play with the flag removed: a replay that claims a person. It is held, not listed, in no rank.
        (token, seed) = await NewRunAsync(server, session);
        // The new token is issued at the clock's present, already advanced time, so the ageing for
        // the first run does not count for it and is done again below.
        var forged = TokenRun.Play(seed, token, MaxFrames, asBot: true, untilDeath: true);
        // The replay bytes are written in SubmitAsync, so clearing the flag here changes what is
        // uploaded.
        forged.PlayedByBot = false;
        Age(clock, forged);
        using (var answer = await SubmitAsync(server, session, player, token, forged))
        {
            Assert.True(answer.RootElement.GetProperty("held").GetBoolean());
            Assert.False(answer.RootElement.GetProperty("improved").GetBoolean());
            // The score is 0 although this player already has a run on the bots' board: that one
            // does not count on the main board.
            Assert.Equal(0, answer.RootElement.GetProperty("score").GetInt32());
        }
        Assert.Equal([(1L, other, 100)], await ListAsync(server));
        Assert.Equal((0L, 0), await StandingAsync(server, Key, player));
        // Held runs are counted; the meter is the process's, shared with the other servers of the test run (which
        // come and go), so the test sees that a count is exported, not its value.
        Assert.True(await HeldMetricAsync(server) >= 1, "the held run is counted");

        // Both views of the held list are taken before the approval, which empties it; the
        // service's view also supplies the run number that approve needs.
        string held = await AdminAsync(server, "held");
        var heldRun = Assert.Single((await server.Services.GetRequiredService<LeaderboardService>().ListHeldAsync()).Value!);
        Assert.Equal((player, forged.Outcome!.WholeMetres, true), (heldRun.PlayerId, heldRun.Score, heldRun.HasReplay));
        Assert.Contains($" {player} ", held);
        Assert.Contains("without a single hit", held);
        // This reason follows from playing without noise, where TokenRun gives all frames the same
        // length.
        Assert.Contains("frames last exactly as long", held);

        // The operator's approval, from the command line on the server's own store (the server's list copies catch up on their own).
        await AdminAsync(server, "approve", heldRun.Run.ToString(System.Globalization.CultureInfo.InvariantCulture));
        var service = server.Services.GetRequiredService<LeaderboardService>();
        // The expected order relies on the bot's run beating the rival's 100, who moves from first
        // to second.
        Assert.Equal([(1L, player, forged.Outcome.WholeMetres), (2L, other, 100)],
            (await service.GetPageAsync(Key, 10, 0)).Value!.Select(e => (e.Rank, e.PlayerId, e.Score)));
        Assert.Equal(new MemberStanding(1, forged.Outcome.WholeMetres), (await service.GetStandingAsync(Key, player)).Value);
        Assert.Equal(new MemberStanding(2, 100), (await service.GetStandingAsync(Key, other)).Value);
        string list = await AdminAsync(server, "list");
        // In {1,6} the 1 is the rank itself, padded to six characters, not an argument index; the
        // widths and double spaces must match the admin command's columns.
        Assert.Contains($"{1,6}  {forged.Outcome.WholeMetres,7}  {player,8}", list);
        Assert.Contains($"{2,6}  {100,7}  {other,8}", list);
        Assert.Empty((await service.ListHeldAsync()).Value!);
    }

    /// <summary>
    /// The counterpart to the held runs: noisy play must pass without being held, be ranked on the
    /// main board and have its gold credited to the player.
    /// </summary>
    [Theory, MemberData(nameof(Stores))]
    public async Task A_human_like_run_goes_on_the_players_list_and_earns_its_gold(string kind)
    {
        var clock = NewClock();
        await using var server = await StartAsync(kind, clock);
        var (player, session) = await server.NewGuestAsync();
        var (token, seed) = await NewRunAsync(server, session);
        // Made-up input shaped like a person's: late, spread take-offs, keys held 70 ms and more, taps in vain, a window's frames.
        var noise = new TimingNoise(seed)
        {
            PressJitterSeconds = 0.030,
            ReleaseJitterSeconds = 0.040,
            ReleaseDelaySeconds = 0.070,
            StrayPressChance = 0.01,
            FrameJitterSeconds = 0.0015,
            MissedFrameChance = 0.02,
        };
        // With noise given, frame lengths come from the noise instead of the fixed 1/60 s. The
        // assertion on the next line tells a real death from a run cut off at MaxFrames.
        var record = TokenRun.Play(seed, token, MaxFrames, noise: noise, untilDeath: true);
        Assert.Equal(RunEnd.Died, record.End);
        Age(clock, record);

        // The answer leaves "held" out for a run that is not held, so the test checks that the
        // property is absent, not that it is false.
        using (var answer = await SubmitAsync(server, session, player, token, record))
            Assert.False(answer.RootElement.TryGetProperty("held", out _));
        Assert.Equal((1L, record.Outcome!.WholeMetres), await StandingAsync(server, Key, player));
        var service = server.Services.GetRequiredService<LeaderboardService>();
        Assert.Empty((await service.ListHeldAsync()).Value!);
        Assert.Equal(new PlayerEarnings(record.Outcome.Gold, 1), await service.GetEarningsAsync(player));
    }

    /// <summary>
    /// The player is a new guest with no earlier runs, so nothing on the server accounts for the
    /// items in the submitted profile.
    /// </summary>
    [Theory, MemberData(nameof(Stores))]
    public async Task A_run_from_an_everything_bought_profile_with_no_gold_earned_is_held(string kind)
    {
        var clock = NewClock();
        await using var server = await StartAsync(kind, clock);
        var (player, session) = await server.NewGuestAsync();
        var (token, seed) = await NewRunAsync(server, session);
        // The profile owns all the characters and the non-default abilities that cost something;
        // free ones are left out. The run lasts 600 frames, 10 seconds at 1/60 s, so Age moves the
        // clock by about 11.
        var record = TokenRun.Play(seed, token, 600, profile: catalogue => new PlayerData(0, 0,
            catalogue.Characters.Select(c => c.CharacterID).ToList(), catalogue.NonDefaultAbilities.Where(a => a.price > 0).Select(a => a.AbilityID).ToList(), [],
            catalogue.DefaultCharacter.CharacterID));
        // Guards the setup: if the catalogue or the recording left just one item of either kind,
        // the check below would not be testing a bought-out profile.
        Assert.True(record.Profile.UnlockedCharacters.Count > 1 && record.Profile.UnlockedAbilities.Count > 1, "everything is unlocked");
        Age(clock, record);

        using (var answer = await SubmitAsync(server, session, player, token, record))
            Assert.True(answer.RootElement.GetProperty("held").GetBoolean());
        var held = Assert.Single((await server.Services.GetRequiredService<LeaderboardService>().ListHeldAsync()).Value!);
        Assert.Contains("the profile owns items worth", held.Reasons);
        Assert.Contains("earned 0 gold", held.Reasons);
        Assert.Equal((0L, 0), await StandingAsync(server, Key, player));
    }
}
