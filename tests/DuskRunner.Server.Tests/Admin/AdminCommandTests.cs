/*
 * Drives AdminCommand.RunAsync against real SQLite and PostgreSQL stores and checks its exit code,
 * output and log. Place owns a temporary data folder and, for PostgreSQL, a database: a test fills
 * the store through OpenAsync, runs commands through RunAsync, then reads the board again through
 * a service. The exit codes asserted are 0 for done, 1 for a well-formed command that could not be
 * carried out, and 2 for arguments that are not accepted. In the moderation test each step works
 * on the board the previous one left, so the steps cannot be reordered.
 */
using DuskRunner.Leaderboard;
using DuskRunner.Leaderboard.Sessions;
using DuskRunner.Leaderboard.Stores;
using DuskRunner.Leaderboard.Tests.Support;
using DuskRunner.Server.Admin;

namespace DuskRunner.Server.Tests.Admin;

/// <summary>The operator's admin command on real stores: every action one log line, every rank right afterwards.</summary>
public sealed class AdminCommandTests
{
    private const string Board = LeaderboardOptions.DefaultBoard;

    /// <summary>A store the way a server (or a game's embedded board) leaves it: a data folder, or a PostgreSQL database.</summary>
    private sealed class Place : IAsyncDisposable
    {
        /// <summary>
        /// Null means SQLite. Where and OpenAsync both choose by this field, so the command and the
        /// test reach the same store.
        /// </summary>
        private readonly PostgresTestDatabase? database;

        public Place(string kind)
        {
            // The folder is made for PostgreSQL too, because tests also write replay and backup
            // files into it.
            DataDir = Directory.CreateTempSubdirectory("dr-admin-").FullName;
            if (kind == StoreKinds.Postgres) database = PostgresTestDatabase.Create();
        }

        public string DataDir { get; }

        public string[] Where => database is null ? ["--data-dir", DataDir] : ["--database", database.ConnectionString];

        /// <summary>
        /// Each call opens a new store object, and the caller disposes the service.
        /// </summary>
        public Task<LeaderboardService> OpenAsync() => LeaderboardService.OpenAsync(database is null
            ? new SqliteLeaderboardStore(Path.Combine(DataDir, SqliteLeaderboardStore.FileName))
            : new PostgresLeaderboardStore(database.ConnectionString));

        /// <summary>
        /// The store options go in front of the command's own arguments. Empty log lines are
        /// dropped, so Assert.Single on Log means that the command logged exactly one line.
        /// </summary>
        public async Task<(int Exit, string Output, string[] Log)> RunAsync(params string[] command)
        {
            var output = new StringWriter();
            var log = new StringWriter();
            int exit = await AdminCommand.RunAsync([.. Where, .. command], output, log);
            return (exit, output.ToString(), log.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        }

        public ValueTask DisposeAsync()
        {
            database?.Drop();
            // Pooled SQLite connections keep the database file open after their store is disposed,
            // which would stop the folder from being deleted on Windows. A folder that still
            // cannot be deleted does not fail the test.
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            try { Directory.Delete(DataDir, recursive: true); } catch (IOException) { }
            return ValueTask.CompletedTask;
        }
    }

    /// <summary>
    /// Goes through the service's public calls: a guest session on a new device id, then the name,
    /// then the score. A score of 0 submits nothing, which leaves a named player without a result.
    /// </summary>
    private static async Task<long> PlayerAsync(LeaderboardService service, string name, int score)
    {
        long player = (await service.StartGuestSessionAsync(Secrets.NewDeviceId())).Value!.PlayerId;
        await service.SetNameAsync(player, name);
        if (score > 0) Assert.True((await service.SubmitScoreAsync(player, Board, player, score)).Ok);
        return player;
    }

    /// <summary>
    /// The board starts as Ada 900, Bob 700, Cy 500, with Dee's 2000 held. Approving Dee and
    /// banning Ada gives Dee, Bob, Cy; removing Bob and unbanning Ada gives Dee 2000, Ada 900, Cy
    /// 500.
    /// </summary>
    [Theory, InlineData(StoreKinds.Sqlite), PostgresData]
    public async Task Moderation_commands_change_the_list_and_keep_every_rank_right(string kind)
    {
        await using var place = new Place(kind);
        long ada, bob, cy, dee, heldRun;
        // The service is closed before the first command, so the commands work from what was
        // stored and not from anything this service has in memory.
        await using (var service = await place.OpenAsync())
        {
            ada = await PlayerAsync(service, "Ada", 900);
            bob = await PlayerAsync(service, "Bob", 700);
            cy = await PlayerAsync(service, "Cy", 500);
            dee = await PlayerAsync(service, "Dee", 0);
            // Dee has no other result, so she can get a rank only when this run is approved. The
            // returned run id is what the replay and approve commands take.
            heldRun = (await service.HoldScoreAsync(dee, Board, dee, 2000, "take-off spread 0.3 ms; no hit in 12 minutes", [4, 5, 6])).Value!.HeldRun!.Value;
            await service.Store.SaveReplayAsync(Board, bob, [1, 2, 3]);
        }

        var list = await place.RunAsync("list", "--count", "10");
        Assert.Equal(0, list.Exit);
        Assert.Single(list.Log);
        var lines = list.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        // The first output line is skipped and runs of spaces are collapsed, so the check does not
        // depend on column widths. The held run comes after the ranked entries and has no rank,
        // although 2000 beats them all.
        Assert.Equal(["1 900 " + ada + " Ada", "2 700 " + bob + " Bob", "3 500 " + cy + " Cy", $"held 2000 {dee} Dee (run {heldRun})"],
            lines.Skip(1).Select(l => string.Join(' ', l.Split(' ', StringSplitOptions.RemoveEmptyEntries))));

        var held = await place.RunAsync("held");
        Assert.Contains("take-off spread 0.3 ms; no hit in 12 minutes", held.Output);
        Assert.Single(held.Log);

        // The "out" folder does not exist yet, so the first export must fail; the same command
        // succeeds once the folder is made.
        string replayFile = Path.Combine(place.DataDir, "out", "dee.drr");
        var nowhere = await place.RunAsync("replay", dee.ToString(), "--run", heldRun.ToString(), "--out", replayFile);
        Assert.Equal(1, nowhere.Exit); // no such folder: said in one line, not thrown
        Assert.Contains("cannot be written", Assert.Single(nowhere.Log));
        Directory.CreateDirectory(Path.GetDirectoryName(replayFile)!);
        Assert.Equal(0, (await place.RunAsync("replay", dee.ToString(), "--run", heldRun.ToString(), "--out", replayFile)).Exit);
        Assert.Equal([4, 5, 6], await File.ReadAllBytesAsync(replayFile));

        var approve = await place.RunAsync("approve", heldRun.ToString());
        Assert.Equal(0, approve.Exit);
        Assert.Contains($"run {heldRun} of player {dee}", Assert.Single(approve.Log));
        // A second approval finds no held run with this id any more, so it exits with 1.
        Assert.Equal(1, (await place.RunAsync("approve", heldRun.ToString())).Exit);

        var ban = await place.RunAsync("ban", ada.ToString());
        Assert.Equal(0, ban.Exit);
        Assert.Contains("banned", Assert.Single(ban.Log));
        // Dee's approved 2000 now leads, and the banned Ada is missing from the list instead of
        // keeping a gap at her rank.
        await using (var service = await place.OpenAsync())
            Assert.Equal([dee, bob, cy], (await BoardChecks.ConsistentListAsync(service)).Select(e => e.PlayerId));

        var remove = await place.RunAsync("remove", bob.ToString(), "--board", Board);
        Assert.Equal(0, remove.Exit);
        Assert.Single(remove.Log);
        // Bob's replay was saved during the set-up, and the output folder exists by now. The
        // export fails because removing his entry left no replay to fetch.
        Assert.Equal(1, (await place.RunAsync("replay", bob.ToString(), "--out", replayFile)).Exit);
        Assert.Equal(0, (await place.RunAsync("unban", ada.ToString())).Exit);
        await using (var service = await place.OpenAsync())
        {
            // Ada is back with her 900 without submitting again, so a ban hides a score and does
            // not delete it.
            Assert.Equal([(dee, 2000), (ada, 900), (cy, 500)], (await BoardChecks.ConsistentListAsync(service)).Select(e => (e.PlayerId, e.Score)));
            // The replay handed in with the held run is now stored as the replay of Dee's entry.
            Assert.Equal([4, 5, 6], await service.Store.LoadReplayAsync(Board, dee));
        }

        // 999999 is a valid number that belongs to no player, hence 1. The three commands after it
        // have an unreadable id, an unknown board and an unknown action, hence 2.
        Assert.Equal(1, (await place.RunAsync("ban", "999999")).Exit);
        Assert.Equal(2, (await place.RunAsync("ban", "nobody")).Exit);
        Assert.Equal(2, (await place.RunAsync("list", "--board", "no-such-board")).Exit);
        Assert.Equal(2, (await place.RunAsync("frobnicate")).Exit);
    }

    [Fact]
    public async Task A_backup_made_while_scores_keep_coming_restores_a_consistent_board_and_a_quiet_one_the_same_list()
    {
        await using var place = new Place(StoreKinds.Sqlite);
        // This service stays open throughout, so the backup command reads a database that another
        // connection is using.
        await using var service = await place.OpenAsync();
        var players = new List<long>();
        for (int i = 0; i < 40; i++) players.Add(await PlayerAsync(service, "P" + i, 0));

        // A writer goes on submitting while the backup is made; the copy must be one moment of the board.
        var random = new Random(20);
        // The submissions are drawn before the writer starts, from a fixed seed, so each run of
        // the test sends the same 400 scores in the same order.
        var scores = Enumerable.Range(0, 400).Select(_ => (Player: players[random.Next(players.Count)], Score: random.Next(0, 5000))).ToArray();
        var writer = Task.Run(async () =>
        {
            foreach (var (p, s) in scores) Assert.True((await service.SubmitScoreAsync(p, Board, p, s)).Ok);
        });
        string busy = Path.Combine(place.DataDir, "backups", "busy.db");
        Directory.CreateDirectory(Path.GetDirectoryName(busy)!);
        var during = await place.RunAsync("backup", busy);
        // Awaiting the writer also brings its failed assertions into the test, and makes sure
        // nothing is writing when the quiet backup is made.
        await writer;
        Assert.Equal(0, during.Exit);
        Assert.Single(during.Log);
        // Which submissions the copy caught depends on timing, so there is no list to compare
        // with; only its consistency is checked.
        await CheckRestoredAsync(busy, expected: null);

        string quiet = Path.Combine(place.DataDir, "backups", "quiet.db");
        Assert.Equal(0, (await place.RunAsync("backup", quiet)).Exit);
        // With no writer left, the copy must match the live list entry by entry.
        await CheckRestoredAsync(quiet, expected: await BoardChecks.ConsistentListAsync(service));
        Assert.Equal(1, (await place.RunAsync("backup", quiet)).Exit); // never over an existing file
    }

    /// <summary>Restores a backup the way the README says (the file becomes a data folder's leaderboard.db) and checks its board.</summary>
    private static async Task CheckRestoredAsync(string backup, IReadOnlyList<RankedEntry>? expected)
    {
        string restored = Directory.CreateTempSubdirectory("dr-restored-").FullName;
        try
        {
            File.Copy(backup, Path.Combine(restored, SqliteLeaderboardStore.FileName));
            await using var service = await LeaderboardService.OpenAsync(new SqliteLeaderboardStore(Path.Combine(restored, SqliteLeaderboardStore.FileName)));
            var list = await BoardChecks.ConsistentListAsync(service);
            if (expected is not null) Assert.Equal(expected, list);
        }
        finally
        {
            // The service is already disposed here, since its scope ends with the try block.
            // Clearing the pools then releases the file so the folder can be deleted.
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            Directory.Delete(restored, recursive: true);
        }
    }

    /// <summary>
    /// The target folder exists, so the refusal comes from the kind of store and not from the path.
    /// </summary>
    [PostgresFact]
    public async Task A_backup_of_a_postgresql_store_says_to_use_pg_dump()
    {
        await using var place = new Place(StoreKinds.Postgres);
        var backup = await place.RunAsync("backup", Path.Combine(place.DataDir, "copy.db"));
        Assert.Equal(1, backup.Exit);
        Assert.Contains("pg_dump", Assert.Single(backup.Log));
    }

    /// <summary>
    /// The store holds Ada's score but was never given a replay. The command must therefore take
    /// the bytes from leaderboard-replays, where the file is named after the player id.
    /// </summary>
    [Fact]
    public async Task The_replay_of_a_games_embedded_board_is_found_in_its_data_folder()
    {
        await using var place = new Place(StoreKinds.Sqlite);
        long ada;
        await using (var service = await place.OpenAsync()) ada = await PlayerAsync(service, "Ada", 300);
        Directory.CreateDirectory(Path.Combine(place.DataDir, "leaderboard-replays"));
        await File.WriteAllBytesAsync(Path.Combine(place.DataDir, "leaderboard-replays", ada + ".drr"), [8, 8]);
        string file = Path.Combine(place.DataDir, "ada.drr");
        var replay = await place.RunAsync("replay", ada.ToString(), "--out", file);
        Assert.Equal(0, replay.Exit);
        Assert.Single(replay.Log);
        Assert.Equal([8, 8], await File.ReadAllBytesAsync(file));
    }
}
