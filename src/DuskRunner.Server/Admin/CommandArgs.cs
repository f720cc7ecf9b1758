using System.Globalization;

namespace DuskRunner.Server.Admin;

/// <summary>The words after an admin command: positional values and <c>--name value</c> options (each option takes a value).</summary>
public sealed class CommandArgs
{
    private static readonly string[] Known = ["board", "count", "out", "run"];
    private readonly List<string> positional = [];
    private readonly Dictionary<string, string> options = new(StringComparer.Ordinal);

    /// <summary>What is wrong with the words, or null.</summary>
    public string? Problem { get; private set; }

    public static CommandArgs Parse(IReadOnlyList<string> words)
    {
        var args = new CommandArgs();
        for (int i = 0; i < words.Count; i++)
        {
            string word = words[i];
            if (!word.StartsWith("--", StringComparison.Ordinal))
            {
                args.positional.Add(word);
                continue;
            }
            string name = word[2..];
            string? value = null;
            int equals = name.IndexOf('=', StringComparison.Ordinal);
            if (equals >= 0) (name, value) = (name[..equals], name[(equals + 1)..]);
            else if (i + 1 < words.Count) value = words[++i];
            if (!Known.Contains(name)) args.Problem ??= $"unknown option '--{name}'";
            else if (value is null) args.Problem ??= $"--{name} needs a value";
            else if (!args.options.TryAdd(name, value)) args.Problem ??= $"--{name} is given twice";
        }
        return args;
    }

    public string? Positional(int index) => index < positional.Count ? positional[index] : null;

    public string? Option(string name) => options.GetValueOrDefault(name);

    /// <summary>A positional player or run id (a whole number from 1 on), or null.</summary>
    public long? Id(int index) =>
        long.TryParse(Positional(index), NumberStyles.None, CultureInfo.InvariantCulture, out long id) && id > 0 ? id : null;

    /// <summary>An option's whole number; <paramref name="absent"/> when not given, null when not a number.</summary>
    public long? Number(string name, long absent) =>
        Option(name) is not { } text ? absent
            : long.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out long n) ? n : null;
}
