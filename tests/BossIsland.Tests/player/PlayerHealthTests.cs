/*
 * Strikes the hero directly through PlayerHealth in a stage 1 battle without a boss, and checks
 * hearts, knock-down, red flash, slow motion and defeat. A hit turns the static hitable flag off
 * until the hero is up again, so tests that land several hits wait for it in between. Each test
 * starts a new HeroBattle, whose Run and RunUntil count scaled game time.
 */
using System.Numerics;
using BossIsland.Battle;
using BossIsland.Player;
using Engine.Core;

namespace BossIsland.Tests.Player;

public class PlayerHealthTests
{
    /// <summary>
    /// The health left after a hit is also the index of the heart that goes out: 3 to 2 hides
    /// icons[2], and the fatal hit hides icons[0].
    /// </summary>
    [Fact]
    public void Three_hits_take_the_hearts_in_order_and_the_last_slows_time_and_loses_once()
    {
        using var b = new HeroBattle();
        var health = b.Health;
        var icons = health.healthIcon;
        var text = DamageTextManager.instance!;

        health.Hit(1, Vector3.UnitZ);
        Assert.Equal(2, health.health);
        Assert.False(icons[2]!.ActiveSelf);
        Assert.True(icons[1]!.ActiveSelf);
        Assert.Equal("Hit!", text.DMGText!.Text);
        Assert.True(b.Hero.tumbled);
        Assert.False(PlayerHealth.hitable);

        // A second attacker during the knock-down changes nothing.
        health.Hit(1, Vector3.UnitZ);
        Assert.Equal(2, health.health);

        // Down for a frame + 1.3 s + a frame + 1.067 s.
        float down = b.RunUntil(() => PlayerHealth.hitable, 4f);
        // The two clips add up to 2.367 s, and four frames of slack put the upper bound near 2.434
        // s.
        Assert.InRange(down, 1.3f + 1.067f, 1.3f + 1.067f + 4 / 60f);
        Assert.False(b.Hero.tumbled);

        health.Hit(1, Vector3.UnitZ);
        Assert.False(icons[1]!.ActiveSelf);
        Assert.True(icons[0]!.ActiveSelf);
        b.RunUntil(() => PlayerHealth.hitable, 4f);
        Assert.Equal(1f, b.Loop.Clock.TimeScale);

        health.Hit(1, Vector3.UnitZ);
        Assert.Equal(0, health.health);
        Assert.False(icons[0]!.ActiveSelf);
        Assert.True(health.TamoFaceIconEyesDead!.ActiveSelf);
        Assert.False(PlayerMovement.alive);
        Assert.True(GameSceneGM.gameover);
        Assert.True(b.Hero.animator!.GetBool("Death"));
        Assert.Equal(0.3f, b.Loop.Clock.TimeScale);

        // Half a second of game time, at 0.3 speed.
        b.Run(0.45f);
        Assert.Equal(0.3f, b.Loop.Clock.TimeScale);
        b.Run(0.1f);
        Assert.Equal(1f, b.Loop.Clock.TimeScale);
        b.Run(3f);
        // Checked after three more seconds so that a late second count of the same death would
        // show.
        Assert.Equal(1, b.Store.TotalDeath);
    }

    [Fact]
    public void A_hit_flashes_the_red_panel_and_clears_it_for_the_next_flash()
    {
        using var b = new HeroBattle();
        var health = b.Health;
        health.Hit(1, Vector3.UnitZ);
        Assert.True(health.redPanel!.ActiveSelf);
        Assert.NotNull(b.Loop.Scene.Find("HitEffect"));
        b.Run(0.1f);
        var mid = health.redPanelImage!.Color;
        // Staying 0.05 away from both ends proves that the panel is fading, not merely switched on
        // and off.
        Assert.InRange(mid.A, 0.05f, health.redColor.A - 0.05f);
        b.Run(0.15f);
        Assert.False(health.redPanel.ActiveSelf);
        Assert.Equal(0f, health.redPanelImage.Color.A);

        // The effect goes away by itself.
        b.Run(0.5f);
        Assert.Null(b.Loop.Scene.Find("HitEffect"));
    }

    /// <summary>
    /// The push must follow the given direction: 1 to 5 units along X after a second, with almost
    /// no drift along Z.
    /// </summary>
    [Fact]
    public void A_hit_knocks_the_hero_back_along_the_hit_direction()
    {
        using var b = new HeroBattle();
        var start = b.Position;
        b.Health.Hit(1, Vector3.UnitX);
        b.Run(1f);
        var pushed = b.Position - start;
        Assert.InRange(pushed.X, 1f, 5f);
        Assert.True(MathF.Abs(pushed.Z) < 0.1f);
    }

    [Fact]
    public void A_fall_after_the_fatal_hit_changes_nothing()
    {
        using var b = new HeroBattle();
        // One heart left makes the next hit fatal. The fall after it must neither count a second
        // death nor take health below zero.
        b.Health.health = 1;
        b.Health.Hit(1, Vector3.UnitZ);
        Assert.Equal(1, b.Store.TotalDeath);
        b.Health.GameOverByFallingDown();
        b.Run(1f);
        Assert.Equal(1, b.Store.TotalDeath);
        Assert.Equal(0, b.Health.health);
    }

    [Fact]
    public void After_victory_hits_and_falls_are_ignored()
    {
        using var b = new HeroBattle();
        b.Game.Gm.Victory();
        // Set by hand so that the knock-down flag cannot be what refuses the hit; only the victory
        // is left to do so.
        PlayerHealth.hitable = true;
        b.Health.Hit(1, Vector3.UnitZ);
        b.Health.GameOverByFallingDown();
        Assert.Equal(3, b.Health.health);
        Assert.False(GameSceneGM.gameover);
        Assert.All(b.Health.healthIcon, icon => Assert.True(icon!.ActiveSelf));
    }
}
