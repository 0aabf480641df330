using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Engine.Core;

/// <summary>
/// A row per frame for finding hitches: when it ended (since launch), its time split into the loop's
/// ten steps, the renderer's draw and present, bytes allocated, collections, meshes uploaded, objects
/// and components made, the scene, and for a frame that loaded a scene the load's own phases. Rows go
/// into arrays made up front (the traced frames allocate nothing for it) and are written as one
/// tab-separated file at the end. Off unless a host is given one (the desktop's
/// <c>BOSSISLAND_FRAME_TRACE</c> names the file).
/// </summary>
public sealed class FrameTrace
{
    public const int Steps = 10;

    private readonly Row[] rows;
    private readonly long[] stepTicks;
    private readonly long[] stamps = new long[Steps + 1];
    private readonly HookClock hooks = new();
    private readonly object?[] slowOwners;
    private readonly string?[] slowKinds;
    private readonly long[] slowTicks;
    private int count;
    private long lastLoad;
    private long lastLogged;
    private int gc0;
    private int gc1;
    private int gc2;

    public FrameTrace(string path, int capacity = 1 << 16)
    {
        Path = path;
        rows = new Row[Math.Max(16, capacity)];
        stepTicks = new long[rows.Length * Steps];
        slowOwners = new object?[rows.Length * HookClock.Kept];
        slowKinds = new string?[rows.Length * HookClock.Kept];
        slowTicks = new long[rows.Length * HookClock.Kept];
    }

    public string Path { get; }

    public int Count => count;

    private struct Row
    {
        public double LaunchMs;
        public long Frame;
        public long Logic;
        public long Draw;
        public long Present;
        public long Bytes;
        public long Uploads;
        public long Created;
        public long Started;
        public int Gc0;
        public int Gc1;
        public int Gc2;
        public string Scene;
        public SceneLoadTimes? Load;
        public string? Logged;
    }

    /// <summary>Hands the loop the array its steps stamp (before the first traced frame).</summary>
    public void Attach(FrameLoop loop)
    {
        ArgumentNullException.ThrowIfNull(loop);
        loop.StepStamps = stamps;
        loop.HookClock = hooks;
        lastLoad = loop.LastLoad.Number;
        lastLogged = loop.Log.Written;
        gc0 = GC.CollectionCount(0);
        gc1 = GC.CollectionCount(1);
        gc2 = GC.CollectionCount(2);
    }

    /// <summary>Stops timing the loop's steps and hooks (the run is over).</summary>
    public static void Detach(FrameLoop loop)
    {
        ArgumentNullException.ThrowIfNull(loop);
        loop.StepStamps = null;
        loop.HookClock = null;
    }

    /// <summary>Records the frame just stepped (times in stopwatch ticks).</summary>
    public void Add(FrameLoop loop, long frameTicks, long drawTicks, long presentTicks, long bytes, long uploads, long created, long started, double launchMs)
    {
        ArgumentNullException.ThrowIfNull(loop);
        if (count == rows.Length)
        {
            return;
        }

        int c0 = GC.CollectionCount(0), c1 = GC.CollectionCount(1), c2 = GC.CollectionCount(2);
        var load = loop.LastLoad;
        ref var r = ref rows[count];
        r.LaunchMs = launchMs;
        r.Frame = frameTicks;
        r.Logic = Math.Max(0, frameTicks - drawTicks - presentTicks);
        r.Draw = drawTicks;
        r.Present = presentTicks;
        r.Bytes = bytes;
        r.Uploads = uploads;
        r.Created = created;
        r.Started = started;
        r.Gc0 = c0 - gc0;
        r.Gc1 = c1 - gc1;
        r.Gc2 = c2 - gc2;
        r.Scene = loop.ActiveSceneName;
        r.Load = load.Number != lastLoad ? load : null;
        r.Logged = loop.Log.Written != lastLogged ? loop.Log.LastLine : null;
        for (int i = 0; i < Steps; i++)
        {
            stepTicks[count * Steps + i] = Math.Max(0, stamps[i + 1] - stamps[i]);
        }

        hooks.CopyTo(slowOwners, slowKinds, slowTicks, count * HookClock.Kept);
        gc0 = c0;
        gc1 = c1;
        gc2 = c2;
        lastLoad = load.Number;
        lastLogged = loop.Log.Written;
        count++;
    }

    /// <summary>
    /// Records work done between two frames, outside any loop's step (the window frozen meanwhile): a row
    /// whose frame time is <paramref name="ticks"/> and whose scene names <paramref name="what"/>.
    /// </summary>
    public void AddBetweenFrames(string what, long ticks, double launchMs)
    {
        if (count == rows.Length)
        {
            return;
        }

        ref var r = ref rows[count];
        r = default;
        r.LaunchMs = launchMs;
        r.Frame = ticks;
        r.Logic = ticks;
        r.Scene = what;
        Array.Clear(stepTicks, count * Steps, Steps);
        Array.Clear(slowOwners, count * HookClock.Kept, HookClock.Kept);
        count++;
    }

    /// <summary>The rows as text: a header line, then one tab-separated line per frame (times in ms).</summary>
    public string ToText()
    {
        var sb = new StringBuilder(count * 160);
        sb.Append("n\tat_ms\tframe\tlogic\tdraw\tpresent");
        for (int i = 1; i <= Steps; i++)
        {
            sb.Append("\tstep").Append(i);
        }

        sb.Append("\tbytes\tgc\tuploads\tcreated\tstarted\tscene\tload\tlogged\tslowest\n");
        for (int n = 0; n < count; n++)
        {
            ref var r = ref rows[n];
            sb.Append(CultureInfo.InvariantCulture, $"{n}\t{r.LaunchMs:0.0}\t{Ms(r.Frame):0.00}\t{Ms(r.Logic):0.00}\t{Ms(r.Draw):0.00}\t{Ms(r.Present):0.00}");
            for (int i = 0; i < Steps; i++)
            {
                sb.Append(CultureInfo.InvariantCulture, $"\t{Ms(stepTicks[n * Steps + i]):0.00}");
            }

            string gc = r.Gc2 > 0 ? $"g2x{r.Gc2}" : r.Gc1 > 0 ? $"g1x{r.Gc1}" : r.Gc0 > 0 ? $"g0x{r.Gc0}" : "-";
            sb.Append(CultureInfo.InvariantCulture, $"\t{r.Bytes}\t{gc}\t{r.Uploads}\t{r.Created}\t{r.Started}\t{r.Scene}");
            if (r.Load is { } l)
            {
                sb.Append(CultureInfo.InvariantCulture, $"\t{l.Scene}: unload {Ms(l.Unload):0.00} build {Ms(l.Build):0.00} created {Ms(l.Created):0.00} systems {Ms(l.Systems):0.00}");
            }
            else
            {
                sb.Append("\t-");
            }

            sb.Append('\t').Append(r.Logged?.Replace('\t', ' ').Replace('\n', ' ') ?? "-").Append('\t');
            for (int i = 0; i < HookClock.Kept; i++)
            {
                int k = n * HookClock.Kept + i;
                if (slowOwners[k] is { } owner)
                {
                    sb.Append(CultureInfo.InvariantCulture, $"{(i > 0 ? ", " : string.Empty)}{owner.GetType().Name}.{slowKinds[k]} {Ms(slowTicks[k]):0.00}");
                }
            }

            sb.Append('\n');
        }

        return sb.ToString();
    }

    /// <summary>Writes <see cref="ToText"/> to <see cref="Path"/>; false with the reason when it cannot.</summary>
    public bool TryWrite(out string? error) => Storage.DataFiles.TryWriteAtomic(Path, ToText(), out error);

    private static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;
}
