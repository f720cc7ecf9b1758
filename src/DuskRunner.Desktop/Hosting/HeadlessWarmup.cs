using DuskRunner.Engine.Physics;
using DuskRunner.Engine.Rendering;
using DuskRunner.Engine.Scenes;
using DuskRunner.Engine.UI;
using DuskRunner.Game.Profile;

namespace DuskRunner.Desktop.Hosting;

/// <summary>
/// Work a headless game would otherwise do on its own thread when its first run starts and when it first comes
/// back to the title, done on pool threads while the game boots: the field copiers of the components every copied object has, whose first one sets up the
/// expression compiler, and the save file's format. A copier is the same whichever thread makes it; the format is
/// only exercised on a copy in memory.
/// </summary>
public static class HeadlessWarmup
{
    private static int started;

    /// <summary>Queues the work once; later calls do nothing.</summary>
    public static void Start()
    {
        if (Interlocked.Exchange(ref started, 1) != 0) return;
        StartupWarmup.Start();
        ThreadPool.UnsafeQueueUserWorkItem(static _ => Copiers(), null);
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
            // As for the copiers: the game meets any failure on its own path.
        }
    }

    private static void Copiers()
    {
        try
        {
            ObjectCloner.Prepare(typeof(SpriteRenderer));
            ObjectCloner.Prepare(typeof(BoxCollider2D));
            ObjectCloner.Prepare(typeof(Animator));
            ObjectCloner.Prepare(typeof(ParticleFlyEffect));
        }
        catch (Exception)
        {
            // Nothing is lost: the game makes the copier itself at its first copy, and reports a failure there.
        }
    }
}
