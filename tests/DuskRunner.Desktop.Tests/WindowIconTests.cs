using DuskRunner.Desktop.Window;
using DuskRunner.Game.Content.Art;

namespace DuskRunner.Desktop.Tests;

public sealed class WindowIconTests
{
    [Fact]
    public void The_icon_is_the_logo_fitted_into_a_square_with_clear_edges_around_it()
    {
        var logo = GameArt.Shared.Logo;
        var icon = WindowIcon.Square(logo);

        Assert.Equal(WindowIcon.Size * WindowIcon.Size * 4, icon.Length);
        int opaque = 0;
        for (int i = 3; i < icon.Length; i += 4) if (icon[i] > 128) opaque++;
        // The logo covers a good part of the square, and nothing is drawn outside its fitted place.
        float drawn = MathF.Min(WindowIcon.Size / (float)logo.Width, WindowIcon.Size / (float)logo.Height);
        int placed = (int)(logo.Width * drawn) * (int)(logo.Height * drawn);
        Assert.InRange(opaque, placed / 10, placed);
        Assert.Equal(0, icon[3]);
        Assert.Equal(0, icon[^1]);
    }
}
