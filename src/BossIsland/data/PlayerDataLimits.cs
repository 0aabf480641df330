namespace BossIsland.Data;

/// <summary>
/// The ranges in which the record's values make sense to the game: the store's highest stat levels,
/// the stage numbers, counters that never go below zero and never wrap past the integer limit.
/// </summary>
public static class PlayerDataLimits
{
    public const int STRENGTH_LV_MAX = 50;
    public const int SPEED_LV_MAX = 25;
    public const int INTELLIGENCE_LV_MAX = 30;

    /// <summary>
    /// Nothing raises the luck level; it is only shown, as weapon luck + 5 × level percent. This keeps that
    /// sum and its label far from the integer limit.
    /// </summary>
    public const int LUCK_LV_MAX = 1000;

    /// <summary>Stage numbers run 1 to 5; 0 stands for "none yet".</summary>
    public const int STAGE_MAX = 5;

    /// <summary><paramref name="value"/> + <paramref name="amount"/>, held at the integer limits instead of wrapping.</summary>
    public static int AddSaturating(int value, int amount)
    {
        long sum = (long)value + amount;
        return sum > int.MaxValue ? int.MaxValue : sum < int.MinValue ? int.MinValue : (int)sum;
    }

    /// <summary>
    /// Brings every value that would break play back into its range (a negative counter to 0, a
    /// stat level or the highest stage to the nearest end of its range, an unknown chosen stage to none), one line per value in <paramref name="repairs"/>.
    /// Values inside their ranges are left exactly as they are.
    /// </summary>
    public static void Repair(PlayerData r, List<string> repairs)
    {
        AtLeastZero(ref r.coin, "coin", repairs);
        AtLeastZero(ref r.gem, "gem", repairs);
        AtLeastZero(ref r.totalDeath, "totalDeath", repairs);
        AtLeastZero(ref r.totalHits, "totalHits", repairs);
        AtLeastZero(ref r.totalVictory, "totalVictory", repairs);
        AtLeastZero(ref r.totalStars, "totalStars", repairs);
        AtLeastZero(ref r.totalTime, "totalTime", repairs);
        Within(ref r.highestStage, 0, STAGE_MAX, "highestStage", repairs);
        if (r.currentStage < 0 || r.currentStage > STAGE_MAX)
        {
            // No stage chosen: a battle then plays stage 1, as it does for any stage it does not know.
            repairs.Add($"currentStage {r.currentStage} is outside 0 to {STAGE_MAX}; set to 0");
            r.currentStage = 0;
        }

        Within(ref r.strengthLV, 0, STRENGTH_LV_MAX, "strengthLV", repairs);
        Within(ref r.speedLV, 0, SPEED_LV_MAX, "speedLV", repairs);
        Within(ref r.luckLV, 0, LUCK_LV_MAX, "luckLV", repairs);
        Within(ref r.intelligenceLV, 0, INTELLIGENCE_LV_MAX, "intelligenceLV", repairs);
        AtLeastZero(ref r.totalHitQuestLv, "totalHitQuestLv", repairs);
        AtLeastZero(ref r.totalPlayTimeQuestLv, "totalPlayTimeQuestLv", repairs);
        AtLeastZero(ref r.totalStrengthQuestLv, "totalStrengthQuestLv", repairs);
        AtLeastZero(ref r.stageClearQuestLv, "stageClearQuestLv", repairs);
    }

    private static void AtLeastZero(ref int field, string name, List<string> repairs)
    {
        if (field < 0)
        {
            repairs.Add($"{name} {field} is below 0; set to 0");
            field = 0;
        }
    }

    private static void Within(ref int field, int min, int max, string name, List<string> repairs)
    {
        if (field < min || field > max)
        {
            int repaired = Math.Clamp(field, min, max);
            repairs.Add($"{name} {field} is outside {min} to {max}; set to {repaired}");
            field = repaired;
        }
    }
}
