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
    public static bool TryWriteAtomicOwnerOnly(string path, string text, out string? error) => TryWriteAtomic(path, Utf8NoBom.GetBytes(text), ownerOnly: true, out error);

    /// <summary>Makes the folder, owner-only, when it is not there yet; one that is there is left as it is.</summary>
    public static void CreateOwnerOnlyFolder(string folder)
    {
        if (Directory.Exists(folder))
        {
            return;
        }

        if (OperatingSystem.IsWindows())
        {
            Directory.CreateDirectory(folder);
        }
        else
        {
            Directory.CreateDirectory(folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
    }

    /// <summary>Creates a new file readable and writable by its owner only; an existing file or link of that name is refused.</summary>
    public static FileStream CreateNewOwnerOnly(string path) => OpenNew(path, ownerOnly: true);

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
