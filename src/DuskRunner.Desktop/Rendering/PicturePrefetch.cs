using DuskRunner.Engine.Rendering;
using DuskRunner.Engine.Scenes;
using DuskRunner.Engine.UI;

namespace DuskRunner.Desktop.Rendering;

/// <summary>
/// Paints the pictures a scene shows on a few background threads, so that they are ready (or nearly) when the first
/// frame uploads them, instead of being painted one after another on the window's thread while the player waits.
/// A picture the window reads before the thread reaches it is painted by the window itself.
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
        int painters = Math.Clamp(Environment.ProcessorCount - 1, 1, MaxPainters);
        for (int i = 0; i < Math.Min(painters, pictures.Count); i++)
        {
            new Thread(() =>
            {
                for (int at; (at = Interlocked.Increment(ref next)) < pictures.Count;) _ = pictures[at].Pixels;
            }) { IsBackground = true, Name = "picture prefetch" }.Start();
        }

        void Add(Sprite? s)
        {
            if (s is not null && !s.IsPainted && seen.Add(s)) pictures.Add(s);
        }
    }
}
