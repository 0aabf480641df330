namespace Engine.Storage;

/// <summary>
/// Held by a running game on its data folder, so a second copy on the same folder cannot write
/// over the first one's saves. The lock is the operating system's on an open file ("game.lock" in
/// the folder), so it ends with the process however that ends: no stale lock is ever left.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FILE_NAME = "game.lock";

    private FileStream? stream;

    private DataFolderLock(FileStream? stream, string? note)
    {
        this.stream = stream;
        Note = note;
    }

    /// <summary>Why the folder could not be locked (it cannot be written, say); null when it is held.</summary>
    public string? Note { get; }

    public bool IsHeld => stream != null;

    /// <summary>
    /// Locks <paramref name="folder"/>. Null when another game holds it, with a one-line
    /// <paramref name="error"/>; also null when "game.lock" is something the game never made (a link, a
    /// folder, a pipe): running beside it unlocked would let a second copy write over this one's saves.
    /// A folder where no lock can be made at all (read-only, say) is not a second game: that gives a lock
    /// that holds nothing, with the reason in <see cref="Note"/>.
    /// </summary>
    public static DataFolderLock? TryAcquire(string folder, out string? error)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        error = null;
        var path = Path.Combine(folder, FILE_NAME);
        try
        {
            Directory.CreateDirectory(folder);
            if (NotALockFile(path) is { } what)
            {
                // Never made or opened through a link planted in the folder, nor skipped because of one.
                error = $"'{path}' is {what}, not the game's lock file; remove it and start again";
                return null;
            }

            // Nothing is ever written to the file: only its lock counts.
            var fs = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            if (NotALockFile(path) is { } swapped)
            {
                // Replaced between the check and the open: what was opened is not known to be the lock.
                fs.Dispose();
                error = $"'{path}' is {swapped}, not the game's lock file; remove it and start again";
                return null;
            }

            return new DataFolderLock(fs, null);
        }
        catch (IOException) when (File.Exists(path) && HeldElsewhere(path))
        {
            error = $"another copy of the game is already running on the data folder '{folder}'";
            return null;
        }
        catch (IOException ex)
        {
            return new DataFolderLock(null, ex.Message);
        }
        catch (Exception ex) when (ex is UnauthorizedAccessException or System.Security.SecurityException or NotSupportedException or ArgumentException)
        {
            return new DataFolderLock(null, ex.Message);
        }
    }

    // What stands at the lock's name when it is not a plain file (or nothing yet): null when it may be used.
    private static string? NotALockFile(string path)
    {
        if (DataFiles.IsLink(path))
        {
            return "a link";
        }

        if (Directory.Exists(path))
        {
            return "a folder";
        }

        return File.Exists(path) && !FileKind.IsRegularFile(path) ? "not a regular file" : null;
    }

    // The exclusive open failed although the file is there. If even a shared open is refused, the
    // file is locked by a running game; if that works, the failure was something else (a read-only
    // disk, say) and is not a second game.
    private static bool HeldElsewhere(string path)
    {
        try
        {
            using var probe = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            return false;
        }
        catch (IOException)
        {
            return true;
        }
        catch (UnauthorizedAccessException)
        {
            return false;
        }
    }

    public void Dispose()
    {
        stream?.Dispose();
        stream = null;
    }
}
