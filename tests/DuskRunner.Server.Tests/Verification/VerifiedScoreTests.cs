using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text.Json;
using DuskRunner.Engine.Input;
using DuskRunner.Game.Replay;
using DuskRunner.Leaderboard.Tests.Support;
using DuskRunner.Server.Tests.Support;

namespace DuskRunner.Server.Tests.Verification;

/// <summary>Scores that count only with a replay the server plays out itself, under a one-use run token.</summary>
public sealed class VerifiedScoreTests
{
    private const string Board = "/v1/leaderboards/duskrunner-distance";

    private static async Task<(string Token, int Seed)> NewRunAsync(RunningServer server, string session)
    {
        var response = await server.SendAsync(HttpMethod.Post, Board + "/runs", session);
        response.EnsureSuccessStatusCode();
        using var body = JsonDocument.Parse(await response.Content.ReadAsStringAsync());
        return (body.RootElement.GetProperty("token").GetString()!, body.RootElement.GetProperty("seed").GetInt32());
    }

    private static Task<HttpResponseMessage> SubmitAsync(RunningServer server, string session, long member, string token, int score, byte[] replay)
    {
        var content = new ByteArrayContent(replay);
        content.Headers.ContentType = new MediaTypeHeaderValue("application/octet-stream");
        return server.SendAsync(HttpMethod.Put, $"{Board}/runs/{Uri.EscapeDataString(token)}?memberId={member}&score={score}", session, content);
    }

    private static async Task<int> BestAsync(RunningServer server, long member)
    {
        using var standing = await server.GetJsonAsync($"{Board}/members/{member}");
        return standing.RootElement.GetProperty("score").GetInt32();
    }

    public enum Case
    {
        Valid, InputChanged, FrameTimeChanged, ClaimOneMetreHigher, BytesDamaged, ForeignToken, SpentToken, OtherSeed,
        LongerThanTokenAge, FrameTimesOutOfBounds, InhumanPresses, UnknownVersion, TooLarge,
    }

    [Theory]
    [InlineData(Case.Valid, 200, "improved")]
    [InlineData(Case.InputChanged, 422, "diverged")]
    [InlineData(Case.FrameTimeChanged, 422, "diverged")]
    [InlineData(Case.ClaimOneMetreHigher, 422, "claimed")]
    [InlineData(Case.BytesDamaged, 422, "damaged")]
    [InlineData(Case.ForeignToken, 422, "run token")]
    [InlineData(Case.SpentToken, 422, "spent")]
    [InlineData(Case.OtherSeed, 422, "seed")]
    [InlineData(Case.LongerThanTokenAge, 422, "game time")]
    [InlineData(Case.FrameTimesOutOfBounds, 422, "ticks")]
    [InlineData(Case.InhumanPresses, 422, "presses")]
    [InlineData(Case.UnknownVersion, 409, "version")]
    [InlineData(Case.TooLarge, 413, "bytes")]
    public async Task A_submission_stores_its_score_only_when_its_replay_holds_up(Case which, int status, string says)
    {
        await using var server = await RunningServer.StartAsync(StoreKinds.Sqlite);
        var (player, session) = await server.NewGuestAsync();
        var (token, seed) = await NewRunAsync(server, session);
        int frames = 60;
        var record = which switch
        {
            Case.LongerThanTokenAge => TokenRun.Play(seed, token, frames: 60 * 30),
            Case.FrameTimesOutOfBounds => TokenRun.Play(seed, token, frames: 20, frameSeconds: 0.2f),
            Case.InhumanPresses => TokenRun.Play(seed, token, frames, tapsPerFrame: true),
            Case.OtherSeed => TokenRun.Play(seed + 1, token, frames),
            _ => TokenRun.Play(seed, token, frames),
        };
        int score = record.Outcome!.WholeMetres;
        switch (which)
        {
            case Case.InputChanged:
            {
                int i = record.Changes.FindIndex(c => c.Frame > 20 && c.Events.Any(e => e.Kind is InputChangeKind.PointerDown or InputChangeKind.KeyDown));
                if (i < 0) record.Changes.Add(new RunFrameChange(frames - 40, record.Changes[^1].Ticks, [InputChange.Press(Key.Space)], []));
                else record.Changes[i] = record.Changes[i] with { Events = [] };
                record.Changes.Sort((a, b) => a.Frame.CompareTo(b.Frame));
                break;
            }
            case Case.FrameTimeChanged:
                record.Changes.Add(new RunFrameChange(30, 103, [], []));
                record.Changes.Add(new RunFrameChange(31, 100, [], []));
                record.Changes.Sort((a, b) => a.Frame.CompareTo(b.Frame));
                break;
            case Case.ClaimOneMetreHigher:
                score += 1;
                break;
        }
        byte[] replay = which == Case.UnknownVersion ? WithSimulation(record, new byte[16]) : ReplayFormat.Write(record);
        if (which == Case.BytesDamaged) replay[replay.Length / 2] ^= 0x40;
        if (which == Case.TooLarge) replay = [.. replay, .. new byte[300 * 1024]];

        if (which == Case.ForeignToken)
        {
            var (_, otherSession) = await server.NewGuestAsync();
            var (otherToken, otherSeed) = await NewRunAsync(server, otherSession);
            token = otherToken;
            record = TokenRun.Play(otherSeed, otherToken, frames);
            score = record.Outcome!.WholeMetres;
            replay = ReplayFormat.Write(record);
        }
        if (which == Case.SpentToken)
        {
            await WaitUntilOlderThan(record);
            Assert.Equal(HttpStatusCode.OK, (await SubmitAsync(server, session, player, token, score, replay)).StatusCode);
            var other = TokenRun.Play(seed, token, frames + 30);
            replay = ReplayFormat.Write(other);
            score = other.Outcome!.WholeMetres;
        }
        if (which != Case.LongerThanTokenAge) await WaitUntilOlderThan(record);

        int before = await BestAsync(server, player);
        var response = await SubmitAsync(server, session, player, token, score, replay);
        string body = await response.Content.ReadAsStringAsync();
        Assert.True(status == (int)response.StatusCode, $"{which}: {(int)response.StatusCode} {body}");
        Assert.Contains(says, body, StringComparison.OrdinalIgnoreCase);

        var kept = await server.Client.GetAsync($"{Board}/members/{player}/replay");
        if (which == Case.Valid)
        {
            Assert.Equal(score, await BestAsync(server, player));
            Assert.Equal(HttpStatusCode.OK, kept.StatusCode);
            Assert.Equal(replay, await kept.Content.ReadAsByteArrayAsync());
            // The same submission again is answered the same; the token is spent on it.
            var again = await SubmitAsync(server, session, player, token, score, replay);
            Assert.Equal(HttpStatusCode.OK, again.StatusCode);
            Assert.Equal(body, await again.Content.ReadAsStringAsync());
        }
        else
        {
            Assert.Equal(which == Case.SpentToken ? score : before, which == Case.SpentToken ? score : await BestAsync(server, player));
            if (which != Case.SpentToken)
            {
                Assert.Equal(0, await BestAsync(server, player));
                Assert.Equal(HttpStatusCode.NotFound, kept.StatusCode);
            }
            Assert.Contains("application/problem+json", response.Content.Headers.ContentType?.ToString());
        }
    }

    [Fact]
    public async Task A_check_that_runs_out_of_time_is_refused_with_503_stores_nothing_and_leaves_the_token_unspent()
    {
        await using var server = await RunningServer.StartAsync(StoreKinds.Sqlite, new Dictionary<string, string?> { ["Verification:TimeLimit"] = "00:00:00.001" });
        var (player, session) = await server.NewGuestAsync();
        var (token, seed) = await NewRunAsync(server, session);
        var record = TokenRun.Play(seed, token, 3000);
        var response = await SubmitAsync(server, session, player, token, record.Outcome!.WholeMetres, ReplayFormat.Write(record));
        Assert.Equal(HttpStatusCode.ServiceUnavailable, response.StatusCode);
        Assert.Equal(0, await BestAsync(server, player));
        Assert.Equal(HttpStatusCode.NotFound, (await server.Client.GetAsync($"{Board}/members/{player}/replay")).StatusCode);
    }

    [Theory]
    [MemberData(nameof(StoreKinds.All), MemberType = typeof(StoreKinds))]
    public async Task A_run_of_the_built_in_player_goes_to_the_bots_board_never_the_players(string store)
    {
        await using var server = await RunningServer.StartAsync(store);
        var (player, session) = await server.NewGuestAsync();
        var (token, seed) = await NewRunAsync(server, session);
        var record = TokenRun.Play(seed, token, 60, asBot: true);
        Assert.True(record.PlayedByBot);
        await WaitUntilOlderThan(record);

        var response = await SubmitAsync(server, session, player, token, record.Outcome!.WholeMetres, ReplayFormat.Write(record));

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal(0, await BestAsync(server, player));
        using (var bots = await server.GetJsonAsync($"{Board}-bots/members/{player}"))
            Assert.Equal(record.Outcome.WholeMetres, bots.RootElement.GetProperty("score").GetInt32());
        using (var list = await server.GetJsonAsync($"{Board}/scores?count=10"))
            Assert.DoesNotContain(player.ToString(), list.RootElement.GetRawText());
        Assert.Equal(HttpStatusCode.NotFound, (await server.Client.GetAsync($"{Board}/members/{player}/replay")).StatusCode);
    }

    [Fact]
    public async Task With_replays_required_a_plain_score_is_refused()
    {
        await using var server = await RunningServer.StartAsync(StoreKinds.Sqlite, new Dictionary<string, string?> { ["Verification:RequireReplays"] = "true" });
        var (player, session) = await server.NewGuestAsync();
        var response = await server.SendAsync(HttpMethod.Post, Board + "/scores", session, JsonContent.Create(new { memberId = player.ToString(), score = 5 }));
        Assert.Equal(HttpStatusCode.UnprocessableEntity, response.StatusCode);
        Assert.Equal(0, await BestAsync(server, player));
    }

    // The run's game time must have passed in real time since its token was issued.
    private static async Task WaitUntilOlderThan(RunRecord record)
    {
        var played = TimeSpan.FromSeconds(record.TotalTicks() / 6000.0);
        await Task.Delay(played + TimeSpan.FromMilliseconds(100));
    }

    private static byte[] WithSimulation(RunRecord r, byte[] hash)
    {
        var copy = new RunRecord
        {
            GameVersion = "0.0-elsewhere", SimulationHash = hash, Seed = r.Seed, RunNumber = r.RunNumber, Token = r.Token, Profile = r.Profile,
            Clock = r.Clock, PointerAtStart = r.PointerAtStart, PointerHeldAtStart = r.PointerHeldAtStart, KeysHeldAtStart = r.KeysHeldAtStart,
            AdvertisingInitialized = r.AdvertisingInitialized, AdvertisingTestMode = r.AdvertisingTestMode, Advertising = r.Advertising,
            FrameCount = r.FrameCount, Outcome = r.Outcome,
        };
        copy.Changes.AddRange(r.Changes);
        copy.Hashes.AddRange(r.Hashes);
        return ReplayFormat.Write(copy);
    }
}
