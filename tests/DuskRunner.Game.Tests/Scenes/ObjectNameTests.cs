/*
 * Scans the game's source text line by line and fails with a list of places where an object lookup
 * is given a string literal.
 */
using System.Text.RegularExpressions;
using DuskRunner.Game.Tests.Replay;

namespace DuskRunner.Game.Tests.Scenes;

/// <summary>Builders and behaviours agree on object names through <see cref="ObjectNames"/>, never through a typed string.</summary>
public sealed partial class ObjectNameTests
{
    /// <summary>
    /// The quote must follow the opening parenthesis directly, so Find("Sun") matches while
    /// Find(ObjectNames.Player) does not. Require is matched with a single plain type name between
    /// its angle brackets.
    /// </summary>
    [GeneratedRegex(@"\b(Find|RequireObject|Require<\w+>|FindWithTag|FindGameObjectsWithTag|CompareTag)\(""")]
    private static partial Regex LiteralLookup();

    [Fact]
    public void No_game_code_looks_an_object_up_by_a_literal_name_or_tag()
    {
        string src = Path.Combine(DeterminismTests.RepositoryRoot(), "src", "DuskRunner.Game");
        var found = new List<string>();
        foreach (var file in Directory.EnumerateFiles(src, "*.cs", SearchOption.AllDirectories))
        {
            if (file.Contains("/obj/") || file.Contains("/bin/")) continue;
            var lines = File.ReadAllLines(file);
            for (int i = 0; i < lines.Length; i++)
                if (LiteralLookup().IsMatch(lines[i])) found.Add($"{Path.GetRelativePath(src, file)}:{i + 1}: {lines[i].Trim()}");
        }
        Assert.True(found.Count == 0, "use ObjectNames for these lookups:\n" + string.Join('\n', found));
    }
}
