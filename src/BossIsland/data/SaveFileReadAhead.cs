using Engine.Core;
using Engine.Storage;

namespace BossIsland.Data;

/// <summary>
/// The save file read and taken in on the thread pool ahead of the next scene's save store, so the
/// frame that loads a scene does not read and parse it. Started after each save the game writes (a
/// scene load always follows one); <see cref="TryTake"/> hands the result over only when the file
/// still holds exactly the bytes that were read (same size and time, then the bytes themselves, read
/// again: a few microseconds for a save file), so an outside edit or a later save is always seen.
/// Anything else (not finished, failed, a file that is not a record or is too large) is read in
/// place, as before. Nothing here touches the loop or a scene from the pool.
/// </summary>
public sealed class SaveFileReadAhead
{
    /// <summary>Larger files are left to the in-place read (which streams and cuts long strings).</summary>
    public const int MaxBytes = 1 << 20;

    private Task<Outcome?>? job;

    /// <summary>A save file read and taken in: its bytes, text, the record laid over the defaults, and the repairs made.</summary>
    public sealed record Outcome(string Path, long Length, DateTime WrittenUtc, byte[] Bytes, string Text, PlayerData Record, IReadOnlyList<string> Notes);

    /// <summary>Read-aheads handed over since start (tests and the trace).</summary>
    public int Taken { get; private set; }

    /// <summary>The loop's read-ahead (made on first use; one per loop, so a replay's copy has its own).</summary>
    public static SaveFileReadAhead Of(FrameLoop loop)
    {
        ArgumentNullException.ThrowIfNull(loop);
        var ahead = loop.GetService<SaveFileReadAhead>();
        if (ahead == null)
        {
            ahead = new SaveFileReadAhead();
            loop.SetService(ahead);
        }

        return ahead;
    }

    /// <summary>Starts reading <paramref name="path"/> on the pool; a read still under way is superseded.</summary>
    public void Start(string path) => Begin(Task.Run(() => Read(path)));

    /// <summary>Puts <paramref name="read"/> in place of the read under way (tests hand it one not finished, or failed).</summary>
    internal void Begin(Task<Outcome?> read) => job = read;

    /// <summary>Waits for the read under way (tests only: the game never waits for it).</summary>
    internal void WaitForTest() => job?.Wait();

    /// <summary>The read-ahead of <paramref name="path"/> when it is finished and the file is unchanged since; each is handed over once.</summary>
    public bool TryTake(string path, out Outcome outcome)
    {
        outcome = null!;
        var done = job;
        if (done is not { IsCompletedSuccessfully: true } || done.Result is not { } result || result.Path != path)
        {
            return false;
        }

        job = null;
        if (!Unchanged(result))
        {
            return false;
        }

        Taken++;
        outcome = result;
        return true;
    }

    /// <summary>Reads and takes in the file; null when it cannot be read, is no record, or changed while it was read.</summary>
    internal static Outcome? Read(string path)
    {
        try
        {
            var before = new FileInfo(path);
            if (!before.Exists || before.LinkTarget != null || before.Length > MaxBytes)
            {
                return null;
            }

            var bytes = DataFiles.TryReadBytes(path, MaxBytes, out _);
            var after = new FileInfo(path);
            if (bytes == null || !after.Exists || after.Length != before.Length || after.LastWriteTimeUtc != before.LastWriteTimeUtc || bytes.Length != before.Length)
            {
                return null;
            }

            var text = DataFiles.TryReadText(bytes, PlayerDataJson.FileLimits, out _, out var readNotes);
            if (text == null)
            {
                return null;
            }

            var notes = new List<string>();
            if (readNotes.InvalidUtf8)
            {
                notes.Add(SaveManger.InvalidUtf8Note);
            }

            if (!PlayerDataJson.TryRead(text, out var record, notes))
            {
                return null;
            }

            return new Outcome(path, before.Length, before.LastWriteTimeUtc, bytes, text, record, notes);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or System.Security.SecurityException or NotSupportedException or ArgumentException)
        {
            return null;
        }
    }

    private static bool Unchanged(Outcome o)
    {
        try
        {
            var now = new FileInfo(o.Path);
            if (!now.Exists || now.LastWriteTimeUtc != o.WrittenUtc)
            {
                return false;
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or System.Security.SecurityException or NotSupportedException or ArgumentException)
        {
            return false;
        }

        return DataFiles.Holds(o.Path, o.Bytes);
    }
}
