/*
 * Draws one frame in three steps: collect what can be seen from the scene's sprite renderers and
 * particle emitters into one list, sort it, then draw it from back to front. The list is a buffer
 * kept between frames, and Collect counts on finding it empty, which Draw ensures by resetting it
 * at the end. Positions go through the camera to canvas pixels, while sizes are multiplied by its
 * pixels per unit.
 */
using System.Numerics;
using DuskRunner.Engine.Rendering;
using DuskRunner.Engine.Scenes;
using Raylib_cs;
using Camera2D = DuskRunner.Engine.Rendering.Camera2D;

namespace DuskRunner.Desktop.Rendering;

/// <summary>
/// Draws the scene's world through its camera onto the virtual screen: every shown sprite renderer and particle
/// emitter in world units, lower sorting orders first, ties in creation order.
/// </summary>
public sealed class WorldRenderer(TextureCache textures)
{
    private struct Item
    {
        public int Order;
        public int Sequence;
        /// <summary>
        /// Collect sets exactly one of these two, and Draw picks the drawing method by which one is
        /// not null.
        /// </summary>
        public SpriteRenderer? Renderer;
        public ParticleEmitter? Emitter;
    }

    private Item[] items = new Item[256];
    private int count;

    public void Draw(Scene scene)
    {
        var camera = scene.Camera;
        Raylib.ClearBackground(RayColor.From(camera.Background));
        Collect(scene);
        for (int i = 0; i < count; i++)
        {
            ref var item = ref items[i];
            if (item.Renderer is not null) DrawSprite(item.Renderer, camera);
            else if (item.Emitter is not null) DrawParticles(item.Emitter, camera);
        }
        // Drops the references, so the buffer does not keep objects of a scene that has ended
        // alive.
        Array.Clear(items, 0, count);
        count = 0;
    }

    private void Collect(Scene scene)
    {
        var renderers = scene.Renderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (r.Visible && r.Sprite is not null && !r.GameObject.IsDestroyed && r.GameObject.ActiveInHierarchy)
                Add(new Item { Order = r.SortingOrder, Renderer = r });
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
        // Sprites are added before emitters, so at equal order a sprite is drawn first and the
        // particles cover it.
        item.Sequence = count;
        items[count++] = item;
    }

    private void DrawSprite(SpriteRenderer r, Camera2D camera)
    {
        var sprite = r.Sprite!;
        var texture = textures.Get(sprite);
        var p = r.Transform.Position;
        var s = r.Transform.LossyScale;
        float w = sprite.Width / sprite.PixelsPerUnit * MathF.Abs(s.X);
        float h = sprite.Height / sprite.PixelsPerUnit * MathF.Abs(s.Y);
        // A negative X scale mirrors too, so together with FlipX the two cancel out.
        bool flipX = r.FlipX ^ (s.X < 0);
        bool flipY = s.Y < 0;
        // The pivot is mirrored with the picture, so it stays on the object's position: 0.25
        // becomes 0.75 when flipped.
        float pivotX = flipX ? 1f - sprite.Pivot.X : sprite.Pivot.X;
        float pivotY = flipY ? 1f - sprite.Pivot.Y : sprite.Pivot.Y;
        // World Y points up and the pivot is measured from the bottom: with p.Y 2, h 1 and pivotY
        // 0.25 the top edge is at 2.75.
        var topLeft = camera.WorldToCanvas(new Vector2(p.X - pivotX * w, p.Y + (1f - pivotY) * h));
        float ppu = camera.PixelsPerUnit;
        // A negative source size makes raylib mirror the picture; the target size stays positive.
        var src = new Rectangle(0, 0, flipX ? -sprite.Width : sprite.Width, flipY ? -sprite.Height : sprite.Height);
        var dst = new Rectangle(topLeft.X, topLeft.Y, w * ppu, h * ppu);
        Raylib.DrawTexturePro(texture, src, dst, Vector2.Zero, 0f, RayColor.From(r.Color));
    }

    private void DrawParticles(ParticleEmitter e, Camera2D camera)
    {
        float ppu = camera.PixelsPerUnit;
        var particles = e.Particles;
        // The default texture is never drawn, since without a sprite each particle becomes a
        // circle.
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
            // The origin at half the size centres the particle on its point and makes it turn
            // there; raylib takes degrees, hence the conversion from radians.
            Raylib.DrawTexturePro(texture, src, dst, new Vector2(size * 0.5f, size * 0.5f), p.Spin * p.Age * (180f / MathF.PI), color);
        }
    }
}
