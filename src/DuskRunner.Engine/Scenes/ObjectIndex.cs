namespace DuskRunner.Engine.Scenes;

/// <summary>
/// The objects of one scene grouped by a key (name or tag), each group in the scene's order, so a lookup reads
/// only the objects that carry the key instead of every object of the scene.
/// </summary>
internal sealed class ObjectIndex
{
    private readonly Dictionary<string, ObjectGroup> groups = new(StringComparer.Ordinal);
    private readonly Stack<ObjectGroup> spare = new();
    // The last keys asked for, by reference (the game asks with the same few strings every frame), and their
    // groups; forgotten whenever a group comes or goes.
    private const int Recent = 8;
    private readonly string?[] recentKeys = new string?[Recent];
    private readonly ObjectGroup?[] recentGroups = new ObjectGroup?[Recent];
    private int nextRecent;

    /// <summary>The objects with this key in scene order, or null when none.</summary>
    public ObjectGroup? Get(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        var keys = recentKeys;
        for (int i = 0; i < keys.Length; i++)
            if ((object?)keys[i] == key) return recentGroups[i];
        var group = groups.GetValueOrDefault(key);
        int at = nextRecent;
        keys[at] = key;
        recentGroups[at] = group;
        nextRecent = (at + 1) % Recent;
        return group;
    }

    private void ForgetRecent()
    {
        Array.Clear(recentKeys);
        Array.Clear(recentGroups);
    }

    public void Add(string key, GameObject obj)
    {
        if (!groups.TryGetValue(key, out var group))
        {
            group = spare.Count > 0 ? spare.Pop() : new ObjectGroup();
            groups.Add(key, group);
            ForgetRecent();
        }
        // Objects usually join at the end of the scene; a renamed one goes back to its place in the order.
        var items = group.Items;
        int at = items.Count;
        while (at > 0 && items[at - 1].SceneOrder > obj.SceneOrder) at--;
        group.Insert(at, obj);
    }

    public void Remove(string key, GameObject obj)
    {
        if (!groups.TryGetValue(key, out var group)) return;
        int at = group.Items.LastIndexOf(obj);
        if (at >= 0) group.RemoveAt(at);
        if (group.Items.Count > 0) return;
        groups.Remove(key);
        spare.Push(group);
        ForgetRecent();
    }

    public void Clear()
    {
        foreach (var group in groups.Values)
        {
            group.Clear();
            spare.Push(group);
        }
        groups.Clear();
        ForgetRecent();
    }
}
