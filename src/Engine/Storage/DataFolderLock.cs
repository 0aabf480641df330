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
    /// <paramref name="error"/>. A folder where no lock can be made (read-only, say) is not a second
    /// game: that gives a lock that holds nothing, with the reason in <see cref="Note"/>.
    /// </summary>
    public static DataFolderLock? TryAcquire(string folder, out string? error)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        error = null;
        var path = Path.Combine(folder, FILE_NAME);
        try
        {
            Directory.CreateDirectory(folder);
            if (new FileInfo(path).LinkTarget != null)
            {
                // Never made or opened through a link planted in the folder.
                return new DataFolderLock(null, $"'{path}' is a link");
            }

            // Nothing is ever written to the file: only its lock counts.
            var fs = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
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
