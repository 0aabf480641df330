using System.Numerics;
using BossIsland.Player;
using Engine.Input;

namespace BossIsland.Tests.Player;

/// <summary>
/// The controller takes an action pressed while the hero is down (only <c>acting</c> blocks actions), so
/// its clip must play out: the swing lands, the bullet leaves, the dash and the roll carry the hero.
/// </summary>
public class KnockDownActionTests
{
    [Theory]
    [InlineData(Key.J, "BasicAttack1")]
    [InlineData(Key.K, "SkillAttack1")]
    [InlineData(Key.L, "SkillAttack2")]
    [InlineData(Key.Space, "Roll")]
    public void An_action_pressed_while_knocked_down_plays_out(Key key, string state)
    {
        using var b = new HeroBattle();
        var hero = b.Hero;
        var animator = hero.animator!;
        b.Health.Hit(1, -Vector3.UnitZ);
        b.Run(0.5f);
        Assert.Equal("Tumble", animator.CurrentStateName);
        Assert.True(hero.tumbled);

        var from = b.Position;
        b.Tap(key);
        Assert.True(hero.acting);

        // Every state the animator passes through, and what the action's events did on the way.
        var states = new List<string> { animator.CurrentStateName };
        bool swingVolume = false, dashVolume = false, bullet = false;
        for (int i = 0; i < 90; i++)
        {
            b.Frames(1);
            if (states[^1] != animator.CurrentStateName)
            {
                states.Add(animator.CurrentStateName);
            }

            swingVolume |= hero.basicAttackSphereCollider!.Enabled;
            dashVolume |= hero.skillAttack2SphereCollider!.Enabled;
            bullet |= b.Loop.Scene.Find("SkillBullet") != null;
        }

        var path = string.Join(" > ", states);
        Assert.True(states.Count(s => s == state) == 1, path);
        Assert.DoesNotContain("Tumble", states.SkipWhile(s => s != state), StringComparer.Ordinal);
        float moved = new Vector2(b.Position.X - from.X, b.Position.Z - from.Z).Length();
        switch (key)
        {
            case Key.J:
                Assert.True(swingVolume, "the swing's hit volume never came on: " + path);
                Assert.Equal(1, PlayerMovement.comboAttackNum);
                break;
            case Key.K:
                Assert.True(bullet, "no bullet left: " + path);
                break;
            case Key.L:
                Assert.True(dashVolume, "the dash's hit volume never came on: " + path);
                Assert.True(moved > 2.5f, $"the dash moved {moved}: {path}");
                break;
            default:
                Assert.True(moved > 2f, $"the roll moved {moved}: {path}");
                break;
        }

        // Back on its feet when the knock-down is over, the hero runs as before.
        b.RunUntil(() => !hero.tumbled, 3f);
        b.Loop.Input.SetKey(Key.D, true);
        var before = b.Position;
        b.Run(0.5f);
        Assert.Equal("Run", animator.CurrentStateName);
        Assert.True(b.Position.X - before.X > 3f);
    }

    [Fact]
    public void Left_alone_the_hero_falls_gets_up_and_a_hit_after_a_rolls_middle_knocks_it_down_again()
    {
        using var b = new HeroBattle();
        var animator = b.Hero.animator!;
        var states = new List<string>();
        void Note()
        {
            if (states.Count == 0 || states[^1] != animator.CurrentStateName)
            {
                states.Add(animator.CurrentStateName);
            }
        }

        void Watch(float seconds)
        {
            for (int i = 0; i < (int)MathF.Round(seconds * 60); i++)
            {
                b.Frames(1);
                Note();
            }
        }

        b.Health.Hit(1, -Vector3.UnitZ);
        Watch(3f);
        Assert.Equal(new[] { "Tumble", "GetUp", "Idle" }, states);

        // Down again, roll up off the floor; past the roll's middle the hero can be hit, and that hit
        // knocks it down once more although the first knock-down's flag is still set.
        states.Clear();
        b.Health.health = 3;
        b.Health.Hit(1, -Vector3.UnitZ);
        Watch(0.3f);
        b.Tap(Key.Space);
        Note();
        while (!PlayerHealth.hitable)
        {
            Watch(1f / 60);
        }

        Assert.True(animator.GetBool("Tumble"));
        b.Health.Hit(1, -Vector3.UnitZ);
        Watch(0.3f);
        Assert.Equal(new[] { "Tumble", "Roll", "Tumble" }, states);
        Assert.Equal(1, b.Health.health);
    }
}
