using System.Runtime.InteropServices;

namespace Engine.RaylibBackend;

/// <summary>
/// Checks that a window can be opened before asking raylib to: when GLFW cannot start (no display,
/// a display that refuses the connection, no OpenGL), raylib 5.5's InitWindow carries on without a
/// context and crashes the process instead of returning. So the display is reached here first, with
/// a few short retries, and checked for OpenGL (GLX 1.3 with core-profile contexts, what GLFW needs).
/// The probe keeps its connection open until the window is up: an X server resets when its last
/// client leaves, and a connection made during that reset is refused.
/// </summary>
internal sealed partial class DisplayProbe : IDisposable
{
    /// <summary>Waits between connection attempts, in milliseconds (about 1.5 s in all).</summary>
    internal static readonly int[] RetryWaits = { 50, 100, 200, 400, 800 };

    private IntPtr display;

    private DisplayProbe(IntPtr display) => this.display = display;

    /// <summary>
    /// A held connection to the display, or null with why no window can open. Off Linux and the BSDs
    /// there is nothing to probe: an empty probe is returned.
    /// </summary>
    public static DisplayProbe? Open(out string? whyNot)
    {
        whyNot = null;
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            return new DisplayProbe(IntPtr.Zero);
        }

        var name = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(name))
        {
            whyNot = "no display (DISPLAY is not set)";
            return null;
        }

        IntPtr handle;
        try
        {
            handle = Connect(() => XOpenDisplay(IntPtr.Zero), Thread.Sleep);
        }
        catch (DllNotFoundException)
        {
            whyNot = "libX11 is not installed";
            return null;
        }
        catch (EntryPointNotFoundException)
        {
            whyNot = "libX11 is not usable";
            return null;
        }

        if (handle == IntPtr.Zero)
        {
            whyNot = $"the display '{name}' refused the connection";
            return null;
        }

        var probe = new DisplayProbe(handle);
        whyNot = probe.WhyNoOpenGl();
        if (whyNot != null)
        {
            whyNot = $"the display '{name}' has {whyNot}";
            probe.Dispose();
            return null;
        }

        return probe;
    }

    /// <summary>Tries <paramref name="connect"/> once, then again after each of <see cref="RetryWaits"/>; zero when every try failed.</summary>
    internal static IntPtr Connect(Func<IntPtr> connect, Action<int> wait)
    {
        var handle = connect();
        for (int i = 0; handle == IntPtr.Zero && i < RetryWaits.Length; i++)
        {
            wait(RetryWaits[i]);
            handle = connect();
        }

        return handle;
    }

    private string? WhyNoOpenGl()
    {
        try
        {
            if (!glXQueryExtension(display, out _, out _))
            {
                return "no OpenGL (the GLX extension is missing)";
            }

            if (!glXQueryVersion(display, out int major, out int minor) || major < 1 || (major == 1 && minor < 3))
            {
                return "no usable OpenGL (GLX 1.3 or newer is needed)";
            }

            var extensions = Marshal.PtrToStringUTF8(glXQueryExtensionsString(display, XDefaultScreen(display))) ?? string.Empty;
            if (!extensions.Contains("GLX_ARB_create_context_profile", StringComparison.Ordinal))
            {
                return "no OpenGL 3.3 core contexts (GLX_ARB_create_context_profile is missing)";
            }

            return null;
        }
        catch (DllNotFoundException)
        {
            return "no OpenGL library (libGL.so.1 is not installed)";
        }
        catch (EntryPointNotFoundException)
        {
            return "no usable OpenGL library";
        }
    }

    public void Dispose()
    {
        if (display != IntPtr.Zero)
        {
            _ = XCloseDisplay(display);
            display = IntPtr.Zero;
        }
    }

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XDefaultScreen(IntPtr display);

    [LibraryImport("libGL.so.1")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool glXQueryExtension(IntPtr display, out int errorBase, out int eventBase);

    [LibraryImport("libGL.so.1")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool glXQueryVersion(IntPtr display, out int major, out int minor);

    [LibraryImport("libGL.so.1")]
    private static partial IntPtr glXQueryExtensionsString(IntPtr display, int screen);
}
