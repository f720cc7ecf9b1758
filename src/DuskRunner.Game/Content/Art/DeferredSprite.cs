using System.Numerics;
using DuskRunner.Engine.Rendering;

namespace DuskRunner.Game.Content.Art;

/// <summary>
/// Sprites whose size is known before they are painted: the sprite exists at once (records and animation clips
/// can refer to it) and the painter runs the first time its pixels are read.
/// </summary>
public static class DeferredSprite
{
    /// <summary>A sprite painted later by <paramref name="paint"/>, which must make exactly the sprite described here.</summary>
    public static Sprite Of(string name, int width, int height, float pixelsPerUnit, Vector2 pivot, Func<Sprite> paint) =>
        new(name, width, height, () =>
        {
            var painted = paint();
            if (painted.Name != name || painted.Width != width || painted.Height != height || painted.PixelsPerUnit != pixelsPerUnit || painted.Pivot != pivot)
                throw new InvalidOperationException($"'{name}' was painted as '{painted.Name}' {painted.Width} × {painted.Height}, not as announced");
            return painted.Pixels;
        }, pixelsPerUnit, pivot);

    /// <summary>
    /// <paramref name="count"/> frames that <paramref name="paint"/> makes together the first time any of them is
    /// read; it must make exactly that many.
    /// </summary>
    public static Sprite[] Frames(int count, Func<Sprite[]> paint)
    {
        var all = new Lazy<Sprite[]>(() =>
        {
            var painted = paint();
            if (painted.Length != count) throw new InvalidOperationException($"{painted.Length} frames were painted, not the {count} announced");
            return painted;
        });
        var frames = new Sprite[count];
        for (int i = 0; i < count; i++)
        {
            int frame = i;
            frames[i] = Sprite.Later(() => all.Value[frame]);
        }
        return frames;
    }
}
