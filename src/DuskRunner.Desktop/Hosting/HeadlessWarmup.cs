using DuskRunner.Game.Profile;

namespace DuskRunner.Desktop.Hosting;

/// <summary>
/// Work a headless game would otherwise do on its own thread when its first run starts and when it first comes
/// back to the title, done on a pool thread while the game boots: the save file's format, exercised on a copy in
/// memory. (The components' field copiers need no warming: they are written at compile time.)
/// </summary>
public static class HeadlessWarmup
{
    private static int started;

    /// <summary>Queues the work once; later calls do nothing.</summary>
    public static void Start()
    {
        if (Interlocked.Exchange(ref started, 1) != 0) return;
        StartupWarmup.Start();
        ThreadPool.UnsafeQueueUserWorkItem(static _ => SaveFormat(), null);
    }

    // The save file's format, written and read back in memory: the title reads the save file every time it opens,
    // first after the first run.
    private static void SaveFormat()
    {
        try
        {
            var stream = new MemoryStream();
            NrbfPlayerDataWriter.Write(stream, new PlayerData(0, 0f, [0], [0], [0], 0));
            stream.Position = 0;
            _ = NrbfPlayerDataReader.Read(stream, out _, out _);
        }
        catch (Exception)
        {
            // Nothing is lost: the game meets any failure on its own path, and reports it there.
        }
    }
}
