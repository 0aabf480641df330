namespace Engine.UI;

/// <summary>
/// Listeners of a widget. Calls go over a snapshot, so a listener may add or remove listeners while
/// it runs. The snapshot is made again at each such change (when a widget is built, as a rule), so a
/// call never allocates, the first one included.
/// </summary>
internal sealed class ListenerList<T> where T : class
{
    private readonly List<T> items = new();
    private T[] snapshot = Array.Empty<T>();

    public int Count => items.Count;

    public void Add(T listener)
    {
        items.Add(listener);
        Changed();
    }

    public bool Remove(T listener)
    {
        bool removed = items.Remove(listener);
        if (removed)
        {
            Changed();
        }

        return removed;
    }

    public void Clear()
    {
        if (items.Count > 0)
        {
            items.Clear();
            Changed();
        }
    }

    public T[] Snapshot() => snapshot;

    private void Changed() => snapshot = items.Count == 0 ? Array.Empty<T>() : items.ToArray();
}
