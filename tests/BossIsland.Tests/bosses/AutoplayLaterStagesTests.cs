/*
 * Lets the autopilot fight stages 3 and 4 with a fixed seed and checks for a win and a cleared
 * stage. Raised edits the save record before the battle starts, so the hero enters with those
 * stats and weapon.
 */
using BossIsland.Battle;
using BossIsland.Tests.Support;

namespace BossIsland.Tests.Bosses;

public class AutoplayLaterStagesTests
{
    /// <summary>Stats and weapon as a player would have them by stage 3: strength 30, speed 15, intelligence 15, the fourth weapon bought and held.</summary>
    private static GameFixture Raised(GameFixture f) => f.WithRecord(s =>
    {
        s.StrengthLV = 30;
        s.SpeedLV = 15;
        s.IntelligenceLV = 15;
        for (int i = 0; i <= 3; i++)
        {
            s.WeaponList[i].weaponPurchase = true;
        }

        s.CurrentWeaponIndex = 3;
    });

    [Theory]
    [InlineData(3, 1)]
    [InlineData(4, 2)]
    public void A_seeded_autoplay_battle_ends_in_victory_from_a_raised_record(int stage, int seed)
    {
        using var f = Raised(new GameFixture(seed: seed, autoplay: true)).StartBattle(stage);
        f.Frames(1);
        // The flags are looked at every 60 frames. A defeat or 900 s also ends the loop, and the
        // assertion then fails with the battle summary.
        while (f.Loop.Clock.Time < 900f && !GameSceneGM.victory && !GameSceneGM.gameover)
        {
            f.Frames(60);
        }

        Assert.True(GameSceneGM.victory, $"no victory by {f.Loop.Clock.Time:0} s: {BattleSummary.Json(f.Loop)}");
        Assert.True(f.Store.EnemyList[stage - 1].ifStagedCleared);
    }
}
