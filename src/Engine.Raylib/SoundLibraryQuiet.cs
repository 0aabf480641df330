using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Engine.RaylibBackend;

/// <summary>
/// Keeps the system sound library (ALSA) from printing its own complaints while the device opens:
/// on a machine without a sound card it writes some 35 lines to the console before the game can say,
/// in one line, that it runs silently. Its messages are dropped only for that moment; where the
/// library is absent there is nothing to quiet.
/// </summary>
internal static unsafe partial class SoundLibraryQuiet
{
    private static bool missing = !OperatingSystem.IsLinux();

    /// <summary>Runs <paramref name="open"/> with the sound library's messages dropped.</summary>
    public static void During(Action open)
    {
        bool quieted = SetHandler((nint)(delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void>)&Ignore);
        try
        {
            open();
        }
        finally
        {
            if (quieted)
            {
                // Null gives the library its own handler back.
                SetHandler(0);
            }
        }
    }

    private static bool SetHandler(nint handler)
    {
        if (missing)
        {
            return false;
        }

        try
        {
            return snd_lib_error_set_handler(handler) == 0;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            missing = true;
            return false;
        }
    }

    // The library calls this with a printf-style list after these arguments; none of it is read.
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void Ignore(nint file, int line, nint function, int error, nint format)
    {
    }

    [LibraryImport("libasound.so.2")]
    private static partial int snd_lib_error_set_handler(nint handler);
}
