namespace BossIsland.Data;

/// <summary>One skill: the cooldown is the fixed table; <see cref="skillPurchase"/> is saved but always true.</summary>
public sealed class SkillData
{
    public string name = string.Empty;
    public float skillCooltime;
    public bool skillPurchase;
    public int skillDamage;

    public SkillData()
    {
    }

    public SkillData(string name, float skillCooltime, bool skillPurchase = true, int skillDamage = 0)
    {
        this.name = name;
        this.skillCooltime = skillCooltime;
        this.skillPurchase = skillPurchase;
        this.skillDamage = skillDamage;
    }
}
