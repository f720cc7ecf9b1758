using System.Globalization;

namespace DuskRunner.Server.Http;

/// <summary>Player ids as they appear in paths and bodies: positive decimal integers, digits only.</summary>
public static class Ids
{
    public static long? Parse(string? text) =>
        text is { Length: > 0 and <= 19 } && long.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out long id) && id > 0 ? id : null;
}
