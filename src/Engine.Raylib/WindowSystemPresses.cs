using System.Runtime.InteropServices;

namespace Engine.RaylibBackend;

/// <summary>
/// Counts the pointer's main-button presses and lists the key presses as the X server reports them,
/// on a connection of the game's own: the server queues every raw press there as it happens, however
/// long a frame takes, and the window host drains the queue once a frame (<see cref="TakePresses"/>,
/// never blocking).
/// Raw events go to every client that asks for them, beside the window's ordinary delivery, so the
/// window library sees exactly what it saw before. Where there is no X server with XInput 2 (another
/// window system, a missing library) it reports nothing and the polled state is all there is.
/// </summary>
internal sealed unsafe partial class WindowSystemPresses : IDisposable
{
    private const int GenericEvent = 35;
    private const int XIAllMasterDevices = 1;
    private const int XIRawKeyPress = 13;
    private const int XIRawButtonPress = 15;

    /// <summary>Key presses kept per frame; more in one frame are not recovered.</summary>
    private const int MaxKeyPresses = 256;
    private const int MainButton = 1;

    private IntPtr display;
    private readonly int opcode;
    private readonly FrameCalls calls;
    private readonly int[] keyOfCode;
    private readonly int[] keyPresses = new int[MaxKeyPresses];
    private int keyCount;

    private WindowSystemPresses(IntPtr display, int opcode, FrameCalls calls = default)
    {
        this.display = display;
        this.opcode = opcode;
        this.calls = calls;
        keyOfCode = display != IntPtr.Zero ? WindowSystemKeys.Read(display) : new int[256];
    }

    /// <summary>The keys (the window library's codes) pressed since the last <see cref="TakePresses"/>, in order, as of that call.</summary>
    public ReadOnlySpan<int> KeyPresses => keyPresses.AsSpan(0, keyCount);

    /// <summary>True when presses are being counted.</summary>
    public bool Available => display != IntPtr.Zero;

    /// <summary>A reader, or one that reports nothing when the window system cannot give raw presses.</summary>
    public static WindowSystemPresses Open()
    {
        if ((!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            return new WindowSystemPresses(IntPtr.Zero, 0);
        }

        IntPtr handle = IntPtr.Zero;
        IntPtr previousHandler = IntPtr.Zero;
        bool handlerSet = false;
        try
        {
            // A refused request must not end the process (the library's default on an X error).
            previousHandler = XSetErrorHandler((IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int>)&IgnoreError);
            handlerSet = true;
            handle = XOpenDisplay(IntPtr.Zero);
            if (handle == IntPtr.Zero || !XQueryExtension(handle, "XInputExtension", out int opcode, out _, out _))
            {
                Close(handle);
                return new WindowSystemPresses(IntPtr.Zero, 0);
            }

            int major = 2, minor = 2;
            if (XIQueryVersion(handle, ref major, ref minor) != 0 || major < 2)
            {
                Close(handle);
                return new WindowSystemPresses(IntPtr.Zero, 0);
            }

            if (!FrameCalls.TryBind(out var calls))
            {
                Close(handle);
                return new WindowSystemPresses(IntPtr.Zero, 0);
            }

            // One mask byte per eight event types; raw button and key presses only.
            byte* mask = stackalloc byte[4];
            new Span<byte>(mask, 4).Clear();
            mask[XIRawButtonPress >> 3] |= (byte)(1 << (XIRawButtonPress & 7));
            mask[XIRawKeyPress >> 3] |= (byte)(1 << (XIRawKeyPress & 7));
            var eventMask = new XIEventMask { DeviceId = XIAllMasterDevices, MaskLength = 4, Mask = mask };
            errors = 0;
            int selected = XISelectEvents(handle, XDefaultRootWindow(handle), &eventMask, 1);
            _ = XSync(handle, 0);
            if (selected != 0 || errors > 0)
            {
                Close(handle);
                return new WindowSystemPresses(IntPtr.Zero, 0);
            }

            return new WindowSystemPresses(handle, opcode, calls);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            Close(handle);
            return new WindowSystemPresses(IntPtr.Zero, 0);
        }
        finally
        {
            if (handlerSet)
            {
                _ = XSetErrorHandler(previousHandler);
            }
        }
    }

    private static int errors;

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(System.Runtime.CompilerServices.CallConvCdecl) })]
    private static int IgnoreError(IntPtr display, IntPtr error)
    {
        errors++;
        return 0;
    }

    /// <summary>The main-button presses queued since the last call (reads only what has arrived); the key presses go to <see cref="KeyPresses"/>.</summary>
    public int TakePresses()
    {
        keyCount = 0;
        if (display == IntPtr.Zero)
        {
            return 0;
        }

        int presses = 0;
        var ev = default(XEventBuffer);
        while (calls.Pending(display) > 0)
        {
            _ = calls.NextEvent(display, &ev);
            var cookie = (XGenericEventCookie*)&ev;
            if (cookie->Type != GenericEvent || cookie->Extension != opcode || calls.GetEventData(display, cookie) == 0)
            {
                continue;
            }

            int detail = ((XIRawEvent*)cookie->Data)->Detail;
            if (cookie->EvType == XIRawButtonPress && detail == MainButton)
            {
                presses++;
            }
            else if (cookie->EvType == XIRawKeyPress && (uint)detail < (uint)keyOfCode.Length && keyOfCode[detail] != 0 && keyCount < MaxKeyPresses)
            {
                keyPresses[keyCount++] = keyOfCode[detail];
            }

            calls.FreeEventData(display, cookie);
        }

        return presses;
    }

    /// <summary>
    /// The four calls a frame makes, as function pointers looked up when the reader opens: a native
    /// function declared for import is bound at its first call, allocating on the calling thread, and
    /// the first event would have made its frame allocate.
    /// </summary>
    private readonly struct FrameCalls
    {
        public readonly delegate* unmanaged[Cdecl]<IntPtr, int> Pending;
        public readonly delegate* unmanaged[Cdecl]<IntPtr, XEventBuffer*, int> NextEvent;
        public readonly delegate* unmanaged[Cdecl]<IntPtr, XGenericEventCookie*, int> GetEventData;
        public readonly delegate* unmanaged[Cdecl]<IntPtr, XGenericEventCookie*, void> FreeEventData;

        private FrameCalls(IntPtr pending, IntPtr nextEvent, IntPtr getEventData, IntPtr freeEventData)
        {
            Pending = (delegate* unmanaged[Cdecl]<IntPtr, int>)pending;
            NextEvent = (delegate* unmanaged[Cdecl]<IntPtr, XEventBuffer*, int>)nextEvent;
            GetEventData = (delegate* unmanaged[Cdecl]<IntPtr, XGenericEventCookie*, int>)getEventData;
            FreeEventData = (delegate* unmanaged[Cdecl]<IntPtr, XGenericEventCookie*, void>)freeEventData;
        }

        public static bool TryBind(out FrameCalls calls)
        {
            calls = default;
            if (!NativeLibrary.TryLoad("libX11.so.6", out var library))
            {
                return false;
            }

            if (!NativeLibrary.TryGetExport(library, "XPending", out var pending)
                || !NativeLibrary.TryGetExport(library, "XNextEvent", out var nextEvent)
                || !NativeLibrary.TryGetExport(library, "XGetEventData", out var getEventData)
                || !NativeLibrary.TryGetExport(library, "XFreeEventData", out var freeEventData))
            {
                return false;
            }

            calls = new FrameCalls(pending, nextEvent, getEventData, freeEventData);
            return true;
        }
    }

    private static void Close(IntPtr handle)
    {
        if (handle != IntPtr.Zero)
        {
            _ = XCloseDisplay(handle);
        }
    }

    public void Dispose()
    {
        Close(display);
        display = IntPtr.Zero;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XIEventMask
    {
        public int DeviceId;
        public int MaskLength;
        public byte* Mask;
    }

    // XEvent is a union of 24 longs.
    [StructLayout(LayoutKind.Sequential, Size = 192)]
    private struct XEventBuffer
    {
        public long First;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XGenericEventCookie
    {
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public IntPtr Display;
        public int Extension;
        public int EvType;
        public uint Cookie;
        public void* Data;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XIRawEvent
    {
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public IntPtr Display;
        public int Extension;
        public int EvType;
        public nuint Time;
        public int DeviceId;
        public int SourceId;
        public int Detail;
        public int Flags;
    }

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial nuint XDefaultRootWindow(IntPtr display);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool XQueryExtension(IntPtr display, string name, out int opcode, out int firstEvent, out int firstError);

    [LibraryImport("libX11.so.6")]
    private static partial int XSync(IntPtr display, int discard);

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XSetErrorHandler(IntPtr handler);

    [LibraryImport("libXi.so.6")]
    private static partial int XIQueryVersion(IntPtr display, ref int major, ref int minor);

    [LibraryImport("libXi.so.6")]
    private static partial int XISelectEvents(IntPtr display, nuint window, XIEventMask* masks, int count);
}
