/*
 * Holds the usage text and the test for whether to print it. ServerCommand.RunAsync calls Asked
 * before anything else; on true it writes Text to the output and returns ExitCodes.Ok, so no
 * settings are read and no server is built. Asked compares whole arguments, case-sensitively, at
 * any position, so "--HELP" does not match, while "-h" given as the value of another option does.
 */
namespace DuskRunner.Server.Hosting;

/// <summary>The text of <c>--help</c>: the options, the settings with their defaults, the order they are read in, the exit codes.</summary>
public static class ServerHelp
{
    /// <summary>
    /// Written by hand, so a key, default or exit code changed in ServerSettings,
    /// LeaderboardOptions or ExitCodes must be changed here too. Some entries are computed: "half
    /// the cores" is never below 1, so a single core still gets one worker, and 2160000 frames make
    /// ten hours at 60 a second. The "/s" of the two limits holds for the default period only: 50
    /// with a period of 00:00:10 means 50 per ten seconds. The indentation before the closing
    /// quotes is cut from every line, so no line of text may start left of it.
    /// </summary>
    public const string Text = """
        Dusk Runner leaderboard server

        usage: DuskRunner.Server [options] [--Section:Key=value ...]

        options:
          --urls URL[;URL]      addresses to listen on (default http://localhost:5000)
          --data-dir DIR        folder of the SQLite store and the replays (or DUSKRUNNER_DATA_DIR;
                                default: the user's local application-data folder, DuskRunner.Server)
          --database CONN       a PostgreSQL connection string (better in DUSKRUNNER_DATABASE: it keeps a
                                password off the command line); without it the store is SQLite
          --help, -h, -?        this text

        settings (name, default):
          Leaderboard:Boards:0, :1, ...      duskrunner-distance
          Leaderboard:MaxScore               100000
          Leaderboard:SessionLifetime        30.00:00:00
          Leaderboard:SessionsPerPlayer      8
          RateLimits:PerAddress              50 requests/s per client address
          RateLimits:PerToken                10 requests/s per session token
          RateLimits:Period                  00:00:01 (the period the two limits count over)
          Limits:MaxBodyBytes                4096
          Verification:RequireReplays        true
          Verification:HoldSuspectRuns       true (runs the assessment finds suspect wait for review)
          Verification:Workers               half the cores
          Verification:Queue                 32
          Verification:TimeLimit             00:00:30
          Verification:MaxReplayBytes        2097152
          Verification:MaxFrames             2160000 (ten hours)
          ForwardedHeaders:KnownProxies:0    (none) trusted reverse proxy addresses
          ForwardedHeaders:KnownNetworks:0   (none) trusted reverse proxy networks, e.g. 10.0.0.0/8
          Database:StartWait                 00:00:30 how long a database still starting is tried again
          Shutdown:Timeout                   00:00:20 how long running requests may finish after SIGTERM
          Metrics:Address                    (none) a URL of its own for /metrics, e.g. http://127.0.0.1:9464
          Cache:Lists                        00:00:01 longest a copy of a board's first pages is served

        Settings are read from appsettings.json beside the program, then appsettings.json in the working
        folder, then the environment (Section__Key, e.g. RateLimits__PerAddress=100), then the command line
        (--Section:Key=value); a later one wins. appsettings.example.json lists every setting.

        exit codes: 0 stopped as asked, 1 unexpected error, 2 bad option or setting, 3 data folder cannot be
        written, 4 database refused the login, 5 database did not answer, 6 address in use or not allowed.
        """;

    /// <summary>Whether the command line asks for help (anywhere on it, as the only thing it then does).</summary>
    public static bool Asked(string[] args) => args.Any(a => a is "--help" or "-h" or "-?" or "/?" or "/help");
}
