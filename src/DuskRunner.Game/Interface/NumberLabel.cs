using System.Globalization;

namespace DuskRunner.Game.Interface;

/// <summary>
/// A number written with a fixed prefix or suffix, remade only when the number changes, so that a label
/// refreshed every frame allocates nothing in steady state.
/// </summary>
public sealed class NumberLabel(string affix, bool prefix = false)
{
    private int last;
    private string? text;

    public string For(int value)
    {
        if (text is not null && value == last) return text;
        last = value;
        string digits = value.ToString(CultureInfo.InvariantCulture);
        text = prefix ? affix + digits : digits + affix;
        return text;
    }
}
