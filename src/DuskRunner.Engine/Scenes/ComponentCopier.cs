using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Linq.Expressions;
using System.Reflection;

namespace DuskRunner.Engine.Scenes;

/// <summary>
/// The field copier of one behaviour type, made once per type: <see cref="Copy"/> copies the public and
/// <see cref="SceneDataAttribute"/> fields into a copy (values directly, references through the cloner's map),
/// and <see cref="Reset"/> puts the other fields back to their construction defaults, so that a destroyed copy can
/// be handed out again as if new. A kind whose assembly was compiled with the game's copier generator uses the copier
/// written then (<see cref="CompiledComponentCopier"/>); any other kind gets one compiled here from expression trees
/// (a native build has no compiler and interprets those, slowly). Neither reads fields by reflection nor boxes values
/// while a game runs.
/// </summary>
internal sealed class ComponentCopier
{
    private static readonly ConcurrentDictionary<Type, ComponentCopier> Copiers = new();
    private static readonly Type[] ClearedCollections = [typeof(List<>), typeof(HashSet<>), typeof(Dictionary<,>), typeof(Queue<>), typeof(Stack<>)];

    private readonly CompiledComponentCopier? compiled;
    private readonly Type type;
    private readonly Action<Component, Component, ObjectCloner> copy = static (_, _, _) => { };
    private readonly Action<Component>? reset;
    private readonly List<FieldInfo> readOnlyCopies = new();

    private ComponentCopier(Type type, CompiledComponentCopier compiled)
    {
        this.type = type;
        this.compiled = compiled;
    }

    // Component kinds are the game's own classes; its published build keeps the game's assemblies whole and trims
    // only the framework's, so their fields and constructors are there to be found. The collections' members found
    // by name are kept by the dependencies below.
    [UnconditionalSuppressMessage("Trimming", "IL2067", Justification = "Component kinds live in the game's untrimmed assemblies.")]
    [UnconditionalSuppressMessage("Trimming", "IL2070", Justification = "Component kinds live in the game's untrimmed assemblies.")]
    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "Clear() of the cleared collections is kept by the dependencies.")]
    [DynamicDependency("Clear", typeof(List<>))]
    [DynamicDependency("Clear", typeof(HashSet<>))]
    [DynamicDependency("Clear", typeof(Dictionary<,>))]
    [DynamicDependency("Clear", typeof(Queue<>))]
    [DynamicDependency("Clear", typeof(Stack<>))]
    private ComponentCopier(Type type)
    {
        this.type = type;
        var copyValueMethod = typeof(ObjectCloner).GetMethod(nameof(ObjectCloner.CopyValue), BindingFlags.Instance | BindingFlags.Public)!;
        var from = Expression.Parameter(typeof(Component), "from");
        var to = Expression.Parameter(typeof(Component), "to");
        var cloner = Expression.Parameter(typeof(ObjectCloner), "cloner");
        var target = Expression.Parameter(typeof(Component), "target");
        var typedFrom = Expression.Convert(from, type);
        var typedTo = Expression.Convert(to, type);
        var typedTarget = Expression.Convert(target, type);
        var copies = new List<Expression>();
        var resets = new List<Expression>();
        bool resettable = true;
        object? pristine = null;

        for (var k = type; k is not null && k != typeof(Behaviour) && k != typeof(Component); k = k.BaseType)
        {
            foreach (var f in k.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsLiteral) continue;
                if (f.IsPublic || f.IsDefined(typeof(SceneDataAttribute), false))
                {
                    if (f.IsInitOnly)
                    {
                        // A compiled assignment cannot write a read-only field; such fields are rare.
                        readOnlyCopies.Add(f);
                        continue;
                    }
                    Expression value = Expression.Field(typedFrom, f);
                    if (!f.FieldType.IsValueType && f.FieldType != typeof(string))
                        value = Expression.Convert(Expression.Call(cloner, copyValueMethod, Expression.Convert(value, typeof(object))), f.FieldType);
                    copies.Add(Expression.Assign(Expression.Field(typedTo, f), value));
                    continue;
                }
                if (!resettable) continue;
                pristine ??= Activator.CreateInstance(type);
                var start = f.GetValue(pristine);
                var field = Expression.Field(typedTarget, f);
                if (IsClearedCollection(f.FieldType) && start is not null && IsEmpty(start))
                    resets.Add(Expression.Call(field, f.FieldType.GetMethod("Clear", Type.EmptyTypes)!));
                else if (f.IsInitOnly)
                    // Set only by the constructor: a value or a text is still the constructor's, an object may have changed.
                    resettable &= f.FieldType.IsValueType || f.FieldType == typeof(string) || start is null;
                else if (f.FieldType.IsValueType || f.FieldType == typeof(string) || start is null)
                    resets.Add(Expression.Assign(field, Expression.Field(Expression.Constant(pristine, type), f)));
                else
                    resettable = false; // a fresh object of its own per instance: only a new instance has it
            }
        }
        copy = copies.Count == 0
            ? static (_, _, _) => { }
        : Expression.Lambda<Action<Component, Component, ObjectCloner>>(Expression.Block(copies), from, to, cloner).Compile();
        if (resettable)
            reset = resets.Count == 0 ? static _ => { } : Expression.Lambda<Action<Component>>(Expression.Block(resets), target).Compile();
    }

    public static ComponentCopier For(Type type) => Copiers.GetOrAdd(type, static t => CompiledComponentCopier.For(t) is { } compiled
        ? new ComponentCopier(t, compiled)
        : new ComponentCopier(t));

    /// <summary>The copier compiled here from expression trees, whether or not the kind has a generated one; not kept.</summary>
    internal static ComponentCopier FromExpressions(Type type) => new(type);

    /// <summary>True when the copier was written when the kind's assembly was compiled.</summary>
    public bool IsGenerated => compiled is not null;

    /// <summary>True when <see cref="Reset"/> can give an instance of this type its construction defaults back.</summary>
    public bool CanReset => compiled?.CanReset ?? reset is not null;

    [UnconditionalSuppressMessage("Trimming", "IL2077", Justification = "Component kinds live in the game's untrimmed assemblies.")]
    public Component Create() => compiled?.Create() ?? (Component)Activator.CreateInstance(type)!;

    public void Copy(Component from, Component to, ObjectCloner cloner)
    {
        if (compiled is not null)
        {
            compiled.Copy(from, to, cloner);
            return;
        }
        copy(from, to, cloner);
        for (int i = 0; i < readOnlyCopies.Count; i++)
            readOnlyCopies[i].SetValue(to, cloner.CopyValue(readOnlyCopies[i].GetValue(from)));
    }

    public void Reset(Component target)
    {
        if (compiled is not null) compiled.Reset(target);
        else reset!(target);
    }

    private static bool IsClearedCollection(Type type) =>
        type.IsGenericType && Array.IndexOf(ClearedCollections, type.GetGenericTypeDefinition()) >= 0;

    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "Only the cleared collections are asked; their Count is kept by the dependencies.")]
    [DynamicDependency("Count", typeof(HashSet<>))]
    [DynamicDependency("Count", typeof(List<>))]
    [DynamicDependency("Count", typeof(Dictionary<,>))]
    [DynamicDependency("Count", typeof(Queue<>))]
    [DynamicDependency("Count", typeof(Stack<>))]
    private static bool IsEmpty(object collection) => collection is System.Collections.ICollection { Count: 0 }
        || (collection.GetType().GetProperty("Count")?.GetValue(collection) is 0);
}
