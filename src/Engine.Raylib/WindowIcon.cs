namespace Engine.RaylibBackend;

/// <summary>A picture for the window's title bar and task switcher: straight RGBA bytes, rows from the top.</summary>
public sealed record WindowIcon(int Width, int Height, byte[] Rgba)
{
    /// <summary>True when the bytes hold exactly one picture of the stated size.</summary>
    public bool IsValid => Width > 0 && Height > 0 && Rgba != null && Rgba.Length == Width * Height * 4;
}
