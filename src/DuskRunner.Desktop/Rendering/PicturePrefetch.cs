using DuskRunner.Engine.Rendering;
using DuskRunner.Engine.Scenes;
using DuskRunner.Engine.UI;

namespace DuskRunner.Desktop.Rendering;

/// <summary>
/// Paints the pictures a scene shows on a few background threads, so that they are ready (or nearly) when the first
/// frame uploads them, instead of being painted one after another on the window's thread while the player waits.
/// A picture the window reads before the thread reaches it is painted by the window itself. The last thread to
/// finish has the collector give back the scratch memory of the painting.
/// </summary>
public static class PicturePrefetch
{
    /// <summary>
    /// Most threads that paint at once (each picture is painted by one of them). Six, where there are the cores: the
    /// window then draws its first frame without waiting for a picture, for about the same peak memory as three.
    /// </summary>
    private const int MaxPainters = 6;

    /// <summary>Starts painting every picture shown in <paramref name="scene"/> that is not painted yet.</summary>
    public static void Start(Scene scene)
    {
        var pictures = new List<Sprite>();
        var seen = new HashSet<Sprite>(ReferenceEqualityComparer.Instance);
        // The interface's pictures are painted smooth, at several times their size, and take far longer than the
        // world's pixel art: they go first, so that the longest jobs do not start last. (Their sizes cannot order
        // them: a picture made whole on first read would be painted here to tell its size.)
        foreach (var o in scene.Objects)
            if (o.ActiveInHierarchy && o.GetComponent<Image>() is { Visible: true } image) Add(image.Sprite);
        foreach (var r in scene.Renderers)
            if (r.Visible && r.GameObject.ActiveInHierarchy) Add(r.Sprite);
        if (pictures.Count == 0) return;
        int next = -1;
        int painters = Math.Min(Math.Clamp(Environment.ProcessorCount - 1, 1, MaxPainters), pictures.Count);
        int running = painters;
        for (int i = 0; i < painters; i++)
        {
            new Thread(() =>
            {
                for (int at; (at = Interlocked.Increment(ref next)) < pictures.Count;) _ = pictures[at].Pixels;
                if (Interlocked.Decrement(ref running) == 0) GiveBackScratchMemory();
            })
            { IsBackground = true, Name = "picture prefetch" }.Start();
        }

        void Add(Sprite? s)
        {
            if (s is not null && !s.IsPainted && seen.Add(s)) pictures.Add(s);
        }
    }

    /// <summary>
    /// The interface's pictures are painted on scratch canvases of a few megabytes each, which the collector has not
    /// taken back by the time the title shows, so the window would keep them. A full collection as the painting
    /// ends, compacting and handing the free memory back to the system, takes them back at once, while the first
    /// frame is being made; the window's thread waits for it only where it runs the game's own code.
    /// </summary>
    private static void GiveBackScratchMemory() => GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
}
