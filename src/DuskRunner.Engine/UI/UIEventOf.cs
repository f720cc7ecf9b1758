/*
 * Keeps two listener lists and calls the persistent ones before the runtime ones, each in the
 * order added, passing the same value.
 */
namespace DuskRunner.Engine.UI;

/// <summary>A control's event with a value; see <see cref="UIEvent"/> for the two kinds of listeners.</summary>
public sealed class UIEvent<T>
{
    private readonly List<Action<T>> persistent = new();
    private readonly List<Action<T>> runtime = new();

    public void AddPersistentListener(Action<T> listener) => persistent.Add(listener);
    public void AddListener(Action<T> listener) => runtime.Add(listener);
    public void RemoveListener(Action<T> listener) => runtime.Remove(listener);
    public void RemoveAllListeners() => runtime.Clear();
    public int ListenerCount => persistent.Count + runtime.Count;

    public void Invoke(T value)
    {
        // Counting first leaves persistent listeners added during the call for the next one;
        // rechecking the live count keeps the index valid if some are removed.
        int p = persistent.Count;
        for (int i = 0; i < p && i < persistent.Count; i++) persistent[i](value);
        int r = runtime.Count;
        for (int i = 0; i < r && i < runtime.Count; i++) runtime[i](value);
    }

    internal void CopyPersistentTo(UIEvent<T> other) => other.persistent.AddRange(persistent);
}
