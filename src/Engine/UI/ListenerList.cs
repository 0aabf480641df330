namespace Engine.UI;

/// <summary>
/// Listeners of a widget. Calls go over a snapshot, so a listener may add or remove listeners while
/// it runs; the snapshot is rebuilt only after such a change, never per call.
/// </summary>
internal sealed class ListenerList<T> where T : class
{
    private readonly List<T> items = new();
    private T[] snapshot = Array.Empty<T>();
    private bool dirty;

    public int Count => items.Count;

    public void Add(T listener)
    {
        items.Add(listener);
        dirty = true;
    }

    public bool Remove(T listener)
    {
        bool removed = items.Remove(listener);
        dirty |= removed;
        return removed;
    }

    public void Clear()
    {
        if (items.Count > 0)
        {
            items.Clear();
            dirty = true;
        }
    }

    public T[] Snapshot()
    {
        if (dirty)
        {
            snapshot = items.Count == 0 ? Array.Empty<T>() : items.ToArray();
            dirty = false;
        }

        return snapshot;
    }
}
