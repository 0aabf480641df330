using System.Text;

namespace Engine.Storage;

/// <summary>
/// Whole-text files. Writes are atomic: the text goes to a temporary file beside the target, is
/// flushed to disk and then renamed over it, so a crash never leaves a half-written file.
/// </summary>
public static class DataFiles
{
    private static readonly UTF8Encoding Utf8NoBom = new(encoderShouldEmitUTF8Identifier: false);

    public static bool Exists(string path) => File.Exists(path);

    /// <summary>The whole file as text, or null (with the reason) when it cannot be read.</summary>
    public static string? TryRead(string path, out string? error)
    {
        try
        {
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

            temp = path + ".tmp";
            using (var fs = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                var bytes = Utf8NoBom.GetBytes(text);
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
