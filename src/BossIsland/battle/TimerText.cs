namespace BossIsland.Battle;

/// <summary>Battle-timer labels ("0:07", "1:00", "10:05"); the first hour is made once, so a running timer allocates nothing.</summary>
public static class TimerText
{
    private static readonly string[] Cache = BuildHour();

    private static string[] BuildHour()
    {
        var all = new string[60 * 60];
        for (int i = 0; i < all.Length; i++)
        {
            all[i] = Build(i);
        }

        return all;
    }

    /// <summary>Minutes without leading zeros, a colon, then two-digit seconds.</summary>
    public static string Format(int totalSeconds)
    {
        if (totalSeconds < 0)
        {
            totalSeconds = 0;
        }

        if (totalSeconds < Cache.Length)
        {
            return Cache[totalSeconds];
        }

        return Build(totalSeconds);
    }

    private static string Build(int timer)
    {
        int minutes = timer / 60;
        int seconds = timer - 60 * minutes;
        return string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0:0}:{1:00}", minutes, seconds);
    }
}
