using System.Collections;
using System.Diagnostics.CodeAnalysis;

namespace DuskRunner.Engine.Scenes;

/// <summary>
/// Makes detached copies of object hierarchies. A copy gets the template's name, tag, layer, active flag,
/// local transform, children and components. Behaviours get their public fields and <see cref="SceneDataAttribute"/>
/// fields copied, other fields keep their construction defaults. References to objects or components inside the
/// copied hierarchy point to their copies; lists and arrays are copied element by element in the same way.
/// Fields are copied by per-kind copiers (<see cref="ComponentCopier"/>), most written when the game is compiled. A cloner can also refill a destroyed copy
/// of the same shape instead of making a new one (<see cref="GameObject.ReuseCopies"/>); one cloner serves a scene,
/// so copying allocates nothing of its own once its lists have grown.
/// </summary>
public sealed class ObjectCloner
{
    private readonly Dictionary<object, object> map = new(ReferenceEqualityComparer.Instance);
    private readonly List<(Component From, Component To)> pairs = new();

    internal ObjectCloner() { }

    /// <summary>
    /// Makes the field copier of <paramref name="componentType"/> ahead of its first copy; any thread may call it.
    /// A kind without a generated copier gets one compiled from expression trees; the first such copier of a process
    /// also sets up the expression compiler (some 20 ms), which a host can so move off the game's thread.
    /// </summary>
    public static void Prepare(Type componentType)
    {
        ArgumentNullException.ThrowIfNull(componentType);
        if (!componentType.IsSubclassOf(typeof(Component)) || componentType.IsAbstract)
            throw new ArgumentException($"'{componentType.Name}' is not a kind of component that can be copied", nameof(componentType));
        _ = ComponentCopier.For(componentType);
    }

    /// <summary>A new detached copy of <paramref name="template"/>.</summary>
    public static GameObject Clone(GameObject template) => new ObjectCloner().Copy(template);

    internal GameObject Copy(GameObject template)
    {
        var copy = CloneHierarchy(template);
        copy.Origin = template.Origin ?? template;
        CopyPairs();
        return copy;
    }

    /// <summary>
    /// Makes <paramref name="spare"/>, a destroyed copy of the same shape, a fresh copy of <paramref name="template"/>:
    /// every component back at its construction defaults, then filled as <see cref="Copy"/> fills a new one.
    /// </summary>
    internal void Refill(GameObject template, GameObject spare)
    {
        RefillHierarchy(template, spare);
        CopyPairs();
    }

    /// <summary>True when both hierarchies have the same components, by kind and order, and the same children.</summary>
    internal static bool SameShape(GameObject a, GameObject b)
    {
        var ac = a.Components;
        var bc = b.Components;
        if (ac.Count != bc.Count || a.Transform.Children.Count != b.Transform.Children.Count) return false;
        for (int i = 0; i < ac.Count; i++)
            if (ac[i].GetType() != bc[i].GetType()) return false;
        for (int i = 0; i < a.Transform.Children.Count; i++)
            if (!SameShape(a.Transform.Children[i].GameObject, b.Transform.Children[i].GameObject)) return false;
        return true;
    }

    /// <summary>True when every component of the hierarchy can be put back to its construction defaults.</summary>
    internal static bool CanRefill(GameObject obj)
    {
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
            if (!ComponentCopier.For(comps[i].GetType()).CanReset) return false;
        var children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++)
            if (!CanRefill(children[i].GameObject)) return false;
        return true;
    }

    private GameObject CloneHierarchy(GameObject source)
    {
        var copy = GameObject.CreateDetached(source.Name, source.ActiveSelf);
        CopyObject(source, copy);
        var comps = source.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var component = comps[i];
            var fresh = ComponentCopier.For(component.GetType()).Create();
            copy.AddComponent(fresh);
            map[component] = fresh;
            pairs.Add((component, fresh));
        }
        var children = source.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var childCopy = CloneHierarchy(children[i].GameObject);
            childCopy.Transform.SetParent(copy.Transform, false);
        }
        return copy;
    }

    /// <summary>The object's own settings and local transform; the object and its transform map to the copy's.</summary>
    private void CopyObject(GameObject source, GameObject copy)
    {
        copy.Tag = source.Tag;
        copy.Layer = source.Layer;
        copy.ReuseCopies = source.ReuseCopies;
        copy.Transform.LocalPosition = source.Transform.LocalPosition;
        copy.Transform.LocalScale = source.Transform.LocalScale;
        map[source] = copy;
        map[source.Transform] = copy.Transform;
    }

    private void RefillHierarchy(GameObject source, GameObject copy)
    {
        // Names, tags and layers are set while the copy still counts as destroyed, so no index or list sees it
        // before the scene registers it again.
        copy.Name = source.Name;
        CopyObject(source, copy);
        var from = source.Components;
        var to = copy.Components;
        for (int i = 0; i < to.Count; i++)
        {
            var component = to[i];
            if (component is Behaviour b) b.ResetLifecycle();
            ComponentCopier.For(component.GetType()).Reset(component);
            map[from[i]] = component;
            pairs.Add((from[i], component));
        }
        for (int i = 0; i < to.Count; i++) to[i].OnAttached();
        var sourceChildren = source.Transform.Children;
        var copyChildren = copy.Transform.Children;
        for (int i = 0; i < copyChildren.Count; i++) RefillHierarchy(sourceChildren[i].GameObject, copyChildren[i].GameObject);
        copy.Revive(source.ActiveSelf);
    }

    private void CopyPairs()
    {
        for (int i = 0; i < pairs.Count; i++) CopyState(pairs[i].From, pairs[i].To);
        pairs.Clear();
        map.Clear();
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
        ComponentCopier.For(from.GetType()).Copy(from, to, this);
    }

    /// <summary>
    /// The value a copy gets for a reference field: texts shared, arrays and lists copied with their items remapped,
    /// anything else remapped. Called by the generated copiers.
    /// </summary>
    [UnconditionalSuppressMessage("Trimming", "IL2072", Justification = "The only type made here is a List<T>, whose constructor with a capacity is kept by the dependency.")]
    [DynamicDependency("#ctor(System.Int32)", typeof(List<>))]
    public object? CopyValue(object? value)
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
}
