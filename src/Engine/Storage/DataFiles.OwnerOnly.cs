namespace Engine.Storage;

/// <summary>Writes of files that hold a secret: readable and writable by their owner only, from the first byte.</summary>
public static partial class DataFiles
{
    private const UnixFileMode OWNER_ONLY = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    /// <summary>
    /// Replaces the file with <paramref name="text"/> as <see cref="TryWriteAtomic(string, string, out string?)"/>
    /// does, but its temporary file is created owner-only, so the secret is never readable by others,
    /// not even for a moment; the folder is made owner-only when it has to be made.
    /// </summary>
    public static bool TryWriteAtomicOwnerOnly(string path, string text, out string? error)
    {
        var bytes = Utf8NoBom.GetBytes(text);
        string? temp = null;
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir) && !Directory.Exists(dir))
            {
                if (OperatingSystem.IsWindows())
                {
                    Directory.CreateDirectory(dir);
                }
                else
                {
                    Directory.CreateDirectory(dir, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
                }
            }

            var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None };
            if (!OperatingSystem.IsWindows())
            {
                options.UnixCreateMode = OWNER_ONLY;
            }

            temp = $"{path}.{Environment.ProcessId}-{Guid.NewGuid():N}.tmp";
            using (var fs = new FileStream(temp, options))
            {
                fs.Write(bytes, 0, bytes.Length);
                fs.Flush(flushToDisk: true);
            }

            File.Move(temp, path, overwrite: true);
            error = null;
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or System.Security.SecurityException or NotSupportedException or ArgumentException)
        {
            error = ex.Message;
            if (temp != null)
            {
                TryDelete(temp);
            }

            return false;
        }
    }

    /// <summary>Takes group and other permissions off a file that holds a secret; true when it is owner-only (or the system has no such modes).</summary>
    public static bool MakeOwnerOnly(string path)
    {
        if (OperatingSystem.IsWindows())
        {
            return true;
        }

        try
        {
            var mode = File.GetUnixFileMode(path);
            if ((mode & ~(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute)) == 0)
            {
                return true;
            }

            File.SetUnixFileMode(path, mode & OWNER_ONLY);
            return false;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }
}
