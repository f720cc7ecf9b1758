using System.Collections.Generic;
using System.Collections.Immutable;
using System.Linq;
using System.Text;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.CSharp.Syntax;

namespace DuskRunner.Generators;

/// <summary>
/// Writes the field copier of every concrete component kind of the assembly being compiled, so that copying and
/// refilling components needs neither reflection nor a run-time compiler. The copiers follow the engine's rules
/// (ComponentCopier): the kind's fields and those of its bases up to Behaviour or Component; public and [SceneData]
/// fields are copied (values and texts as they are, other references through ObjectCloner.CopyValue); every other
/// field goes back to its value on a pristine instance, made once per kind when the copier is first asked for, or
/// makes the kind one that cannot be reset. Fields the assembly cannot name are reached with UnsafeAccessor. A kind
/// the generated code cannot name, or whose bases lie in another assembly (their private fields are not visible
/// here), gets no copier and keeps the engine's run-time one. All copiers are registered by a module initializer.
/// </summary>
[Generator(LanguageNames.CSharp)]
public sealed class ComponentCopierGenerator : IIncrementalGenerator
{
    private const string ComponentName = "DuskRunner.Engine.Scenes.Component";
    private const string BehaviourName = "DuskRunner.Engine.Scenes.Behaviour";
    private const string SceneDataName = "DuskRunner.Engine.Scenes.SceneDataAttribute";

    private static readonly SymbolDisplayFormat Qualified = SymbolDisplayFormat.FullyQualifiedFormat;

    public void Initialize(IncrementalGeneratorInitializationContext context)
    {
        var kinds = context.SyntaxProvider
            .CreateSyntaxProvider(
                static (node, _) => node is ClassDeclarationSyntax { BaseList: not null },
                static (ctx, ct) => Describe(ctx.SemanticModel.GetDeclaredSymbol((ClassDeclarationSyntax)ctx.Node, ct) as INamedTypeSymbol, ctx.SemanticModel.Compilation))
            .Where(static k => k is not null)
            .Collect();
        var assembly = context.CompilationProvider.Select(static (c, _) => c.AssemblyName ?? "Assembly");
        context.RegisterSourceOutput(kinds.Combine(assembly), static (spc, pair) => Emit(spc, pair.Left!, pair.Right));
    }

    /// <summary>The copier's source for a concrete component kind (its full name first, for ordering), or null.</summary>
    private static KindSource? Describe(INamedTypeSymbol? type, Compilation compilation)
    {
        if (type is null || type.IsAbstract || type.IsGenericType || type.IsStatic) return null;
        var component = compilation.GetTypeByMetadataName(ComponentName);
        var behaviour = compilation.GetTypeByMetadataName(BehaviourName);
        var sceneData = compilation.GetTypeByMetadataName(SceneDataName);
        if (component is null || behaviour is null || sceneData is null) return null;
        if (!DerivesFrom(type, component)) return null;
        var name = type.ToDisplayString(Qualified);
        var own = compilation.Assembly;
        string? reason = null;
        if (!compilation.IsSymbolAccessibleWithin(type, own)) reason = "the kind is not visible to the assembly";
        else if (!type.InstanceConstructors.Any(c => c.Parameters.Length == 0 && c.DeclaredAccessibility == Accessibility.Public))
            reason = "no public constructor without parameters";

        var copies = new List<FieldPlan>();
        var readOnlyCopies = new List<FieldPlan>();
        var resets = new List<FieldPlan>();
        for (var k = type; reason is null && k is not null && !Same(k, behaviour) && !Same(k, component); k = k.BaseType)
        {
            if (!SymbolEqualityComparer.Default.Equals(k.ContainingAssembly, own))
            {
                reason = $"its base {k.ToDisplayString()} is in another assembly";
                break;
            }
            if (!compilation.IsSymbolAccessibleWithin(k, own))
            {
                reason = $"its base {k.ToDisplayString()} is not visible to the assembly";
                break;
            }
            foreach (var member in k.GetMembers())
            {
                FieldPlan plan;
                bool copied;
                if (member is IFieldSymbol f && !f.IsStatic && !f.IsConst)
                {
                    plan = new FieldPlan(f.Name, f.Type, f.IsReadOnly, k, Direct(f, compilation, own), FieldKind(f.Type));
                    copied = f.DeclaredAccessibility == Accessibility.Public
                        || f.GetAttributes().Any(a => SymbolEqualityComparer.Default.Equals(a.AttributeClass, sceneData));
                }
                else if (member is IEventSymbol e && IsFieldLike(e))
                {
                    // The compiler's symbols leave out the private field behind an event declared like a field.
                    plan = new FieldPlan(e.Name, e.Type, false, k, false, ValueKind.Reference);
                    copied = HasFieldAttribute(e, sceneData, compilation);
                }
                else continue;
                if (!compilation.IsSymbolAccessibleWithin(plan.Type, own))
                {
                    reason = $"the type of its field {k.Name}.{plan.Name} is not visible to the assembly";
                    break;
                }
                if (copied) (plan.IsReadOnly ? readOnlyCopies : copies).Add(plan);
                else resets.Add(plan);
            }
        }
        if (reason is not null) return new KindSource(name, null, reason);
        return new KindSource(name, Write(type, name, copies.Concat(readOnlyCopies).ToList(), resets), null);
    }

    private static bool DerivesFrom(INamedTypeSymbol type, INamedTypeSymbol baseType)
    {
        for (var k = type.BaseType; k is not null; k = k.BaseType)
            if (Same(k, baseType)) return true;
        return false;
    }

    private static bool IsFieldLike(IEventSymbol e) =>
        !e.IsStatic && !e.IsAbstract && !e.IsExtern
        && e.DeclaringSyntaxReferences.Any(r => r.GetSyntax() is VariableDeclaratorSyntax { Parent.Parent: EventFieldDeclarationSyntax });

    // An attribute given to an event's field ([field: ...]) is on neither symbol: it is found in the declaration.
    private static bool HasFieldAttribute(IEventSymbol e, INamedTypeSymbol attribute, Compilation compilation)
    {
        foreach (var reference in e.DeclaringSyntaxReferences)
        {
            if (reference.GetSyntax() is not VariableDeclaratorSyntax { Parent.Parent: EventFieldDeclarationSyntax declaration }) continue;
            var model = compilation.GetSemanticModel(declaration.SyntaxTree);
            foreach (var list in declaration.AttributeLists)
            {
                if (list.Target?.Identifier.ValueText != "field") continue;
                foreach (var a in list.Attributes)
                    if (model.GetSymbolInfo(a).Symbol?.ContainingType is { } type && SymbolEqualityComparer.Default.Equals(type, attribute))
                        return true;
            }
        }
        return false;
    }

    private static bool Same(ITypeSymbol a, ITypeSymbol b) => SymbolEqualityComparer.Default.Equals(a, b);

    // A field the generated code may read and write by name; any other goes through an accessor.
    private static bool Direct(IFieldSymbol f, Compilation compilation, IAssemblySymbol own) =>
        !f.IsReadOnly && !f.IsImplicitlyDeclared && f.AssociatedSymbol is null && SyntaxFacts.IsValidIdentifier(f.Name)
        && compilation.IsSymbolAccessibleWithin(f, own);

    private static ValueKind FieldKind(ITypeSymbol type)
    {
        if (type.IsValueType || type.SpecialType == SpecialType.System_String) return ValueKind.Value;
        if (type is INamedTypeSymbol { IsGenericType: true } named
            && named.ContainingNamespace?.ToDisplayString() == "System.Collections.Generic"
            && named.OriginalDefinition.MetadataName is "List`1" or "HashSet`1" or "Dictionary`2" or "Queue`1" or "Stack`1")
            return ValueKind.ClearedCollection;
        return ValueKind.Reference;
    }

    private static string Write(INamedTypeSymbol type, string name, List<FieldPlan> copies, List<FieldPlan> resets)
    {
        var cls = "Copier_" + Identifier(type.ToDisplayString(SymbolDisplayFormat.FullyQualifiedFormat).Replace("global::", ""));
        var sb = new StringBuilder();
        sb.Append("file sealed class ").Append(cls).AppendLine(" : global::DuskRunner.Engine.Scenes.CompiledComponentCopier");
        sb.AppendLine("{");
        var all = copies.Concat(resets).ToList();
        for (int i = 0; i < all.Count; i++)
        {
            var p = all[i];
            if (p.Direct) continue;
            p.Accessor = "F" + i;
            sb.Append("    [global::System.Runtime.CompilerServices.UnsafeAccessor(global::System.Runtime.CompilerServices.UnsafeAccessorKind.Field, Name = \"")
                .Append(p.Name).AppendLine("\")]");
            sb.Append("    private static extern ref ").Append(p.Type.ToDisplayString(Qualified)).Append(' ').Append(p.Accessor)
                .Append('(').Append(p.Declaring.ToDisplayString(Qualified)).AppendLine(" o);");
        }
        // The fields whose reset is decided on the pristine instance: 1 = cleared, 2 = set to the pristine value.
        var decided = resets.Where(p => p.Kind == ValueKind.ClearedCollection || (p.Kind == ValueKind.Reference && !p.IsReadOnly)).ToList();
        for (int i = 0; i < decided.Count; i++) decided[i].Mode = "mode" + i;
        if (resets.Count > 0) sb.Append("    private readonly ").Append(name).AppendLine(" pristine;");
        foreach (var p in decided) sb.Append("    private readonly byte ").Append(p.Mode).AppendLine(";");
        sb.AppendLine("    private readonly bool canReset;");
        sb.AppendLine();
        sb.Append("    public ").Append(cls).AppendLine("()");
        sb.AppendLine("    {");
        sb.AppendLine("        bool resettable = true;");
        if (resets.Count > 0)
        {
            sb.Append("        pristine = new ").Append(name).AppendLine("();");
            // Once the kind cannot be reset the remaining fields do not matter.
            foreach (var p in resets)
            {
                if (p.Kind == ValueKind.Value) continue; // a value or a text: always the pristine instance's
                var start = Read(p, "pristine");
                sb.AppendLine("        if (resettable)");
                sb.AppendLine("        {");
                if (p.Kind == ValueKind.ClearedCollection)
                {
                    sb.Append("            if (").Append(start).Append(" is not null && ").Append(start).Append(".Count == 0) ").Append(p.Mode).AppendLine(" = 1;");
                    sb.Append("            else ");
                }
                else sb.Append("            ");
                if (p.IsReadOnly)
                    sb.Append("resettable = ").Append(start).AppendLine(" is null;");
                else
                    sb.Append("if (").Append(start).Append(" is null) ").Append(p.Mode).AppendLine(" = 2; else resettable = false;");
                sb.AppendLine("        }");
            }
        }
        sb.AppendLine("        canReset = resettable;");
        sb.AppendLine("    }");
        sb.AppendLine();
        sb.AppendLine("    public override bool CanReset => canReset;");
        sb.AppendLine();
        sb.Append("    public override global::DuskRunner.Engine.Scenes.Component Create() => new ").Append(name).AppendLine("();");
        sb.AppendLine();
        sb.AppendLine("    public override void Copy(global::DuskRunner.Engine.Scenes.Component from, global::DuskRunner.Engine.Scenes.Component to, global::DuskRunner.Engine.Scenes.ObjectCloner cloner)");
        sb.AppendLine("    {");
        if (copies.Count > 0)
        {
            sb.Append("        var f = (").Append(name).AppendLine(")from;");
            sb.Append("        var t = (").Append(name).AppendLine(")to;");
            foreach (var p in copies)
            {
                var value = Read(p, "f");
                if (p.Kind != ValueKind.Value) value = "(" + p.Type.ToDisplayString(Qualified) + ")cloner.CopyValue(" + value + ")";
                sb.Append("        ").Append(Read(p, "t")).Append(" = ").Append(value).AppendLine(";");
            }
        }
        sb.AppendLine("    }");
        sb.AppendLine();
        sb.AppendLine("    public override void Reset(global::DuskRunner.Engine.Scenes.Component target)");
        sb.AppendLine("    {");
        sb.AppendLine("        if (!canReset) throw new global::System.InvalidOperationException($\"a {target.GetType().Name} cannot be put back to its construction defaults\");");
        if (resets.Count > 0)
        {
            sb.Append("        var t = (").Append(name).AppendLine(")target;");
            sb.AppendLine("        var p = pristine;");
            foreach (var p in resets)
            {
                var field = Read(p, "t");
                if (p.Kind == ValueKind.Value)
                {
                    // Read-only values and texts are still the constructor's.
                    if (!p.IsReadOnly) sb.Append("        ").Append(field).Append(" = ").Append(Read(p, "p")).AppendLine(";");
                    continue;
                }
                if (p.Kind == ValueKind.ClearedCollection)
                    sb.Append("        if (").Append(p.Mode).Append(" == 1) ").Append(field).AppendLine(".Clear();");
                if (!p.IsReadOnly)
                    sb.Append("        if (").Append(p.Mode).Append(" == 2) ").Append(field).Append(" = ").Append(Read(p, "p")).AppendLine(";");
            }
        }
        sb.AppendLine("    }");
        sb.AppendLine("}");
        return sb.ToString();
    }

    private static string Read(FieldPlan p, string instance) =>
        p.Accessor is null ? instance + "." + Escaped(p.Name) : p.Accessor + "(" + instance + ")";

    private static string Escaped(string name) => SyntaxFacts.GetKeywordKind(name) != SyntaxKind.None ? "@" + name : name;

    private static string Identifier(string text)
    {
        var sb = new StringBuilder(text.Length);
        foreach (var c in text) sb.Append(char.IsLetterOrDigit(c) ? c : '_');
        return sb.ToString();
    }

    private static void Emit(SourceProductionContext context, ImmutableArray<KindSource?> kinds, string assembly)
    {
        var unique = kinds.Where(k => k is not null).Select(k => k!).GroupBy(k => k.Name).Select(g => g.First()).OrderBy(k => k.Name, System.StringComparer.Ordinal).ToList();
        if (unique.Count == 0) return;
        var sb = new StringBuilder();
        sb.AppendLine("// <auto-generated/>");
        sb.AppendLine("#nullable disable");
        sb.AppendLine("#pragma warning disable CA2255 // the copiers are registered as the assembly loads, before any component exists");
        sb.AppendLine();
        sb.Append("namespace ").Append(Identifier(assembly).Replace('_', '.')).AppendLine(".Generated;");
        sb.AppendLine();
        foreach (var k in unique.Where(k => k.Reason is not null))
            sb.Append("// ").Append(k.Name).Append(" keeps the run-time copier: ").AppendLine(k.Reason);
        sb.AppendLine("internal static class GeneratedComponentCopiers");
        sb.AppendLine("{");
        sb.AppendLine("    [global::System.Runtime.CompilerServices.ModuleInitializer]");
        sb.AppendLine("    internal static void Register()");
        sb.AppendLine("    {");
        foreach (var k in unique.Where(k => k.Source is not null))
            sb.Append("        global::DuskRunner.Engine.Scenes.CompiledComponentCopier.Register(typeof(").Append(k.Name)
                .Append("), static () => new Copier_").Append(Identifier(k.Name.Replace("global::", ""))).AppendLine("());");
        sb.AppendLine("    }");
        sb.AppendLine("}");
        foreach (var k in unique.Where(k => k.Source is not null))
        {
            sb.AppendLine();
            sb.Append(k.Source);
        }
        context.AddSource("ComponentCopiers.g.cs", sb.ToString());
    }

    private enum ValueKind { Value, ClearedCollection, Reference }

    private sealed class FieldPlan(string name, ITypeSymbol type, bool isReadOnly, INamedTypeSymbol declaring, bool direct, ValueKind kind)
    {
        public string Name { get; } = name;
        public ITypeSymbol Type { get; } = type;
        public bool IsReadOnly { get; } = isReadOnly;
        public INamedTypeSymbol Declaring { get; } = declaring;
        public bool Direct { get; } = direct;
        public ValueKind Kind { get; } = kind;
        public string? Accessor { get; set; }
        public string? Mode { get; set; }
    }

    /// <summary>One kind's copier source, or the reason it has none. Compared by value, so unchanged kinds are not rewritten.</summary>
    private sealed record KindSource(string Name, string? Source, string? Reason);
}
