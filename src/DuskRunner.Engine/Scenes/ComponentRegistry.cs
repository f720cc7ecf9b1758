namespace DuskRunner.Engine.Scenes;

/// <summary>
/// A scene's engine components by kind. Each kind keeps a list of its live components, made the first time the
/// kind asks for it; kinds that tick every frame also join a tick group. A new kind of component is one file: it
/// adds and removes itself here when it enters and leaves a scene.
/// </summary>
public sealed class ComponentRegistry
{
    private object?[] lists = new object?[8];
    private readonly List<TickGroup> groups = new();

    /// <summary>The live components of kind <typeparamref name="T"/> in the order they were added.</summary>
    public IReadOnlyList<T> All<T>() where T : class => Of<T>();

    /// <summary>The list of kind <typeparamref name="T"/> that the kind itself keeps up to date.</summary>
    internal List<T> Of<T>() where T : class
    {
        int slot = KindSlot<T>.Index;
        if (slot >= lists.Length) Array.Resize(ref lists, Math.Max(slot + 1, lists.Length * 2));
        return (List<T>)(lists[slot] ??= new List<T>());
    }

    internal void AddTicked(IFrameTicked component)
    {
        int order = component.TickOrder;
        int i = 0;
        while (i < groups.Count && groups[i].Order < order) i++;
        if (i == groups.Count || groups[i].Order != order)
            groups.Insert(i, new TickGroup(order, component.TicksNewestFirst, component.TicksWhileInactive));
        groups[i].Members.Add(component);
        groups[i].Objects.Add(((Component)component).GameObject);
        groups[i].LiveVersion = -1;
    }

    internal void RemoveTicked(IFrameTicked component)
    {
        for (int i = 0; i < groups.Count; i++)
        {
            if (groups[i].Order != component.TickOrder) continue;
            int at = groups[i].Members.IndexOf(component);
            if (at < 0) continue;
            groups[i].Members.RemoveAt(at);
            groups[i].Objects.RemoveAt(at);
            groups[i].LiveVersion = -1;
        }
    }

    /// <summary>Advances every ticked component: kinds by their order, each kind in its own direction.</summary>
    internal void Tick(in FrameTick tick)
    {
        var scene = tick.Scene;
        for (int g = 0; g < groups.Count; g++)
        {
            var group = groups[g];
            var members = group.Members;
            if (group.WhileInactive)
            {
                if (group.NewestFirst)
                    for (int i = members.Count - 1; i >= 0; i--) members[i].FrameTick(tick);
                else
                    for (int i = 0; i < members.Count; i++) members[i].FrameTick(tick);
                continue;
            }
            // Most members rest on switched-off pool objects: the switched-on ones are listed once and the list is
            // kept while nothing in the scene is switched on or off. Should a tick switch something, the rest of
            // the kind is asked one by one again, as without the list.
            int version = scene.ActivityVersion;
            if (group.LiveVersion != version) ListLive(group, version);
            var live = group.Live;
            if (group.NewestFirst)
            {
                for (int k = live.Count - 1; k >= 0; k--)
                {
                    int i = live[k];
                    members[i].FrameTick(tick);
                    if (scene.ActivityVersion == version && group.LiveVersion == version) continue;
                    for (int j = Math.Min(i, members.Count) - 1; j >= 0; j--)
                        if (group.Objects[j].ActiveInHierarchy) members[j].FrameTick(tick);
                    break;
                }
            }
            else
            {
                for (int k = 0; k < live.Count; k++)
                {
                    int i = live[k];
                    members[i].FrameTick(tick);
                    if (scene.ActivityVersion == version && group.LiveVersion == version) continue;
                    for (int j = i + 1; j < members.Count; j++)
                        if (group.Objects[j].ActiveInHierarchy) members[j].FrameTick(tick);
                    break;
                }
            }
        }
    }

    private static void ListLive(TickGroup group, int version)
    {
        var live = group.Live;
        var objects = group.Objects;
        live.Clear();
        for (int i = 0; i < objects.Count; i++)
            if (objects[i].ActiveInHierarchy) live.Add(i);
        group.LiveVersion = version;
    }
}
