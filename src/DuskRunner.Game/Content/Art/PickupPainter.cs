/*
 * Paints the two pickups on 12 × 12 pixel canvases, which is 1.5 world units at 8 texels per unit.
 * Both build up flat shapes, add highlights and then outline the result, so the shapes must leave
 * room for the border. The star's four frames share one body and differ only in their white
 * glints.
 */
using System.Numerics;
using DuskRunner.Engine.Mathematics;
using DuskRunner.Engine.Rendering;

namespace DuskRunner.Game.Content.Art;

/// <summary>Collectables on the ground: a chocolate bar and a twinkling gold star, about 1.5 units each.</summary>
public static class PickupPainter
{
    public const int Size = 12;
    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    public static Sprite Chocolate()
    {
        var c = new PixelCanvas(Size, Size);
        // chocolate squares above a red and gold wrapper
        c.FillRect(2, 1, 8, 6, Palette.ChocolateDark);
        for (int row = 0; row < 2; row++)
            for (int col = 0; col < 2; col++)
            {
                // Squares start at columns 2 and 6 and rows 1 and 4; being 3 × 2 on a 4 × 3 grid,
                // they leave dark grooves between them.
                int x = 2 + col * 4, y = 1 + row * 3;
                c.FillRect(x, y, 3, 2, Palette.Chocolate);
                c.FillRect(x, y, 3, 1, Palette.ChocolateLight);
                c.FillRect(x, y, 1, 2, Palette.ChocolateLight);
            }
        c.FillRect(2, 7, 8, 4, Palette.Red);
        c.FillRect(2, 7, 8, 1, Palette.Gold);
        c.FillRect(2, 8, 1, 3, Palette.RedLight);
        c.FillRect(9, 8, 1, 3, Palette.RedDark);
        c.FillRect(5, 9, 2, 1, Palette.GoldLight);
        c.Outline(Palette.Ink, 1f);
        return c.ToSprite("pickup_chocolate", GameArt.TexelsPerUnit, Centre);
    }

    public static Sprite[] StarTwinkle()
    {
        // GameArt announces exactly four frames, and DeferredSprite.Frames throws on any other
        // count.
        var frames = new Sprite[4];
        for (int f = 0; f < 4; f++)
        {
            var c = new PixelCanvas(Size, Size);
            c.FillStar(6f, 6.4f, 5.6f, 2.5f, Palette.GoldDark);
            // Clipping keeps the gold star, shifted up and left, inside the dark one, whose
            // uncovered edge becomes the shading.
            c.ClipToPainted = true;
            c.FillStar(5.6f, 6f, 4.8f, 2.1f, Palette.Gold);
            // Tests pixel centres: pixel (4, 4) gives 4.5 + 4.5 = 9 and is lightened, while (5, 4)
            // gives 10 and is not.
            c.Shade((x, y) => x + y < 10f ? Palette.GoldLight : Color.Clear);
            c.ClipToPainted = false;
            switch (f)
            {
                case 1:
                    c.FillRect(4, 4, 1, 1, Palette.White);
                    break;
                case 2:
                    c.FillRect(4, 4, 2, 1, Palette.White);
                    c.FillRect(4, 5, 1, 1, Palette.White);
                    c.FillRect(6, 6, 1, 1, Palette.White);
                    break;
                case 3:
                    c.FillRect(5, 5, 1, 1, Palette.White);
                    break;
            }
            c.Outline(Palette.Ink, 1f);
            if (f == 2)
            {
                // Drawn after the outline, which would otherwise put an ink border around this
                // sparkle too.
                c.SetPixel(10, 1, Palette.White);
                c.SetPixel(11, 1, Palette.White.WithAlpha(0.5f));
                c.SetPixel(10, 0, Palette.White.WithAlpha(0.5f));
            }
            frames[f] = c.ToSprite("pickup_star" + f, GameArt.TexelsPerUnit, Centre);
        }
        return frames;
    }
}
