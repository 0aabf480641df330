using System.Numerics;
using Engine.UI;

namespace Engine.RaylibBackend;

/// <summary>
/// The triangles of each UI image's shape, cut by its fill, kept until the rectangle, the shape,
/// the corner radius or the fill changes (a steady HUD tessellates nothing). Keyed by the image.
/// </summary>
internal sealed class ShapeCache
{
    /// <summary>Entries made up front (a busy HUD shows about this many shapes), so a panel that opens mid-fight allocates nothing.</summary>
    private const int Prepared = 96;

    private readonly Dictionary<UIImage, Entry> entries = new(Prepared * 2, ReferenceEqualityComparer.Instance);
    private readonly List<UIImage> stale = new(Prepared);
    private readonly Stack<Entry> free = new(Prepared * 2);
    private readonly TriangleBuffer shape = new(256);

    public ShapeCache()
    {
        for (int i = 0; i < Prepared; i++)
        {
            free.Push(new Entry());
        }
    }

    public int Count => entries.Count;

    /// <summary>Rebuilds since the cache was made (a steady frame adds none).</summary>
    public long Rebuilds { get; private set; }

    public ReadOnlySpan<Vector2> Get(UIImage image, ScreenRect rect, float cornerRadius, long frame)
    {
        if (!entries.TryGetValue(image, out var e))
        {
            e = free.Count > 0 ? free.Pop() : new Entry();
            e.Valid = false;
            entries.Add(image, e);
        }

        e.LastSeenFrame = frame;
        var key = new Key(image.Shape, rect, cornerRadius, image.FillMethod, image.FillAmount);
        if (!e.Valid || e.Key != key)
        {
            e.Key = key;
            e.Valid = true;
            e.Triangles.Clear();
            shape.Clear();
            UiShapes.Tessellate(image.Shape, rect, cornerRadius, shape);
            UiShapes.Fill(shape, e.Triangles, image.FillMethod, image.FillAmount, rect);
            Rebuilds++;
        }

        return e.Triangles.Points;
    }

    /// <summary>Forgets images not drawn since <paramref name="olderThan"/> (destroyed or long hidden).</summary>
    public void Prune(long olderThan)
    {
        foreach (var kv in entries)
        {
            if (kv.Value.LastSeenFrame < olderThan)
            {
                stale.Add(kv.Key);
            }
        }

        foreach (var key in stale)
        {
            if (entries.Remove(key, out var e))
            {
                free.Push(e);
            }
        }

        stale.Clear();
    }

    public void Clear()
    {
        foreach (var e in entries.Values)
        {
            free.Push(e);
        }

        entries.Clear();
    }

    private readonly record struct Key(ImageShape Shape, ScreenRect Rect, float Radius, FillMethod Method, float Amount);

    private sealed class Entry
    {
        public Key Key;
        public bool Valid;
        public long LastSeenFrame;
        public readonly TriangleBuffer Triangles = new(96);
    }
}
