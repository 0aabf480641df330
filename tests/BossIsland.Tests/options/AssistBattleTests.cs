/*
 * Plays battles under chosen player options and checks hearts, stars, end notes, flashes, the
 * first-fight hint and the game speed. Battle puts the options and the saved record in place and
 * then starts the stage. Tests that strike the hero remove the boss and run to 7 seconds, past the
 * countdown, so that the blows they deal through Hit are the ones counted. Some results are read
 * from static members of GameSceneGM and PlayerHealth, not from the fixture.
 */
using System.Numerics;
using BossIsland.Battle;
using BossIsland.Content;
using BossIsland.Data;
using BossIsland.Player;
using BossIsland.Tests.Support;
using Engine.Tweening;

namespace BossIsland.Tests.Options;

public class AssistBattleTests
{
    /// <summary>
    /// Options and record must precede StartBattle, as the battle is expected to open with them,
    /// for example with five heart icons. The caller disposes the fixture.
    /// </summary>
    private static GameFixture Battle(int stage, Action<GameOptions> choose, Action<SaveManger>? record = null)
    {
        var f = new GameFixture();
        choose(GameOptions.Of(f.Loop));
        if (record != null)
        {
            f.WithRecord(record);
        }

        f.StartBattle(stage);
        return f;
    }

    /// <summary>
    /// With five hearts, four blows leave 4, 3, 2 and 1, each without ending the battle, and the
    /// fifth ends it.
    /// </summary>
    [Fact]
    public void Extra_hearts_each_knock_the_hero_down_until_the_last_ends_the_battle()
    {
        using var f = Battle(1, o => o.StartHearts = 5);
        f.WithoutBoss();
        f.RunUntil(7f);
        var health = f.Gm.playerHealth!;
        Assert.Equal(5, health.health);
        Assert.Equal(5, health.healthIcon.Length);
        Assert.All(health.healthIcon, icon => Assert.True(icon!.ActiveSelf));

        for (int left = 4; left >= 1; left--)
        {
            health.Hit(1, Vector3.UnitZ);
            Assert.Equal(left, health.health);
            // Icons count from 0, so with 4 hearts left the one just lost is icon 4.
            Assert.False(health.healthIcon[left]!.ActiveSelf);
            Assert.False(GameSceneGM.gameover);
            Assert.False(PlayerHealth.hitable); // knocked down
            // Restarts the time RunUntil measures from, giving the hero three seconds to become
            // hittable again before the next blow.
            f.StartTime = f.Loop.Clock.Time;
            f.RunUntil(3f);
        }

        health.Hit(1, Vector3.UnitZ);
        Assert.True(GameSceneGM.gameover);
        Assert.Contains("\"startHearts\":5", BattleSummary.Json(f.Loop), StringComparison.Ordinal);
    }

    /// <summary>
    /// One Hit of 2 takes 5 hearts to 3 and must clear icons 3 and 4 together, not only the last.
    /// </summary>
    [Fact]
    public void A_blow_worth_two_hearts_takes_both_icons()
    {
        using var f = Battle(1, o => o.StartHearts = 5);
        f.WithoutBoss();
        f.RunUntil(7f);
        var health = f.Gm.playerHealth!;
        health.Hit(2, Vector3.UnitZ);
        Assert.Equal(3, health.health);
        Assert.Equal(new[] { true, true, true, false, false }, health.healthIcon.Select(i => i!.ActiveSelf));
    }

    /// <summary>
    /// Three stars less one per heart lost, but at least one while a heart remains: 4 of 6 gives 1,
    /// and so does 1 of 6. No hearts, or more hearts than the start, gives 0.
    /// </summary>
    [Theory]
    [InlineData(3, 3, 3)]
    [InlineData(2, 3, 2)]
    [InlineData(1, 3, 1)]
    [InlineData(6, 6, 3)]
    [InlineData(5, 6, 2)]
    [InlineData(4, 6, 1)]
    [InlineData(1, 6, 1)]
    [InlineData(0, 3, 0)]
    [InlineData(4, 3, 0)]
    public void Stars_count_the_hearts_lost(int hearts, int start, int stars)
    {
        Assert.Equal(stars, BattleRules.StarsFor(hearts, start));
    }

    /// <summary>
    /// The note is empty only at the defaults of 100% and 3 hearts. Changing either value prints
    /// both, and the victory is recorded all the same.
    /// </summary>
    [Theory]
    [InlineData(100, 3, "")]
    [InlineData(75, 3, "Assist: speed 75%, 3 hearts")]
    [InlineData(100, 6, "Assist: speed 100%, 6 hearts")]
    public void An_assisted_battle_says_so_on_its_end_panels_and_in_the_summary_and_still_counts(int speed, int hearts, string note)
    {
        using var f = Battle(1, o => { o.GameSpeed = speed; o.StartHearts = hearts; });
        f.WithoutBoss();
        f.RunUntil(7f);
        // Victory is called directly, since the boss has been removed.
        f.Gm.Victory();
        Assert.All(f.Gm.assistNotes, label => Assert.Equal(note, label.Text));
        Assert.Equal(note.Length > 0, f.Gm.Assisted);
        Assert.Equal(1, f.Store.TotalVictories);
        Assert.True(f.Store.EnemyList[0].ifPerfectCleared); // no heart lost, whatever the start
        var summary = BattleSummary.Json(f.Loop);
        Assert.Contains($"\"gameSpeed\":{speed},\"startHearts\":{hearts},", summary, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Fewer_flashes_leaves_out_the_red_flash_and_the_camera_shake(bool fewer)
    {
        using var f = Battle(1, o => o.FewerFlashes = fewer);
        f.WithoutBoss();
        f.RunUntil(7f);
        var tweens = f.Loop.GetSystem<TweenSystem>()!;
        // Taken right before the blow, with no frame in between, so the difference is what Hit
        // itself started.
        int before = tweens.ActiveCount;
        f.Gm.playerHealth!.Hit(1, Vector3.UnitZ);
        Assert.Equal(!fewer, f.Gm.playerHealth.redPanel!.ActiveSelf);
        // the flash's colour tween and the camera's shake, or neither
        Assert.Equal(fewer ? 0 : 2, tweens.ActiveCount - before);
        Assert.Equal(2, f.Gm.playerHealth.health); // the hit itself counts the same
    }

    /// <summary>
    /// The hint needs both stage 1 and a record without victories; changing either leaves it empty.
    /// </summary>
    [Theory]
    [InlineData(1, 0, "Red ring: step out or roll (Space)")]
    [InlineData(1, 1, "")]
    [InlineData(2, 0, "")]
    public void Stage_one_counts_down_with_a_hint_until_the_first_victory(int stage, int victories, string hint)
    {
        using var f = Battle(stage, _ => { }, r => r.TotalVictories = victories);
        f.Frames(30);
        Assert.Equal(hint, f.Gm.firstFightHint!.Text);

        // Picked up a pad during the countdown: the next step names its button.
        f.Loop.Input.GamepadConnected = true;
        f.Loop.Input.SetPadButton(Engine.Input.PadButton.North, true);
        f.RunUntil(3.1f);
        // The pad press is North, yet the hint must name B, the roll button. In the rows without a
        // hint the replacement changes nothing, so picking up a pad must not bring one up.
        Assert.Equal(hint.Replace("(Space)", "(B)", StringComparison.Ordinal), f.Gm.firstFightHint.Text);
        f.RunUntil(7.5f);
        Assert.Equal(string.Empty, f.Gm.firstFightHint.Text);
    }

    [Fact]
    public void The_game_speed_slows_the_battle_and_only_the_battle()
    {
        using var f = Battle(1, o => o.GameSpeed = 50);
        f.WithoutBoss();
        Assert.Equal(0.5f, f.Loop.Clock.GameSpeed);
        double t0 = f.Loop.Clock.TimeExact;
        // 606 frames are 10.1 real seconds and 5.05 at half speed; the six beyond 600 carry the
        // clock clearly past the fifth second.
        f.Frames(606);
        Assert.InRange(f.Loop.Clock.TimeExact - t0, 5.0, 5.06); // 606 frames of 1/60 s at half speed
        Assert.Equal(5, f.Gm.timer);

        // Loading the title must bring the clock back to full speed although the option is still
        // 50.
        f.Loop.LoadSceneNow(GameScenes.Title);
        Assert.Equal(1f, f.Loop.Clock.GameSpeed);
    }
}
