using BossIsland.Data;
using Engine.Core;

namespace BossIsland.Player;

/// <summary>Shows the weapon model the record says is equipped, and the crown for perfect clears of the first four bosses.</summary>
public sealed class PlayerItemEquipManager : Component
{
    public SceneObject?[] weapon = Array.Empty<SceneObject?>();
    public SceneObject? crown;

    protected override void OnFirstRun()
    {
        EquipWeapon();
        EquipCrown();
    }

    public void EquipWeapon()
    {
        foreach (var w in weapon)
        {
            w?.SetActive(false);
        }

        int index = SaveManger.instance?.CurrentWeaponIndex ?? 0;
        if (index < 0 || index >= weapon.Length)
        {
            // The record is repaired on load; a model list shorter than the table falls back to the first weapon.
            Log.Write($"No weapon model for index {index}; showing the first weapon.");
            index = 0;
        }

        if (weapon.Length > 0)
        {
            weapon[index]?.SetActive(true);
        }
    }

    public void EquipCrown()
    {
        var bosses = SaveManger.instance?.EnemyList;
        bool all = bosses != null && bosses.Count >= 4;
        for (int i = 0; all && i < 4; i++)
        {
            all = bosses![i].ifPerfectCleared;
        }

        crown?.SetActive(all);
    }
}
