using DuskRunner.Engine.Mathematics;
using DuskRunner.Engine.Scenes;

namespace DuskRunner.Engine.UI;

/// <summary>A text label: drawn inside its box, vertically centred, wrapped to the box width when <see cref="Wrap"/>.</summary>
public sealed class Text : UIElement
{
    public Text() => RaycastTarget = false;

    private string content = "";
    private char[] written = [];
    private int writtenLength;
    private bool contentStale;

    /// <summary>The shown text (named after the usual control property).</summary>
    public string Content
    {
        get
        {
            if (contentStale)
            {
                content = new string(written, 0, writtenLength);
                contentStale = false;
            }
            return content;
        }
        set
        {
            content = value;
            contentStale = false;
            ContentVersion++;
        }
    }

    /// <summary>Counts the changes of the shown text, so a writer can tell that nobody else wrote since it did.</summary>
    public int ContentVersion { get; private set; }

    /// <summary>The shown text as characters, without making a string of them.</summary>
    public ReadOnlySpan<char> ContentSpan => contentStale ? written.AsSpan(0, writtenLength) : content.AsSpan();

    /// <summary>
    /// Shows these characters. Nothing is allocated when they are the ones shown already, and otherwise only
    /// when <see cref="Content"/> is next read, so a label refreshed every frame costs no garbage.
    /// </summary>
    public void SetContent(ReadOnlySpan<char> text)
    {
        if (text.SequenceEqual(ContentSpan)) return;
        if (written.Length < text.Length) written = new char[Math.Max(Math.Max(text.Length, 24), written.Length * 2)];
        text.CopyTo(written);
        writtenLength = text.Length;
        contentStale = true;
        ContentVersion++;
    }
    public float FontSize { get; set; } = 40f;
    public Color Color { get; set; } = Color.White;
    public TextAlignment Alignment { get; set; } = TextAlignment.Center;
    public bool Bold { get; set; }
    public bool Wrap { get; set; }
    /// <summary>A soft drop shadow under the letters, for text over busy backgrounds.</summary>
    public bool Shadow { get; set; } = true;

    private protected override void CopyControlState(UIElement copy, ObjectCloner cloner)
    {
        var c = (Text)copy;
        c.Content = Content; c.FontSize = FontSize; c.Color = Color; c.Alignment = Alignment;
        c.Bold = Bold; c.Wrap = Wrap; c.Shadow = Shadow;
    }
}
