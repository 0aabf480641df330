/*
 * Checks the cooldown timers behind the four action buttons and the fill images that show them.
 * Battle writes the intelligence level into the record, starts a fight without the boss and runs
 * one frame. The tests then set the remaining time of a slot by hand, step game time and read the
 * fill, which goes from 0 at the start of a cooldown to 1 when the slot is ready.
 */
using BossIsland.Player;
using BossIsland.Tests.Support;

namespace BossIsland.Tests.Controls;

public class CooldownFillTests
{
    /// <summary>
    /// The record must be changed before the battle starts, because the cooldowns are worked out
    /// from it.
    /// </summary>
    private static (GameFixture F, ButtonCooltimeManager Cool) Battle(int intelligence = 0)
    {
        var f = new GameFixture().WithRecord(s => s.IntelligenceLV = intelligence).StartBattle(1).WithoutBoss();
        f.Frames(1);
        return (f, f.Loop.Scene.FindComponent<ButtonCooltimeManager>()!);
    }

    /// <summary>
    /// Rounds to whole frames. A bare cast would cut a quotient such as 1199.99 down to 1199 and
    /// lose a frame.
    /// </summary>
    private static void Seconds(GameFixture f, float seconds) => f.Frames((int)MathF.Round(seconds / GameFixture.Dt));

    /// <summary>The record's default skill list: attack 0.95 s, roll 3.5 s, skills 40 s and 60 s, the skills shortened by intelligence.</summary>
    [Theory]
    [InlineData(0, 40f, 60f)]
    [InlineData(1, 39.5f, 59.5f)]
    [InlineData(30, 25f, 45f)]
    public void Cooldowns_come_from_the_skill_list_and_intelligence(int intelligence, float skill1, float skill2)
    {
        var (f, cool) = Battle(intelligence);
        using var _ = f;
        // Each level of intelligence takes half a second off both skills: level 30 takes 15, so 40
        // becomes 25 and 60 becomes 45. Attack and roll stay as listed.
        Assert.Equal(new[] { 0.95f, 3.5f, skill1, skill2 }, cool.coolTime);
        Assert.Equal(new float[4], cool.leftTime);
        Assert.All(cool.btnImg, img => Assert.Equal(1f, img!.FillAmount));
    }

    [Fact]
    public void Skill_fill_refills_with_game_time_and_stands_still_while_time_is_frozen()
    {
        var (f, cool) = Battle();
        using var _ = f;
        var fill = cool.btnImg[2]!;
        Assert.Equal("Cooldown", fill.SceneObject.Name);

        cool.leftTime[2] = 40f;
        f.Frames(1);
        Assert.True(fill.FillAmount < 0.01f);

        // One frame has already run, so this brings the total to 20 s: 20 of 40 s are left and the
        // fill is 0.5.
        Seconds(f, 20f - GameFixture.Dt);
        Assert.Equal(0.5f, fill.FillAmount, 2);

        f.Loop.Clock.TimeScale = 0f;
        Seconds(f, 5f);
        Assert.Equal(0.5f, fill.FillAmount, 2);
        f.Loop.Clock.TimeScale = 1f;

        Seconds(f, 20f);
        Assert.Equal(1f, fill.FillAmount, 3);
        // Adding up frame times can leave a tiny remainder at 40 s. Two more frames use it up,
        // after which the values must be exact.
        f.Frames(2);
        Assert.Equal(1f, fill.FillAmount);
        Assert.Equal(0f, cool.leftTime[2]);

        // The other slots never moved.
        Assert.Equal(1f, cool.btnImg[3]!.FillAmount);
    }

    [Theory]
    [InlineData(0.778f)]
    [InlineData(0.8976924f)]
    public void Attack_fill_sweeps_over_the_attack_duration_not_the_listed_cooldown(float duration)
    {
        var (f, cool) = Battle();
        using var _ = f;
        var fill = cool.btnImg[0]!;

        // What the hero controller writes when an attack starts.
        cool.coolTime[0] = duration;
        // Both values are needed because the fill is their ratio. Against the listed 0.95 s, half
        // of 0.778 s would read about 0.59 and not 0.5.
        cool.leftTime[0] = duration;
        Seconds(f, duration / 2);
        Assert.Equal(0.5f, fill.FillAmount, 1);
        // The two spare frames cover the rounding of both halves to whole frames.
        Seconds(f, duration / 2 + 2 * GameFixture.Dt);
        Assert.Equal(1f, fill.FillAmount);
    }

    [Fact]
    public void A_slot_without_a_fill_image_is_skipped()
    {
        var (f, cool) = Battle();
        using var _ = f;
        cool.btnImg[1] = null;
        cool.leftTime[1] = 3.5f;
        cool.leftTime[3] = 60f;
        Seconds(f, 1f);
        // The timer of the slot without an image still runs: 3.5 - 1 = 2.5.
        Assert.Equal(2.5f, cool.leftTime[1], 2);
        // Slot 3 comes after the empty one and has moved by 1/60, about 0.017, so the update did
        // not stop at the gap.
        Assert.True(cool.btnImg[3]!.FillAmount > 0f && cool.btnImg[3]!.FillAmount < 0.1f);
        Assert.Equal(0, f.Loop.ErrorCount);
    }
}
