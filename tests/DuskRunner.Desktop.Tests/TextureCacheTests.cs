/*
 * Checks that the texture cache reuses what it has uploaded and lets go of what is no longer
 * drawn. The first test goes through a whole renderer, the second drives a cache directly.
 */
using DuskRunner.Desktop.Rendering;
using DuskRunner.Desktop.Tests.Support;
using DuskRunner.Engine.Rendering;

namespace DuskRunner.Desktop.Tests;

[Collection(WindowCollection.Name)]
public sealed class TextureCacheTests(WindowFixture window)
{
    /// <summary>
    /// The red byte wraps after 255, but each call makes a new sprite with its own name.
    /// </summary>
    private static Sprite Dot(int i) => new("Dot" + i, 1, 1, [(byte)i, 0, 0, 255], 8);

    [DisplayFact]
    public void Each_sprite_is_uploaded_once_however_often_it_is_drawn()
    {
        using var game = new TestGame("Demo", TestScenes.Demo);
        using var renderer = window.NewRenderer();
        renderer.Render(game.Scene);
        int uploaded = renderer.Textures.Count;

        for (int i = 0; i < 10; i++) renderer.Render(game.Scene);

        Assert.True(uploaded >= 4, $"only {uploaded} textures for the demo's sprites");
        Assert.Equal(uploaded, renderer.Textures.Count);
    }

    [DisplayFact]
    public void Many_sprites_made_on_the_fly_do_not_pile_up_on_the_graphics_card()
    {
        Assert.True(window.IsOpen);
        using var cache = new TextureCache();
        var kept = Dot(0);
        // This goes 100 past the soft limit within one frame, before any EndFrame could evict
        // something.
        for (int i = 1; i <= TextureCache.SoftLimit + 100; i++) cache.Get(Dot(i));

        for (int f = 0; f < 1300; f++)
        {
            // Asking for this sprite in each frame marks it as in use; the others are not
            // requested again and must be gone after 1300 frames.
            cache.Get(kept);
            cache.EndFrame();
        }

        Assert.Equal(1, cache.Count);
        Assert.Equal(cache.Get(kept).Id, cache.Get(kept).Id);
    }
}
