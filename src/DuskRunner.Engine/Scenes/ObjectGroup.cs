namespace DuskRunner.Engine.Scenes;

/// <summary>
/// The objects of a scene that share a name or a tag, in scene order, with the switched-on ones among them kept
/// as of the scene's activity version and the group's own changes.
/// </summary>
internal sealed class ObjectGroup
{
    /// <summary>Every member, switched on or not, in scene order.</summary>
    public List<GameObject> Items { get; } = new();

    /// <summary>Changes whenever a member joins or leaves.</summary>
    public int Changes { get; private set; }

    private readonly List<GameObject> live = new();
    private int liveVersion = -1, liveChanges = -1;

    public void Insert(int at, GameObject obj)
    {
        Items.Insert(at, obj);
        Changes++;
        // Room for every member up front: the live list grows only when the group itself does, never in a lookup.
        if (live.Capacity < Items.Capacity) live.Capacity = Items.Capacity;
    }

    public void RemoveAt(int at)
    {
        Items.RemoveAt(at);
        Changes++;
    }

    public void Clear()
    {
        Items.Clear();
        live.Clear();
        Changes++;
    }

    /// <summary>The members alive and active in the hierarchy, in scene order, as of <paramref name="activityVersion"/>.</summary>
    public List<GameObject> Live(int activityVersion)
    {
        if (liveVersion == activityVersion && liveChanges == Changes) return live;
        live.Clear();
        var items = Items;
        for (int i = 0; i < items.Count; i++)
        {
            var o = items[i];
            if (!o.IsDestroyed && o.ActiveInHierarchy) live.Add(o);
        }
        (liveVersion, liveChanges) = (activityVersion, Changes);
        return live;
    }
}
