using System.Globalization;

namespace DuskRunner.Game.Interface;

/// <summary>
/// A number written with a fixed prefix or suffix, remade only when the number changes, so that a label
/// refreshed every frame allocates nothing in steady state (and one string, not two, when it changes).
/// </summary>
public sealed class NumberLabel(string affix, bool prefix = false)
{
    private int last;
    private string? text;

    public string For(int value)
    {
        if (text is not null && value == last) return text;
        last = value;
        Span<char> digits = stackalloc char[11];
        value.TryFormat(digits, out int count, provider: CultureInfo.InvariantCulture);
        digits = digits[..count];
        text = prefix ? string.Concat(affix, digits) : string.Concat(digits, affix);
        return text;
    }
}
