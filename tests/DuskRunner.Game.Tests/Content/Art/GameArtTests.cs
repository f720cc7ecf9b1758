/*
 * Paints every sprite in the shared art set and checks that its pixel buffer matches its stated
 * size and holds something visible.
 */
using DuskRunner.Game.Content.Art;

namespace DuskRunner.Game.Tests.Content.Art;

public sealed class GameArtTests
{
    [Fact]
    public void Every_picture_paints_at_the_size_it_announced_and_is_not_blank()
    {
        foreach (var sprite in GameArt.Shared.All())
        {
            var pixels = sprite.Pixels;
            // Four bytes a pixel, so a 32 by 16 picture needs 2048.
            Assert.Equal(sprite.Width * sprite.Height * 4, pixels.Length);
            bool painted = false;
            // Looks at the fourth byte of each pixel, its opacity, and stops at the first that is
            // not zero. One such pixel is enough to count as painted.
            for (int i = 3; i < pixels.Length && !painted; i += 4) painted = pixels[i] != 0;
            Assert.True(painted, sprite.Name + " is blank");
        }
    }
}
