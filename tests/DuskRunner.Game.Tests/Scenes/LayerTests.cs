/*
 * Enforces the layering by reading the source text under src/DuskRunner.Game instead of the
 * compiled types. Each row names a layer and the namespaces above it. The test picks the files
 * whose namespace is that layer, blanks comments and string literals, and looks for forbidden
 * names with two patterns, one for using directives and one for qualified names. Hits are gathered
 * and reported together.
 */
using System.Text.RegularExpressions;
using DuskRunner.Game.Tests.Replay;

namespace DuskRunner.Game.Tests.Scenes;

/// <summary>
/// The Game's layers: the scene builders on top, the run (with the content and the object pool) at the bottom. The
/// code of a namespace names nothing of a namespace above it: no using directive, no qualified name.
/// </summary>
public sealed class LayerTests
{
    /// <summary>
    /// One string and not an array, so that the attribute rows can join it to other names as a
    /// constant. The test splits it at the spaces.
    /// </summary>
    private const string AboveTheRun = "Abilities Autoplay Daily Ghosts Interface Online Profile Replay Scenes";

    /// <summary>
    /// Captures only the first part after DuskRunner.Game. For the bare root namespace the group is
    /// empty, so such a file belongs to no layer.
    /// </summary>
    private static readonly Regex FileNamespace = new(@"^\s*namespace\s+DuskRunner\.Game(?:\.(\w+))?", RegexOptions.Multiline);
    private static readonly Regex UsingDirective = new(@"^\s*using\s+(?:\w+\s*=\s*)?DuskRunner\.Game\.(\w+)", RegexOptions.Multiline);
    // DuskRunner.Game.X.Type, Game.X.Type, or X.Type as the enclosing namespace DuskRunner.Game resolves it.
    private static readonly Regex QualifiedName = new(@"(?<![\w.])(?:(?:global::)?DuskRunner\.)?(?:Game\.)?(\w+)\.\w+");
    private static readonly Regex Comment = new(@"//.*$", RegexOptions.Multiline);
    private static readonly Regex Literal = new(@"@?\$?""(?:[^""\\\n]|\\.)*""");

    /// <summary>
    /// The rows from Abilities down may name each other and the layers below them; only Autoplay
    /// and Scenes are barred.
    /// </summary>
    [Theory]
    [InlineData("Run", AboveTheRun)]
    [InlineData("Content", "Run " + AboveTheRun)]
    [InlineData("ObjectPool", "Run " + AboveTheRun)]
    [InlineData("Abilities", "Autoplay Scenes")]
    [InlineData("Daily", "Autoplay Scenes")]
    [InlineData("Ghosts", "Autoplay Scenes")]
    [InlineData("Interface", "Autoplay Scenes")]
    [InlineData("Online", "Autoplay Scenes")]
    [InlineData("Profile", "Autoplay Scenes")]
    [InlineData("Replay", "Autoplay Scenes")]
    public void A_namespace_names_nothing_of_the_layers_above_it(string layer, string above)
    {
        var forbidden = above.Split(' ').ToHashSet(StringComparer.Ordinal);
        string src = Path.Combine(DeterminismTests.RepositoryRoot(), "src", "DuskRunner.Game");
        var problems = new List<string>();
        int files = 0;
        foreach (var file in Directory.EnumerateFiles(src, "*.cs", SearchOption.AllDirectories))
        {
            string relative = Path.GetRelativePath(src, file).Replace('\\', '/');
            // Build output is skipped.
            if (relative.StartsWith("obj/", StringComparison.Ordinal) || relative.StartsWith("bin/", StringComparison.Ordinal)) continue;
            string code = Literal.Replace(Comment.Replace(File.ReadAllText(file), ""), "\"\"");
            if (FileNamespace.Match(code) is not { Success: true } ns || ns.Groups[1].Value != layer) continue;
            files++;
            foreach (Match use in UsingDirective.Matches(code))
                if (forbidden.Contains(use.Groups[1].Value)) problems.Add($"{relative}: {use.Value.Trim()}");
            foreach (Match name in QualifiedName.Matches(code))
                if (forbidden.Contains(name.Groups[1].Value)) problems.Add($"{relative}: {name.Value}");
        }
        // A layer that was renamed or misspelled would match no file and pass unchecked without
        // this.
        Assert.True(files > 0, $"no file of the namespace {layer}");
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }
}
