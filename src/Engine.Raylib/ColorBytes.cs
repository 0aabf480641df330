/*
 * Clamps a channel to 0..1 and rounds to the nearest byte; NaN gives 0.
 */
namespace Engine.RaylibBackend;

/// <summary>0..1 colour channels to bytes.</summary>
internal static class ColorBytes
{
    public static byte ToByte(float v)
    {
        if (!(v > 0))
        {
            return 0;
        }

        return v >= 1 ? (byte)255 : (byte)(v * 255f + 0.5f);
    }
}
