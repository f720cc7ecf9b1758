using DuskRunner.Game.Content.Sound;

namespace DuskRunner.Game.Content;

/// <summary>
/// Renders the music that is deferred until first use on one low-priority background thread, the title music
/// first, so that a windowed game seldom renders music on its own thread and never waits for level music before
/// the title shows. (Pictures are painted on first draw: painting them all ahead costs more memory than time.)
/// Games without sound (headless, or no audio device) do not need it.
/// </summary>
public static class ContentWarmUp
{
    /// <summary>Starts the background thread; the game does not wait for it and it does not keep the process alive.</summary>
    public static Thread Start()
    {
        var thread = new Thread(Run) { IsBackground = true, Priority = ThreadPriority.BelowNormal, Name = "content warm-up" };
        thread.Start();
        return thread;
    }

    private static void Run()
    {
        GameSounds.Shared.RenderAll();
    }
}
