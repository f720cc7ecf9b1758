/*
 * Checks what a player meets before and around the scores: logging in as a guest, authenticating
 * by token, choosing a name, and having bad requests refused. Each test opens a service on a
 * database of its own and works through the service's public calls. Results carry either a value
 * or a LeaderboardError, so refusals are compared as values rather than caught as exceptions.
 * Tests about expiry or session order pass in a ManualClock and move it, and the last one opens
 * two services in turn on one database.
 */
using DuskRunner.Leaderboard.Sessions;
using DuskRunner.Leaderboard.Tests.Support;

namespace DuskRunner.Leaderboard.Tests.Stores;

/// <summary>Guest sessions, names, the service's refusals, and the schema across restarts, on every real store.</summary>
public sealed class SessionAndNameTests
{
    public static TheoryData<string> Stores => StoreKinds.All();

    private const string Board = LeaderboardOptions.DefaultBoard;

    [Theory, InlineData(StoreKinds.Sqlite), PostgresData]
    public async Task A_device_keeps_its_player_and_every_login_gives_a_new_token_that_expires(string kind)
    {
        await using var db = TestStore.Create(kind);
        var clock = new ManualClock(new DateTimeOffset(2026, 1, 1, 0, 0, 0, TimeSpan.Zero));
        await using var service = await db.ServiceAsync(new LeaderboardOptions { SessionLifetime = TimeSpan.FromHours(1) }, clock);
        string device = Secrets.NewDeviceId();

        // The device id is what ties logins to a player: the same id gives the same player with a
        // new token, and a login without one gives a new player.
        var first = await service.NewGuestAsync(device);
        var again = await service.NewGuestAsync(device);
        var other = await service.NewGuestAsync();
        Assert.Equal(first.PlayerId, again.PlayerId);
        Assert.NotEqual(first.PlayerId, other.PlayerId);
        Assert.NotEqual(first.Token, again.Token);
        // At six bits a character, 43 characters carry 258 bits, while 42 would carry only 252.
        Assert.True(first.Token.Length >= 43, "a token carries at least 256 bits");

        // The older token still works after the second login, because a new session does not
        // replace the earlier one.
        Assert.Equal(first.PlayerId, await service.AuthenticateAsync(first.Token));
        // A well-formed token that was never issued and one that is far too short both give null,
        // not an exception.
        Assert.Null(await service.AuthenticateAsync(Secrets.NewToken()));
        Assert.Null(await service.AuthenticateAsync("short"));
        // Twice the one-hour lifetime set above, so even the later of the two tokens has expired.
        clock.Now += TimeSpan.FromHours(2);
        Assert.Null(await service.AuthenticateAsync(again.Token));
    }

    [Theory, InlineData(StoreKinds.Sqlite), PostgresData]
    public async Task One_device_logging_in_many_times_at_once_is_one_player(string kind)
    {
        await using var db = TestStore.Create(kind);
        await using var service = await db.ServiceAsync();
        string device = Secrets.NewDeviceId();
        // The device is new to the store, so all twelve logins race to create its player. Task.Run
        // starts each on the thread pool, so they overlap even where a call runs synchronously. A
        // login that loses the race must still succeed, with the winner's player id.
        var logins = await Task.WhenAll(Enumerable.Range(0, 12).Select(_ => Task.Run(() => service.StartGuestSessionAsync(device))));
        Assert.All(logins, l => Assert.True(l.Ok, l.Detail));
        Assert.Single(logins.Select(l => l.Value!.PlayerId).Distinct());
    }

    [Theory, InlineData(StoreKinds.Sqlite), PostgresData]
    public async Task A_player_keeps_only_its_newest_sessions(string kind)
    {
        await using var db = TestStore.Create(kind);
        var clock = new ManualClock(DateTimeOffset.UnixEpoch.AddYears(56));
        await using var service = await db.ServiceAsync(new LeaderboardOptions { SessionsPerPlayer = 3 }, clock);
        string device = Secrets.NewDeviceId();
        var tokens = new List<string>();
        for (int i = 0; i < 5; i++)
        {
            tokens.Add((await service.NewGuestAsync(device)).Token);
            // Spaces the logins a second apart, so the oldest sessions are clearly the first ones.
            // Of five with a limit of three, tokens 0 and 1 stop working.
            clock.Now += TimeSpan.FromSeconds(1);
        }
        var valid = new List<bool>();
        foreach (var token in tokens) valid.Add(await service.AuthenticateAsync(token) is not null);
        Assert.Equal([false, false, true, true, true], valid);
    }

    [Theory, InlineData(StoreKinds.Sqlite), PostgresData]
    public async Task Names_are_kept_clean_and_shown_in_the_list_and_a_forbidden_one_becomes_Player(string kind)
    {
        await using var db = TestStore.Create(kind);
        await using var service = await db.ServiceAsync();
        long a = await service.NewPlayerAsync(), b = await service.NewPlayerAsync(), c = await service.NewPlayerAsync();
        // Players appear in the list only with a score; 30, 20 and 10 fix the order in which the
        // names are checked.
        await service.SubmitAsync(a, 30);
        await service.SubmitAsync(b, 20);
        await service.SubmitAsync(c, 10);

        // The outer spaces are trimmed and the combining marks joined to their letters: C with
        // U+0327 becomes Ç, and g with U+0306 becomes ğ. The expected text must stay in composed
        // form, as the strings are compared exactly.
        Assert.Equal("Çağrı", (await service.SetNameAsync(a, "  C\u0327ag\u0306r\u0131 ")).Value);
        // A forbidden word is replaced and the call succeeds, whereas the text-direction control
        // character U+202E below is refused and leaves the name empty.
        Assert.Equal("Player", (await service.SetNameAsync(b, "sik")).Value);
        var refused = await service.SetNameAsync(c, "Bad\u202Ename");
        Assert.Equal(LeaderboardError.BadInput, refused.Error);

        var page = await service.PageAsync();
        Assert.Equal(["Çağrı", "Player", ""], page.Select(e => e.Name));
        Assert.Equal(LeaderboardError.NotFound, (await service.SetNameAsync(987_654, "Ada")).Error);
    }

    [Theory, InlineData(StoreKinds.Sqlite), PostgresData]
    public async Task Refused_submissions_write_nothing(string kind)
    {
        await using var db = TestStore.Create(kind);
        await using var service = await db.ServiceAsync(new LeaderboardOptions { MaxScore = 5000 });
        long a = await service.NewPlayerAsync(), b = await service.NewPlayerAsync();

        Assert.Equal(LeaderboardError.BadInput, (await service.SubmitScoreAsync(a, Board, a, -1)).Error);
        Assert.Equal(LeaderboardError.BadInput, (await service.SubmitScoreAsync(a, Board, a, 5001)).Error);
        // The 1L makes this a long, 2147483648, which does not fit in an int; it must be refused
        // rather than wrapped to a negative number.
        Assert.Equal(LeaderboardError.BadInput, (await service.SubmitScoreAsync(a, Board, a, int.MaxValue + 1L)).Error);
        // The first argument is who is asking and the third is whose score it is, so a may not
        // submit for b.
        Assert.Equal(LeaderboardError.Forbidden, (await service.SubmitScoreAsync(a, Board, b, 100)).Error);
        Assert.Equal(LeaderboardError.UnknownBoard, (await service.SubmitScoreAsync(a, "other", a, 100)).Error);
        Assert.Empty(await service.PageAsync());

        // The limit itself is allowed: 5000 passes where 5001 failed. Rank 1 also confirms that
        // the refusals left nothing behind.
        Assert.True((await service.SubmitScoreAsync(a, Board, a, 5000)).Ok);
        Assert.Equal(new MemberStanding(1, 5000), await service.StandingAsync(a));
    }

    [Theory, InlineData(StoreKinds.Sqlite), PostgresData]
    public async Task The_schema_is_made_once_and_the_data_survives_a_restart(string kind)
    {
        await using var db = TestStore.Create(kind);
        long player;
        string token;
        await using (var service = await db.ServiceAsync())
        {
            var guest = await service.NewGuestAsync();
            (player, token) = (guest.PlayerId, guest.Token);
            await service.SubmitAsync(player, 777);
            await service.SetNameAsync(player, "Ada");
        }
        // The original board stays first because the store numbers boards by their order in the
        // settings; putting "weekly" first would give it the number under which the 777 was saved.
        await using (var restarted = await db.ServiceAsync(new LeaderboardOptions { Boards = [Board, "weekly"] }))
        {
            Assert.Equal(player, await restarted.AuthenticateAsync(token));
            Assert.Equal([(1L, 777, "Ada")], (await restarted.PageAsync()).Select(e => (e.Rank, e.Score, e.Name)));
            Assert.Empty((await restarted.GetPageAsync("weekly", 10, 0)).Value!);
        }
    }
}
