using DuskRunner.Game.Content.Sound;

namespace DuskRunner.Desktop.Hosting;

/// <summary>
/// Work of the title that depends on nothing but the game's code, started on a pool thread as the game boots so
/// the boot finds it done: the sound effects (rendered when the sound catalogue is first used; the title's music
/// source is the first to use it). The catalogue is the same whichever thread makes it.
/// </summary>
public static class StartupWarmup
{
    public static void Start() => ThreadPool.UnsafeQueueUserWorkItem(static _ => Sounds(), null);

    private static void Sounds()
    {
        try
        {
            _ = GameSounds.Shared;
        }
        catch (Exception)
        {
            // The catalogue keeps the failure: the boot meets it where it first uses the sounds, and reports it there.
        }
    }
}
