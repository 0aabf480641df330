namespace BossIsland.Data;

/// <summary>
/// The player's progress plus the game's fixed tables. A new record is the default one: every
/// counter 0, <see cref="lastStage"/> 5 and the weapon, boss and skill tables in store order.
/// Entries are addressed by position everywhere (weapons 0 to 6, bosses 0 to 5, skills 0 to 3).
/// </summary>
public sealed class PlayerData
{
    public const int WEAPON_COUNT = 7;
    public const int ENEMY_COUNT = 6;
    public const int SKILL_COUNT = 4;

    public int coin;
    public int gem;
    public int totalDeath;
    public int totalHits;
    public int totalVictory;
    public int totalStars;
    public int totalTime;
    public int highestStage;
    public int currentStage;
    public int currentWeaponIndex;

    /// <summary>Carried through the save file untouched; null until something gives it a value.</summary>
    public string? stringAppDismissTime;

    /// <summary>Number of the final stage; never saved.</summary>
    public int lastStage;

    public int strengthLV;
    public int speedLV;
    public int luckLV;
    public int intelligenceLV;
    public List<WeaponData> weaponList;
    public List<EnemyData> enemyList;
    public List<SkillData> skillList;
    public int totalHitQuestLv;
    public int totalPlayTimeQuestLv;
    public int totalStrengthQuestLv;
    public int stageClearQuestLv;

    public PlayerData()
    {
        lastStage = 5;

        // The seventh weapon costs nothing: it is granted by winning the final stage, never bought.
        weaponList = new List<WeaponData>(WEAPON_COUNT)
        {
            new("No1", true, 0, 10, 1, 5, 0),
            new("No2", false, 150, 25, 2, 5, 5),
            new("No3", false, 300, 50, 2, 10, 10),
            new("No4", false, 400, 80, 3, 5, 10),
            new("No5", false, 500, 110, 2, 10, 15),
            new("No6", false, 600, 150, 3, 15, 10),
            new("No7", false, 0, 180, 2, 25, 20),
        };

        // Entry n - 1 belongs to stage n; the sixth is a placeholder no stage uses.
        enemyList = new List<EnemyData>(ENEMY_COUNT)
        {
            new("Red Golem", 2000, 15),
            new("Blue Golem", 4000, 20),
            new("Worm Queen", 10000, 25),
            new("Plant Monster", 20000, 30),
            new("Red Dragon", 30000, 35),
            new("xxxxxx", 4, 35),
        };

        skillList = new List<SkillData>(SKILL_COUNT)
        {
            new("Basic Attack", 0.95f),
            new("Roll", 3.5f),
            new("Bullet Attack", 40f),
            new("Dash Attack", 60f),
        };
    }
}
