namespace Engine.Core;

/// <summary>The engine log: one line per entry, kept for tests and forwarded to the host.</summary>
public sealed class EngineLog
{
    private const int Keep = 2000;
    private readonly Queue<string> lines = new();
    private readonly Lock gate = new();

    /// <summary>Called with every new line (the desktop host prints it).</summary>
    public Action<string>? Sink { get; set; }

    /// <summary>A copy of the kept lines, taken under the log's lock (a background write may be under way).</summary>
    public IReadOnlyCollection<string> Lines
    {
        get
        {
            lock (gate)
            {
                return lines.ToArray();
            }
        }
    }

    /// <summary>Lines written since start.</summary>
    public long Written { get; private set; }

    /// <summary>The latest line (the frame trace names the frame's event by it); null before the first.</summary>
    public string? LastLine { get; private set; }

    /// <summary>Adds a line; safe from any thread (start-up builds the first scene beside the window).</summary>
    public void Write(string line)
    {
        lock (gate)
        {
            if (lines.Count == Keep)
            {
                lines.Dequeue();
            }

            lines.Enqueue(line);
            Written++;
            LastLine = line;
            Sink?.Invoke(line);
        }
    }

    public void Clear()
    {
        lock (gate)
        {
            lines.Clear();
        }
    }

    public int Count(string line)
    {
        lock (gate)
        {
            int n = 0;
            foreach (var l in lines)
            {
                if (l == line)
                {
                    n++;
                }
            }

            return n;
        }
    }
}
