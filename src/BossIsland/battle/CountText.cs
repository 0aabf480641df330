using System.Globalization;

namespace BossIsland.Battle;

/// <summary>Plain decimal labels for counters, cached for the small values a HUD shows most.</summary>
public static class CountText
{
    private static readonly string?[] Small = new string?[1024];

    public static string Of(int value)
    {
        if (value >= 0 && value < Small.Length)
        {
            return Small[value] ??= value.ToString(CultureInfo.InvariantCulture);
        }

        return value.ToString(CultureInfo.InvariantCulture);
    }
}
