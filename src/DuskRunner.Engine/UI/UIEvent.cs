namespace DuskRunner.Engine.UI;

/// <summary>
/// A control's event. Persistent listeners are the scene's own bindings; runtime listeners are added by code and
/// can all be removed with <see cref="RemoveAllListeners"/>, which leaves the persistent ones in place.
/// </summary>
public sealed class UIEvent
{
    private readonly List<Action> persistent = new();
    private readonly List<Action> runtime = new();

    public void AddPersistentListener(Action listener) => persistent.Add(listener);
    public void AddListener(Action listener) => runtime.Add(listener);
    public void RemoveListener(Action listener) => runtime.Remove(listener);
    public void RemoveAllListeners() => runtime.Clear();
    public int ListenerCount => persistent.Count + runtime.Count;

    public void Invoke()
    {
        int p = persistent.Count;
        for (int i = 0; i < p && i < persistent.Count; i++) persistent[i]();
        int r = runtime.Count;
        for (int i = 0; i < r && i < runtime.Count; i++) runtime[i]();
    }

    internal void CopyPersistentTo(UIEvent other) => other.persistent.AddRange(persistent);
}
