/*
 * Checks SpriteRows.Of against small pictures written as text. The expected numbers are two
 * half-open row ranges: the rows from the first to the last that hold any pixel, then the tallest
 * run of fully opaque rows, or 0, 0 without one.
 */
using DuskRunner.Desktop.Rendering;

namespace DuskRunner.Desktop.Tests;

public sealed class SpriteRowsTests
{
    // One character a pixel, rows top to bottom: '.' clear, 'h' half transparent, '#' opaque.
    public static TheoryData<string[], SpriteRows> Pictures => new()
    {
        { ["..", "..", ".."], new SpriteRows(0, 0, 0, 0) },
        { ["..", "h.", "##", "##"], new SpriteRows(1, 4, 2, 4) },
        { ["##", "#h", "##", "##", ".."], new SpriteRows(0, 4, 2, 4) },
        { ["..", "##", "..", "h#"], new SpriteRows(1, 4, 1, 2) },
        { ["#.", ".#"], new SpriteRows(0, 2, 0, 0) },
    };

    [Theory]
    [MemberData(nameof(Pictures))]
    public void The_rows_that_hold_anything_and_the_tallest_opaque_band_are_found(string[] rows, SpriteRows expected)
    {
        // Rows of a picture must be equally long. Only alpha is filled in: the pixel at x 1, y 2
        // of a two-wide picture has it at byte (2 × 2 + 1) × 4 + 3 = 23.
        int width = rows[0].Length;
        var rgba = new byte[width * rows.Length * 4];
        for (int y = 0; y < rows.Length; y++)
            for (int x = 0; x < width; x++)
                rgba[(y * width + x) * 4 + 3] = rows[y][x] switch { '#' => 255, 'h' => 128, _ => 0 };

        Assert.Equal(expected, SpriteRows.Of(rgba, width, rows.Length));
    }
}
