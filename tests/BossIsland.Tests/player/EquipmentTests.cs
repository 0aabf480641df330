/*
 * Starts stage 1 from a prepared save record and checks which weapon and crown objects are active
 * on the hero. The record is filled in before the battle starts, and a frame is run before the
 * objects are read.
 */
using BossIsland.Player;
using BossIsland.Tests.Support;

namespace BossIsland.Tests.Player;

public class EquipmentTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(4)]
    [InlineData(6)]
    public void Only_the_equipped_weapon_is_in_the_heros_hand(int index)
    {
        using var f = new GameFixture().WithRecord(s => s.CurrentWeaponIndex = index).StartBattle(1);
        f.Frames(1);
        var equip = f.Loop.Scene.FindComponent<PlayerItemEquipManager>()!;
        // Goes through every weapon, so a second one left active fails as well.
        for (int i = 0; i < equip.weapon.Length; i++)
        {
            Assert.Equal(i == index, equip.weapon[i]!.ActiveSelf);
        }
    }

    /// <summary>
    /// The last row has four clears but lacks boss 0, so counting clears is not enough; a fifth
    /// clear changes nothing.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0, 1, 2, 3 }, true)]
    [InlineData(new[] { 0, 1, 2, 3, 4 }, true)]
    [InlineData(new[] { 0, 1, 2 }, false)]
    [InlineData(new[] { 1, 2, 3, 4 }, false)]
    public void The_crown_shows_only_when_the_first_four_bosses_are_perfectly_cleared(int[] perfect, bool shown)
    {
        using var f = new GameFixture().WithRecord(s =>
        {
            foreach (var i in perfect)
            {
                s.EnemyList[i].ifPerfectCleared = true;
            }
        }).StartBattle(1);
        f.Frames(1);
        Assert.Equal(shown, f.Loop.Scene.FindComponent<PlayerItemEquipManager>()!.crown!.ActiveSelf);
    }
}
