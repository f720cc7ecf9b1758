using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace DuskRunner.Engine.Scenes;

/// <summary>
/// Makes detached copies of object hierarchies. A copy gets the template's name, tag, layer, active flag,
/// local transform, children and components. Behaviours get their public fields and <see cref="SceneDataAttribute"/>
/// fields copied, other fields keep their construction defaults. References to objects or components inside the
/// copied hierarchy point to their copies; lists and arrays are copied element by element in the same way.
/// </summary>
public sealed class ObjectCloner
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> FieldCache = new();
    private readonly Dictionary<object, object> map = new(ReferenceEqualityComparer.Instance);

    private ObjectCloner() { }

    public static GameObject Clone(GameObject template)
    {
        var cloner = new ObjectCloner();
        var pairs = new List<(Component From, Component To)>();
        var copy = cloner.CloneHierarchy(template, pairs);
        foreach (var (from, to) in pairs) cloner.CopyState(from, to);
        return copy;
    }

    private GameObject CloneHierarchy(GameObject source, List<(Component, Component)> pairs)
    {
        var copy = GameObject.CreateDetached(source.Name, source.ActiveSelf);
        copy.Tag = source.Tag;
        copy.Layer = source.Layer;
        copy.Transform.LocalPosition = source.Transform.LocalPosition;
        copy.Transform.LocalScale = source.Transform.LocalScale;
        map[source] = copy;
        map[source.Transform] = copy.Transform;
        foreach (var component in source.Components)
        {
            var fresh = (Component)Activator.CreateInstance(component.GetType())!;
            copy.AddComponent(fresh);
            map[component] = fresh;
            pairs.Add((component, fresh));
        }
        foreach (var child in source.Transform.Children)
        {
            var childCopy = CloneHierarchy(child.GameObject, pairs);
            childCopy.Transform.SetParent(copy.Transform, false);
        }
        return copy;
    }

    /// <summary>Maps a reference into the copied hierarchy; anything outside it stays shared.</summary>
    public object? Remap(object? value)
    {
        if (value is null) return null;
        if (map.TryGetValue(value, out var mapped)) return mapped;
        return value;
    }

    private void CopyState(Component from, Component to)
    {
        if (from is Behaviour fb && to is Behaviour tb) tb.Enabled = fb.Enabled;
        from.CopyEngineState(to, this);
        foreach (var field in FieldsOf(from.GetType()))
            field.SetValue(to, CopyValue(field.GetValue(from)));
    }

    private object? CopyValue(object? value)
    {
        switch (value)
        {
            case null:
                return null;
            case string:
                return value;
            case Array array:
            {
                var copy = (Array)array.Clone();
                for (int i = 0; i < copy.Length; i++) copy.SetValue(Remap(copy.GetValue(i)), i);
                return copy;
            }
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
            {
                var copy = (IList)Activator.CreateInstance(value.GetType(), list.Count)!;
                foreach (var item in list) copy.Add(Remap(item));
                return copy;
            }
            default:
                return Remap(value);
        }
    }

    private static FieldInfo[] FieldsOf(Type type) => FieldCache.GetOrAdd(type, static t =>
    {
        var fields = new List<FieldInfo>();
        for (var k = t; k is not null && k != typeof(Behaviour) && k != typeof(Component); k = k.BaseType)
        {
            foreach (var f in k.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsLiteral) continue;
                if (f.IsPublic || f.IsDefined(typeof(SceneDataAttribute), false)) fields.Add(f);
            }
        }
        return fields.ToArray();
    });
}
