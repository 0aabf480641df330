using Raylib_cs;

namespace Engine.RaylibBackend;

/// <summary>The one game window (and its GL context). Only one can be open at a time.</summary>
public sealed class RaylibWindow : IDisposable
{
    private const string Hint = "Without a desktop, try xvfb-run -a -s \"-screen 0 1280x720x24\".";

    private static bool open;

    private RaylibWindow(WindowOptions options) => Options = options;

    public WindowOptions Options { get; }

    public bool IsOpen { get; private set; } = true;

    public int Width => IsOpen ? Raylib.GetScreenWidth() : 0;

    public int Height => IsOpen ? Raylib.GetScreenHeight() : 0;

    /// <summary>The close button (or the window manager) asked the window to close.</summary>
    public bool CloseRequested => IsOpen && Raylib.WindowShouldClose();

    /// <summary>Opens the window; on failure returns null and a message the executable can print.</summary>
    public static RaylibWindow? TryOpen(WindowOptions? options, out string? error)
    {
        options ??= new WindowOptions();
        if (open)
        {
            error = "A window is already open.";
            return null;
        }

        if (options.Width <= 0 || options.Height <= 0)
        {
            error = $"Bad window size {options.Width}x{options.Height}.";
            return null;
        }

        // Held until the window is up (see DisplayProbe).
        using var probe = DisplayProbe.Open(out var noDisplay);
        if (probe == null)
        {
            error = $"Could not open a window: {noDisplay}. {Hint}";
            return null;
        }

        // raylib prints to standard output, which also carries the game's log: keep it to warnings.
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = (ConfigFlags)0;
        if (options.Resizable)
        {
            flags |= ConfigFlags.ResizableWindow;
        }

        if (options.Antialias)
        {
            flags |= ConfigFlags.Msaa4xHint;
        }

        Raylib.SetConfigFlags(flags);
        try
        {
            Raylib.InitWindow(options.Width, options.Height, options.Title);
        }
        catch (DllNotFoundException ex)
        {
            error = $"Could not load the graphics library: {ex.Message}";
            return null;
        }

        // Nothing is drawn unless the window and its GL context really exist.
        if (!Raylib.IsWindowReady())
        {
            error = $"Could not open a window: no OpenGL 3.3 context. {Hint}";
            return null;
        }

        // Escape belongs to the game (its quit dialog), not to raylib.
        Raylib.SetExitKey(KeyboardKey.Null);
        if (options.Resizable)
        {
            Raylib.SetWindowMinSize(320, 180);
        }

        SetIcon(options.Icon);
        open = true;
        error = null;
        var window = new RaylibWindow(options);
        window.RememberWindowedSize();
        if (options.Fullscreen)
        {
            window.ToggleFullscreen();
        }

        return window;
    }

    /// <summary>True while the window covers the monitor without borders.</summary>
    public bool IsFullscreen => IsOpen && Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    /// <summary>The size the window had when last seen as an ordinary window (what to restore next time).</summary>
    public (int Width, int Height) WindowedSize { get; private set; }

    /// <summary>Switches between an ordinary window and a borderless one over the whole monitor.</summary>
    public void ToggleFullscreen()
    {
        if (!IsOpen)
        {
            return;
        }

        RememberWindowedSize();
        Raylib.ToggleBorderlessWindowed();
    }

    /// <summary>Called every frame by the host: keeps the ordinary window's size for the preferences.</summary>
    public void RememberWindowedSize()
    {
        if (IsOpen && !IsFullscreen && Raylib.GetScreenWidth() > 0 && Raylib.GetScreenHeight() > 0)
        {
            WindowedSize = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        }
    }

    private static unsafe void SetIcon(WindowIcon? icon)
    {
        if (icon == null || !icon.IsValid)
        {
            return;
        }

        fixed (byte* pixels = icon.Rgba)
        {
            var image = new Image
            {
                Data = pixels,
                Width = icon.Width,
                Height = icon.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            Raylib.SetWindowIcon(image);
        }
    }

    public void Dispose()
    {
        if (!IsOpen)
        {
            return;
        }

        IsOpen = false;
        open = false;
        Raylib.CloseWindow();
    }
}
