/*
 * Checks generated component copiers by using the expression-tree copiers as the reference.
 * Kinds() lists the concrete component types, and the tests feed Compare with instances found in
 * played scenes or newly made. Compare builds twins of an instance, lets each copier copy and
 * reset its own, and has Differences compare the results field by field. What differs is added to
 * a list of failures, so one run reports many problems at once. Compare is also called from
 * another test class, and the handler cache it fills is static and therefore locked.
 */
using System.Collections;
using System.Reflection;
using DuskRunner.Engine.Scenes;
using DuskRunner.Game.Autoplay;
using DuskRunner.Game.Tests.Support;

namespace DuskRunner.Game.Tests.Scenes;

/// <summary>
/// The copiers written when the engine and the game are compiled copy and reset exactly what the copiers compiled
/// from expression trees at run time do, for every component kind of both assemblies. The instances are the game's
/// own, taken from every scene (and the templates its components hold) after the built-in player has played on; each
/// is also compared with every field of its kind changed, so a field one copier misses shows.
/// </summary>
public sealed class GeneratedCopierTests
{
    /// <summary>
    /// MemberwiseClone is protected, so it is reached by reflection. It duplicates a component
    /// without running a constructor.
    /// </summary>
    private static readonly MethodInfo MemberwiseCloneMethod = typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!;

    /// <summary>
    /// Filled by Changed on first need and guarded by a lock on the dictionary itself, since xUnit
    /// can run test classes in parallel.
    /// </summary>
    private static readonly Dictionary<Type, Delegate> Handlers = new();

    /// <summary>
    /// Abstract and open generic types are left out because no instance of them can be made. Kinds
    /// declared in the test assembly are not listed here.
    /// </summary>
    private static IEnumerable<Type> Kinds() =>
        new[] { typeof(Component).Assembly, typeof(SceneNames).Assembly }
            .SelectMany(a => a.GetTypes())
            .Where(t => t.IsSubclassOf(typeof(Component)) && !t.IsAbstract && !t.ContainsGenericParameters);

    [Fact]
    public void Every_component_kind_of_the_engine_and_the_game_has_a_generated_copier()
    {
        var missing = Kinds().Where(t => !ComponentCopier.For(t).IsGenerated).Select(t => t.FullName).ToList();
        // Without this check, a search that found no kinds would leave the missing list empty and
        // the test would pass.
        Assert.True(Kinds().Count() > 60, "the component kinds were not found");
        Assert.Empty(missing);
    }

    [Fact]
    public void Generated_copiers_copy_and_reset_the_game_s_own_components_as_the_run_time_ones_do()
    {
        var found = new Dictionary<Type, List<Component>>();
        foreach (var name in SceneNames.All)
        {
            using var fixture = new RunFixture(name, seed: 42);
            var bot = new AutoplayBot(fixture.Context);
            // Runs for up to 900 frames but stops once the scene's name changes.
            for (int i = 0; i < 900 && fixture.Scene.Name == name; i++)
            {
                bot.BeforeFrame();
                fixture.Host.Step();
            }
            // Compares by reference and is shared by all the roots, so an object reached both from
            // the scene list and from a component's field is collected once.
            var seen = new HashSet<object>(ReferenceEqualityComparer.Instance);
            foreach (var obj in fixture.Scene.Objects.ToList()) Collect(obj, found, seen);
            // Compared while the game is still up: a few copiers' pristine instances read the game's services.
            var failures = new List<string>();
            // Six instances of a kind at most, which bounds the work when a scene holds many
            // alike.
            foreach (var (kind, instances) in found)
                foreach (var instance in instances.Take(6))
                    Compare(kind, instance, fixture.Scene.Objects[0], failures);
            Assert.True(failures.Count == 0, $"in '{name}':\n" + string.Join("\n", failures));
            // The next scene must start empty, or it would compare instances from a game that has
            // been disposed.
            found.Clear();
        }
    }

    [Fact]
    public void Generated_copiers_copy_and_reset_new_instances_of_every_kind_as_the_run_time_ones_do()
    {
        using var fixture = new RunFixture(seed: 42);
        var failures = new List<string>();
        // The instance comes from the run-time copier's Create, while Compare makes its targets
        // with the generated copier's.
        foreach (var kind in Kinds())
            Compare(kind, ComponentCopier.FromExpressions(kind).Create(), fixture.Scene.Objects[0], failures);
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    private static void Collect(GameObject obj, Dictionary<Type, List<Component>> found, HashSet<object> seen)
    {
        // Also ends the recursion when objects refer to each other in a circle, such as a child's
        // component holding its parent.
        if (!seen.Add(obj)) return;
        foreach (var c in obj.Components)
        {
            if (!found.TryGetValue(c.GetType(), out var list)) found[c.GetType()] = list = new List<Component>();
            list.Add(c);
            // Templates the component holds (prefabs, pools) are copied too.
            foreach (var f in CopierFields(c.GetType()))
                switch (f.GetValue(c))
                {
                    case GameObject held: Collect(held, found, seen); break;
                    // A string is a sequence of characters and is skipped. A dictionary yields key
                    // and value pairs, which are not game objects, so templates held in one are
                    // not followed.
                    case IEnumerable items when f.FieldType != typeof(string):
                        foreach (var item in items) if (item is GameObject g) Collect(g, found, seen);
                        break;
                }
        }
        foreach (var child in obj.Transform.Children) Collect(child.GameObject, found, seen);
    }

    /// <summary>Copies and resets the instance (as it is, then with every field changed) with both copiers and lists what differs.</summary>
    internal static void Compare(Type kind, Component real, GameObject someObject, List<string> failures)
    {
        var generated = ComponentCopier.For(kind);
        var expressions = ComponentCopier.FromExpressions(kind);
        if (!generated.IsGenerated)
        {
            failures.Add($"{kind.Name}: no generated copier");
            return;
        }
        // The two must agree here first, since the reset below is run with both copiers or with
        // neither.
        if (generated.CanReset != expressions.CanReset)
        {
            failures.Add($"{kind.Name}: can reset {generated.CanReset}, run-time copier says {expressions.CanReset}");
            return;
        }
        // The first pass has realistic values, but many may equal the defaults, where a missed
        // field would not show. The second pass moves fields away from the values they had.
        foreach (bool changed in new[] { false, true })
        {
            string what = changed ? "with every field changed" : "as found";
            // Both copiers read this one source, so a reference they merely carry over is the same
            // object in both results.
            var source = Twin(real, changed, someObject);

            var cloner = new ObjectCloner();
            // Two targets alike to the last reference, so fields neither copier touches (objects each instance
            // makes for itself) do not differ.
            var byGenerated = generated.Create();
            var byExpressions = (Component)MemberwiseCloneMethod.Invoke(byGenerated, null)!;
            generated.Copy(source, byGenerated, cloner);
            expressions.Copy(source, byExpressions, cloner);
            Differences(kind, byGenerated, byExpressions, $"copy {what}", failures);

            if (!generated.CanReset) continue;
            // Reset alters its argument, so each copier gets a twin of its own, built by the same
            // steps.
            var resetByGenerated = Twin(real, changed, someObject);
            var resetByExpressions = Twin(real, changed, someObject);
            generated.Reset(resetByGenerated);
            expressions.Reset(resetByExpressions);
            Differences(kind, resetByGenerated, resetByExpressions, $"reset {what}", failures);
        }
    }

    /// <summary>A detached shallow copy of the instance with collections of its own, every field changed if asked.</summary>
    private static Component Twin(Component real, bool changed, GameObject someObject)
    {
        var twin = (Component)MemberwiseCloneMethod.Invoke(real, null)!;
        foreach (var f in CopierFields(real.GetType()))
        {
            var value = f.GetValue(twin);
            // Reflection can also set read-only instance fields, so those are changed too. The
            // real component keeps its own field values, as the twin is a separate object.
            if (changed) f.SetValue(twin, Changed(f.FieldType, value, someObject, 0));
            else if (value is ICollection && !f.FieldType.IsArray && f.FieldType.IsGenericType)
                f.SetValue(twin, OwnCollection(f.FieldType, value));
        }
        return twin;
    }

    private static object? OwnCollection(Type type, object value)
    {
        // A List<int> is rebuilt through its IEnumerable<int> constructor. A dictionary needs both
        // type arguments, so its constructor is looked up again below. When no constructor fits,
        // the value itself is returned and stays shared.
        var ctor = type.GetConstructor([typeof(IEnumerable<>).MakeGenericType(type.GetGenericArguments()[0])])
            ?? type.GetConstructor([value.GetType()]);
        if (type.GetGenericTypeDefinition() == typeof(Dictionary<,>))
            ctor = type.GetConstructor([typeof(IDictionary<,>).MakeGenericType(type.GetGenericArguments())]);
        return ctor is null ? value : ctor.Invoke([value]);
    }

    /// <summary>A value of the field's type that differs from <paramref name="value"/>, made the same way each time.</summary>
    private static object? Changed(Type type, object? value, GameObject someObject, int depth)
    {
        if (type == typeof(bool)) return !(bool)value!;
        // Adds one to the underlying number, whether or not the enum has a name for the result.
        if (type.IsEnum) return Enum.ToObject(type, Convert.ToInt64(value) + 1);
        // Infinity plus 1.5 is still infinity and NaN stays NaN, so such values become 1.5 to be
        // different.
        if (type == typeof(float)) return float.IsFinite((float)value!) ? (float)value! + 1.5f : 1.5f;
        if (type == typeof(double)) return double.IsFinite((double)value!) ? (double)value! + 1.5 : 1.5;
        // Wraps on overflow: int.MaxValue becomes int.MinValue, which still differs. The narrower
        // types below do the same, so a byte of 255 becomes 0.
        if (type == typeof(int)) return unchecked((int)value! + 1);
        if (type == typeof(long)) return unchecked((long)value! + 1);
        if (type == typeof(uint)) return unchecked((uint)value! + 1);
        if (type == typeof(ulong)) return unchecked((ulong)value! + 1);
        if (type == typeof(short)) return unchecked((short)((short)value! + 1));
        if (type == typeof(ushort)) return unchecked((ushort)((ushort)value! + 1));
        if (type == typeof(byte)) return unchecked((byte)((byte)value! + 1));
        if (type == typeof(sbyte)) return unchecked((sbyte)((sbyte)value! + 1));
        if (type == typeof(char)) return (char)((char)value! + 1);
        if (type == typeof(string)) return (string?)value + "~";
        // Must come before the value type case, as Nullable is itself a struct. A missing value
        // becomes the inner type's default, and a present one becomes null.
        if (Nullable.GetUnderlyingType(type) is { } inner)
            return value is null ? Activator.CreateInstance(inner) : null;
        if (type.IsValueType)
        {
            // A struct four levels down is kept as it is, which ends the recursion for types that
            // contain themselves in reflection.
            if (depth > 3) return value;
            // Stays boxed while its fields are set. Unboxing it to a struct first would send the
            // writes to a copy.
            var boxed = value ?? Activator.CreateInstance(type)!;
            foreach (var f in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
                f.SetValue(boxed, Changed(f.FieldType, f.GetValue(boxed), someObject, depth + 1));
            return boxed;
        }
        if (type.IsPointer) return value;
        // One element longer and filled with defaults: a length of 3 becomes 4, and a null array
        // becomes one of length 1.
        if (type.IsArray) return Array.CreateInstance(type.GetElementType()!, value is Array a ? a.Length + 1 : 1);
        if (type.IsGenericType && type.Namespace == "System.Collections.Generic" && type.GetConstructor(Type.EmptyTypes) is not null)
            return WithOneItem(type);
        // Other references that are set become null. Below this line the value is null, and the
        // code looks for an object to put there.
        if (value is not null) return null;
        if (type.IsSubclassOf(typeof(MulticastDelegate)) && type.GetMethod("Invoke") is { } invoke)
            lock (Handlers)
            {
                // One handler per delegate type, so both twins get the same one.
                if (!Handlers.TryGetValue(type, out var handler))
                {
                    var parameters = invoke.GetParameters().Select(p => System.Linq.Expressions.Expression.Parameter(p.ParameterType)).ToArray();
                    // Compiles a handler with the delegate's own signature that ignores its
                    // arguments and returns the default of the return type.
                    Handlers[type] = handler = System.Linq.Expressions.Expression.Lambda(type, System.Linq.Expressions.Expression.Default(invoke.ReturnType), parameters).Compile();
                }
                return handler;
            }
        if (type.IsAssignableFrom(typeof(GameObject))) return someObject;
        // Borrows the first fitting component in the scene. If there is none, the result is null
        // and the field stays as it was.
        if (typeof(Component).IsAssignableFrom(type))
            return someObject.Scene!.Objects.SelectMany(o => o.Components).FirstOrDefault(type.IsInstanceOfType);
        return null;
    }

    private static object WithOneItem(Type type)
    {
        var collection = Activator.CreateInstance(type)!;
        var args = type.GetGenericArguments();
        object? Item(Type t) => t.IsValueType ? Activator.CreateInstance(t) : t == typeof(string) ? "item" : null;
        var def = type.GetGenericTypeDefinition();
        if (def == typeof(Dictionary<,>))
        {
            // A dictionary refuses a null key, and Item gives null for classes other than string,
            // so a dictionary with such keys stays empty.
            if (Item(args[0]) is { } key) ((IDictionary)collection).Add(key, Item(args[1]));
        }
        else
        {
            // Lists and sets have Add, queues Enqueue and stacks Push. A collection with none of
            // these taking a single item is returned empty.
            var add = type.GetMethod("Add", [args[0]]) ?? type.GetMethod("Enqueue", [args[0]]) ?? type.GetMethod("Push", [args[0]]);
            add?.Invoke(collection, [Item(args[0])]);
        }
        return collection;
    }

    private static void Differences(Type kind, Component a, Component b, string what, List<string> failures)
    {
        // Goes on through the engine's base classes, where CopierFields stops, so a copier that
        // wrongly wrote to a base field would show as well. DeclaredOnly at each level is what
        // brings in the private fields of bases.
        for (var k = kind; k is not null && k != typeof(object); k = k.BaseType)
            foreach (var f in k.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                var x = f.GetValue(a);
                var y = f.GetValue(b);
                if (!SameValue(x, y))
                    failures.Add($"{kind.Name}.{f.Name} after {what}: generated {Show(x)}, run-time {Show(y)}");
            }
    }

    private static bool SameValue(object? x, object? y)
    {
        if (x is null || y is null) return x is null && y is null;
        // A boxed value is a new object at each read, so it is compared by Equals and not by
        // reference.
        if (x.GetType().IsValueType || x is string) return x.Equals(y);
        if (ReferenceEquals(x, y)) return true;
        // Copied arrays and lists and cleared collections are objects of their own: compared item by item.
        if (x is IEnumerable xs && y is IEnumerable ys && x.GetType() == y.GetType())
        {
            var xl = xs.Cast<object?>().ToList();
            var yl = ys.Cast<object?>().ToList();
            // Order counts, and nested collections are compared the same way. The count is checked
            // first because Zip stops at the shorter list.
            return xl.Count == yl.Count && xl.Zip(yl).All(p => SameValue(p.First, p.Second));
        }
        // Two distinct objects that are not collections of one type count as different, even with
        // equal contents.
        return false;
    }

    private static string Show(object? value) => value switch
    {
        null => "null",
        ICollection c => $"{value.GetType().Name} of {c.Count}",
        _ => value.ToString() ?? value.GetType().Name,
    };

    /// <summary>The fields a copier handles: the kind's own and its bases' up to the engine's base classes.</summary>
    private static IEnumerable<FieldInfo> CopierFields(Type kind)
    {
        for (var k = kind; k is not null && k != typeof(Behaviour) && k != typeof(Component); k = k.BaseType)
            foreach (var f in k.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (!f.IsLiteral) yield return f;
    }
}
