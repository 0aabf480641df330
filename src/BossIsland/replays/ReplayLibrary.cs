using System.Globalization;
using Engine.Storage;

namespace BossIsland.Replays;

/// <summary>A kept replay as the title lists it: read from its file's header.</summary>
public sealed record ReplayEntry(string Path, int Stage, DateTime RecordedUtc, string Outcome, int Timer);

/// <summary>
/// The data folder's "replays" folder: each battle's replay is written there when the battle ends, under
/// a name that sorts by time, and only the newest <see cref="ReplayLimits.Kept"/> stay.
/// </summary>
public static class ReplayLibrary
{
    public const string FolderName = "replays";
    public const string Extension = ".replay";

    public static string FolderOf(string dataDir) => Path.Combine(dataDir, FolderName);

    /// <summary>A fresh file name for a replay of <paramref name="replay"/> in <paramref name="folder"/>.</summary>
    public static string NameFor(string folder, ReplayFile replay)
    {
        var stamp = replay.RecordedUtc.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture);
        var name = $"{stamp}-stage{replay.Stage}-{replay.Outcome}";
        var path = Path.Combine(folder, name + Extension);
        for (int n = 2; File.Exists(path) && n < 1000; n++)
        {
            path = Path.Combine(folder, $"{name}-{n}{Extension}");
        }

        return path;
    }

    /// <summary>Writes the replay into the folder and removes all but the newest kept ones; the path, or null with the reason.</summary>
    public static string? Keep(string folder, ReplayFile replay, byte[] bytes, out string? error)
    {
        var path = NameFor(folder, replay);
        if (!DataFiles.TryWriteAtomic(path, bytes, out error))
        {
            return null;
        }

        Prune(folder, ReplayLimits.Kept);
        return path;
    }

    /// <summary>The replay files of the folder, newest first (by name: the names begin with the time).</summary>
    public static List<string> Files(string folder)
    {
        var list = new List<string>();
        try
        {
            if (!Directory.Exists(folder))
            {
                return list;
            }

            foreach (var f in Directory.EnumerateFiles(folder, "*" + Extension))
            {
                if (DataFiles.IsRegularFile(f))
                {
                    list.Add(f);
                }
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
        }

        list.Sort((a, b) => string.CompareOrdinal(Path.GetFileName(b), Path.GetFileName(a)));
        return list;
    }

    public static void Prune(string folder, int keep)
    {
        var files = Files(folder);
        for (int i = keep; i < files.Count; i++)
        {
            DataFiles.TryDelete(files[i]);
        }
    }

    /// <summary>
    /// Reads the folder's replays once on the thread pool and forgets them, so the code that reads them is
    /// ready before the title's replay list first opens (that click then costs only the reads). Pure: files only.
    /// </summary>
    public static void WarmUp(string folder) => ThreadPool.QueueUserWorkItem(static f =>
    {
        try
        {
            _ = List(f);
        }
        catch (Exception)
        {
            // The list reads them again when it opens, and says what it finds.
        }
    }, folder, preferLocal: false);

    /// <summary>The kept replays that read, newest first (a damaged one is left out of the list).</summary>
    public static List<ReplayEntry> List(string folder)
    {
        var entries = new List<ReplayEntry>();
        foreach (var f in Files(folder))
        {
            var bytes = DataFiles.TryReadBytes(f, ReplayLimits.MaxFileBytes, out _);
            var replay = bytes != null ? ReplayFile.TryRead(bytes, out _) : null;
            if (replay != null)
            {
                entries.Add(new ReplayEntry(f, replay.Stage, replay.RecordedUtc, replay.Outcome, replay.Timer));
            }
        }

        return entries;
    }
}
