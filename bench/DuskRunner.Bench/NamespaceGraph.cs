/*
 * Builds a graph of which project namespace uses which by reading C# tokens, without compiling.
 * Run first passes each file through ReadDeclarations, which must come before DeclaredTypes
 * because it sets the namespace and the depth where types are declared. With all types and
 * namespaces collected, a second pass sends each name chain to Resolve and counts the result on an
 * edge between two namespaces. Write prints the edges and unneeded usings, then finds cycles with
 * StronglyConnected and ShortestPath.
 */
using System.Globalization;

namespace DuskRunner.Bench;

/// <summary>
/// <c>--namespaces [--top] [project folder]</c>: which namespace of a project (the Game's by default) uses which,
/// and the cycles among them, read from the source. A use is a using directive or a name in the code that C#
/// would take for a type of another of the project's namespaces: a name a using brings in, a name from an
/// enclosing namespace, or a qualified name (<c>Run.Player</c>, <c>DuskRunner.Game.Run.Player</c>). Comments,
/// strings and names after a dot are not read as uses (so a using that only brings extension methods shows as one
/// no name needs). <c>--top</c> joins each namespace into its first level
/// (<c>Content.Art</c> into <c>Content</c>).
/// </summary>
public static class NamespaceGraph
{
    /// <summary>
    /// The values index Use.ByKind, so a new kind needs a longer array there and a new column in
    /// Write.
    /// </summary>
    private enum UseKind { Named, Enclosing, Qualified }

    /// <summary>
    /// For a static or alias using, Namespace is that of the named type. Line also takes part in
    /// the record's equality, so the same directive written on two lines stays two dictionary keys.
    /// </summary>
    private sealed record Using(string Namespace, int Line, string? Alias, bool Static);

    private sealed class SourceFile(string path, List<CodeTokens.Token> tokens)
    {
        public string Path { get; } = path;
        public List<CodeTokens.Token> Tokens { get; } = tokens;
        public string Namespace { get; set; } = "";
        /// <summary>
        /// Brace depth at which the file's types stand: 0 under a file-scoped namespace or none, 1
        /// inside a namespace block.
        /// </summary>
        public int TopDepth { get; set; }
        public List<Using> Usings { get; } = new();
        /// <summary>Token indices of the using directives and the namespace declaration, which are not code.</summary>
        public HashSet<int> Directive { get; } = new();
    }

    /// <summary>
    /// One edge of the graph. References counts names in the code and Usings counts directives, so
    /// an edge with no references rests on a using alone.
    /// </summary>
    private sealed class Use
    {
        public int References;
        public int Usings;
        public readonly HashSet<string> Files = new();
        public readonly int[] ByKind = new int[3];
    }

    public static int Run(string[] args)
    {
        bool top = args.Contains("--top");
        string? folder = args.FirstOrDefault(a => !a.StartsWith("--", StringComparison.Ordinal));
        folder ??= Path.Combine(RepositoryRoot(), "src", "DuskRunner.Game");
        if (!Directory.Exists(folder))
        {
            Console.Error.WriteLine($"no such folder: {folder}");
            return 1;
        }
        folder = Path.GetFullPath(folder);
        // The folder's name is taken as the root namespace. The trailing separator is trimmed
        // because GetFileName would otherwise return an empty string.
        string root = Path.GetFileName(folder.TrimEnd(Path.DirectorySeparatorChar));

        var files = new List<SourceFile>();
        foreach (var path in Directory.EnumerateFiles(folder, "*.cs", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            string relative = Path.GetRelativePath(folder, path).Replace('\\', '/');
            // Skips build output directly under the project folder only; a deeper folder named bin
            // or obj is still read.
            if (relative.StartsWith("obj/", StringComparison.Ordinal) || relative.StartsWith("bin/", StringComparison.Ordinal)) continue;
            var file = new SourceFile(relative, CodeTokens.Of(File.ReadAllText(path)));
            ReadDeclarations(file);
            files.Add(file);
        }

        // What the project declares, and every namespace a name could step into.
        var types = new Dictionary<string, HashSet<string>>(StringComparer.Ordinal);
        // Also holds namespaces outside the project, such as System and System.Text from a using,
        // so that Resolve recognises a name starting with one as a namespace.
        var known = new HashSet<string>(StringComparer.Ordinal);
        foreach (var file in files)
        {
            AddWithPrefixes(known, file.Namespace);
            foreach (var u in file.Usings) AddWithPrefixes(known, u.Namespace);
            if (!types.ContainsKey(file.Namespace)) types[file.Namespace] = new HashSet<string>(StringComparer.Ordinal);
            foreach (var name in DeclaredTypes(file)) types[file.Namespace].Add(name);
        }
        // The added dot keeps a sibling out: with root DuskRunner.Game, DuskRunner.Game.Run
        // belongs and DuskRunner.GameTools does not.
        var project = new HashSet<string>(types.Keys.Where(n => n == root || n.StartsWith(root + ".", StringComparison.Ordinal)), StringComparer.Ordinal);

        string Node(string ns) => top ? Top(root, ns) : ns;
        var uses = new SortedDictionary<(string From, string To), Use>();
        Use UseOf(string from, string to)
        {
            if (!uses.TryGetValue((from, to), out var use)) uses[(from, to)] = use = new Use();
            return use;
        }
        var unused = new List<string>();
        foreach (var file in files)
        {
            if (!project.Contains(file.Namespace)) continue;
            string from = Node(file.Namespace);
            var usedByUsing = new Dictionary<Using, int>();
            foreach (var u in file.Usings)
            {
                if (!project.Contains(u.Namespace)) continue;
                // Entered at zero before any name is read, so a directive that no name needs is
                // still there to report. This precedes the same-node check, so usings inside one
                // first-level group are checked too.
                usedByUsing[u] = 0;
                if (Node(u.Namespace) == from) continue;
                var use = UseOf(from, Node(u.Namespace));
                use.Usings++;
                use.Files.Add(file.Path);
            }
            var tokens = file.Tokens;
            for (int t = 0; t < tokens.Count; t++)
            {
                if (file.Directive.Contains(t) || !tokens[t].IsIdentifier) continue;
                bool afterGlobal = t > 0 && tokens[t - 1].Text == "::";
                // A name after a dot belongs to an expression such as a call's result, which
                // cannot be looked up by its text alone.
                if (t > 0 && tokens[t - 1].Text == ".") continue;
                var chain = new List<string> { tokens[t].Text };
                int end = t;
                // Collects a dotted name whole: Run.Player.Max becomes three parts, and end stops
                // on Max, from where the outer loop goes on.
                while (end + 2 < tokens.Count && tokens[end + 1].Text == "." && tokens[end + 2].IsIdentifier)
                {
                    chain.Add(tokens[end + 2].Text);
                    end += 2;
                }
                // The pattern fails on a null result, so unresolved names drop out here together
                // with those from outside the project.
                if (Resolve(file, chain, afterGlobal, known, types) is var (target, kind, via) && project.Contains(target))
                {
                    // Credits the directive even when both namespaces fall into one node, where no
                    // edge is drawn; otherwise --top would report needed usings as unneeded.
                    if (via is not null) usedByUsing[via] = usedByUsing.GetValueOrDefault(via) + 1;
                    if (Node(target) != from)
                    {
                        var use = UseOf(from, Node(target));
                        use.References++;
                        use.ByKind[(int)kind]++;
                        use.Files.Add(file.Path);
                    }
                }
                t = end;
            }
            foreach (var (u, count) in usedByUsing)
                if (count == 0 && u.Alias is null && !u.Static && u.Namespace != file.Namespace)
                    unused.Add($"{file.Path}:{u.Line} using {u.Namespace}");
        }

        var nodes = new SortedSet<string>(project.Select(Node), StringComparer.Ordinal);
        Write(root, folder, files.Count, nodes, uses, unused, top);
        return 0;
    }

    /// <summary>
    /// Fills in the file's namespace, depth and usings, and marks their tokens so that Run does not
    /// count them as references. Only depths 0 and 1 can hold such declarations.
    /// </summary>
    private static void ReadDeclarations(SourceFile file)
    {
        var tokens = file.Tokens;
        for (int t = 0; t < tokens.Count; t++)
        {
            var token = tokens[t];
            if (token.Depth > 1) continue;
            int start = t;
            // Steps onto "using" while start stays on "global", so both tokens are marked as part
            // of the directive.
            if (token.Text == "global" && t + 1 < tokens.Count && tokens[t + 1].Text == "using") t++;
            if (tokens[t].Text == "using" && tokens[t].Depth == file.TopDepth)
            {
                int k = t + 1;
                bool isStatic = k < tokens.Count && tokens[k].Text == "static";
                if (isStatic) k++;
                string? alias = null;
                if (k + 1 < tokens.Count && tokens[k].IsIdentifier && tokens[k + 1].Text == "=")
                {
                    alias = tokens[k].Text;
                    k += 2;
                }
                var name = DottedName(tokens, ref k);
                // A directive ends right after its name. This turns away using statements and
                // declarations: in "using var x = ...", the name read is "var" and the next token
                // is not a semicolon.
                if (name is null || k >= tokens.Count || tokens[k].Text != ";") continue;
                // A static or alias using names a type: its namespace is what the file uses.
                string ns = isStatic || alias is not null ? Parent(name) : name;
                // For "using static DuskRunner.Game.Run.Player" the recorded namespace is
                // DuskRunner.Game.Run.
                file.Usings.Add(new Using(ns, tokens[t].Line, alias, isStatic));
                for (int i = start; i <= k; i++) file.Directive.Add(i);
                t = k;
                continue;
            }
            // Not a directive, so any step past "global" is undone before the test for a
            // namespace.
            t = start;
            if (token.Text == "namespace")
            {
                int k = t + 1;
                var name = DottedName(tokens, ref k);
                if (name is null || k >= tokens.Count) continue;
                file.Namespace = name;
                file.TopDepth = tokens[k].Text == "{" ? 1 : 0;
                for (int i = t; i < k; i++) file.Directive.Add(i);
                // The loop's own increment then lands on the brace or semicolon after the name.
                t = k - 1;
            }
        }
    }

    /// <summary>
    /// Yields types declared directly in the namespace; nested ones lie deeper and are passed over.
    /// A name can come twice, since "record struct P" matches at both keywords, and the caller's
    /// set absorbs that.
    /// </summary>
    private static IEnumerable<string> DeclaredTypes(SourceFile file)
    {
        var tokens = file.Tokens;
        for (int t = 0; t + 1 < tokens.Count; t++)
        {
            if (tokens[t].Depth != file.TopDepth) continue;
            string word = tokens[t].Text;
            if (word is "class" or "struct" or "interface" or "enum" or "record")
            {
                int k = t + 1;
                if (word == "record" && tokens[k].Text is "struct" or "class") k++;
                // The identifier test drops a constraint such as "where T : class, new()", where a
                // comma follows the keyword.
                if (k < tokens.Count && tokens[k].IsIdentifier) yield return tokens[k].Text;
            }
            else if (word == "delegate")
            {
                int k = t + 1;
                while (k < tokens.Count && tokens[k].Text != "(") k++;
                // A delegate's name stands before the parameter list, after the return type, so it
                // is sought backwards from the parenthesis.
                int back = k - 1;
                if (back > t && tokens[back].Text == ">")
                {
                    int open = 1;
                    // Steps back over type parameters. In "delegate void Handler<T>(T x)" the
                    // count reaches 0 at "<", and the condition's decrement runs once more before
                    // the loop ends, leaving back on Handler.
                    while (--back > t && open > 0)
                        open += tokens[back].Text == ">" ? 1 : tokens[back].Text == "<" ? -1 : 0;
                }
                if (back > t && tokens[back].IsIdentifier) yield return tokens[back].Text;
            }
        }
    }

    // What a name in the code refers to, looked up the way C# does: each enclosing namespace from the innermost
    // out (its namespaces, then its types), then the file's using aliases and usings.
    private static (string Target, UseKind Kind, Using? Via)? Resolve(SourceFile file, List<string> chain, bool afterGlobal,
        HashSet<string> known, Dictionary<string, HashSet<string>> types)
    {
        // From DuskRunner.Game.Content.Art, Run.Player is tried as Run under that namespace, then
        // under DuskRunner.Game.Content, then under DuskRunner.Game, where DuskRunner.Game.Run is
        // known and holds Player. After "global::" only the outermost level counts.
        foreach (var level in afterGlobal ? [""] : Enclosing(file.Namespace))
        {
            string first = Join(level, chain[0]);
            if (known.Contains(first))
            {
                string ns = first;
                int k = 1;
                while (k < chain.Count && known.Contains(ns + "." + chain[k])) ns += "." + chain[k++];
                if (k < chain.Count && types.TryGetValue(ns, out var inside) && inside.Contains(chain[k])) return (ns, UseKind.Qualified, null);
                // Once the first part names a namespace, the search ends, even without a type
                // behind it; outer levels and usings are not tried.
                return null;
            }
            // The file's own namespace is the first level, so its types hide those a using brings
            // in.
            if (level.Length > 0 && types.TryGetValue(level, out var declared) && declared.Contains(chain[0]))
                return (level, UseKind.Enclosing, null);
        }
        if (afterGlobal) return null;
        foreach (var u in file.Usings)
            if (u.Alias == chain[0]) return (u.Namespace, UseKind.Named, u);
        // If two usings both offer the name, the first in the file gets the credit. Static usings
        // are left out because they bring in members, not the namespace's types.
        foreach (var u in file.Usings)
            if (u.Alias is null && !u.Static && types.TryGetValue(u.Namespace, out var imported) && imported.Contains(chain[0]))
                return (u.Namespace, UseKind.Named, u);
        return null;
    }

    private static void Write(string root, string folder, int fileCount, SortedSet<string> nodes,
        SortedDictionary<(string From, string To), Use> uses, List<string> unused, bool top)
    {
        var inv = CultureInfo.InvariantCulture;
        // The slice relies on each node being the root or starting with the root and a dot:
        // DuskRunner.Game.Run prints as Run.
        string Short(string ns) => ns == root ? "(root)" : ns[(root.Length + 1)..];
        Console.WriteLine(string.Format(inv, "namespaces of {0}{1}: {2}, from {3} files in {4}", root, top ? " (first level)" : "",
            nodes.Count, fileCount, folder));
        Console.WriteLine("uses (from -> to: name references, in how many files; using directives; references by kind)");
        foreach (var ((from, to), use) in uses)
            Console.WriteLine(string.Format(inv, "  {0,-36} {1,5} refs in {2,3} files, {3,3} usings   (named {4}, enclosing {5}, qualified {6})",
                Short(from) + " -> " + Short(to), use.References, use.Files.Count, use.Usings,
                use.ByKind[(int)UseKind.Named], use.ByKind[(int)UseKind.Enclosing], use.ByKind[(int)UseKind.Qualified]));

        Console.WriteLine(unused.Count == 0 ? "using directives that no name needs: none" : "using directives that no name needs (the use is a using alone):");
        foreach (var line in unused) Console.WriteLine("  " + line);

        // Each node gets an entry, if only an empty list, because the searches below index this
        // map without checking. Edges that come from a using alone count as well.
        var next = nodes.ToDictionary(n => n, n => uses.Keys.Where(k => k.From == n).Select(k => k.To).ToList(), StringComparer.Ordinal);
        var groups = StronglyConnected(nodes, next);
        var cyclic = groups.Where(g => g.Count > 1).ToList();
        Console.WriteLine(string.Format(inv, "groups a cycle joins (every namespace of a group reaches every other): {0}", cyclic.Count));
        foreach (var g in cyclic) Console.WriteLine(string.Format(inv, "  {0} namespaces: {1}", g.Count, string.Join(", ", g.Select(Short))));
        var alone = groups.Where(g => g.Count == 1).Select(g => Short(g[0])).Order(StringComparer.Ordinal).ToList();
        Console.WriteLine("in no cycle: " + (alone.Count == 0 ? "none" : string.Join(", ", alone)));

        // Fewest namespaces first, then by name.
        var cycles = new SortedSet<(int Length, string Text)>();
        foreach (var g in cyclic)
        {
            var inGroup = new HashSet<string>(g, StringComparer.Ordinal);
            foreach (var from in g)
                foreach (var to in next[from])
                    if (inGroup.Contains(to) && ShortestPath(to, from, next, inGroup) is { } back)
                    {
                        // The path back ends at the edge's start, so that last node is dropped and
                        // put in front: for edge A -> B and path B, C, A the cycle is A, B, C.
                        var cycle = Rotate([from, .. back[..^1]]);
                        cycles.Add((cycle.Count, string.Join(" -> ", cycle.Append(cycle[0]).Select(Short))));
                    }
        }
        Console.WriteLine(string.Format(inv, "shortest cycle through each use inside a group: {0}", cycles.Count));
        foreach (var (_, text) in cycles) Console.WriteLine("  " + text);
    }

    /// <summary>
    /// Tarjan's algorithm: index is the order of first visit, low the smallest index known to be
    /// reachable within the open nodes. With A -&gt; B, B -&gt; A and B -&gt; C, C closes alone
    /// first, then A and B come out together because low of B fell to A's 0.
    /// </summary>
    private static List<List<string>> StronglyConnected(SortedSet<string> nodes, Dictionary<string, List<string>> next)
    {
        int counter = 0;
        var index = new Dictionary<string, int>();
        var low = new Dictionary<string, int>();
        var stack = new Stack<string>();
        var onStack = new HashSet<string>();
        var groups = new List<List<string>>();
        void Visit(string v)
        {
            index[v] = low[v] = counter++;
            stack.Push(v);
            onStack.Add(v);
            foreach (var w in next[v])
            {
                if (!index.ContainsKey(w))
                {
                    Visit(w);
                    low[v] = Math.Min(low[v], low[w]);
                }
                else if (onStack.Contains(w)) low[v] = Math.Min(low[v], index[w]);
            }
            // Only the first visited node of a group keeps low equal to its index; everything
            // above it on the stack is its group.
            if (low[v] != index[v]) return;
            var group = new List<string>();
            string x;
            do
            {
                x = stack.Pop();
                onStack.Remove(x);
                group.Add(x);
            } while (x != v);
            group.Sort(StringComparer.Ordinal);
            groups.Add(group);
        }
        foreach (var n in nodes)
            if (!index.ContainsKey(n)) Visit(n);
        return groups;
    }

    // The nodes from start to goal inside the group, both included, by fewest steps (ties by name).
    private static List<string>? ShortestPath(string start, string goal, Dictionary<string, List<string>> next, HashSet<string> inGroup)
    {
        // Serves as both the visited set and the trail back; the null at start ends the walk that
        // rebuilds the path.
        var before = new Dictionary<string, string?>(StringComparer.Ordinal) { [start] = null };
        var queue = new Queue<string>();
        queue.Enqueue(start);
        while (queue.Count > 0)
        {
            var v = queue.Dequeue();
            if (v == goal)
            {
                var path = new List<string>();
                for (string? n = v; n is not null; n = before[n]) path.Add(n);
                path.Reverse();
                return path;
            }
            // TryAdd succeeds only for the first node to reach w, which in breadth-first order
            // gives the fewest steps; sorting settles ties the same way on each run.
            foreach (var w in next[v].Order(StringComparer.Ordinal))
                if (inGroup.Contains(w) && before.TryAdd(w, v)) queue.Enqueue(w);
        }
        return null;
    }

    // A cycle's nodes starting from the first by name, so each cycle is written one way.
    private static List<string> Rotate(List<string> cycle)
    {
        int first = 0;
        for (int i = 1; i < cycle.Count; i++)
            if (string.CompareOrdinal(cycle[i], cycle[first]) < 0) first = i;
        // For B, C, A the smallest name is at 2, so the result is A followed by B, C; the
        // direction of the cycle is kept.
        return [.. cycle[first..], .. cycle[..first]];
    }

    /// <summary>
    /// Reads a name such as A.B.C from position k, dropping a leading "global::", and leaves k on
    /// the token after it, which callers test for the ending. Returns null if no identifier stands
    /// there.
    /// </summary>
    private static string? DottedName(List<CodeTokens.Token> tokens, ref int k)
    {
        if (k < tokens.Count && tokens[k].Text == "global" && k + 1 < tokens.Count && tokens[k + 1].Text == "::") k += 2;
        if (k >= tokens.Count || !tokens[k].IsIdentifier) return null;
        string name = tokens[k++].Text;
        while (k + 1 < tokens.Count && tokens[k].Text == "." && tokens[k + 1].IsIdentifier)
        {
            name += "." + tokens[k + 1].Text;
            k += 2;
        }
        return name;
    }

    /// <summary>
    /// Innermost first: "A.B" gives "A.B", "A" and last "", the global namespace.
    /// </summary>
    private static IEnumerable<string> Enclosing(string ns)
    {
        for (string level = ns; level.Length > 0; level = Parent(level)) yield return level;
        yield return "";
    }

    private static void AddWithPrefixes(HashSet<string> set, string ns)
    {
        for (string level = ns; level.Length > 0; level = Parent(level)) set.Add(level);
    }

    /// <summary>
    /// A name without a dot has the parent "", which is what ends the loops that climb through it.
    /// </summary>
    private static string Parent(string ns) => ns.LastIndexOf('.') is var dot and >= 0 ? ns[..dot] : "";

    private static string Join(string level, string name) => level.Length == 0 ? name : level + "." + name;

    private static string Top(string root, string ns)
    {
        // The root stays itself, and the search below never starts past the end. With root
        // DuskRunner.Game, DuskRunner.Game.Content.Art is cut to DuskRunner.Game.Content.
        if (ns.Length <= root.Length) return ns;
        int dot = ns.IndexOf('.', root.Length + 1);
        return dot < 0 ? ns : ns[..dot];
    }

    private static string RepositoryRoot()
    {
        // Climbs from the current folder first and then from the program's own, so it also works
        // when started elsewhere, as long as the build output lies inside the repository.
        foreach (var start in new[] { Directory.GetCurrentDirectory(), AppContext.BaseDirectory })
            for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
                if (File.Exists(Path.Combine(dir.FullName, "DuskRunner.slnx"))) return dir.FullName;
        throw new InvalidOperationException("run it inside the repository, or name the project folder");
    }
}
