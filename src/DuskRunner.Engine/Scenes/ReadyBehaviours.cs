namespace DuskRunner.Engine.Scenes;

/// <summary>The ready behaviours of one of a scene's lists and their places in it, as of one activity version.</summary>
internal sealed class ReadyBehaviours
{
    public ReadyEntry[] Items = new ReadyEntry[256];
    public int Count;
    /// <summary>The length of the list when it was read.</summary>
    public int ListCount;
    public int Version = -1;

    public void Fill(List<Behaviour> list, int version)
    {
        int count = list.Count;
        if (Items.Length < count) Items = new ReadyEntry[Math.Max(count, Items.Length * 2)];
        var items = Items;
        int n = 0;
        for (int i = 0; i < count; i++)
        {
            var b = list[i];
            if (!Scene.IsReady(b)) continue;
            ref var entry = ref items[n++];
            entry.Behaviour = b;
            entry.Index = i;
        }
        // Behaviours no longer ready are let go, so that the list holds no destroyed object alive.
        if (n < Count) Array.Clear(items, n, Count - n);
        Count = n;
        ListCount = count;
        Version = version;
    }
}
