/*
 * Checks how a trigger volume carrying EnemyAttack treats the hero and other colliders. Each test
 * builds an arena, puts a ball-shaped volume in it through Hazard, and runs frames with the hero
 * or a coin at the volume's place, since contact is noticed during the frame step. Results are
 * read from the volume's state, the attack's player reference and the message text.
 */
using System.Numerics;
using BossIsland.Bosses;
using BossIsland.Player;
using BossIsland.Tests.Support;
using Engine.Core;
using Engine.Physics;

namespace BossIsland.Tests.Combat;

public class AttackVolumeTests
{
    private static readonly Vector3 VolumeAt = new(8, 1, 0);

    /// <summary>A harmful ball at <see cref="VolumeAt"/>, under an effect object when <paramref name="parented"/>.</summary>
    private static (SceneObject Volume, SceneObject? Effect, EnemyAttack Attack) Hazard(GameFixture w, bool parented)
    {
        SceneObject? effect = parented ? w.Scene.CreateObject("Effect") : null;
        var volume = w.Scene.CreateObject("Volume", effect);
        volume.Transform.Position = VolumeAt;
        var ball = volume.AddComponent<SphereCollider>();
        ball.Radius = 1f;
        ball.IsTrigger = true;
        var attack = volume.AddComponent<EnemyAttack>();
        w.Frame();
        return (volume, effect, attack);
    }

    private static void Enter(GameFixture w)
    {
        // The volume's centre is at height 1, so (8, 1, 0) less (0, 1, 0) puts the hero's origin
        // at (8, 0, 0), directly under it.
        w.Hero.Transform.Position = VolumeAt - new Vector3(0, 1, 0);
        w.Frame();
    }

    private static void Leave(GameFixture w)
    {
        w.Hero.Transform.Position = GameFixture.Away;
        w.Frame();
    }

    [Fact]
    public void An_untouchable_hero_dodges_on_the_way_in_and_out_and_the_volume_stays()
    {
        using var w = GameFixture.Arena();
        var (volume, _, attack) = Hazard(w, parented: false);
        // Static, so the value outlives this fixture; the last line of the test sets it back to
        // true.
        PlayerHealth.hitable = false;

        Enter(w);
        Assert.Equal("Dodge!", w.Message.Text);
        Assert.Same(w.Hero, attack.player);
        // Cleared so that five more frames inside would show a repeated message, and so that the
        // text read after leaving must be a new one.
        w.Message.Text = string.Empty;
        w.Frames(5);
        Assert.Equal(string.Empty, w.Message.Text);

        Leave(w);
        Assert.Equal("Dodge!", w.Message.Text);
        Assert.True(volume.IsAlive);
        Assert.True(volume.ActiveSelf);
        PlayerHealth.hitable = true;
    }

    [Theory]
    [InlineData(true, true, false, false, false)]
    [InlineData(false, true, false, false, false)]
    [InlineData(true, false, true, true, false)]
    [InlineData(true, false, false, true, true)]
    public void A_hit_removes_what_the_flags_say(bool parented, bool isDestroyed, bool isSetActiveFalse, bool volumeAlive, bool volumeActive)
    {
        using var w = GameFixture.Arena();
        var (volume, effect, attack) = Hazard(w, parented);
        attack.isDestroyed = isDestroyed;
        attack.isSetActiveFalse = isSetActiveFalse;

        Enter(w);
        Assert.Equal(volumeAlive, volume.IsAlive);
        // IsAlive is tested first, so a destroyed volume counts as inactive without its ActiveSelf
        // being read.
        Assert.Equal(volumeActive, volume.IsAlive && volume.ActiveSelf);
        if (effect != null)
        {
            // Destroying goes for the whole effect the volume belongs to.
            Assert.Equal(!isDestroyed, effect.IsAlive);
        }

        Assert.Equal(string.Empty, w.Message.Text);
    }

    [Fact]
    public void Colliders_that_are_not_the_hero_are_ignored()
    {
        using var w = GameFixture.Arena();
        var (volume, _, attack) = Hazard(w, parented: false);
        var drop = w.Scene.CreateObject("Coin");
        drop.Tag = "Coin";
        // Same centre as the volume, so the two balls overlap during the frames that follow.
        drop.Transform.Position = VolumeAt;
        var body = drop.AddComponent<PhysicsBody>();
        body.IsKinematic = true;
        drop.AddComponent<SphereCollider>().IsTrigger = true;
        w.Frames(2);
        Assert.True(volume.IsAlive);
        Assert.Null(attack.player);
    }
}
