namespace Engine.Storage;

/// <summary>Whole files of bytes: bounded reads of regular files only, atomic writes.</summary>
public static partial class DataFiles
{
    /// <summary>
    /// The whole file, or null with the reason when it cannot be read, is not a regular file or is longer
    /// than <paramref name="maxBytes"/> (checked before it is read, and again while reading, should it grow).
    /// </summary>
    public static byte[]? TryReadBytes(string path, long maxBytes, out string? error)
    {
        try
        {
            if (!File.Exists(path))
            {
                error = "no such file";
                return null;
            }

            if (!FileKind.IsRegularFile(path))
            {
                error = "not a regular file";
                return null;
            }

            using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            if (fs.Length > maxBytes)
            {
                error = $"larger than {maxBytes} bytes";
                return null;
            }

            var buffer = new byte[(int)fs.Length];
            int read = 0;
            while (read < buffer.Length)
            {
                int n = fs.Read(buffer, read, buffer.Length - read);
                if (n == 0)
                {
                    break;
                }

                read += n;
            }

            if (fs.ReadByte() >= 0)
            {
                error = $"larger than {maxBytes} bytes";
                return null;
            }

            error = null;
            return read == buffer.Length ? buffer : buffer.AsSpan(0, read).ToArray();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or System.Security.SecurityException or NotSupportedException or ArgumentException)
        {
            error = ex.Message;
            return null;
        }
    }

    /// <summary>
    /// True when <paramref name="path"/> is a regular file, not a link, holding exactly <paramref name="expected"/>
    /// (its length is looked at first, so a file of another size is not read at all).
    /// </summary>
    public static bool Holds(string path, ReadOnlySpan<byte> expected)
    {
        try
        {
            var file = new FileInfo(path);
            if (!file.Exists || file.LinkTarget != null || file.Length != expected.Length)
            {
                return false;
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or System.Security.SecurityException or NotSupportedException or ArgumentException)
        {
            return false;
        }

        var bytes = TryReadBytes(path, expected.Length, out _);
        return bytes != null && bytes.AsSpan().SequenceEqual(expected);
    }

    /// <summary>Replaces the file with <paramref name="bytes"/> atomically; false with the reason on failure.</summary>
    public static bool TryWriteAtomic(string path, ReadOnlySpan<byte> bytes, out string? error) => TryWriteAtomic(path, bytes, ownerOnly: false, out error);
}
