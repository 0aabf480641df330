/*
 * Names sit in a fixed array addressed by a start offset and a count; adding moves these, and both
 * indexing and enumeration go through the indexer, which maps age to slot.
 */
using System.Collections;

namespace Engine.Audio;

/// <summary>
/// The names of the last <see cref="Capacity"/> clips started, oldest first, in a ring that is
/// allocated once: recording a name never allocates or shifts the others.
/// </summary>
public sealed class ClipHistory : IReadOnlyList<string>
{
    public const int Capacity = 256;

    private readonly string[] names = new string[Capacity];
    private int start;

    public int Count { get; private set; }

    public string this[int index]
    {
        get
        {
            // A negative index casts to a huge unsigned value, so one comparison rejects both
            // ends.
            if ((uint)index >= (uint)Count)
            {
                throw new ArgumentOutOfRangeException(nameof(index));
            }

            // With start 3 and 256 names held, index 255 reads slot 258 % 256 = 2, the newest.
            return names[(start + index) % Capacity];
        }
    }

    public void Add(string name)
    {
        if (Count < Capacity)
        {
            names[(start + Count++) % Capacity] = name;
            return;
        }

        // Once full, the newest name replaces the oldest, and start moves on to the next oldest.
        names[start] = name;
        start = (start + 1) % Capacity;
    }

    public void Clear()
    {
        Array.Clear(names);
        start = 0;
        Count = 0;
    }

    /// <summary>
    /// A foreach on the class itself uses this struct unboxed; going through the interfaces boxes
    /// it.
    /// </summary>
    public Enumerator GetEnumerator() => new(this);

    IEnumerator<string> IEnumerable<string>.GetEnumerator() => GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    public struct Enumerator : IEnumerator<string>
    {
        private readonly ClipHistory history;
        private int index;

        internal Enumerator(ClipHistory history)
        {
            this.history = history;
            index = -1;
        }

        /// <summary>
        /// Before the first MoveNext the index is -1, so the indexer throws.
        /// </summary>
        public readonly string Current => history[index];

        readonly object IEnumerator.Current => Current;

        public bool MoveNext() => ++index < history.Count;

        public void Reset() => index = -1;

        public readonly void Dispose()
        {
        }
    }
}
