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
    /// <summary>Most threads that paint at once (each picture is painted by one of them, in the scene's order).</summary>
    private const int MaxPainters = 3;

    /// <summary>Starts painting every picture shown in <paramref name="scene"/> that is not painted yet.</summary>
    public static void Start(Scene scene)
    {
        var pictures = new List<Sprite>();
        var seen = new HashSet<Sprite>(ReferenceEqualityComparer.Instance);
        foreach (var r in scene.Renderers)
            if (r.Visible && r.GameObject.ActiveInHierarchy) Add(r.Sprite);
        foreach (var o in scene.Objects)
            if (o.ActiveInHierarchy && o.GetComponent<Image>() is { Visible: true } image) Add(image.Sprite);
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
