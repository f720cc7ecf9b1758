namespace DuskRunner.Engine.Scenes;

/// <summary>The ready behaviours of one of a scene's lists and their places in it, as of one activity version.</summary>
internal sealed class ReadyBehaviours
{
    public Behaviour[] Items = new Behaviour[256];
    public int[] Indices = new int[256];
    public int Count;
    /// <summary>The length of the list when it was read.</summary>
    public int ListCount;
    public int Version = -1;

    public void Fill(List<Behaviour> list, int version)
    {
        int count = list.Count;
        if (Items.Length < count)
        {
            Items = new Behaviour[Math.Max(count, Items.Length * 2)];
            Indices = new int[Items.Length];
        }
        int n = 0;
        for (int i = 0; i < count; i++)
        {
            var b = list[i];
            if (!Scene.IsReady(b)) continue;
            Items[n] = b;
            Indices[n++] = i;
        }
        // Behaviours no longer ready are let go, so that the list holds no destroyed object alive.
        if (n < Count) Array.Clear(Items, n, Count - n);
        Count = n;
        ListCount = count;
        Version = version;
    }
}
