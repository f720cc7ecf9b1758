/*
 * Breaks a label's text into lines, kept as ranges into the string so that no substrings are made.
 * Update compares its inputs with those of the last call, then splits at line breaks and passes
 * each paragraph to AddParagraph, which wraps it using the painter's widths. Lines and Width hold
 * the result until the next recalculation.
 */
namespace DuskRunner.Desktop.Fonts;

/// <summary>The lines of one label, worked out again only when its text, size, width or wrapping changes.</summary>
public sealed class TextLayout
{
    /// <summary>One line: a range of the text and its width.</summary>
    public readonly record struct Line(int Start, int Length, float Width);

    private readonly List<Line> lines = new();
    private string? content;
    private float size = -1, width = -1;
    private bool wrap;
    /// <summary>
    /// FontSet counts its generations from 1, so -1 makes the first Update do the work.
    /// </summary>
    private int fontGeneration = -1;

    public IReadOnlyList<Line> Lines => lines;

    /// <summary>The widest line.</summary>
    public float Width { get; private set; }

    public void Update(TextPainter painter, string text, float fontSize, float boxWidth, bool wrapLines)
    {
        // Atlases loaded with new letters measure those letters anew.
        bool same = fontSize == size && boxWidth == width && wrapLines == wrap && painter.Fonts.Generation == fontGeneration;
        if (same && ReferenceEquals(text, content)) return;
        // Equal text in another string object: keeping the new reference lets the next call stop
        // at the cheaper check above.
        if (same && text == content) { content = text; return; }
        fontGeneration = painter.Fonts.Generation;
        content = text;
        size = fontSize;
        width = boxWidth;
        wrap = wrapLines;
        lines.Clear();
        int start = 0;
        // Runs one step past the last character so that the end of the text closes the final
        // paragraph. "a\r\nb" gives the ranges 0 to 1 and 3 to 4.
        for (int i = 0; i <= text.Length; i++)
        {
            if (i < text.Length && text[i] != '\n') continue;
            int end = i > start && text[i - 1] == '\r' ? i - 1 : i;
            AddParagraph(painter, text, start, end);
            start = i + 1;
        }
        float widest = 0;
        foreach (var l in lines) widest = MathF.Max(widest, l.Width);
        Width = widest;
    }

    private void AddParagraph(TextPainter painter, string text, int start, int end)
    {
        if (!wrap || width <= 0)
        {
            lines.Add(new Line(start, end - start, painter.Measure(text.AsSpan(start, end - start), size)));
            return;
        }
        int lineStart = start;
        while (lineStart < end)
        {
            float w = 0;
            int lastSpace = -1;
            int i = lineStart;
            for (; i < end; i++)
            {
                // Noted before the width check, so a word that just fits is kept whole when the
                // space after it overflows.
                if (text[i] == ' ') lastSpace = i;
                float next = w + painter.Advance(text[i], size);
                // The first character is accepted even if it is wider than the box; without that,
                // lineStart would not move and the loop would not end.
                if (next > width && i > lineStart) break;
                w = next;
            }
            if (i >= end)
            {
                lines.Add(new Line(lineStart, end - lineStart, w));
                return;
            }
            // With a width of 50 and 10 per character, "abc defg" overflows at 'e' and breaks at
            // the space, giving "abc" and "defg". A word with no space before the overflow is cut
            // at i.
            int breakAt = lastSpace > lineStart ? lastSpace : i;
            int length = breakAt - lineStart;
            // Measured again because w also counts the characters after the break.
            lines.Add(new Line(lineStart, length, painter.Measure(text.AsSpan(lineStart, length), size)));
            lineStart = breakAt;
            while (lineStart < end && text[lineStart] == ' ') lineStart++;
        }
    }
}
