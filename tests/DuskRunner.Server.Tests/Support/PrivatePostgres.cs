using System.Diagnostics;
using Npgsql;

namespace DuskRunner.Server.Tests.Support;

/// <summary>
/// A PostgreSQL server of the test's own, started by the CI script on 127.0.0.1 in a temporary folder, that the test
/// may stop and start again (on the same port and data) without disturbing the shared test server. Removed afterwards.
/// </summary>
public sealed class PrivatePostgres : IAsyncDisposable
{
    private readonly string folder, bin, user, port;

    private PrivatePostgres(string folder, string bin, string user, string connectionString)
    {
        this.folder = folder;
        this.bin = bin;
        this.user = user;
        ConnectionString = connectionString;
        port = new NpgsqlConnectionStringBuilder(connectionString).Port.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    public string ConnectionString { get; }

    public static PrivatePostgres Start()
    {
        string script = Path.Combine(RepositoryRoot(), ".ci", "postgres.sh");
        string line = Run("bash", ["-c", "source \"$1\" && postgres_start >&2 && printf '%s|%s|%s|%s' \"$DUSKRUNNER_PG_DIR\" \"$DUSKRUNNER_PG_BIN\" \"$DUSKRUNNER_PG_USER\" \"$DUSKRUNNER_TEST_POSTGRES\"", "start", script]);
        var parts = line.Trim().Split('|');
        return new PrivatePostgres(parts[0], parts[1], parts[2], parts[3]);
    }

    /// <summary>Stops the server the way an operator would (fast shutdown: open connections are ended).</summary>
    public void Stop() => PgCtl(["-D", Path.Combine(folder, "data"), "-m", "fast", "-w", "stop"]);

    /// <summary>Starts it again on the same port and data; returns once it takes connections.</summary>
    public void Restart() => PgCtl(["-D", Path.Combine(folder, "data"), "-l", Path.Combine(folder, "server.log"), "-w", "-t", "60",
        "-o", $"-c listen_addresses=127.0.0.1 -p {port} -k {folder} -c fsync=off", "start"]);

    private void PgCtl(string[] args)
    {
        string pgCtl = Path.Combine(bin, "pg_ctl");
        if (Environment.UserName == "root" || user != Environment.UserName) Run("runuser", ["-u", user, "--", pgCtl, .. args]);
        else Run(pgCtl, args);
    }

    private static string Run(string file, string[] args)
    {
        var start = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = "/" };
        foreach (string arg in args) start.ArgumentList.Add(arg);
        using var process = Process.Start(start)!;
        var error = process.StandardError.ReadToEndAsync();
        string output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        if (process.ExitCode != 0) throw new InvalidOperationException($"{file} failed ({process.ExitCode}): {error.Result}");
        return output;
    }

    private static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, ".ci", "postgres.sh"))) return dir.FullName;
        throw new InvalidOperationException("no .ci/postgres.sh above " + AppContext.BaseDirectory);
    }

    public ValueTask DisposeAsync()
    {
        NpgsqlConnection.ClearAllPools();
        try { Stop(); } catch (InvalidOperationException) { } // already stopped
        Directory.Delete(folder, recursive: true);
        return ValueTask.CompletedTask;
    }
}
