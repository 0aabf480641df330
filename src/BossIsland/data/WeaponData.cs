/*
 * Holds one entry of the record's weapon list, which `SaveManger` addresses by position and
 * changes in place, so this must stay a reference type.
 */
namespace BossIsland.Data;

/// <summary>One weapon of the store: only <see cref="weaponPurchase"/> is progress, the rest is the fixed table.</summary>
public sealed class WeaponData
{
    public string name = string.Empty;
    /// <summary>
    /// `SaveManger.WeaponPurchase` sets this in memory only; it reaches the file at the next save.
    /// </summary>
    public bool weaponPurchase;
    public int weaponCost;
    public int weaponStrength;
    public int weaponWeight;
    public int weaponIntelligence;
    public int weaponLuck;

    public WeaponData()
    {
    }

    /// <summary>
    /// Five ints follow one another, so swapped arguments still compile.
    /// </summary>
    public WeaponData(string name, bool weaponPurchase, int weaponCost, int weaponStrength, int weaponWeight, int weaponIntelligence, int weaponLuck)
    {
        this.name = name;
        this.weaponPurchase = weaponPurchase;
        this.weaponCost = weaponCost;
        this.weaponStrength = weaponStrength;
        this.weaponWeight = weaponWeight;
        this.weaponIntelligence = weaponIntelligence;
        this.weaponLuck = weaponLuck;
    }
}
