using System.Text;

namespace Engine.Storage;

/// <summary>
/// Whole-text files. Writes are atomic: the text goes to a temporary file of its own beside the
/// target (a fresh name, created exclusively, so never through a link and never shared with another
/// writer), is flushed to disk and then renamed over it, so a crash never leaves a half-written file.
/// Only regular files are read.
/// </summary>
public static partial class DataFiles
{
    private static readonly UTF8Encoding Utf8NoBom = new(encoderShouldEmitUTF8Identifier: false);

    public static bool Exists(string path) => File.Exists(path);

    /// <summary>True when <paramref name="path"/> is a regular file, the only kind that is read.</summary>
    public static bool IsRegularFile(string path) => FileKind.IsRegularFile(path);

    /// <summary>The whole file as text, or null (with the reason) when it cannot be read or is not a regular file.</summary>
    public static string? TryRead(string path, out string? error)
    {
        try
        {
            if (File.Exists(path) && !FileKind.IsRegularFile(path))
            {
                error = "not a regular file";
                return null;
            }

            error = null;
            return File.ReadAllText(path, Encoding.UTF8);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or System.Security.SecurityException or NotSupportedException or ArgumentException)
        {
            error = ex.Message;
            return null;
        }
    }

    /// <summary>Replaces the file with <paramref name="text"/> (UTF-8, no byte-order mark); false with the reason on failure.</summary>
    public static bool TryWriteAtomic(string path, string text, out string? error)
    {
        string? temp = null;
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir))
            {
                Directory.CreateDirectory(dir);
            }

            var bytes = Utf8NoBom.GetBytes(text);
            using (var fs = CreateTemporary(path, out temp))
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
            try
            {
                if (temp != null && File.Exists(temp))
                {
                    File.Delete(temp);
                }
            }
            catch (IOException)
            {
            }
            catch (UnauthorizedAccessException)
            {
            }

            return false;
        }
    }

    // A name no other write uses, created exclusively: an existing file or link of that name is never
    // opened, so two writers never share (or truncate) one temporary file.
    private static FileStream CreateTemporary(string path, out string temp)
    {
        for (int attempt = 0; ; attempt++)
        {
            var candidate = $"{path}.{Environment.ProcessId}-{Guid.NewGuid():N}.tmp";
            try
            {
                var fs = new FileStream(candidate, FileMode.CreateNew, FileAccess.Write, FileShare.None);
                temp = candidate;
                return fs;
            }
            catch (IOException) when (attempt < 8 && File.Exists(candidate))
            {
            }
        }
    }

    /// <summary>Moves an unreadable file aside as "name.bad-N" so it is never lost; returns the new path or null.</summary>
    public static string? KeepAside(string path)
    {
        try
        {
            if (!File.Exists(path))
            {
                return null;
            }

            for (int n = 1; n < 1000; n++)
            {
                var aside = $"{path}.bad-{n}";
                if (!File.Exists(aside))
                {
                    File.Move(path, aside);
                    return aside;
                }
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
        }

        return null;
    }

    public static bool TryDelete(string path)
    {
        try
        {
            if (File.Exists(path))
            {
                File.Delete(path);
            }

            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }
}
