using System.Buffers.Binary;
using System.Runtime.InteropServices;

namespace Engine.Storage;

/// <summary>
/// What a path names on disk: a regular file, a folder, or something else (a pipe, a device, a
/// socket). Only regular files are read as data: opening a pipe blocks until someone writes to it.
/// </summary>
internal static partial class FileKind
{
    private const int AT_FDCWD = -100;
    private const uint STATX_TYPE = 0x1;
    private const int S_IFMT = 0xF000;
    private const int S_IFREG = 0x8000;

    // The Linux statx record has the same layout on every architecture; the mode is a u16 at byte 28.
    private const int StatxSize = 256;
    private const int StatxModeOffset = 28;

    private static bool statxMissing;

    /// <summary>True when <paramref name="path"/> (links followed) is a regular file.</summary>
    public static bool IsRegularFile(string path)
    {
        if (!File.Exists(path))
        {
            return false;
        }

        if (!OperatingSystem.IsLinux() || statxMissing)
        {
            // Elsewhere the runtime's own check is all there is.
            return true;
        }

        var buffer = new byte[StatxSize];
        try
        {
            if (Statx(AT_FDCWD, path, 0, STATX_TYPE, buffer) != 0)
            {
                return false;
            }
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            statxMissing = true;
            return true;
        }

        int mode = BinaryPrimitives.ReadUInt16LittleEndian(buffer.AsSpan(StatxModeOffset, 2));
        if (!BitConverter.IsLittleEndian)
        {
            mode = BinaryPrimitives.ReverseEndianness((ushort)mode);
        }

        return (mode & S_IFMT) == S_IFREG;
    }

    [LibraryImport("libc.so.6", EntryPoint = "statx", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Statx(int dirfd, string path, int flags, uint mask, [Out] byte[] buffer);
}
