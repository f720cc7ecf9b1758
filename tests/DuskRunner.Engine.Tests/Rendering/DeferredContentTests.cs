/*
 * Checks sprites and audio clips whose content comes from a callback on first read. Size and
 * length are known beforehand, the callback runs once and its result is kept, and a result of the
 * wrong size throws on reading.
 */
using DuskRunner.Engine.Audio;
using DuskRunner.Engine.Rendering;

namespace DuskRunner.Engine.Tests.Rendering;

public sealed class DeferredContentTests
{
    [Fact]
    public void A_deferred_sprite_is_painted_once_on_first_read_of_its_pixels()
    {
        int paints = 0;
        // The counter shows when the callback runs. A pixel takes 4 bytes, so 2 × 3 pixels need
        // 24.
        var sprite = new Sprite("later", 2, 3, () => { paints++; return new byte[2 * 3 * 4]; }, 8f);

        Assert.Equal((2, 3), (sprite.Width, sprite.Height));
        Assert.False(sprite.IsPainted);
        Assert.Equal(0, paints);
        var first = sprite.Pixels;
        Assert.Same(first, sprite.Pixels);
        Assert.True(sprite.IsPainted);
        Assert.Equal(1, paints);
    }

    [Fact]
    public void A_deferred_sprite_painted_at_another_size_is_refused()
    {
        // The callback returns 24 bytes where 2 × 2 pixels need 16. Construction succeeds, and the
        // error appears only when Pixels is read.
        var sprite = new Sprite("wrong", 2, 2, () => new byte[3 * 2 * 4], 1f);
        Assert.Throws<ArgumentException>(() => sprite.Pixels);
    }

    [Fact]
    public void A_deferred_clip_has_its_length_before_it_is_rendered_and_renders_once()
    {
        int renders = 0;
        // 22050 samples at 11025 a second last 2 s, computed without rendering.
        var clip = new AudioClip("later", 22050, () => { renders++; return new float[22050]; }, 11025);

        Assert.Equal(2f, clip.Length);
        Assert.False(clip.IsRendered);
        // Both reads must return the same array, so a second rendering would fail here and in the
        // count.
        Assert.Same(clip.Samples, clip.Samples);
        Assert.Equal(1, renders);
    }

    [Fact]
    public void A_deferred_clip_rendered_at_another_length_is_refused()
    {
        var clip = new AudioClip("wrong", 10, () => new float[11], 10);
        Assert.Throws<InvalidOperationException>(() => clip.Samples);
    }
}
