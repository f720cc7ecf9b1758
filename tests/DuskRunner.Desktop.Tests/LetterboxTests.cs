/*
 * Checks how Letterbox fits a 1920 × 1080 virtual screen into a window and maps points back.
 */
using System.Numerics;
using DuskRunner.Desktop.Window;

namespace DuskRunner.Desktop.Tests;

public sealed class LetterboxTests
{
    [Theory]
    [InlineData(1920, 1080, 1f, 0f, 0f)]
    [InlineData(1280, 720, 2f / 3f, 0f, 0f)]
    [InlineData(1280, 1024, 2f / 3f, 0f, 152f)]
    [InlineData(2560, 1080, 1f, 320f, 0f)]
    public void The_virtual_screen_is_scaled_to_fit_and_centred(int width, int height, float scale, float offsetX, float offsetY)
    {
        // The smaller ratio wins: for 1280 × 1024, min(0.667, 0.948) gives a picture 720 high and
        // bars of (1024 - 720) / 2 = 152.
        var box = Letterbox.For(width, height, 1920, 1080);

        Assert.Equal(scale, box.Scale, 4);
        Assert.Equal(offsetX, box.OffsetX, 3);
        Assert.Equal(offsetY, box.OffsetY, 3);
    }

    [Fact]
    public void A_window_point_maps_back_to_the_virtual_screen()
    {
        var box = Letterbox.For(1280, 1024, 1920, 1080);

        // (512 - 152) / (2/3) = 540; the bar is subtracted before scaling.
        Assert.Equal(new Vector2(960, 540), box.ToVirtual(new Vector2(640, 512)));
        Assert.Equal(new Vector2(0, 0), box.ToVirtual(new Vector2(0, 152)));
    }
}
