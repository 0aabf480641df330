using BossIsland.Battle;
using BossIsland.Content;
using BossIsland.Frontend;
using BossIsland.Player;
using BossIsland.Tests.Support;

namespace BossIsland.Tests.Frontend;

public class TitleAutoplayTests
{
    private static void RunUntil(GameFixture f, Func<bool> done, float limit)
    {
        float end = f.Loop.Clock.Time + limit;
        while (!done() && f.Loop.Clock.Time < end)
        {
            f.Frames(30);
        }
    }

    [Fact]
    public void With_coins_and_gems_it_raises_the_cheapest_stats_buys_the_best_weapon_and_enters_the_highest_stage()
    {
        using var f = new GameFixture(seed: 2, autoplay: true).WithRecord(r =>
        {
            r.Coin = 1000;
            r.Gem = 300;
            r.EnemyList[0].ifStagedCleared = true;
        });
        LogoSceneGM.firstLogin = true;
        f.Loop.LoadSceneNow(GameScenes.Title);
        f.Frames(1);
        var pilot = f.Loop.Scene.FindComponent<TitleAutoPilot>()!;
        RunUntil(f, () => f.Loop.ActiveSceneName == GameScenes.Battle, 60f);

        Assert.Equal(GameScenes.Battle, f.Loop.ActiveSceneName);
        Assert.Equal(2, pilot.StageChosen);
        Assert.False(LogoSceneGM.firstLogin);
        Assert.Equal(50, f.Store.Coin);
        Assert.Equal((3, 1, 1), (f.Store.StrengthLV, f.Store.SpeedLV, f.Store.IntelligenceLV));
        Assert.Equal(0, f.Store.Gem);
        Assert.Equal(2, f.Store.CurrentWeaponIndex);
        Assert.True(f.Store.WeaponList[2].weaponPurchase);
        f.Frames(1);
        Assert.Equal(2, f.Gm.currentStage);
    }

    [Fact]
    public void A_campaign_fights_stage_one_comes_home_spends_its_winnings_and_goes_on()
    {
        using var f = new GameFixture(seed: 4, autoplay: true);
        LogoSceneGM.firstLogin = true;
        f.Loop.LoadSceneNow(GameScenes.Title);
        RunUntil(f, () => f.Loop.ActiveSceneName == GameScenes.Battle, 60f);
        Assert.Equal(GameScenes.Battle, f.Loop.ActiveSceneName);
        f.Frames(1);
        Assert.Equal(1, f.Gm.currentStage);
        Assert.NotNull(f.Loop.Scene.FindComponent<BattleEndPilot>());

        RunUntil(f, () => GameSceneGM.victory || GameSceneGM.gameover, 600f);
        bool won = GameSceneGM.victory;
        Assert.True(won, BattleSummary.Json(f.Loop));
        RunUntil(f, () => f.Loop.ActiveSceneName == GameScenes.Title, 60f);
        Assert.Equal(GameScenes.Title, f.Loop.ActiveSceneName);
        int coins = f.Store.Coin;
        Assert.True(coins >= 100, $"only {coins} coins from the first win");

        RunUntil(f, () => f.Loop.ActiveSceneName == GameScenes.Battle, 90f);
        Assert.Equal(GameScenes.Battle, f.Loop.ActiveSceneName);
        Assert.True(f.Store.StrengthLV >= 1);
        Assert.True(f.Store.Coin < coins);
        f.Frames(1);
        Assert.Equal(2, f.Gm.currentStage);
    }
}
