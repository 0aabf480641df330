/*
 * Runs the loop with autoplay on and checks what the automatic player does: what it buys from a
 * prepared record, which stage it enters and how it gets home from a battle. A test sets
 * LogoSceneGM.firstLogin, loads the title and lets RunUntil step the loop until a condition holds.
 * firstLogin, GameSceneGM.victory and GameSceneGM.gameover are static and outlive a fixture, so
 * tests that load the title set firstLogin themselves. A battle reached by way of the title holds
 * a BattleEndPilot that answers the end panel; one started directly has none.
 */
using BossIsland.Battle;
using BossIsland.Content;
using BossIsland.Frontend;
using BossIsland.Player;
using BossIsland.Tests.Support;

namespace BossIsland.Tests.Frontend;

public class TitleAutoplayTests
{
    /// <summary>
    /// Steps 30 frames between looks at the condition, so it can stop up to 30 frames late, and a
    /// state shorter than that can go unseen. It returns quietly when the limit is reached, so
    /// callers assert the result afterwards. If the condition already holds, no frame runs.
    /// </summary>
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
            // The pilot spends 950 of these: three strength levels at 100, 200 and 300, one speed
            // level at 200 and one intelligence level at 150. The 50 left buy nothing more.
            r.Coin = 1000;
            r.Gem = 300;
            r.EnemyList[0].ifStagedCleared = true;
        });
        // Starts on the touch-to-start prompt, so the pilot has to get past it first; the flag is
        // checked to be false further down.
        LogoSceneGM.firstLogin = true;
        f.Loop.LoadSceneNow(GameScenes.Title);
        f.Frames(1);
        // Fetched while the title is loaded, because the search looks only in the current scene
        // and the battle replaces it. StageChosen is read from this reference later.
        var pilot = f.Loop.Scene.FindComponent<TitleAutoPilot>()!;
        RunUntil(f, () => f.Loop.ActiveSceneName == GameScenes.Battle, 60f);

        Assert.Equal(GameScenes.Battle, f.Loop.ActiveSceneName);
        // StageChosen counts from one while EnemyList counts from zero: clearing EnemyList[0]
        // opens stage 2.
        Assert.Equal(2, pilot.StageChosen);
        Assert.False(LogoSceneGM.firstLogin);
        Assert.Equal(50, f.Store.Coin);
        Assert.Equal((3, 1, 1), (f.Store.StrengthLV, f.Store.SpeedLV, f.Store.IntelligenceLV));
        Assert.Equal(0, f.Store.Gem);
        Assert.Equal(2, f.Store.CurrentWeaponIndex);
        Assert.True(f.Store.WeaponList[2].weaponPurchase);
        // Gives the battle scene a frame to start before its stage number is read.
        f.Frames(1);
        Assert.Equal(2, f.Gm.currentStage);
    }

    [Fact]
    public void It_collects_every_finished_quest_and_spends_what_they_paid()
    {
        using var f = new GameFixture(seed: 3, autoplay: true).WithRecord(r =>
        {
            r.TotalHits = 160; // hit quest levels 0 and 1 finished (50, 150)
            r.HighestStage = 3; // stage quest levels 0 and 1 finished
            r.EnemyList[0].ifStagedCleared = true;
            r.EnemyList[1].ifStagedCleared = true;
            r.Gem = 110;
        });
        LogoSceneGM.firstLogin = false;
        f.Loop.LoadSceneNow(GameScenes.Title);
        RunUntil(f, () => f.Loop.ActiveSceneName == GameScenes.Battle, 90f);

        Assert.Equal(GameScenes.Battle, f.Loop.ActiveSceneName);
        // The four levels are hits, play time, strength and stages. Two hit quests and two stage
        // quests were finished, so those levels rise from 0 to 2, while the unfinished kinds stay
        // at 0.
        Assert.Equal((2, 0, 0, 2), (f.Store.TotalHitQuestLv, f.Store.TotalPlayTimeQuestLv, f.Store.TotalStrengthQuestLv, f.Store.StageClearQuestLv));
        Assert.Equal(1, f.Store.CurrentWeaponIndex); // 110 + 5 + 5 + 15 + 15 gems buy the second weapon
        Assert.Equal(0, f.Store.Gem);
        f.Frames(1);
        Assert.Equal(3, f.Gm.currentStage);
    }

    [Fact]
    public void A_campaign_fights_stage_one_comes_home_spends_its_winnings_and_goes_on()
    {
        // Seeds 1 to 10 win stage 1 in 3.5 to 4 minutes of game time from a fresh record.
        const float Bound = 420f;
        using var f = new GameFixture(seed: 4, autoplay: true);
        LogoSceneGM.firstLogin = true;
        f.Loop.LoadSceneNow(GameScenes.Title);
        // The unscaled clock is used for the bound, so changes of game speed along the way do not
        // alter the measured span.
        double began = f.Loop.Clock.UnscaledTimeExact;
        RunUntil(f, () => f.Loop.ActiveSceneName == GameScenes.Battle, 60f);
        Assert.Equal(GameScenes.Battle, f.Loop.ActiveSceneName);
        f.Frames(1);
        Assert.Equal(1, f.Gm.currentStage);
        Assert.NotNull(f.Loop.Scene.FindComponent<BattleEndPilot>());

        // Waits for either outcome, so that a lost battle ends the wait at once and is reported
        // with its summary instead of running into the limit.
        RunUntil(f, () => GameSceneGM.victory || GameSceneGM.gameover, 600f);
        bool won = GameSceneGM.victory;
        Assert.True(won, BattleSummary.Json(f.Loop));
        RunUntil(f, () => f.Loop.ActiveSceneName == GameScenes.Title, 60f);
        Assert.Equal(GameScenes.Title, f.Loop.ActiveSceneName);
        // Noted on arrival at the title, to compare with the purse after the pilot has shopped.
        // 100 is the price of the first strength level, so one win must pay for at least one
        // upgrade.
        int coins = f.Store.Coin;
        Assert.True(coins >= 100, $"only {coins} coins from the first win");

        RunUntil(f, () => f.Loop.ActiveSceneName == GameScenes.Battle, 90f);
        Assert.Equal(GameScenes.Battle, f.Loop.ActiveSceneName);
        Assert.True(f.Store.StrengthLV >= 1);
        Assert.True(f.Store.Coin < coins);
        f.Frames(1);
        Assert.Equal(2, f.Gm.currentStage);
        Assert.InRange(f.Loop.Clock.UnscaledTimeExact - began, 0, Bound);
    }

    /// <summary>
    /// A win on an ordinary stage, a win on the last stage and a defeat. Only the win on stage 5
    /// goes through the final victory panel.
    /// </summary>
    [Theory]
    [InlineData(1, true)]
    [InlineData(5, true)]
    [InlineData(2, false)]
    public void In_a_campaign_each_end_panel_is_answered_with_home(int stage, bool victory)
    {
        using var f = new GameFixture(seed: 5, autoplay: true);
        LogoSceneGM.firstLogin = false;
        // Passing through the title is what makes this a campaign; the next test starts its battle
        // without it and finds no BattleEndPilot.
        f.Loop.LoadSceneNow(GameScenes.Title);
        f.Frames(1);
        f.StartBattle(stage);
        f.Frames(1);
        // The fixture's RunUntil counts from StartTime, so it is set to now and the 7 seconds
        // belong to the battle alone.
        f.StartTime = f.Loop.Clock.Time;
        f.RunUntil(7f);
        if (victory)
        {
            f.Gm.Victory();
        }
        else
        {
            f.Gm.GameOver();
        }

        // Taken before the wait, because the battle scene that holds the panel is gone once the
        // title loads. The IsAlive check below covers the last look, made after that change.
        var final = f.Loop.Scene.FindComponent<GameSceneUIManager>()!.finalVictoryPanel!;
        bool finalShown = false, finalClosed = false;
        RunUntil(f, () =>
        {
            if (final.IsAlive)
            {
                finalShown |= final.ActiveSelf;
                // Counts as closed only after it has been seen open; otherwise the hidden state
                // the panel begins in would pass for a closing.
                finalClosed |= finalShown && !final.ActiveSelf;
            }

            return f.Loop.ActiveSceneName == GameScenes.Title;
        }, 40f);
        Assert.Equal(GameScenes.Title, f.Loop.ActiveSceneName);
        Assert.Equal(stage == 5, finalShown);
        Assert.Equal(stage == 5, finalClosed);
    }

    [Fact]
    public void Outside_a_campaign_the_battle_stays_on_its_end_panel()
    {
        using var f = new GameFixture(seed: 5, autoplay: true).StartBattle(1);
        f.Frames(1);
        Assert.Null(f.Loop.Scene.FindComponent<BattleEndPilot>());
        f.StartTime = f.Loop.Clock.Time;
        f.RunUntil(7f);
        f.Gm.GameOver();
        // Still counted from the same StartTime, so the panel is left alone for about 23 seconds
        // after the defeat.
        f.RunUntil(30f);
        Assert.Equal(GameScenes.Battle, f.Loop.ActiveSceneName);
    }
}
