/*
 * Turns a command line into one moderation action and an exit code. RunAsync reads the leading
 * options as server settings, takes the next argument as the command and leaves the rest to
 * CommandArgs. A backup then works on the SQLite file without a LeaderboardService, while the
 * other commands share one service that is opened for the call, handed to their handler and
 * disposed on the way out. Handlers answer malformed arguments through Bad, which also prints the
 * usage; a request that is understood but cannot be carried out gets a log line and Refused. No
 * state is kept from one call to the next.
 */
using System.Globalization;
using DuskRunner.Engine.Platform;
using DuskRunner.Leaderboard;
using DuskRunner.Leaderboard.Stores;
using DuskRunner.Server.Hosting;
using DuskRunner.Server.Verification;
using Microsoft.Extensions.Configuration;

namespace DuskRunner.Server.Admin;

/// <summary>
/// The operator's moderation command, <c>admin [--data-dir DIR | --database CONN] [--Section:Key=value …] COMMAND</c>,
/// on the server's own settings and store: a SQLite file in the data folder (a game's data folder with its embedded
/// <c>leaderboard.db</c> works as well) or the PostgreSQL database. Listings go to standard output; every action
/// writes one log line to standard error. Exit codes: 0 done, 1 refused or not found, 2 a bad command line.
/// </summary>
public static class AdminCommand
{
    public const int Done = 0, Refused = 1, BadUsage = 2;

    /// <summary>Where a game keeps the replays of its embedded board's bests, inside its data folder.</summary>
    private const string EmbeddedReplayFolder = "leaderboard-replays";

    /// <summary>
    /// Printed to the output for --help and to the log by Bad. The text is separate from the
    /// command checks and the switch in RunAsync, so a new command or option has to be added here
    /// by hand.
    /// </summary>
    public const string Usage = """
        usage: DuskRunner.Server admin [--data-dir DIR | --database CONN] [--Section:Key=value ...] COMMAND
          list [--board KEY] [--count N]   entries with rank, score, player, name; then the held runs
          held [--board KEY]               held runs with the reasons they were held
          approve RUN                      puts a held run on the public list
          remove PLAYER [--board KEY]      removes the player's entries, held runs and replays (all boards without --board)
          ban PLAYER                       refuses the player's submissions and hides their entries
          unban PLAYER                     lifts a ban; the entries come back where they stood
          replay PLAYER --out FILE [--board KEY] [--run RUN]
                                           writes the replay of the player's best (or of a held run) for the game's --replay
          backup FILE                      a consistent copy of the SQLite store, also while the server runs
        """;

    /// <summary>Runs one command on the console.</summary>
    public static Task<int> RunAsync(string[] args) => RunAsync(args, Console.Out, Console.Error);

    /// <summary>Runs one command; <paramref name="output"/> gets listings, <paramref name="log"/> one line per action and any error.</summary>
    public static async Task<int> RunAsync(string[] args, TextWriter output, TextWriter log, CancellationToken cancel = default)
    {
        // Position decides what an option means: before the command it is a setting, after it an
        // option of the command. With "--data-dir /srv list --count 5" the settings get
        // "--data-dir" and "/srv", the command is "list", and "--count 5" is left for CommandArgs.
        var settingsArgs = new List<string>();
        int i = 0;
        for (; i < args.Length && args[i].StartsWith("--", StringComparison.Ordinal); i++)
        {
            if (args[i] is "--help" or "-h")
            {
                output.WriteLine(Usage);
                return Done;
            }
            settingsArgs.Add(args[i]);
            // An option containing "=" is complete in itself; any other takes the following
            // argument as its value, whatever that looks like. So "--data-dir list" uses up "list"
            // as the folder and ends with "no command given".
            if (!args[i].Contains('=', StringComparison.Ordinal))
            {
                if (i + 1 >= args.Length) return Bad(log, $"{args[i]} needs a value");
                settingsArgs.Add(args[++i]);
            }
        }
        if (i >= args.Length) return Bad(log, "no command given");
        string command = args[i];
        var rest = args[(i + 1)..];

        ServerSettings settings;
        try
        {
            // Later sources override earlier ones: the file beside the program, then the one in
            // the current folder, then the environment, then the command line. Both files are
            // optional, so the command also runs where neither exists.
            var config = new ConfigurationBuilder()
                .AddJsonFile(Path.Combine(AppContext.BaseDirectory, "appsettings.json"), optional: true)
                .AddJsonFile(Path.Combine(Directory.GetCurrentDirectory(), "appsettings.json"), optional: true)
                .AddEnvironmentVariables()
                .AddCommandLine([.. settingsArgs])
                .Build();
            settings = ServerSettings.From(config);
        }
        catch (Exception e) when (e is FormatException or InvalidOperationException or InvalidDataException)
        {
            return Bad(log, "the settings cannot be read: " + e.Message);
        }

        var parsed = CommandArgs.Parse(rest);
        if (parsed.Problem is { } problem) return Bad(log, problem);
        // Handled before the check of command names, which does not list "backup", and before a
        // service is opened, since the copy needs only the database file.
        if (command == "backup") return Backup(settings, parsed, output, log);
        if (command is not ("list" or "held" or "approve" or "remove" or "ban" or "unban" or "replay"))
            return Bad(log, $"unknown command '{command}'");
        // Checked before a store is opened, so a mistyped data folder is reported as refused
        // instead of being worked on. With a database connection set, the folder's file does not
        // matter.
        if (settings.Database is null && !File.Exists(Path.Combine(settings.DataDir, SqliteLeaderboardStore.FileName)))
        {
            Log(log, command, $"refused: no {SqliteLeaderboardStore.FileName} in {settings.DataDir}");
            return Refused;
        }

        await using var service = await LeaderboardService.OpenAsync(OpenStore(settings), settings.Leaderboard, cancel: cancel);
        var replays = new ReplayStore(service.Store);
        // Runs ahead of whichever command follows, listings included, and before --board is
        // checked.
        await replays.ImportFolderAsync(settings.DataDir, settings.Leaderboard.Boards, cancel);
        string? board = parsed.Option("board");
        if (board is not null && !service.HasBoard(board)) return Bad(log, $"no leaderboard '{board}' in the settings (Leaderboard:Boards)");
        // A missing --board has two meanings. "list" and "replay" work on a single board and fall
        // back to the first one configured, while "held" and "remove" receive the null itself and
        // cover every board.
        string defaultBoard = settings.Leaderboard.Boards[0];
        // The last arm stands for "replay" and is right only because the name check above lets no
        // other command through. A new command needs an entry in both places, or it would run as a
        // replay export.
        return command switch
        {
            "list" => await ListAsync(service, board ?? defaultBoard, parsed, output, log, cancel),
            "held" => await HeldAsync(service, board, output, log, cancel),
            "approve" => await ApproveAsync(service, parsed, log, cancel),
            "remove" => await RemoveAsync(service, board, parsed, log, cancel),
            "ban" or "unban" => await BanAsync(service, command == "ban", parsed, log, cancel),
            _ => await ReplayAsync(service, settings, board ?? defaultBoard, parsed, log, cancel),
        };
    }

    /// <summary>
    /// A configured database connection wins over the data folder; the same test of
    /// settings.Database decides the file check, the embedded replay lookup and whether a backup is
    /// possible.
    /// </summary>
    private static ILeaderboardStore OpenStore(ServerSettings settings) =>
        settings.Database is { } connection
            ? new PostgresLeaderboardStore(connection)
            : new SqliteLeaderboardStore(Path.Combine(settings.DataDir, SqliteLeaderboardStore.FileName));

    private static async Task<int> ListAsync(LeaderboardService service, string board, CommandArgs args, TextWriter output, TextWriter log, CancellationToken cancel)
    {
        if (args.Number("count", 20) is not long count || count < 1) return Bad(log, "--count must be a whole number of 1 or more");
        var entries = new List<RankedEntry>();
        // The entries gathered so far are the offset of the next page. If a page held 100, --count
        // 250 would ask for 100 from 0, 100 from 100 and 50 from 200. An empty page ends the loop
        // when the board has fewer entries than asked for.
        while (entries.Count < count)
        {
            // The minimum is taken as a long before the cast, so a huge --count cannot overflow
            // the int page size.
            var page = await service.GetPageAsync(board, (int)Math.Min(LeaderboardService.MaxPageSize, count - entries.Count), entries.Count, cancel);
            entries.AddRange(page.Value!);
            if (page.Value!.Count == 0) break;
        }
        output.WriteLine($"{"rank",6}  {"score",7}  {"player",8}  name");
        foreach (var e in entries) output.WriteLine($"{e.Rank,6}  {e.Score,7}  {e.PlayerId,8}  {e.Name}");
        // Held runs have no rank and are not limited by --count; they follow the ranked entries in
        // the same columns, with "held" where the rank would be.
        var held = (await service.ListHeldAsync(board, cancel)).Value!;
        foreach (var h in held) output.WriteLine($"{"held",6}  {h.Score,7}  {h.PlayerId,8}  {h.Name}  (run {h.Run})");
        Log(log, "list", $"board {board}: {entries.Count} entries, {held.Count} held");
        return Done;
    }

    private static async Task<int> HeldAsync(LeaderboardService service, string? board, TextWriter output, TextWriter log, CancellationToken cancel)
    {
        var held = (await service.ListHeldAsync(board, cancel)).Value!;
        output.WriteLine($"{"run",6}  {"board",-22}  {"score",7}  {"player",8}  {"held at (UTC)",-20}  reasons");
        foreach (var h in held)
        {
            // HeldAt counts milliseconds since the Unix epoch; it is shown in UTC, as the column
            // header says, and in the same form under any system culture.
            string at = DateTimeOffset.FromUnixTimeMilliseconds(h.HeldAt).ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture);
            string notes = (h.Banned ? "[banned] " : "") + (h.HasReplay ? "" : "[no replay] ");
            output.WriteLine($"{h.Run,6}  {h.Board,-22}  {h.Score,7}  {h.PlayerId,8}  {at,-20}  {notes}{h.Reasons}");
        }
        Log(log, "held", $"{held.Count} held runs" + (board is null ? "" : $" on board {board}"));
        return Done;
    }

    private static async Task<int> ApproveAsync(LeaderboardService service, CommandArgs args, TextWriter log, CancellationToken cancel)
    {
        if (args.Id(0) is not long run) return Bad(log, "approve needs a held run's number (see 'held')");
        var approved = await service.ApproveAsync(run, cancel);
        if (!approved.Ok)
        {
            Log(log, "approve", $"run {run} refused: {approved.Detail}");
            return Refused;
        }
        // An approval that does not raise the player's best still counts as done and exits with 0;
        // only the log line tells the two results apart.
        var (held, outcome) = (approved.Value!.Run, approved.Value.Outcome);
        Log(log, "approve", $"run {run} of player {held.PlayerId} on board {held.Board}: {held.Score} " +
            (outcome.Improved ? "is now the player's best" : $"approved, below the player's best of {outcome.Best}"));
        return Done;
    }

    private static async Task<int> RemoveAsync(LeaderboardService service, string? board, CommandArgs args, TextWriter log, CancellationToken cancel)
    {
        if (args.Id(0) is not long player) return Bad(log, "remove needs a player id");
        var removed = await service.RemoveAsync(player, board, cancel);
        if (!removed.Ok)
        {
            Log(log, "remove", $"player {player} refused: {removed.Detail}");
            return Refused;
        }
        Log(log, "remove", $"player {player}: {removed.Value} entries and held runs removed from " + (board is null ? "every board" : $"board {board}"));
        return Done;
    }

    private static async Task<int> BanAsync(LeaderboardService service, bool ban, CommandArgs args, TextWriter log, CancellationToken cancel)
    {
        string command = ban ? "ban" : "unban";
        if (args.Id(0) is not long player) return Bad(log, $"{command} needs a player id");
        // Read before the change, because afterwards the earlier state could no longer be told. It
        // affects only the wording of the log: repeating a ban still calls the service and exits
        // with 0 if that succeeds.
        bool was = await service.IsBannedAsync(player, cancel);
        var done = ban ? await service.BanAsync(player, cancel) : await service.UnbanAsync(player, cancel);
        if (!done.Ok)
        {
            Log(log, command, $"player {player} refused: {done.Detail}");
            return Refused;
        }
        // When the earlier state equals the requested one, nothing was changed: banning a banned
        // player logs "was banned already", unbanning a free one "was not banned".
        Log(log, command, $"player {player}: " + (was == ban ? (ban ? "was banned already" : "was not banned") : ban ? "banned, entries hidden" : "unbanned, entries back"));
        return Done;
    }

    private static async Task<int> ReplayAsync(LeaderboardService service, ServerSettings settings, string board, CommandArgs args, TextWriter log, CancellationToken cancel)
    {
        if (args.Id(0) is not long player) return Bad(log, "replay needs a player id");
        if (args.Option("out") is not { Length: > 0 } file) return Bad(log, "replay needs --out FILE");
        byte[]? replay;
        string what;
        if (args.Option("run") is not null)
        {
            if (args.Number("run", 0) is not long run) return Bad(log, "--run must be a held run's number");
            // Searched on every board, so --board does not narrow it, and both numbers must match:
            // a run number given with another player's id finds nothing and ends as "no replay is
            // kept".
            var held = (await service.ListHeldAsync(null, cancel)).Value!.FirstOrDefault(h => h.Run == run && h.PlayerId == player);
            replay = held is null ? null : await service.Store.LoadHeldReplayAsync(run, cancel);
            what = $"held run {run}";
        }
        else
        {
            // Banned players are included, so an operator can still examine the run of someone
            // whose entries are hidden.
            replay = await service.Store.LoadReplayAsync(board, player, includeBanned: true, cancel);
            // A game's data folder keeps its embedded board's replays as files of their own.
            string embedded = Path.Combine(settings.DataDir, EmbeddedReplayFolder, player.ToString(CultureInfo.InvariantCulture) + ".drr");
            // The store's own replay comes first; the file is only a fallback, and only when no
            // database is configured. Its name is the player id alone, so player 17 is looked up
            // as 17.drr.
            if (replay is null && settings.Database is null && File.Exists(embedded)) replay = await File.ReadAllBytesAsync(embedded, cancel);
            what = $"best on board {board}";
        }
        if (replay is null)
        {
            Log(log, "replay", $"player {player}: no replay of the {what} is kept");
            return Refused;
        }
        try
        {
            AtomicFile.Write(file, stream => stream.Write(replay));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log(log, "replay", $"player {player}: {Path.GetFullPath(file)} cannot be written: {e.Message}");
            return Refused;
        }
        Log(log, "replay", $"player {player}: the {what} written to {Path.GetFullPath(file)} ({replay.Length} bytes)");
        return Done;
    }

    private static int Backup(ServerSettings settings, CommandArgs args, TextWriter output, TextWriter log)
    {
        if (args.Positional(0) is not { Length: > 0 } file) return Bad(log, "backup needs a FILE to write");
        if (settings.Database is not null)
        {
            Log(log, "backup", "refused: the store is PostgreSQL; back it up with pg_dump, e.g. pg_dump --format=custom --file=FILE \"$DUSKRUNNER_DATABASE\"");
            return Refused;
        }
        string source = Path.Combine(settings.DataDir, SqliteLeaderboardStore.FileName);
        if (!File.Exists(source))
        {
            Log(log, "backup", $"refused: no {SqliteLeaderboardStore.FileName} in {settings.DataDir}");
            return Refused;
        }
        string target = Path.GetFullPath(file);
        // A folder is refused as well as a file, so a backup never replaces anything that was
        // there before.
        if (File.Exists(target) || Directory.Exists(target))
        {
            Log(log, "backup", $"refused: {target} exists already");
            return Refused;
        }
        // The copy is made beside the target and moved into place whole, so a failed backup leaves no half file.
        string partial = target + AtomicFile.TemporaryMarker + Guid.NewGuid().ToString("N");
        try
        {
            new SqliteLeaderboardStore(source).BackupTo(partial);
            // This form of File.Move does not overwrite: a target that appeared since the check
            // above raises an IOException, and the backup ends as failed with that file untouched.
            File.Move(partial, target);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or Microsoft.Data.Sqlite.SqliteException)
        {
            // Deleting a file that was never created does nothing, and an IOException here is
            // swallowed so that the log reports the error that stopped the backup.
            try { File.Delete(partial); } catch (IOException) { }
            Log(log, "backup", $"failed: {e.Message}");
            return Refused;
        }
        // The full path goes alone to the output, where a script can read it, while the sizes and
        // the source go to the log.
        output.WriteLine(target);
        Log(log, "backup", $"{source} copied to {target} ({new FileInfo(target).Length} bytes)");
        return Done;
    }

    /// <summary>
    /// Returns the exit code itself, so a caller can report the problem and leave in one return
    /// statement.
    /// </summary>
    private static int Bad(TextWriter log, string problem)
    {
        log.WriteLine("admin: " + problem);
        log.WriteLine(Usage);
        return BadUsage;
    }

    private static void Log(TextWriter log, string command, string line) =>
        log.WriteLine($"{DateTimeOffset.UtcNow.ToString("yyyy-MM-ddTHH:mm:ssZ", CultureInfo.InvariantCulture)} admin {command}: {line}");
}
