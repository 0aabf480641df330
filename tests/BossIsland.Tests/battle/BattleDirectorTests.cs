/*
 * Plays battles frame by frame and checks the scene's director: countdown, boss activation, timer,
 * stage layout, and what victory, defeat and pause do to the screen and the saved record.
 * StartBattle first saves the stage into the record and then loads the scene, which reads it back.
 * RunUntil counts game time from StartTime, which is 0 at the start of a battle; tests that time a
 * later event set it to the current clock first. Delays are bracketed by one check just before the
 * moment and one just after. Victory, defeat and boss activation are static flags, and a new
 * fixture puts them back to their launch values.
 */
using System.Numerics;
using BossIsland.Battle;
using BossIsland.Content;
using BossIsland.Player;
using BossIsland.Tests.Support;

namespace BossIsland.Tests.Battle;

public class BattleDirectorTests
{
    [Fact]
    public void Countdown_texts_boss_activation_and_hero_control_follow_the_timeline()
    {
        using var f = new GameFixture().StartBattle(1);
        f.Frames(1);
        var gm = f.Gm;
        Assert.Equal("Get Ready...", gm.countDownText!.Text);
        Assert.False(gm.playerController!.Enabled);
        Assert.False(gm.gameStarted);

        // One entry per change of the countdown text, with the boss, health bar and hero state as
        // they stood at the end of that same frame.
        var seen = new List<(float Time, string Text, bool Boss, bool BarShown, bool Hero)>();
        string last = gm.countDownText.Text;
        while (f.Loop.Clock.Time < 7.5f)
        {
            f.Frames(1);
            if (gm.countDownText.Text != last)
            {
                last = gm.countDownText.Text;
                seen.Add((f.Loop.Clock.Time, last, GameSceneGM.enemyActivated, gm.enemyHealthSliderObj!.ActiveSelf, gm.playerController.Enabled));
            }
        }

        // Times are compared to one decimal, so a change one frame late (3.017 s) still counts as
        // 3.0. The "2" entry leaves the boss flag unchecked because activation also falls at about
        // four seconds; the next test pins it down. Exactly four entries also means that the label
        // is later disabled without its text changing.
        Assert.Collection(seen,
            e => { Assert.Equal("3", e.Text); Assert.Equal(3f, e.Time, 1); Assert.False(e.Boss); Assert.False(e.BarShown); },
            e => { Assert.Equal("2", e.Text); Assert.Equal(4f, e.Time, 1); Assert.True(e.BarShown); },
            e => { Assert.Equal("1", e.Text); Assert.Equal(5f, e.Time, 1); Assert.True(e.Boss); Assert.False(e.Hero); },
            e => { Assert.Equal("Action!", e.Text); Assert.Equal(6f, e.Time, 1); Assert.True(e.Hero); });
        Assert.True(gm.gameStarted);
        Assert.False(gm.countDownText.Enabled);
    }

    [Fact]
    public void Boss_is_active_from_four_seconds_while_the_hero_waits_for_six()
    {
        using var f = new GameFixture().StartBattle(2);
        // The two stops lie 0.05 s either side of four seconds, about three frames each way.
        f.RunUntil(3.95f);
        Assert.False(GameSceneGM.enemyActivated);
        f.RunUntil(4.05f);
        Assert.True(GameSceneGM.enemyActivated);
        Assert.False(f.Gm.playerController!.Enabled);
        Assert.NotNull(f.Gm.EnemySpawned);
        Assert.Equal("Blue Golem", f.Gm.EnemySpawned!.Name);
        Assert.Equal("Blue Golem", f.Gm.enemyNameText[0].Text);
    }

    /// <summary>
    /// Minutes are not padded and seconds take two digits: 605 is 10 * 60 + 5, giving "10:05".
    /// </summary>
    [Theory]
    [InlineData(7, "0:07")]
    [InlineData(60, "1:00")]
    [InlineData(605, "10:05")]
    [InlineData(0, "0:00")]
    public void Timer_text_format(int seconds, string expected) => Assert.Equal(expected, TimerText.Format(seconds));

    [Fact]
    public void Timer_labels_count_whole_seconds_from_the_start()
    {
        using var f = new GameFixture().StartBattle(1);
        // The extra 0.02 s gives the seventh tick a frame or two to land before the labels are
        // read.
        f.RunUntil(7.02f);
        Assert.Equal(7, f.Gm.timer);
        Assert.All(f.Gm.timeText, t => Assert.Equal("0:07", t.Text));
    }

    /// <summary>
    /// Stages count from 1 and the arrays from 0, so stage 2 shows island 1 and hides 0, 2, 3 and
    /// 4. Odd stages use ambient effect 0 and even stages effect 1.
    /// </summary>
    [Theory]
    [InlineData(1, new[] { 1, 2, 3, 4 }, 0)]
    [InlineData(2, new[] { 0, 2, 3, 4 }, 1)]
    [InlineData(3, new[] { 0, 1, 3, 4 }, 0)]
    [InlineData(4, new[] { 0, 1, 2, 4 }, 1)]
    [InlineData(5, new[] { 0, 1, 2, 3 }, 0)]
    public void Island_and_ambient_effect_of_each_stage(int stage, int[] inactive, int effect)
    {
        using var f = new GameFixture().StartBattle(stage);
        f.Frames(1);
        var gm = f.Gm;
        Assert.True(gm.island[stage - 1]!.ActiveSelf);
        foreach (var i in inactive)
        {
            Assert.False(gm.island[i]!.ActiveSelf);
        }

        var islandPos = gm.island[stage - 1]!.Transform.Position;
        var fx = gm.environmentParticleEffects[effect]!;
        Assert.True(fx.ActiveSelf);
        Assert.False(gm.environmentParticleEffects[1 - effect]!.ActiveSelf);
        // The effect hangs 20 units above the active island, while the pickup and object spawn
        // points below move to the island's own position.
        Assert.Equal(islandPos + new Vector3(0, 20, 0), fx.Transform.Position);
        Assert.Equal(gm.playerSpawnPoints[stage - 1]!.Position, gm.player!.Transform.Position);
        Assert.Equal(islandPos, gm.coinGemSpawnPoints!.Transform.Position);
        Assert.Equal(islandPos, gm.objectSpawnPoints!.Transform.Position);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(9)]
    [InlineData(-3)]
    public void A_stage_outside_one_to_five_plays_stage_one_without_touching_the_record(int stage)
    {
        // A saved stage outside 0 to 5 is repaired to "none chosen" when the file is read.
        using var f = new GameFixture().StartBattle(stage);
        f.RunUntil(4.1f);
        Assert.True(f.Gm.island[0]!.ActiveSelf);
        Assert.Equal("Red Golem", f.Gm.enemyNameText[0].Text);
        Assert.Equal("Red Golem", f.Gm.EnemySpawned!.Name);
        // All three inputs read back as 0, and neither falling back to stage one nor winning it
        // writes a 1 here. That is also why the log line names stage 0 even for 9 and -3.
        Assert.Equal(0, f.Store.CurrentStage);
        f.Gm.Victory();
        Assert.True(f.Store.EnemyList[0].ifStagedCleared);
        Assert.Equal(0, f.Store.CurrentStage);
        Assert.Contains(f.Loop.Log.Lines, l => l.Contains("Stage 0 does not exist", StringComparison.Ordinal));
    }

    [Fact]
    public void A_stage_without_a_boss_template_still_activates_at_four_seconds()
    {
        using var f = new GameFixture().StartBattle(3);
        // The template must go before the four-second mark, when the boss would be spawned;
        // activation itself does not depend on it.
        f.Gm.enemy[2] = null;
        f.RunUntil(4.05f);
        Assert.True(GameSceneGM.enemyActivated);
        Assert.Null(f.Gm.EnemySpawned);
    }

    /// <summary>
    /// Hearts left, stars expected, and whether the clear counts as perfect: one star per heart,
    /// and perfect only with all three.
    /// </summary>
    public static TheoryData<int, int, bool> StarCases => new()
    {
        { 3, 3, true },
        { 2, 2, false },
        { 1, 1, false },
        { 0, 0, false },
    };

    [Theory]
    [MemberData(nameof(StarCases))]
    public void Victory_awards_stars_by_hearts_and_saves_before_the_sequence(int hearts, int stars, bool perfect)
    {
        using var f = new GameFixture().StartBattle(2);
        // Stopping at 10.3 s leaves the timer on 10, the value expected in TotalTime below.
        f.RunUntil(10.3f);
        var gm = f.Gm;
        // No frame runs between this and Victory, so the award is worked out from exactly this
        // number of hearts.
        gm.playerHealth!.health = hearts;
        gm.Victory();

        Assert.True(GameSceneGM.victory);
        Assert.False(PlayerHealth.hitable);
        for (int i = 0; i < 3; i++)
        {
            Assert.Equal(i < stars, gm.stars[i]!.ActiveSelf);
        }

        var s = f.Store;
        Assert.Equal(stars, s.TotalStars);
        Assert.Equal(1, s.TotalVictories);
        Assert.Equal(10, s.TotalTime);
        Assert.Equal(2, s.HighestStage);
        Assert.True(s.EnemyList[1].ifStagedCleared);
        Assert.Equal(perfect, s.EnemyList[1].ifPerfectCleared);
        // Still no frame has run since Victory, so the file must have been written inside the
        // call.
        Assert.Contains("\"totalVictory\":1", f.SavedText, StringComparison.Ordinal);
        // Index 6 is the seventh weapon, which a win on stage 2 must not grant.
        Assert.False(s.ReturnWeaponPurchase(6));
    }

    [Fact]
    public void Replaying_an_earlier_stage_keeps_the_highest_stage_and_adds_stars()
    {
        // StartBattle reloads the store and saves again, and this edit survives because WithRecord
        // has already saved it. Winning stage 1 with full hearts adds 3 stars to the 5, while the
        // highest stage stays at 3 instead of dropping to 1.
        using var f = new GameFixture().WithRecord(s => { s.HighestStage = 3; s.TotalStars = 5; }).StartBattle(1);
        f.Frames(2);
        f.Gm.Victory();
        Assert.Equal(3, f.Store.HighestStage);
        Assert.Equal(8, f.Store.TotalStars);
    }

    [Fact]
    public void Final_stage_victory_grants_the_seventh_weapon_and_both_panels_at_seven_and_a_half_seconds()
    {
        using var f = new GameFixture().StartBattle(5);
        f.RunUntil(8f);
        // From here RunUntil measures from the victory, so 7.4 and 7.6 bracket the moment the
        // panels open.
        f.StartTime = f.Loop.Clock.Time;
        f.Gm.Victory();
        f.RunUntil(7.4f);
        Assert.False(f.Gm.victoryPanel!.ActiveSelf);
        // Unlike the stars and totals, the weapon is not granted by the Victory call itself but
        // together with the panels.
        Assert.False(f.Store.ReturnWeaponPurchase(6));
        Assert.True(f.Gm.playerMovement!.animator!.GetBool("Victory"));
        Assert.False(PlayerMovement.controllerActive);
        Assert.False(f.Gm.controllerCanvas!.ActiveSelf);
        f.RunUntil(7.6f);
        Assert.True(f.Gm.victoryPanel.ActiveSelf);
        Assert.True(f.Gm.finalVictoryPanel!.ActiveSelf);
        Assert.True(f.Store.ReturnWeaponPurchase(6));
        Assert.True(f.Gm.treasure[4]!.ActiveSelf);
        Assert.Equal(CameraManager.Mode.FaceCloseUp, f.Gm.cameraManager!.CurrentMode);
    }

    [Fact]
    public void Game_over_updates_and_saves_at_once_and_shows_the_panel_five_seconds_later()
    {
        // Over 42 seconds the boss could end the fight early, so hearts are topped up after each
        // frame; the fixture stops doing so once the game is over.
        using var f = new GameFixture { ToughHero = true }.StartBattle(1);
        f.RunUntil(42.2f);
        Assert.Equal(42, f.Gm.timer);
        f.Gm.playerPickup!.coinPickedUpThisGame = 45;
        f.Gm.playerPickup.gemPickedUpThisGame = 3;
        f.StartTime = f.Loop.Clock.Time;
        f.Gm.GameOver();

        Assert.True(GameSceneGM.gameover);
        Assert.Equal(1, f.Store.TotalDeath);
        Assert.Equal(42, f.Store.TotalTime);
        Assert.Contains("\"totalDeath\":1", f.SavedText, StringComparison.Ordinal);
        // The hearts were full up to this call, so GameOver sets the label to zero whatever the
        // hero had left.
        Assert.Equal("X 0", f.Gm.playerHeartText!.Text);
        Assert.Equal(CameraManager.Mode.CloseUp, f.Gm.cameraManager!.CurrentMode);

        f.RunUntil(4.9f);
        Assert.False(f.Gm.gameOverPanel!.ActiveSelf);
        f.RunUntil(5.1f);
        Assert.True(f.Gm.gameOverPanel.ActiveSelf);
        Assert.False(f.Gm.controllerCanvas!.ActiveSelf);
        Assert.Equal("45", f.Gm.gameOverCoinPickedUpText!.Text);
        Assert.Equal("3", f.Gm.gameOverGemPickedUpText!.Text);

        // The timer cycle that was waiting still adds its second, but the record does not see it.
        Assert.Equal(43, f.Gm.timer);
        Assert.Equal(42, f.Store.TotalTime);
    }

    [Fact]
    public void Pause_stops_the_countdown_and_the_timer()
    {
        using var f = new GameFixture().StartBattle(1);
        f.RunUntil(2.05f);
        f.Loop.Clock.TimeScale = 0;
        // Ten seconds' worth of frames at zero time scale; RunUntil would loop forever here
        // because game time stands still.
        f.Frames(600);
        Assert.Equal("Get Ready...", f.Gm.countDownText!.Text);
        Assert.Equal(2, f.Gm.timer);
        f.Loop.Clock.TimeScale = 1;
        // Game time resumes from 2.05 s, so the "3" appears at its usual three seconds, with the
        // pause not counted.
        f.RunUntil(3.05f);
        Assert.Equal("3", f.Gm.countDownText.Text);
    }
}
