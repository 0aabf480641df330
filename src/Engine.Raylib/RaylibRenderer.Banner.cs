using System.Numerics;
using Raylib_cs;

namespace Engine.RaylibBackend;

/// <summary>A line of text over everything else (the replay viewer's state and keys), and frames left undrawn.</summary>
public sealed partial class RaylibRenderer
{
    private string? banner;
    private byte[]? bannerBytes;

    /// <summary>When true the frame step draws nothing (frames played faster than they are shown).</summary>
    public bool Suspended { get; set; }

    /// <summary>Drawn along the top of the window until set to null.</summary>
    public string? Banner
    {
        get => banner;
        set
        {
            if (value != banner)
            {
                banner = value;
                bannerBytes = value != null ? System.Text.Encoding.UTF8.GetBytes(value + "\0") : null;
            }
        }
    }

    private unsafe void DrawBanner(Vector2 screen)
    {
        if (bannerBytes == null)
        {
            return;
        }

        const int size = 20;
        fixed (byte* text = bannerBytes)
        {
            int width = Raylib.MeasureText((sbyte*)text, size);
            // Along the bottom, between the joystick and the buttons, where the battle shows least.
            int x = Math.Max(8, ((int)screen.X - width) / 2);
            int y = Math.Max(6, (int)screen.Y - size - 18);
            Raylib.DrawRectangle(x - 10, y - 6, width + 20, size + 12, new Color(0, 0, 0, 170));
            Raylib.DrawText((sbyte*)text, x, y, size, Color.White);
        }
    }
}
