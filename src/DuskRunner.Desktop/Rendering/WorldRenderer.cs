using System.Numerics;
using DuskRunner.Engine.Rendering;
using DuskRunner.Engine.Scenes;
using Raylib_cs;
using Camera2D = DuskRunner.Engine.Rendering.Camera2D;
using RColor = Raylib_cs.Color;

namespace DuskRunner.Desktop.Rendering;

/// <summary>
/// Draws the scene's world through its camera onto the virtual screen: every shown sprite renderer and particle
/// emitter in world units, lower sorting orders first, ties in creation order. What nearer opaque pictures hide is
/// left out: a picture's fully transparent rows, the part of it covered by the opaque bands of pictures drawn
/// later (a hill's solid foot over the sky, the ground over the hills), and the background's clear when the
/// screen is covered anyway.
/// </summary>
public sealed class WorldRenderer(TextureCache textures, ScreenView view)
{
    private const float ScreenWidth = Camera2D.CanvasWidth, ScreenHeight = Camera2D.CanvasHeight;
    // Quads that meet at one edge are computed apart and may leave a seam of float rounding between them.
    private const float Seam = 0.01f;
    // Kept off the edge of an opaque band where it meets rows that are not, so that no pixel there samples them.
    private const float BandMargin = 1f;
    // Fewer rows than this left out are not worth a clip (each one ends a batch of drawing).
    private const float MinClip = 8f;

    private struct Item
    {
        public int Order;
        public int Sequence;
        public SpriteRenderer? Renderer;
        public ParticleEmitter? Emitter;
        public Texture2D Texture;
        public Rectangle Source, Target;
        public RColor Tint;
        public SpriteRows Rows;
        public bool FlipY;
        public bool Covers;
        public float BandTop, BandBottom;
    }

    private Item[] items = new Item[256];
    private int count;
    private float[] breaks = new float[16];
    private int[] candidates = new int[16];

    /// <summary>Leaves out what nearer opaque pictures hide (on unless turned off, to compare with every picture drawn whole).</summary>
    public bool LeavesOutHidden { get; set; } = true;

    public void Draw(Scene scene)
    {
        var camera = scene.Camera;
        Collect(scene, camera);
        if (!LeavesOutHidden || CoveredFrom(-1, 0f, ScreenWidth, ScreenHeight) > 0.5f) Raylib.ClearBackground(RayColor.From(camera.Background));
        for (int i = 0; i < count; i++)
        {
            ref var item = ref items[i];
            if (item.Renderer is not null) DrawSprite(i);
            else if (item.Emitter is not null) DrawParticles(item.Emitter, camera);
        }
        Array.Clear(items, 0, count);
        count = 0;
    }

    private void Collect(Scene scene, Camera2D camera)
    {
        var renderers = scene.Renderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (r.Visible && r.Sprite is not null && !r.GameObject.IsDestroyed && r.GameObject.ActiveInHierarchy)
                Add(SpriteItem(r, camera));
        }
        var emitters = scene.ParticleEmitters;
        for (int i = 0; i < emitters.Count; i++)
        {
            var e = emitters[i];
            if (e.Count > 0 && !e.GameObject.IsDestroyed && e.GameObject.ActiveInHierarchy)
                Add(new Item { Order = e.SortingOrder, Emitter = e });
        }
        // Insertion sort: stable, and the order barely changes from frame to frame.
        for (int i = 1; i < count; i++)
        {
            var item = items[i];
            int j = i - 1;
            while (j >= 0 && (items[j].Order > item.Order || (items[j].Order == item.Order && items[j].Sequence > item.Sequence)))
            {
                items[j + 1] = items[j];
                j--;
            }
            items[j + 1] = item;
        }
    }

    private void Add(Item item)
    {
        if (count == items.Length) Array.Resize(ref items, items.Length * 2);
        item.Sequence = count;
        items[count++] = item;
    }

    private Item SpriteItem(SpriteRenderer r, Camera2D camera)
    {
        var sprite = r.Sprite!;
        var texture = textures.Get(sprite, out var rows);
        var p = r.Transform.Position;
        var s = r.Transform.LossyScale;
        float w = sprite.Width / sprite.PixelsPerUnit * MathF.Abs(s.X);
        float h = sprite.Height / sprite.PixelsPerUnit * MathF.Abs(s.Y);
        bool flipX = r.FlipX ^ (s.X < 0);
        bool flipY = s.Y < 0;
        float pivotX = flipX ? 1f - sprite.Pivot.X : sprite.Pivot.X;
        float pivotY = flipY ? 1f - sprite.Pivot.Y : sprite.Pivot.Y;
        var topLeft = camera.WorldToCanvas(new Vector2(p.X - pivotX * w, p.Y + (1f - pivotY) * h));
        float ppu = camera.PixelsPerUnit;
        var item = new Item
        {
            Order = r.SortingOrder,
            Renderer = r,
            Texture = texture,
            Source = new Rectangle(0, 0, flipX ? -sprite.Width : sprite.Width, flipY ? -sprite.Height : sprite.Height),
            Target = new Rectangle(topLeft.X, topLeft.Y, w * ppu, h * ppu),
            Tint = RayColor.From(r.Color),
            Rows = rows,
            FlipY = flipY,
        };
        // The opaque band hides what is under it when the picture is drawn opaque and the right way up.
        if (item.Tint.A == 255 && !flipY && rows.HasOpaqueBand && sprite.Height > 0)
        {
            float texel = item.Target.Height / sprite.Height;
            item.BandTop = item.Target.Y + rows.OpaqueTop * texel + (rows.OpaqueTop > 0 ? BandMargin : 0f);
            item.BandBottom = item.Target.Y + rows.OpaqueBottom * texel - (rows.OpaqueBottom < sprite.Height ? BandMargin : 0f);
            item.Covers = item.BandBottom > item.BandTop && item.Target.Width > 0;
        }
        return item;
    }

    private void DrawSprite(int index)
    {
        ref var item = ref items[index];
        var src = item.Source;
        var dst = item.Target;
        if (!LeavesOutHidden || item.FlipY || src.Height <= 0 || dst.Height <= 0)
        {
            Raylib.DrawTexturePro(item.Texture, src, dst, Vector2.Zero, 0f, item.Tint);
            return;
        }
        var rows = item.Rows;
        if (rows.ContentBottom <= rows.ContentTop) return;
        float texel = dst.Height / src.Height;
        float top = MathF.Max(0f, dst.Y + rows.ContentTop * texel);
        float bottom = MathF.Min(ScreenHeight, dst.Y + rows.ContentBottom * texel);
        float left = MathF.Max(0f, dst.X), right = MathF.Min(ScreenWidth, dst.X + dst.Width);
        if (left >= right || top >= bottom) return;
        bottom = CoveredFrom(index, left, right, bottom);
        if (bottom <= top) return;
        // The picture is drawn whole and clipped to what shows, so every pixel samples its texture as before.
        int clipTop = (int)MathF.Floor(top), clipBottom = (int)MathF.Ceiling(bottom);
        if (clipTop - dst.Y < MinClip && dst.Y + dst.Height - clipBottom < MinClip)
        {
            Raylib.DrawTexturePro(item.Texture, src, dst, Vector2.Zero, 0f, item.Tint);
            return;
        }
        view.BeginClip(0, clipTop, (int)ScreenWidth, clipBottom - clipTop);
        Raylib.DrawTexturePro(item.Texture, src, dst, Vector2.Zero, 0f, item.Tint);
        view.EndClip();
    }

    /// <summary>
    /// How far up the strip from <paramref name="left"/> to <paramref name="right"/> above <paramref name="bottom"/>
    /// is hidden by the opaque bands of the pictures drawn after item <paramref name="index"/>: the strip from the
    /// returned height down to <paramref name="bottom"/> is; <paramref name="bottom"/> itself when none of it is.
    /// </summary>
    private float CoveredFrom(int index, float left, float right, float bottom)
    {
        float y = bottom;
        for (int step = 0; step < 8; step++)
        {
            float top = BandsCover(index, left, right, y);
            if (top >= y - 0.5f) break;
            y = top;
        }
        return y;
    }

    // The highest height h such that the bands drawn after item index cover left..right from h down to y.
    private float BandsCover(int index, float left, float right, float y)
    {
        int found = 0;
        for (int j = index + 1; j < count; j++)
        {
            ref readonly var c = ref items[j];
            if (!c.Covers || c.BandTop >= y || c.BandBottom < y - Seam) continue;
            if (c.Target.X >= right || c.Target.X + c.Target.Width <= left) continue;
            if (found == candidates.Length) Array.Resize(ref candidates, found * 2);
            candidates[found++] = j;
        }
        if (found == 0) return y;
        if (breaks.Length < found * 2 + 2) Array.Resize(ref breaks, found * 2 + 2);
        int n = 0;
        breaks[n++] = left;
        breaks[n++] = right;
        for (int k = 0; k < found; k++)
        {
            ref readonly var c = ref items[candidates[k]];
            float x0 = c.Target.X, x1 = c.Target.X + c.Target.Width;
            if (x0 > left && x0 < right) breaks[n++] = x0;
            if (x1 > left && x1 < right) breaks[n++] = x1;
        }
        Array.Sort(breaks, 0, n);
        float hidden = float.NegativeInfinity;
        for (int b = 0; b + 1 < n; b++)
        {
            float p = breaks[b], q = breaks[b + 1];
            if (q - p <= Seam) continue;
            float best = y;
            for (int k = 0; k < found; k++)
            {
                ref readonly var c = ref items[candidates[k]];
                if (c.Target.X <= p + Seam && c.Target.X + c.Target.Width >= q - Seam && c.BandTop < best) best = c.BandTop;
            }
            if (best >= y) return y;
            if (best > hidden) hidden = best;
        }
        return hidden == float.NegativeInfinity ? y : hidden;
    }

    private void DrawParticles(ParticleEmitter e, Camera2D camera)
    {
        float ppu = camera.PixelsPerUnit;
        var particles = e.Particles;
        Texture2D texture = e.Sprite is null ? default : textures.Get(e.Sprite);
        for (int i = 0; i < particles.Length; i++)
        {
            ref readonly var p = ref particles[i];
            var at = camera.WorldToCanvas(p.Position);
            float size = e.SizeOf(p) * ppu;
            var color = RayColor.From(e.ColorOf(p));
            if (e.Sprite is null)
            {
                Raylib.DrawCircleV(at, size * 0.5f, color);
                continue;
            }
            var src = new Rectangle(0, 0, e.Sprite.Width, e.Sprite.Height);
            var dst = new Rectangle(at.X, at.Y, size, size);
            Raylib.DrawTexturePro(texture, src, dst, new Vector2(size * 0.5f, size * 0.5f), p.Spin * p.Age * (180f / MathF.PI), color);
        }
    }
}
