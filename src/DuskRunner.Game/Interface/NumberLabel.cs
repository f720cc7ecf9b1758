using System.Globalization;
using DuskRunner.Engine.UI;

namespace DuskRunner.Game.Interface;

/// <summary>
/// A number written with a fixed prefix or suffix into a label, written on the stack and compared with what the
/// label shows, without making a string, so that a label refreshed every frame allocates nothing in steady state.
/// </summary>
public sealed class NumberLabel(string affix, bool prefix = false)
{
    // What was written last, into which label, and that label's text version after it: while all three hold, the
    // label still shows this number and it is not written again.
    private Text? lastLabel;
    private int lastValue, lastVersion;

    /// <summary>Writes the number into the label; a label already showing exactly that text is left as it is.</summary>
    public void Show(Text label, int value)
    {
        if (ReferenceEquals(label, lastLabel) && value == lastValue && label.ContentVersion == lastVersion) return;
        Span<char> chars = stackalloc char[11 + affix.Length];
        int at = 0;
        if (prefix)
        {
            affix.CopyTo(chars);
            at = affix.Length;
        }
        value.TryFormat(chars[at..], out int count, provider: CultureInfo.InvariantCulture);
        at += count;
        if (!prefix)
        {
            affix.CopyTo(chars[at..]);
            at += affix.Length;
        }
        label.SetContent(chars[..at]);
        (lastLabel, lastValue, lastVersion) = (label, value, label.ContentVersion);
    }
}
