namespace Engine.Storage;

/// <summary>
/// Where a path really leads once every link on the way is followed, so a folder planted as a link (a
/// data subfolder pointing somewhere else) is found out before anything is written into it.
/// </summary>
public static class RealPaths
{
    private const int MaxLinks = 40;

    /// <summary>
    /// <paramref name="path"/> with every link among its existing parts followed; the parts that do not
    /// exist yet are kept as they stand. Null when the links go round in a loop or cannot be read.
    /// </summary>
    public static string? Resolve(string path)
    {
        int links = 0;
        return Resolve(Path.GetFullPath(path), ref links);
    }

    /// <summary>True when <paramref name="path"/> really lies inside <paramref name="root"/> (or is it), both resolved.</summary>
    public static bool StaysInside(string path, string root)
    {
        var real = Resolve(path);
        var realRoot = Resolve(root);
        if (real == null || realRoot == null)
        {
            return false;
        }

        var prefix = Path.EndsInDirectorySeparator(realRoot) ? realRoot : realRoot + Path.DirectorySeparatorChar;
        return real == realRoot || real.StartsWith(prefix, StringComparison.Ordinal);
    }

    private static string? Resolve(string full, ref int links)
    {
        var root = Path.GetPathRoot(full) ?? string.Empty;
        var current = root;
        var parts = full[root.Length..].Split(Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries);
        foreach (var part in parts)
        {
            var next = Path.Combine(current, part);
            string? target;
            try
            {
                target = new FileInfo(next).LinkTarget;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                return null;
            }

            if (target == null)
            {
                current = next;
                continue;
            }

            if (++links > MaxLinks)
            {
                return null;
            }

            var resolved = Resolve(Path.GetFullPath(target, current), ref links);
            if (resolved == null)
            {
                return null;
            }

            current = resolved;
        }

        return current;
    }
}
