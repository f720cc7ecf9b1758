/*
 * Checks that replays live in the leaderboard database and not with one server. The first test
 * starts two servers on one PostgreSQL database, submits runs to them in turn over HTTP and then
 * fetches the replays from both. The second writes replay files by hand into numbered board
 * folders, opens a store and lets ReplayStore import the folder, once for the move and once more
 * to see what is left. Both clean up in a finally block, so a failed assertion still drops the
 * database and, in the second test, deletes the folder.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Text.Json;
using DuskRunner.Game.Replay;
using DuskRunner.Leaderboard;
using DuskRunner.Leaderboard.Runs;
using DuskRunner.Leaderboard.Sessions;
using DuskRunner.Leaderboard.Stores;
using DuskRunner.Leaderboard.Tests.Support;
using DuskRunner.Server.Tests.Support;
using DuskRunner.Server.Verification;
using Microsoft.Extensions.DependencyInjection;

namespace DuskRunner.Server.Tests.Verification;

/// <summary>Replays kept in the leaderboard store by board key: shared by servers on one database, files of earlier versions moved in.</summary>
public sealed class ReplayStoreTests
{
    [PostgresFact]
    public async Task Two_servers_on_one_postgresql_database_each_serve_the_replays_the_other_received()
    {
        var database = PostgresTestDatabase.Create();
        try
        {
            var clock = new ManualClock(DateTimeOffset.UtcNow);
            // Gives each server its own RunTokens over its own store but on the one clock, so a
            // single step of the clock ages the tokens of both.
            void Tokens(IServiceCollection s) => s.AddSingleton(p => new RunTokens(p.GetRequiredService<LeaderboardService>().Store, clock));
            var required = new Dictionary<string, string?> { ["Verification:RequireReplays"] = "true" };
            await using var one = await RunningServer.StartAsync(StoreKinds.Postgres, required, database.ConnectionString, Tokens);
            await using var two = await RunningServer.StartAsync(StoreKinds.Postgres, required, database.ConnectionString, Tokens);

            var sent = new List<(long Player, byte[] Replay, RunningServer To)>();
            foreach (var server in new[] { one, two, one })
            {
                var (player, session) = await server.NewGuestAsync();
                var token = await server.SendAsync(HttpMethod.Post, "/v1/leaderboards/duskrunner-distance/runs", session);
                token.EnsureSuccessStatusCode();
                using var body = JsonDocument.Parse(await token.Content.ReadAsStringAsync());
                string runToken = body.RootElement.GetProperty("token").GetString()!;
                // Frame counts of 60, 80 and 100 keep the three replays different, so a mix-up
                // between players would show in the byte comparison below.
                var record = TokenRun.Play(body.RootElement.GetProperty("seed").GetInt32(), runToken, frames: 60 + 20 * sent.Count);
                byte[] replay = ReplayFormat.Write(record);
                clock.Now += TimeSpan.FromMinutes(1); // the run's game time has passed since the token was issued
                var content = new ByteArrayContent(replay);
                content.Headers.ContentType = new MediaTypeHeaderValue("application/octet-stream");
                var submitted = await server.SendAsync(HttpMethod.Put,
                    $"/v1/leaderboards/duskrunner-distance/runs/{Uri.EscapeDataString(runToken)}?memberId={player}&score={record.Outcome!.WholeMetres}", session, content);
                Assert.True(submitted.IsSuccessStatusCode, await submitted.Content.ReadAsStringAsync());
                sent.Add((player, replay, server));
            }

            // Reading starts after the last submission. Three replays asked of two servers make
            // six requests, and in three of them the server asked is not the one that received the
            // replay.
            foreach (var (player, replay, to) in sent)
                foreach (var server in new[] { one, two })
                {
                    var kept = await server.Client.GetAsync($"/v1/leaderboards/duskrunner-distance/members/{player}/replay");
                    Assert.Equal(HttpStatusCode.OK, kept.StatusCode);
                    Assert.Equal(replay, await kept.Content.ReadAsByteArrayAsync());
                }
        }
        finally
        {
            database.Drop();
        }
    }

    [Theory, InlineData(StoreKinds.Sqlite), PostgresData]
    public async Task Replay_files_of_an_earlier_version_move_into_the_store_under_their_board_key(string kind)
    {
        string dataDir = Directory.CreateTempSubdirectory("dr-replays-").FullName;
        var database = kind == StoreKinds.Postgres ? PostgresTestDatabase.Create() : null;
        try
        {
            // Called twice, and both calls reach the same database: the SQLite file in dataDir or
            // the PostgreSQL test database. So the players and the replay saved through the first
            // service are there for the second.
            ILeaderboardStore Open() => database is null
                ? new SqliteLeaderboardStore(Path.Combine(dataDir, SqliteLeaderboardStore.FileName))
                : new PostgresLeaderboardStore(database.ConnectionString);
            long ada, bob;
            await using (var first = await LeaderboardService.OpenAsync(Open(), new LeaderboardOptions { Boards = ["daily", "distance"] }))
            {
                ada = (await first.StartGuestSessionAsync(Secrets.NewDeviceId())).Value!.PlayerId;
                bob = (await first.StartGuestSessionAsync(Secrets.NewDeviceId())).Value!.PlayerId;
                await first.Store.SaveReplayAsync("distance", bob, [9, 9]); // newer than bob's file: it stays
            }
            // Writes one file into the folder numbered by the board's place in the old list: 0 is
            // daily, 1 is distance. The local name hides the File class, hence the full
            // System.IO.File below.
            void File(int board, string name, byte[] bytes)
            {
                Directory.CreateDirectory(Path.Combine(dataDir, ReplayStore.FolderName, "board-" + board));
                System.IO.File.WriteAllBytes(Path.Combine(dataDir, ReplayStore.FolderName, "board-" + board, name), bytes);
            }
            File(0, $"{ada}.drr", [1]);
            File(1, $"{ada}.drr", [2]);
            File(1, $"{bob}.drr", [3]);
            File(1, "999999.drr", [4]); // no such player
            File(7, $"{ada}.drr", [5]); // no such board

            // The settings now list the boards the other way round: the files were written under the old order.
            await using var service = await LeaderboardService.OpenAsync(Open(), new LeaderboardOptions { Boards = ["distance", "daily"] });
            var replays = new ReplayStore(service.Store);
            // Five files give (3, 2): ada's two and bob's one are dealt with, the unknown player's
            // and the unknown board's stay. Bob's file counts among the three although the stored
            // [9, 9] wins over its [3]. The old order is passed in because the folder numbers
            // refer to it.
            Assert.Equal((3, 2), await replays.ImportFolderAsync(dataDir, ["daily", "distance"]));
            Assert.Equal([1], await replays.LoadAsync("daily", ada, CancellationToken.None));
            Assert.Equal([2], await replays.LoadAsync("distance", ada, CancellationToken.None));
            Assert.Equal([9, 9], await replays.LoadAsync("distance", bob, CancellationToken.None));
            // A folder emptied by the import is removed; board-1 remains because one file is still
            // in it.
            Assert.False(Directory.Exists(Path.Combine(dataDir, ReplayStore.FolderName, "board-0")));
            Assert.Equal(["999999.drr"], Directory.GetFiles(Path.Combine(dataDir, ReplayStore.FolderName, "board-1")).Select(Path.GetFileName));
            Assert.Equal((0, 2), await replays.ImportFolderAsync(dataDir, ["daily", "distance"]));
        }
        finally
        {
            database?.Drop();
            // Pooled connections can keep the SQLite file open after the stores are disposed, and
            // on Windows deleting the folder would then fail.
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            Directory.Delete(dataDir, recursive: true);
        }
    }
}
