namespace Engine.Core;

/// <summary>The engine log: one line per entry, kept for tests and forwarded to the host.</summary>
public sealed class EngineLog
{
    private const int Keep = 2000;
    private readonly Queue<string> lines = new();
    private readonly Lock gate = new();

    /// <summary>Called with every new line (the desktop host prints it).</summary>
    public Action<string>? Sink { get; set; }

    public IReadOnlyCollection<string> Lines => lines;

    /// <summary>Lines written since start.</summary>
    public long Written { get; private set; }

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
            Sink?.Invoke(line);
        }
    }

    public void Clear() => lines.Clear();

    public int Count(string line)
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
