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

    /// <summary>What <see cref="TryRead(string, out string?)"/> reads at most: larger files are refused unread.</summary>
    public const long DEFAULT_MAX_BYTES = 16L << 20;

    /// <summary>The whole file as text, or null (with the reason) when it cannot be read, is not a regular file or is over <see cref="DEFAULT_MAX_BYTES"/>.</summary>
    public static string? TryRead(string path, out string? error) => TryRead(path, new ReadLimits(DEFAULT_MAX_BYTES), out error, out _);

    /// <summary>
    /// The whole file as text within <paramref name="limits"/>, or null with the reason. A file over the
    /// size limit is not read at all; with a string limit, every JSON string longer than it is replaced by
    /// <see cref="CutString"/> while the file streams in, so an over-long value never sits in memory whole.
    /// Bytes that are not UTF-8 become U+FFFD and are reported in <paramref name="notes"/>.
    /// </summary>
    public static string? TryRead(string path, ReadLimits limits, out string? error, out ReadNotes notes)
    {
        notes = default;
        try
        {
            if (File.Exists(path) && !FileKind.IsRegularFile(path))
            {
                error = "not a regular file";
                return null;
            }

            using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 1, FileOptions.SequentialScan);
            return ReadText(fs, limits, out error, out notes);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or System.Security.SecurityException or NotSupportedException or ArgumentException)
        {
            error = ex.Message;
            return null;
        }
    }

    /// <summary>
    /// The text of bytes already read from a file, taken in exactly as <see cref="TryRead(string, ReadLimits, out string?, out ReadNotes)"/>
    /// takes the file in (size limit, string cuts, byte-order mark, UTF-8 notes).
    /// </summary>
    public static string? TryReadText(byte[] bytes, ReadLimits limits, out string? error, out ReadNotes notes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        using var ms = new MemoryStream(bytes, writable: false);
        return ReadText(ms, limits, out error, out notes);
    }

    private static string? ReadText(Stream fs, ReadLimits limits, out string? error, out ReadNotes notes)
    {
        notes = default;
        if (fs.Length > limits.MaxFileBytes)
        {
            error = TooLarge(fs.Length, limits.MaxFileBytes);
            return null;
        }

        var cutter = new JsonStringCutter(limits.MaxStringBytes);
        var chunk = new byte[16 * 1024];
        long total = 0;
        int n;
        while ((n = fs.Read(chunk, 0, chunk.Length)) > 0)
        {
            total += n;
            if (total > limits.MaxFileBytes)
            {
                // It grew while it was read.
                error = TooLarge(total, limits.MaxFileBytes);
                return null;
            }

            cutter.Feed(chunk.AsSpan(0, n));
        }

        var bytes = cutter.Finish();
        if (bytes.StartsWith(Utf8Bom))
        {
            bytes = bytes[Utf8Bom.Length..];
        }

        notes = new ReadNotes(!System.Text.Unicode.Utf8.IsValid(bytes), cutter.CutCount);
        error = null;
        return Encoding.UTF8.GetString(bytes);
    }

    /// <summary>The value that stands for a JSON string cut by a string limit (see <see cref="ReadLimits.MaxStringBytes"/>).</summary>
    public const string CutString = JsonStringCutter.CUT_VALUE;

    private static ReadOnlySpan<byte> Utf8Bom => [0xEF, 0xBB, 0xBF];

    private static string TooLarge(long size, long limit) => $"the file holds {size} bytes, more than the {limit} it may";

    /// <summary>Replaces the file with <paramref name="text"/> (UTF-8, no byte-order mark); false with the reason on failure.</summary>
    public static bool TryWriteAtomic(string path, string text, out string? error) => TryWriteAtomic(path, Utf8NoBom.GetBytes(text), out error);

    /// <summary>Replaces the file with <paramref name="bytes"/>; false with the reason on failure.</summary>
    public static bool TryWriteAtomic(string path, byte[] bytes, out string? error) => TryWriteAtomic(path, bytes.AsSpan(), ownerOnly: false, out error);

    // The one atomic write: a fresh temporary file beside the target (owner-only from its first byte when
    // asked, in a folder made owner-only if it has to be made), flushed to disk, then renamed over it.
    private static bool TryWriteAtomic(string path, ReadOnlySpan<byte> bytes, bool ownerOnly, out string? error)
    {
        string? temp = null;
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir))
            {
                if (ownerOnly)
                {
                    CreateOwnerOnlyFolder(dir);
                }
                else
                {
                    Directory.CreateDirectory(dir);
                }
            }

            using (var fs = CreateTemporary(path, ownerOnly, out temp))
            {
                fs.Write(bytes);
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

    // A name no other write uses, created exclusively: an existing file or link of that name is never
    // opened, so two writers never share (or truncate) one temporary file.
    private static FileStream CreateTemporary(string path, bool ownerOnly, out string temp)
    {
        for (int attempt = 0; ; attempt++)
        {
            var candidate = $"{path}.{Environment.ProcessId}-{Guid.NewGuid():N}.tmp";
            try
            {
                var fs = OpenNew(candidate, ownerOnly);
                temp = candidate;
                return fs;
            }
            catch (IOException) when (attempt < 8 && File.Exists(candidate))
            {
            }
        }
    }

    // A file that must not be there yet, opened for writing by this process alone.
    private static FileStream OpenNew(string path, bool ownerOnly)
    {
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None };
        if (ownerOnly && !OperatingSystem.IsWindows())
        {
            options.UnixCreateMode = OWNER_ONLY;
        }

        return new FileStream(path, options);
    }

    /// <summary>
    /// Writes <paramref name="bytes"/> into a new file at <paramref name="path"/>, created exclusively: an
    /// existing file, or a link of that name (even one pointing nowhere), is left alone and the write refused.
    /// </summary>
    public static bool TryCreateNew(string path, ReadOnlySpan<byte> bytes, out string? error)
    {
        bool created = false;
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir))
            {
                Directory.CreateDirectory(dir);
            }

            if (Exists(path) || IsLink(path))
            {
                error = $"'{path}' is already there";
                return false;
            }

            using (var fs = OpenNew(path, ownerOnly: false))
            {
                created = true;
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }

            error = null;
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or System.Security.SecurityException or NotSupportedException or ArgumentException)
        {
            error = created ? ex.Message : $"'{path}' could not be created ({ex.Message})";
            if (created)
            {
                TryDelete(path);
            }

            return false;
        }
    }

    /// <summary>True when <paramref name="path"/> is a symbolic link (whether or not it points anywhere).</summary>
    public static bool IsLink(string path)
    {
        try
        {
            return new FileInfo(path).LinkTarget != null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return false;
        }
    }

    /// <summary>
    /// Removes the temporary files that writes of <paramref name="path"/> left behind when their game was
    /// killed mid-write (a write's own file names its process): those of a process that is no longer
    /// running. Returns how many were removed. A link is removed as a link; what it points to is untouched.
    /// </summary>
    public static int RemoveStaleTemporaries(string path)
    {
        var full = Path.GetFullPath(path);
        var name = Path.GetFileName(full);
        return RemoveStaleTemporaries(Path.GetDirectoryName(full) ?? string.Empty, name, target => target == name);
    }

    /// <summary>
    /// As <see cref="RemoveStaleTemporaries(string)"/> for every file of <paramref name="folder"/> whose
    /// name <paramref name="isTarget"/> accepts; <paramref name="pattern"/> narrows the listing ("*.slot.json").
    /// </summary>
    public static int RemoveStaleTemporaries(string folder, string pattern, Func<string, bool> isTarget)
    {
        int removed = 0;
        try
        {
            if (string.IsNullOrEmpty(folder) || !Directory.Exists(folder))
            {
                return 0;
            }

            foreach (var entry in Directory.EnumerateFiles(folder, pattern + ".*.tmp"))
            {
                if (TemporaryOwner(Path.GetFileName(entry), out var target) is { } pid && isTarget(target) && !IsRunning(pid))
                {
                    File.Delete(entry);
                    removed++;
                }
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or System.Security.SecurityException or ArgumentException)
        {
        }

        return removed;
    }

    // "<target>.<pid>-<32 hex digits>.tmp" is a temporary file of a write of <target>; anything else is not one.
    private static int? TemporaryOwner(string entry, out string target)
    {
        target = string.Empty;
        const int GuidDigits = 32;
        var span = entry.AsSpan();
        if (!span.EndsWith(".tmp"))
        {
            return null;
        }

        span = span[..^4];
        if (span.Length < GuidDigits + 3 || !Guid.TryParseExact(span[^GuidDigits..], "N", out _) || span[^(GuidDigits + 1)] != '-')
        {
            return null;
        }

        span = span[..^(GuidDigits + 1)];
        int dot = span.LastIndexOf('.');
        if (dot <= 0 || !int.TryParse(span[(dot + 1)..], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var pid))
        {
            return null;
        }

        target = span[..dot].ToString();
        return pid;
    }

    private static bool IsRunning(int pid)
    {
        if (pid == Environment.ProcessId)
        {
            return true;
        }

        try
        {
            using var process = System.Diagnostics.Process.GetProcessById(pid);
            return !process.HasExited;
        }
        catch (Exception ex) when (ex is ArgumentException or InvalidOperationException or System.ComponentModel.Win32Exception or NotSupportedException)
        {
            return false;
        }
    }

    /// <summary>Moves an unreadable file aside as "name.bad-N" so it is never lost; returns the new path or null.</summary>
    public static string? KeepAside(string path) => KeepAside(path, "bad");

    /// <summary>
    /// Moves the file aside as "name.<paramref name="mark"/>-N", the first N no file or link has; returns
    /// the new path, or null when there is no file or it could not be moved.
    /// </summary>
    public static string? KeepAside(string path, string mark)
    {
        try
        {
            if (!File.Exists(path))
            {
                return null;
            }

            for (int n = 1; n < 1000; n++)
            {
                var aside = $"{path}.{mark}-{n}";
                if (!File.Exists(aside) && !IsLink(aside))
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
