/*
 * Runs the server's start-up inside the test process and checks what an operator would see. Run
 * passes arguments to ServerCommand and captures the exit code and both outputs; the failure table
 * names one broken condition per row, and the theory sets that condition up before calling Run.
 * The retry test goes one level lower, to StoreOpener, with a proxy in front of a real PostgreSQL
 * database and a clock of its own. A last test ties the example settings file to the defaults in
 * code. Cases that need PostgreSQL depend on StoreKinds.PostgresConnection being set.
 */
using System.Net;
using System.Net.Sockets;
using System.Text.Json;
using DuskRunner.Leaderboard.Tests.Support;
using DuskRunner.Server.Hosting;
using DuskRunner.Server.Tests.Support;
using Microsoft.Extensions.Configuration;
using Npgsql;

namespace DuskRunner.Server.Tests.Hosting;

/// <summary>
/// The server program as an operator starts it: <c>--help</c>, and every start that cannot succeed ends with one
/// line saying what and why and its documented exit code, with no stack trace and no password.
/// </summary>
public sealed class StartupTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so cases never share this folder. Nothing
    /// creates it here, which the help test relies on.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "dr-start-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Pooled SQLite connections keep the database file open, and Windows will not delete an
        // open file, so the pools are emptied first.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try { if (Directory.Exists(folder)) Directory.Delete(folder, true); } catch (IOException) { }
    }

    private static async Task<(int Code, string Output, string Error)> Run(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        int code = await ServerCommand.RunAsync(args, output, error);
        return (code, output.ToString(), error.ToString());
    }

    [Fact]
    public async Task Help_lists_every_setting_of_the_example_file_and_exits_0_touching_nothing()
    {
        string dataDir = Path.Combine(folder, "data");
        var (code, output, error) = await Run("--data-dir", dataDir, "--help");
        Assert.Equal(0, code);
        Assert.Equal("", error);
        Assert.False(Directory.Exists(dataDir));
        foreach (var option in (string[])["--urls", "--data-dir", "--database", "--help"]) Assert.Contains(option, output);
        foreach (var setting in ExampleSettings.Keys())
            Assert.Contains(setting, output);
    }

    /// <summary>
    /// The reason is a fragment that must appear in the error line. Without a PostgreSQL connection
    /// string the table has five rows, with one it has seven.
    /// </summary>
    public static TheoryData<string, int, string> Failures()
    {
        var data = new TheoryData<string, int, string>
        {
            { "bad-number", ExitCodes.BadSettings, "RateLimits:PerAddress" },
            { "bad-proxy", ExitCodes.BadSettings, "ForwardedHeaders:KnownProxies:0" },
            { "unwritable-folder", ExitCodes.DataDirUnwritable, "cannot be written" },
            { "port-in-use", ExitCodes.AddressUnavailable, "address already in use" },
            { "database-down", ExitCodes.DatabaseUnreachable, "does not answer" },
        };
        if (StoreKinds.PostgresConnection is not null)
        {
            data.Add("wrong-password", ExitCodes.DatabaseRefused, "refused the login");
            data.Add("no-such-database", ExitCodes.DatabaseRefused, "no such database");
        }
        return data;
    }

    [Theory, MemberData(nameof(Failures))]
    public async Task A_start_that_cannot_succeed_says_why_in_one_line_with_its_exit_code(string failure, int expected, string reason)
    {
        Directory.CreateDirectory(folder);
        // Port 0 lets the system choose a free port, which this listener then occupies for the
        // "port-in-use" case.
        using var held = new TcpListener(IPAddress.Loopback, 0);
        held.Start();
        int heldPort = ((IPEndPoint)held.LocalEndpoint).Port;
        // Random text cannot turn up in the output by chance, so finding it there means the
        // password was printed.
        string secret = "not-the-password-" + Guid.NewGuid().ToString("N");
        // The order matters: the cases below overwrite args[1], the URL, and args[3], the data
        // folder. A zero StartWait keeps the database cases from waiting for a server that will
        // not come.
        var args = new List<string> { "--urls", "http://127.0.0.1:0", "--data-dir", folder, "--Database:StartWait=00:00:00" };
        switch (failure)
        {
            case "bad-number": args.Add("--RateLimits:PerAddress=lots"); break;
            case "bad-proxy": args.Add("--ForwardedHeaders:KnownProxies:0=proxy.example"); break;
            case "unwritable-folder":
                string file = Path.Combine(folder, "a-file");
                // A folder cannot be made beneath a regular file, whatever the user's rights, so
                // this fails even for root, whom read-only permissions would not stop.
                File.WriteAllText(file, "");
                args[3] = Path.Combine(file, "data");
                break;
            case "port-in-use": args[1] = $"http://127.0.0.1:{heldPort}"; break;
            case "database-down":
                // A loopback port with nothing behind it that speaks PostgreSQL: it hangs up at once.
                held.Stop();
                args.AddRange(["--database", $"Host=127.0.0.1;Port={heldPort};Username=u;Password={secret};Database=d;Timeout=5"]);
                break;
            case "wrong-password":
                // The rest of the working connection string stays, so the password is the sole
                // cause of the refusal.
                args.AddRange(["--database", new NpgsqlConnectionStringBuilder(StoreKinds.PostgresConnection) { Password = secret }.ToString()]);
                break;
            case "no-such-database":
                args.AddRange(["--database", new NpgsqlConnectionStringBuilder(StoreKinds.PostgresConnection) { Database = "absent_" + Guid.NewGuid().ToString("N") }.ToString()]);
                break;
        }
        var (code, output, error) = await Run([.. args]);

        Assert.Equal(expected, code);
        // Dropping empty entries keeps the final newline from counting as a second line.
        var lines = error.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines);
        Assert.StartsWith("leaderboard server: cannot start: ", lines[0]);
        Assert.Contains(reason, lines[0]);
        Assert.DoesNotContain(secret, error + output);
        // .NET starts each stack frame line with this text.
        Assert.DoesNotContain("   at ", error + output);
    }

    /// <summary>
    /// Three refusals within ten seconds give three notes and then an open store; three refusals
    /// against a two-second wait end in failure after two notes.
    /// </summary>
    [Theory]
    [InlineData(3, 10, true)]
    [InlineData(3, 2, false)]
    public async Task A_database_still_starting_is_tried_again_until_the_wait_is_over(int refusals, int waitSeconds, bool opens)
    {
        if (StoreKinds.PostgresConnection is null) return;
        var database = PostgresTestDatabase.Create();
        try
        {
            var real = new NpgsqlConnectionStringBuilder(database.ConnectionString);
            await using var proxy = new RefusingProxy(real.Host!, real.Port, refusals);
            // Without TLS or GSS encryption one try is one connection (a refused handshake is tried again without it).
            var through = new NpgsqlConnectionStringBuilder(database.ConnectionString) { Host = "127.0.0.1", Port = proxy.Port, Pooling = false, SslMode = SslMode.Disable, GssEncryptionMode = GssEncryptionMode.Disable };
            // The connection string has pooling off, so each try opens a new connection through
            // the proxy instead of reusing one.
            var settings = new ServerSettings { DataDir = folder, Database = through.ToString(), DatabaseStartWait = TimeSpan.FromSeconds(waitSeconds) };
            var clock = new SteppingClock();
            var notes = new List<string>();

            // Left unawaited so that one branch can take the service and the other can expect the
            // exception.
            var opening = StoreOpener.OpenAsync(settings, store => store, clock, notes.Add);
            if (opens)
            {
                await using var service = await opening;
                Assert.Equal(refusals, notes.Count);
                // A real query shows that the opened store is usable; the new database has no
                // player 1.
                Assert.False(await service.Store.HasPlayerAsync(1));
            }
            else
            {
                var failure = await Assert.ThrowsAsync<StartupFailure>(() => opening);
                Assert.Equal(ExitCodes.DatabaseUnreachable, failure.ExitCode);
                Assert.Equal(waitSeconds, notes.Count);
            }
            Assert.All(notes, note => Assert.Contains("does not answer", note));
        }
        finally
        {
            // PostgreSQL refuses an ordinary drop while sessions are open, so pooled connections
            // are closed first.
            NpgsqlConnection.ClearAllPools();
            database.Drop();
        }
    }

    [Fact]
    public void The_example_settings_file_holds_every_setting_at_its_default()
    {
        // An empty configuration yields the defaults. DataDir is blanked on both sides, which
        // leaves it out of the comparison.
        var shipped = ServerSettings.From(new ConfigurationBuilder().Build()) with { DataDir = "" };
        var example = ServerSettings.From(new ConfigurationBuilder()
            .AddJsonFile(ExampleSettings.Path, optional: false).Build()) with
        { DataDir = "" };
        // Comparing JSON text compares any collections by content, which record equality would not
        // do.
        Assert.Equal(JsonSerializer.Serialize(shipped), JsonSerializer.Serialize(example));
    }
}
