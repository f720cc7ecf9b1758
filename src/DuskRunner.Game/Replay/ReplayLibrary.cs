using System.Globalization;
using DuskRunner.Engine.Hosting;
using DuskRunner.Engine.Platform;

namespace DuskRunner.Game.Replay;

/// <summary>
/// The replays kept in the data folder's "replays" folder: the last <see cref="KeptRuns"/> runs as
/// "run-NNNNNN.drr" (numbered on), and the longest run ever as "best.drr". Every finished record is kept as it
/// comes; a file is written whole beside its place and then moved in. An unreadable best is set aside as
/// "best.drr.damaged-&lt;time&gt;" before a new one takes its place. File errors are logged, never thrown.
/// </summary>
public sealed class ReplayLibrary
{
    public const string FolderName = "replays";
    public const string BestFileName = "best" + ReplayFormat.Extension;
    public const int KeptRuns = 20;
    private const string RunPrefix = "run-";

    private readonly Action<string> log;
    private float? bestDistance;
    // The world (seed and day) of each kept file this library wrote or read, with the file's length and time then:
    // a run that starts on another world learns that it has nothing to race without reading the file again.
    private readonly Dictionary<string, KeptWorld> worlds = new(StringComparer.Ordinal);

    private readonly record struct KeptWorld(long Length, DateTime WrittenUtc, int Seed, string Daily);

    public ReplayLibrary(string dataFolder, Action<string> log)
    {
        Folder = Path.Combine(dataFolder, FolderName);
        this.log = log;
    }

    public string Folder { get; }

    public string BestPath => Path.Combine(Folder, BestFileName);

    /// <summary>Whether a best run is kept.</summary>
    public bool HasBest => File.Exists(BestPath);

    /// <summary>The player's best daily run of the day <paramref name="date"/> ("YYYY-MM-DD").</summary>
    public string DailyBestPath(string date) => Path.Combine(Folder, DailyPrefix + date + ReplayFormat.Extension);

    private const string DailyPrefix = "daily-";

    /// <summary>The game's library, keeping every run its recorder finishes.</summary>
    public static ReplayLibrary For(GameContext context)
    {
        if (context.Services.Get<ReplayLibrary>() is { } library) return library;
        library = new ReplayLibrary(context.DataFolder, context.Log.Write);
        context.Services.Set(library);
        RunRecorder.For(context).RunRecorded += record => library.Keep(record);
        return library;
    }

    /// <summary>The kept runs, oldest first.</summary>
    public IReadOnlyList<string> RunFiles()
    {
        try
        {
            if (!Directory.Exists(Folder)) return [];
            var files = new List<(long Number, string Path)>();
            foreach (var path in Directory.EnumerateFiles(Folder, RunPrefix + "*" + ReplayFormat.Extension))
                if (NumberOf(path) is long n) files.Add((n, path));
            files.Sort((a, b) => a.Number.CompareTo(b.Number));
            return files.ConvertAll(f => f.Path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log("Could not list the replays: " + e.Message);
            return [];
        }
    }

    /// <summary>Keeps a finished run: as the newest of the last runs, and as the best when it went further than the best so far.</summary>
    public void Keep(RunRecord record)
    {
        byte[] bytes = ReplayFormat.Write(record);
        var runs = RunFiles();
        long next = runs.Count == 0 ? 1 : (NumberOf(runs[^1]) ?? 0) + 1;
        if (!WriteWhole(Path.Combine(Folder, RunPrefix + next.ToString("D6", CultureInfo.InvariantCulture) + ReplayFormat.Extension), bytes)) return;
        runs = RunFiles();
        for (int i = 0; i < runs.Count - KeptRuns; i++) TryDelete(runs[i]);

        if (record.Outcome is { } outcome && outcome.Distance > BestDistance() && WriteWhole(BestPath, bytes, record)) bestDistance = outcome.Distance;
        // The best daily run of its day, which the day's next runs race.
        if (record.Daily.Length > 0 && record.Outcome is { } daily && Run.DailyChallenge.ParseDate(record.Daily) is not null)
        {
            string path = DailyBestPath(record.Daily);
            float before = File.Exists(path) && ReplayFormat.TryRead(path, out var kept, out _) && kept!.Outcome is { } o ? o.Distance : float.NegativeInfinity;
            if (daily.Distance > before) WriteWhole(path, bytes, record);
        }
    }

    /// <summary>
    /// The kept replay at <paramref name="path"/> (the best, or a day's best) when it plays the world of
    /// <paramref name="seed"/> and <paramref name="daily"/> ("" for none); null when it plays another one, is
    /// missing or cannot be read. A file already known to hold another world is not read again while it is unchanged.
    /// </summary>
    public RunRecord? KeptOn(string path, int seed, string daily)
    {
        var file = new FileInfo(path);
        if (!file.Exists)
        {
            worlds.Remove(path);
            return null;
        }
        if (worlds.TryGetValue(path, out var known) && known.Length == file.Length && known.WrittenUtc == file.LastWriteTimeUtc
            && (known.Seed != seed || known.Daily != daily)) return null;
        if (!ReplayFormat.TryRead(path, out var record, out _))
        {
            worlds.Remove(path);
            return null;
        }
        file.Refresh();
        worlds[path] = new KeptWorld(file.Length, file.LastWriteTimeUtc, record!.Seed, record.Daily);
        return record.Seed == seed && record.Daily == daily ? record : null;
    }

    /// <summary>The distance of the kept best run; below any run when there is none (or it cannot be read).</summary>
    public float BestDistance()
    {
        if (bestDistance is float known) return known;
        float best = float.NegativeInfinity;
        if (File.Exists(BestPath))
        {
            if (ReplayFormat.TryRead(BestPath, out var record, out string problem) && record!.Outcome is { } o) best = o.Distance;
            else SetAside(record is null ? problem : "it holds no outcome");
        }
        bestDistance = best;
        return best;
    }

    // An unreadable best is kept beside its place, never overwritten by the next run.
    private void SetAside(string problem)
    {
        string? kept = DamagedFile.MoveAside(BestPath, out string failure);
        log(kept is not null
            ? "The best run's replay could not be read (" + problem + "); it was kept as " + Path.GetFileName(kept)
            : "The best run's replay could not be read (" + problem + ") nor set aside: " + failure);
    }

    private bool WriteWhole(string path, byte[] bytes, RunRecord? record = null)
    {
        worlds.Remove(path);
        try
        {
            Directory.CreateDirectory(Folder);
            AtomicFile.Write(path, stream => stream.Write(bytes));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log("Could not keep a replay: " + e.Message);
            return false;
        }
        if (record is not null) Remember(path, record);
        return true;
    }

    private void Remember(string path, RunRecord record)
    {
        try
        {
            var file = new FileInfo(path);
            if (file.Exists) worlds[path] = new KeptWorld(file.Length, file.LastWriteTimeUtc, record.Seed, record.Daily);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    private void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { log("Could not remove an old replay: " + e.Message); }
    }

    private static long? NumberOf(string path)
    {
        var name = Path.GetFileNameWithoutExtension(path);
        return name.StartsWith(RunPrefix, StringComparison.Ordinal)
            && long.TryParse(name.AsSpan(RunPrefix.Length), NumberStyles.None, CultureInfo.InvariantCulture, out long n) ? n : null;
    }
}
