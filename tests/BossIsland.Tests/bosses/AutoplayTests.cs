/*
 * Lets the autopilot fight stages 1 and 2 with fixed seeds until victory, defeat or 600 s, then
 * checks the win and the save record. The stage 1 test goes on after the win to follow the
 * collected coins into the record, the saved text and the on-screen counter.
 */
using BossIsland.Battle;
using BossIsland.Player;
using BossIsland.Tests.Support;

namespace BossIsland.Tests.Bosses;

public class AutoplayTests
{
    [Fact]
    public void A_seeded_autoplay_battle_of_stage_one_ends_in_victory_and_the_record_shows_it()
    {
        using var f = new GameFixture(seed: 4, autoplay: true).StartBattle(1);
        int coinsBefore = 0;
        f.Frames(1);
        while (f.Loop.Clock.Time < 600f && !GameSceneGM.victory && !GameSceneGM.gameover)
        {
            f.Frames(60);
        }

        Assert.True(GameSceneGM.victory, $"no victory by {f.Loop.Clock.Time:0} s: boss at {BattleSummary.Json(f.Loop)}");
        Assert.True(f.Store.EnemyList[0].ifStagedCleared);
        Assert.True(f.Store.TotalHits > 0);

        // The drops of the victory come in and reach the file with the next save.
        f.StartTime = f.Loop.Clock.Time;
        // RunUntil counts from StartTime, which was just moved to the present, so this gives the
        // drops 12 s after the win.
        f.RunUntil(12f);
        Assert.True(f.Store.Coin > coinsBefore);
        f.Store.Save();
        Assert.Contains($"\"coin\":{f.Store.Coin},", f.SavedText, StringComparison.Ordinal);
        // The invariant culture keeps the expected digits the same whatever the machine's regional
        // settings.
        Assert.Equal(f.Gm.coinText!.Text, f.Store.Coin.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Assert.NotNull(f.Loop.Scene.FindComponent<AutoPilot>());
    }

    [Theory]
    [InlineData(3)]
    [InlineData(8)]
    public void A_seeded_autoplay_battle_of_stage_two_outlasts_the_blue_golem(int seed)
    {
        using var f = new GameFixture(seed: seed, autoplay: true).StartBattle(2);
        f.Frames(1);
        while (f.Loop.Clock.Time < 600f && !GameSceneGM.victory && !GameSceneGM.gameover)
        {
            f.Frames(60);
        }

        Assert.True(GameSceneGM.victory, $"no victory by {f.Loop.Clock.Time:0} s: {BattleSummary.Json(f.Loop)}");
        Assert.True(f.Store.EnemyList[1].ifStagedCleared);
    }
}
