using System.Runtime.InteropServices;

namespace Engine.RaylibBackend;

/// <summary>
/// Checks that a window can be opened before asking raylib to: when GLFW cannot start, raylib 5.5's
/// InitWindow crashes the process instead of returning, so the display is probed here first.
/// </summary>
internal static partial class DisplayProbe
{
    /// <summary>Null when a display is reachable; otherwise why not.</summary>
    public static string? WhyNoDisplay()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            return null;
        }

        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            return "no display (DISPLAY is not set)";
        }

        try
        {
            var handle = XOpenDisplay(IntPtr.Zero);
            if (handle == IntPtr.Zero)
            {
                return $"cannot connect to the display '{display}'";
            }

            _ = XCloseDisplay(handle);
            return null;
        }
        catch (DllNotFoundException)
        {
            return "libX11 is not installed";
        }
        catch (EntryPointNotFoundException)
        {
            return "libX11 is not usable";
        }
    }

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}
