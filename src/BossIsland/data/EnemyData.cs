namespace BossIsland.Data;

/// <summary>One boss: the two clear flags are progress, name, health and coin value are the fixed table.</summary>
public sealed class EnemyData
{
    public string name = string.Empty;
    public int health;
    public int coinToDrop;
    public bool ifStagedCleared;
    public bool ifPerfectCleared;

    public EnemyData()
    {
    }

    public EnemyData(string name, int health, int coinToDrop, bool ifStagedCleared = false, bool ifPerfectCleared = false)
    {
        this.name = name;
        this.health = health;
        this.coinToDrop = coinToDrop;
        this.ifStagedCleared = ifStagedCleared;
        this.ifPerfectCleared = ifPerfectCleared;
    }
}
