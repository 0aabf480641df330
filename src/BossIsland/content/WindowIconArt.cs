using System.Numerics;

namespace BossIsland.Content;

/// <summary>
/// The window's icon, drawn in code: a floating island (grass on top, rock hanging below) on a round
/// evening-sky badge, with a sword planted in it.
/// </summary>
public static class WindowIconArt
{
    public const int Size = 64;

    /// <summary>Straight RGBA bytes, rows from the top.</summary>
    public static byte[] Pixels()
    {
        var rgba = new byte[Size * Size * 4];
        for (int y = 0; y < Size; y++)
        {
            for (int x = 0; x < Size; x++)
            {
                var c = Shade(new Vector2(x + 0.5f, y + 0.5f));
                int i = (y * Size + x) * 4;
                rgba[i] = ToByte(c.X);
                rgba[i + 1] = ToByte(c.Y);
                rgba[i + 2] = ToByte(c.Z);
                rgba[i + 3] = ToByte(c.W);
            }
        }

        return rgba;
    }

    private static Vector4 Shade(Vector2 p)
    {
        var centre = new Vector2(32, 32);
        float r = Vector2.Distance(p, centre);
        if (r > 31)
        {
            return Vector4.Zero;
        }

        // sky: deep blue at the top to warm orange at the bottom, with a thin light rim
        float t = p.Y / Size;
        var colour = Vector4.Lerp(new Vector4(0.16f, 0.22f, 0.52f, 1), new Vector4(0.96f, 0.62f, 0.36f, 1), t);
        if (r > 29)
        {
            colour = new Vector4(0.95f, 0.93f, 0.85f, 1);
        }

        // rock under the island: a triangle narrowing downwards
        float rockTop = 38, rockTip = 56;
        if (p.Y >= rockTop && p.Y <= rockTip)
        {
            float half = 20 * (1 - (p.Y - rockTop) / (rockTip - rockTop));
            if (MathF.Abs(p.X - 32) <= half)
            {
                colour = new Vector4(0.45f, 0.32f, 0.22f, 1) * (0.85f + 0.15f * ((p.X - 12) / 40));
                colour.W = 1;
            }
        }

        // grass cap: a flat ellipse
        var g = (p - new Vector2(32, 38)) / new Vector2(22, 6);
        if (g.LengthSquared() <= 1)
        {
            colour = p.Y < 37 ? new Vector4(0.45f, 0.80f, 0.35f, 1) : new Vector4(0.30f, 0.62f, 0.25f, 1);
        }

        // the sword: blade, guard and grip, planted left of the middle
        if (p.X >= 29 && p.X <= 33 && p.Y >= 10 && p.Y <= 34)
        {
            colour = p.X < 31 ? new Vector4(0.92f, 0.94f, 0.98f, 1) : new Vector4(0.70f, 0.74f, 0.82f, 1);
        }

        if (p.Y >= 14 && p.Y <= 17 && p.X >= 24 && p.X <= 38)
        {
            colour = new Vector4(0.95f, 0.78f, 0.25f, 1);
        }

        if (p.X >= 29.5f && p.X <= 32.5f && p.Y >= 6 && p.Y < 14)
        {
            colour = new Vector4(0.45f, 0.25f, 0.15f, 1);
        }

        return colour;
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255), 0, 255);
}
