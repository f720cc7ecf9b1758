/*
 * Checks how TextLayout splits a text into lines, measured with the painter of a real renderer,
 * which is why the tests need the shared window. One test wraps at two widths, the other turns
 * wrapping off.
 */
using DuskRunner.Desktop.Fonts;
using DuskRunner.Desktop.Tests.Support;

namespace DuskRunner.Desktop.Tests;

[Collection(WindowCollection.Name)]
public sealed class TextLayoutTests(WindowFixture window)
{
    private const string Description = "Koşarken topladığın her yıldız sana on altın kazandırır; şeker krizi sırasında iki katı.\nYeni satır";

    [DisplayTheory]
    [InlineData(300f)]
    [InlineData(620f)]
    public void Wrapped_lines_fit_the_box_and_keep_every_word(float width)
    {
        using var renderer = window.NewRenderer();
        var layout = new TextLayout();

        layout.Update(renderer.Painter, Description, 34f, width, true);

        Assert.True(layout.Lines.Count >= 3);
        Assert.All(layout.Lines, line => Assert.True(line.Width <= width, $"a line is {line.Width} wide"));
        // Lines are ranges into the source text, so cutting them out, trimming the break spaces
        // and joining with one space must rebuild the sentence. A lost, repeated or split word
        // would change the result.
        var words = string.Join(' ', layout.Lines.Select(l => Description.Substring(l.Start, l.Length).Trim()));
        Assert.Equal(Description.Replace('\n', ' '), words);
    }

    [DisplayFact]
    public void Without_wrapping_only_line_breaks_start_new_lines()
    {
        using var renderer = window.NewRenderer();
        var layout = new TextLayout();

        // The width of 100 is far too small for the text, so two lines prove it is ignored when
        // wrapping is off.
        layout.Update(renderer.Painter, Description, 34f, 100f, false);

        Assert.Equal(2, layout.Lines.Count);
    }
}
