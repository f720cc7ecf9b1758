/*
 * Paints a scene's UI through raylib in immediate mode, so nothing stays on screen unless Draw
 * runs again for the next frame. Draw takes the canvases in the order the scene lists them, and
 * Visit walks each tree depth first, sending every visible element to the drawing method for its
 * type. Those methods share the rounded fill and outline helpers, and labels and text fields share
 * DrawLines. Text layouts are kept between frames, per label, until a different scene is drawn.
 */
using System.Numerics;
using DuskRunner.Desktop.Fonts;
using DuskRunner.Engine.Scenes;
using DuskRunner.Engine.UI;
using Raylib_cs;
using EColor = DuskRunner.Engine.Mathematics.Color;
using RColor = Raylib_cs.Color;
using Transform = DuskRunner.Engine.Scenes.Transform;
using UIImage = DuskRunner.Engine.UI.Image;
using UIText = DuskRunner.Engine.UI.Text;

namespace DuskRunner.Desktop.Rendering;

/// <summary>
/// Draws the scene's canvases over the world, lower sort orders first, each in hierarchy order (later is on top):
/// pictures, labels, buttons with their hover/pressed/disabled tints and a focus ring, sliders, text fields and
/// fly-to-target particle effects.
/// </summary>
public sealed class CanvasRenderer(TextureCache textures, TextPainter painter, ScreenView view)
{
    private static readonly RColor FocusRing = new(255, 236, 160, 230);
    /// <summary>
    /// Keyed by the label object itself, not by equality, so two labels with the same content keep
    /// separate layouts.
    /// </summary>
    private readonly Dictionary<UIText, TextLayout> layouts = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Shared by all text fields: DrawField updates it just before reading it, so it holds the
    /// lines of the last field drawn.
    /// </summary>
    private readonly TextLayout fieldLayout = new();
    private Scene? lastScene;
    /// <summary>
    /// Unscaled time of the current Draw call, which times the caret's blinking.
    /// </summary>
    private float time;

    public void Draw(Scene scene)
    {
        // The cached layouts hold references to the old scene's labels; clearing them lets that
        // scene be collected.
        if (!ReferenceEquals(scene, lastScene))
        {
            layouts.Clear();
            lastScene = scene;
        }
        time = scene.Context.Time.UnscaledTime;
        var canvases = scene.CanvasList;
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            // The whole parent chain is tested here because Visit looks only at each object's own
            // flag, which is enough once the walk starts below active parents.
            if (!c.GameObject.IsDestroyed && c.GameObject.ActiveInHierarchy) Visit(c.Transform);
        }
    }

    private void Visit(Transform t)
    {
        var obj = t.GameObject;
        if (!obj.ActiveSelf || obj.IsDestroyed) return;
        // Remembered rather than drawn at once: the ring comes after the children, so that they
        // cannot cover it.
        Selectable? focused = null;
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            // An invisible element is skipped along with its focus ring, but the object's children
            // are still visited.
            if (comps[i] is not UIElement { Visible: true } e) continue;
            switch (e)
            {
                case UIImage image: DrawImage(image); break;
                case UIText text: DrawText(text); break;
                case Slider slider: DrawSlider(slider); break;
                case InputField field: DrawField(field); break;
                // A button with an image on the same object gets no box of its own, since the
                // image case already draws its face.
                case Button button when obj.GetComponent<UIImage>() is null: DrawPlainButton(button); break;
                case ParticleFlyEffect fly: DrawFly(fly); break;
            }
            if (e is Selectable { IsFocused: true } s) focused = s;
        }
        var children = t.Children;
        for (int i = 0; i < children.Count; i++) Visit(children[i]);
        if (focused is not null) DrawFocusRing(focused);
    }

    private static Rectangle RectOf(UIElement e)
    {
        var (pos, size) = e.Rect;
        return new Rectangle(pos.X, pos.Y, size.X, size.Y);
    }

    private void DrawImage(UIImage image)
    {
        var rect = RectOf(image);
        var color = RayColor.From(image.EffectiveColor);
        if (image.Sprite is { } sprite)
        {
            var dst = rect;
            if (image.PreserveAspect)
            {
                // The smaller ratio makes the whole sprite fit. A 200x100 sprite in a 100x100 box
                // gives min(0.5, 1) = 0.5, so it is drawn 100x50, 25 below the top.
                float k = MathF.Min(rect.Width / sprite.Width, rect.Height / sprite.Height);
                float w = sprite.Width * k, h = sprite.Height * k;
                dst = new Rectangle(rect.X + (rect.Width - w) * 0.5f, rect.Y + (rect.Height - h) * 0.5f, w, h);
            }
            Raylib.DrawTexturePro(textures.Get(sprite), new Rectangle(0, 0, sprite.Width, sprite.Height), dst, Vector2.Zero, 0f, color);
        }
        else
        {
            FillRounded(rect, image.CornerRadius, color);
        }
        // The outline follows the element's full box, even where PreserveAspect made the picture
        // smaller.
        if (image.OutlineWidth > 0) OutlineRounded(rect, image.CornerRadius, image.OutlineWidth, RayColor.From(image.OutlineColor));
    }

    private void DrawPlainButton(Button button)
    {
        var rect = RectOf(button);
        FillRounded(rect, 18f, RayColor.From(EColor.FromHex(0x3a4a7a) * button.CurrentTint));
    }

    private void DrawText(UIText text)
    {
        if (text.Content.Length == 0) return;
        var rect = RectOf(text);
        if (!layouts.TryGetValue(text, out var layout))
        {
            layout = new TextLayout();
            layouts[text] = layout;
        }
        // A scaled label (a pulsing caption) grows with its box.
        float size = text.FontSize * MathF.Abs(text.Transform.LossyScale.Y);
        // A label scaled down to almost nothing is left out before any layout work.
        if (size < 1f) return;
        layout.Update(painter, text.Content, size, rect.Width, text.Wrap);
        DrawLines(text.Content, layout, rect, size, text.Alignment, RayColor.From(text.Color), text.Bold, text.Shadow);
    }

    private void DrawLines(string content, TextLayout layout, Rectangle rect, float size, TextAlignment alignment, RColor color, bool bold, bool shadow)
    {
        var lines = layout.Lines;
        float lineHeight = TextPainter.LineHeight(size);
        // The last line counts with its font size and not a full line height. Three lines of size
        // 20 at a line height of 24 take 2 * 24 + 20 = 68, so in a box 100 high they start 16
        // down. Text taller than the box spills over equally above and below.
        float total = lineHeight * (lines.Count - 1) + size;
        float y = rect.Y + (rect.Height - total) * 0.5f;
        // The shadow fades with its text: alpha 255 gives 114, alpha 0 gives none.
        var shadowColor = new RColor((byte)0, (byte)0, (byte)0, (byte)(color.A * 0.45f));
        float shadowOffset = MathF.Max(1.5f, size * 0.05f);
        // Bold is a second drawing of the same line, shifted right by at least one pixel; size 40
        // shifts it by 1.4. The line width used for alignment does not include this shift.
        float boldOffset = MathF.Max(1f, size * 0.035f);
        for (int i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            float x = alignment switch
            {
                TextAlignment.Left => rect.X,
                TextAlignment.Right => rect.X + rect.Width - line.Width,
                _ => rect.X + (rect.Width - line.Width) * 0.5f,
            };
            var span = content.AsSpan(line.Start, line.Length);
            var at = new Vector2(x, y + lineHeight * i);
            if (shadow) painter.Draw(span, at + new Vector2(shadowOffset, shadowOffset), size, shadowColor);
            painter.Draw(span, at, size, color);
            if (bold) painter.Draw(span, at + new Vector2(boldOffset, 0), size, color);
        }
    }

    private static void DrawSlider(Slider slider)
    {
        var rect = RectOf(slider);
        var tint = slider.CurrentTint;
        float radius = rect.Height * 0.5f;
        FillRounded(rect, radius, RayColor.From(slider.BackgroundColor * tint));
        float fill = rect.Width * Math.Clamp(slider.NormalizedValue, 0f, 1f);
        // A fill of half a pixel or less is not drawn, though the handle still is.
        if (fill > 0.5f) FillRounded(new Rectangle(rect.X, rect.Y, fill, rect.Height), radius, RayColor.From(slider.FillColor * tint));
        if (slider.ShowHandle)
        {
            // The handle is centred on the end of the fill, so at either end of the range half of
            // it reaches past the track.
            var centre = new Vector2(rect.X + fill, rect.Y + rect.Height * 0.5f);
            float r = MathF.Max(rect.Height * 0.85f, 10f);
            Raylib.DrawCircleV(centre + new Vector2(2, 3), r, new RColor(0, 0, 0, 70));
            Raylib.DrawCircleV(centre, r, RayColor.From(slider.HandleColor * tint));
        }
    }

    private void DrawField(InputField field)
    {
        var rect = RectOf(field);
        FillRounded(rect, 14f, RayColor.From(field.BackgroundColor * field.CurrentTint));
        if (field.IsEditing) OutlineRounded(rect, 14f, 3f, FocusRing);
        float pad = field.FontSize * 0.35f;
        bool empty = field.Text.Length == 0;
        var shown = empty ? field.Placeholder : field.Text;
        var color = RayColor.From(field.TextColor, empty ? 0.5f : 1f);
        // Wrapping is off, so the width given is 0. This must come before fieldLayout.Width is
        // read, or the width would be another field's.
        fieldLayout.Update(painter, shown, field.FontSize, 0, false);
        float textWidth = fieldLayout.Width;
        // Space for text between the paddings. At font size 40 the padding is 14, so a box 300
        // wide leaves 272, and a text 300 wide being edited is moved 28 to the left.
        float room = rect.Width - pad * 2;
        // While typing past the end of the box, keep the end (where the caret is) in view.
        float x = rect.X + pad - (field.IsEditing && !empty && textWidth > room ? textWidth - room : 0);
        float inset = pad * 0.5f;
        // The clip reaches half a padding beyond the text area on each side, which leaves room for
        // the caret after the last letter. It must be closed by EndClip below, so do not return in
        // between.
        view.BeginClip((int)(rect.X + inset), (int)rect.Y, (int)MathF.Ceiling(rect.Width - inset * 2), (int)MathF.Ceiling(rect.Height));
        if (shown.Length > 0)
            DrawLines(shown, fieldLayout, new Rectangle(x, rect.Y, MathF.Max(textWidth, 1), rect.Height), field.FontSize, TextAlignment.Left, color, false, false);
        // The caret shows for half a second and hides for the next: at 0.3 s the value is 0
        // (shown), at 0.7 s it is 1 (hidden).
        if (field.IsEditing && ((int)(time * 2f) & 1) == 0)
        {
            // In an empty field the caret stands at the start, over the placeholder, whose width
            // is not counted.
            float caretX = x + (empty ? 0 : textWidth) + 2;
            float h = field.FontSize * 1.05f;
            Raylib.DrawRectangleRec(new Rectangle(caretX, rect.Y + (rect.Height - h) * 0.5f, MathF.Max(2f, field.FontSize * 0.06f), h), RayColor.From(field.TextColor));
        }
        view.EndClip();
    }

    private void DrawFly(ParticleFlyEffect fly)
    {
        var particles = fly.Particles;
        var color = RayColor.From(fly.Color);
        float size = fly.ParticleSize;
        Texture2D texture = fly.Sprite is null ? default : textures.Get(fly.Sprite);
        for (int i = 0; i < particles.Length; i++)
        {
            ref readonly var p = ref particles[i];
            if (p.Arrived) continue;
            if (fly.Sprite is null)
            {
                Raylib.DrawCircleV(p.Position, size * 0.5f, color);
                continue;
            }
            var src = new Rectangle(0, 0, fly.Sprite.Width, fly.Sprite.Height);
            // Position is the particle's centre, hence the half size taken off. The target is a
            // square, so a sprite that is not square is stretched.
            Raylib.DrawTexturePro(texture, src, new Rectangle(p.Position.X - size * 0.5f, p.Position.Y - size * 0.5f, size, size), Vector2.Zero, 0f, color);
        }
    }

    private static void DrawFocusRing(Selectable s)
    {
        var rect = RectOf(s);
        const float grow = 6f;
        var ring = new Rectangle(rect.X - grow, rect.Y - grow, rect.Width + grow * 2, rect.Height + grow * 2);
        OutlineRounded(ring, 20f, 4f, FocusRing);
    }

    /// <summary>
    /// Turns a corner radius in pixels into raylib's roundness, a share from 0 to 1 of half the
    /// shorter side. Radius 18 on a box 60 high and wider than that gives 36 / 60 = 0.6; a radius
    /// of half the shorter side or more gives 1, fully round ends. An empty box gives 0 and avoids
    /// dividing by zero.
    /// </summary>
    private static float Roundness(Rectangle rect, float radius)
    {
        float shortest = MathF.Min(rect.Width, rect.Height);
        return shortest <= 0 ? 0 : Math.Clamp(radius * 2f / shortest, 0f, 1f);
    }

    private static void FillRounded(Rectangle rect, float radius, RColor color)
    {
        if (color.A == 0 || rect.Width <= 0 || rect.Height <= 0) return;
        // A radius of up to half a pixel would not be seen, so the plain rectangle is drawn.
        if (radius <= 0.5f) Raylib.DrawRectangleRec(rect, color);
        else Raylib.DrawRectangleRounded(rect, Roundness(rect, radius), 12, color);
    }

    private static void OutlineRounded(Rectangle rect, float radius, float width, RColor color)
    {
        // The line width is not tested here: DrawImage calls this only for a width above zero, and
        // the other callers pass fixed widths.
        if (color.A == 0 || rect.Width <= 0 || rect.Height <= 0) return;
        if (radius <= 0.5f) Raylib.DrawRectangleLinesEx(rect, width, color);
        else Raylib.DrawRectangleRoundedLinesEx(rect, Roundness(rect, radius), 12, width, color);
    }
}
