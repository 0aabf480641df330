/*
 * Checks how long the floating text stays up, at what scale, and how a newer text replaces an
 * older one. Battle returns a running fixture together with the static manager; the caller owns
 * the fixture and disposes it through its using line. Run then advances the game in steps measured
 * from each call.
 */
using BossIsland.Battle;
using BossIsland.Tests.Support;

namespace BossIsland.Tests.Player;

/// <summary>The floating text over the battle, as the hero's hits and the hits it takes use it.</summary>
public class DamageTextTests
{
    private static (GameFixture Game, DamageTextManager Text) Battle()
    {
        var f = new GameFixture().StartBattle(1);
        f.Frames(2);
        return (f, DamageTextManager.instance!);
    }

    /// <summary>
    /// Both conditions are needed: an active canvas with an empty label shows the player nothing.
    /// </summary>
    private static bool Shown(DamageTextManager t) => t.DMGTextCanvas!.ActiveSelf && t.DMGText!.Text.Length > 0;

    /// <summary>
    /// Moving StartTime first makes the seconds relative, so runs of 0.5 and then 1.4 end 1.9 s
    /// after the first began.
    /// </summary>
    private static void Run(GameFixture f, float seconds)
    {
        f.StartTime = f.Loop.Clock.Time;
        f.RunUntil(seconds);
    }

    [Fact]
    public void The_label_is_hidden_until_something_is_shown()
    {
        var (f, t) = Battle();
        using var _ = f;
        Assert.False(Shown(t));
        Assert.Null(t.DMGTextAnimator);
    }

    /// <summary>
    /// The message would end 0.8 s into the number's time, so a message timer left running would
    /// blank the number too early.
    /// </summary>
    [Fact]
    public void A_number_after_a_message_stays_its_own_time_at_its_own_scale()
    {
        var (f, t) = Battle();
        using var _ = f;
        t.DisplayMessageText("Hit!", 1.3f);
        Assert.Equal("Hit!", t.DMGText!.Text);
        Assert.Equal(0.5f, t.DMGText.Transform.LocalScale.X);
        Assert.True(Shown(t));

        Run(f, 0.5f);
        t.DisplayDamageText(23);
        Assert.Equal("23", t.DMGText.Text);
        Assert.Equal(0.7f, t.DMGText.Transform.LocalScale.Y);

        // 1.3 s after the message the number still shows; 1.5 s after its own start it goes.
        Run(f, 1.4f);
        Assert.Equal("23", t.DMGText.Text);
        Run(f, 0.15f);
        Assert.False(Shown(t));
        Assert.Equal(string.Empty, t.DMGText.Text);
        Assert.False(t.IsShowing);
    }

    /// <summary>
    /// The first number's 1.5 s would end half a second into the second one. The checks at 1.45 and
    /// 1.55 s show that the second gets its full time.
    /// </summary>
    [Fact]
    public void Two_hits_one_second_apart_show_the_second_number_at_once_for_its_full_time()
    {
        var (f, t) = Battle();
        using var _ = f;
        t.DisplayDamageText(12);
        Run(f, 1f);
        t.DisplayDamageText(15);
        Assert.Equal("15", t.DMGText!.Text);
        Run(f, 1.45f);
        Assert.True(Shown(t));
        Run(f, 0.1f);
        Assert.False(Shown(t));
    }

    [Fact]
    public void Pausing_holds_the_text_on_screen()
    {
        var (f, t) = Battle();
        using var _ = f;
        t.DisplayMessageText("Dodge!", 1.3f);
        f.Loop.Clock.TimeScale = 0;
        // At 60 frames a second this is about 5 s, far beyond the message's 1.3 s if paused time
        // counted.
        f.Frames(300);
        Assert.Equal("Dodge!", t.DMGText!.Text);
        f.Loop.Clock.TimeScale = 1;
        Run(f, 1.35f);
        Assert.False(Shown(t));
    }

    /// <summary>
    /// The newcomer must give way: after one frame it is gone and the static instance is still the
    /// first manager.
    /// </summary>
    [Fact]
    public void A_second_manager_in_the_scene_removes_itself()
    {
        var (f, t) = Battle();
        using var _ = f;
        var extra = f.Loop.Scene.CreateObject("Another").AddComponent<DamageTextManager>();
        f.Frames(1);
        Assert.Same(t, DamageTextManager.instance);
        Assert.False(extra.IsAlive);
    }
}
