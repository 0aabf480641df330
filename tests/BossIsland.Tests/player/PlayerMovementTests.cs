/*
 * Plays a hero through short simulated battles and checks its running, steering, swing combo,
 * skills, cooldowns, roll and fall off the island. Tests build a HeroBattle, press keys or write
 * the joystick's fields, then advance time with Frames, Run or RunUntil before reading the hero's
 * state. RunUntil returns the time it waited, which Near compares with a moment in the animation.
 * The combo step, alive, hitable and gameover are static, so a test depends on the battle starting
 * with them in their initial state.
 */
using System.Numerics;
using BossIsland.Battle;
using BossIsland.Content;
using BossIsland.Input;
using BossIsland.Player;
using Engine.Core;
using Engine.Input;

namespace BossIsland.Tests.Player;

public class PlayerMovementTests
{
    /// <summary>
    /// Each speed level adds 0.08 units a second (7.3 + 5 * 0.08 = 7.7), and acting takes 3 off at
    /// every level listed.
    /// </summary>
    [Theory]
    [InlineData(0, 7.3f, 4.3f)]
    [InlineData(5, 7.7f, 4.7f)]
    [InlineData(10, 8.1f, 5.1f)]
    public void Run_speed_grows_with_the_speed_level_and_drops_while_acting(int speedLv, float running, float acting)
    {
        using var b = new HeroBattle(r => r.SpeedLV = speedLv);
        b.Loop.Input.SetKey(Key.D, true);
        // The key is already down for two frames before the start position is taken, so the
        // measured stretch holds running only.
        b.Frames(2);
        var from = b.Position;
        b.Frames(30);
        // Thirty frames at 60 a second are half a second, so level 5 must cover 7.7 * 0.5 = 3.85
        // units.
        Assert.Equal(running * 0.5f, Horizontal(b.Position - from).Length(), 2);
        Assert.Equal(running, b.Hero.playerSpeed, 4);

        // The cast holds the hero for 1.2 s; it still runs, slower.
        b.Hero.SkillAttackOne();
        b.Frames(2);
        from = b.Position;
        b.Frames(30);
        Assert.Equal(acting * 0.5f, Horizontal(b.Position - from).Length(), 2);
        Assert.Equal(acting, b.Hero.playerSpeed, 4);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(90f)]
    [InlineData(180f)]
    [InlineData(-45f)]
    [InlineData(135f)]
    public void Steering_is_relative_to_the_battle_camera_whatever_its_yaw(float yaw)
    {
        using var b = new HeroBattle();
        var cameras = CameraManager.instance!;
        // Only the camera's offset is turned. The 120 frames that follow give the camera two
        // seconds to take its place before directions are read from it.
        cameras.currentOffset = Vector3.Transform(cameras.basicOffset, MathUtil.YawDegrees(yaw));
        b.Frames(120);
        var camera = cameras.mainCamTrans!;
        // Both directions are computed once, before the moves, so the camera has to keep its
        // bearing while the hero runs about. Height is dropped first because the camera's tilt
        // would otherwise shorten the comparison.
        var away = Vector3.Normalize(Horizontal(b.Position - camera.Position));
        var right = Vector3.Normalize(Horizontal(camera.Right));
        var joystick = b.Hero.joystickManager!;
        joystick.joystickActivation = true;

        // Stick up: away from the camera; stick right: to the camera's right. Full or half tilt runs as fast.
        foreach (var (x, y, expected) in new[] { (0f, 1f, away), (0.5f, 0f, right), (0f, -0.3f, -away), (-1f, 0f, -right) })
        {
            joystick.x = x;
            joystick.y = y;
            var from = b.Position;
            b.Frames(12);
            var moved = Horizontal(b.Position - from);
            // A dot product of 0.995 allows a deviation of a little under 6 degrees.
            Assert.True(Vector3.Dot(Vector3.Normalize(moved), expected) > 0.995f, $"yaw {yaw}, stick ({x}, {y}): moved {moved}, expected {expected}");
            // The 12 frames include the one in which the stick changed, so a new direction has to
            // take effect at full speed at once; a gradual start would fall short of the distance.
            Assert.Equal(PlayerMovement.SPEED_DEFAULT * 12 / 60f, moved.Length(), 2);
        }
    }

    [Fact]
    public void The_hero_turns_towards_where_it_runs()
    {
        using var b = new HeroBattle();
        b.Loop.Input.SetKey(Key.A, true);
        b.Run(1.5f);
        // The key D runs towards +X and A towards -X under the starting camera. A second and a
        // half leaves time for the turn, and 0.99 accepts about 8 degrees of error.
        Assert.True(Vector3.Dot(b.Hero.Transform.Forward, -Vector3.UnitX) > 0.99f);
        Assert.True(b.Hero.animator!.GetBool("Moving"));
        b.Loop.Input.SetKey(Key.A, false);
        b.Frames(2);
        Assert.True(b.Hero.animator.GetBool("Idle"));
        Assert.False(b.Hero.animator.GetBool("Moving"));
    }

    [Fact]
    public void Combo_plays_three_swings_at_their_speeds_and_advances_only_on_the_swing_end_event()
    {
        using var b = new HeroBattle();
        var hero = b.Hero;
        var animator = hero.animator!;
        var seen = new List<(string State, float Speed)>();
        // Three swings need four presses here: the last shows the step wrapping round to the first
        // swing.
        for (int press = 0; press < 4; press++)
        {
            int before = PlayerMovement.comboAttackNum;
            b.Tap(Key.J);
            Assert.False(hero.attackBtn!.Interactable);
            // The press disables the button at once but must leave the step alone, which is why
            // the old step is remembered in before.
            Assert.Equal(before, PlayerMovement.comboAttackNum);

            // The step moves on when the clip sends "BasicAttackDisableCollider", not before.
            float advancedAfter = b.RunUntil(() => PlayerMovement.comboAttackNum != before, 2f);
            // The state is read in the moment the step advances, while the swing that caused it is
            // still playing, so it names the finished step and not the next.
            seen.Add((animator.CurrentStateName, hero.animClipSpeed));
            // SwingOffAt is a time within the clip, so a clip played at 1.5 reaches it in two
            // thirds of that time.
            Near(HeroAnimations.SwingOffAt / hero.animClipSpeed, advancedAfter);
            Assert.False(hero.basicAttackSphereCollider!.Enabled);

            // The next press has to wait for this, since a hero that is still acting refuses an
            // attack.
            b.RunUntil(() => !hero.acting, 2f);
            Assert.True(hero.attackBtn.Interactable);
        }

        Assert.Equal(new[] { ("BasicAttack1", 1.5f), ("BasicAttack2", 1.5f), ("BasicAttack3", 1.3f), ("BasicAttack1", 1.5f) }, seen);
    }

    [Fact]
    public void A_swing_lasts_its_clip_over_its_speed_and_switches_its_hit_volume_on_inside_it()
    {
        using var b = new HeroBattle();
        var hero = b.Hero;
        var volume = hero.basicAttackSphereCollider!;
        bool wasOn = false;
        b.Tap(Key.J);
        float took = b.RunUntil(() =>
        {
            // The volume is on for only part of the swing, so the wait's condition also records
            // whether it was seen on in any checked frame.
            wasOn |= volume.Enabled;
            return !hero.acting;
        });

        Assert.True(wasOn);
        Assert.False(volume.Enabled);
        Assert.Equal(0.778f, hero.BtnCooltimeScript!.coolTime[0], 3);
        // The wait advances in whole frames, so up to three frames (0.05 s) over the cooldown are
        // accepted, but nothing under it.
        Assert.InRange(took, 0.778f, 0.778f + 3 / 60f);
        Assert.Equal(HeroAnimations.BasicAttackLength / 1.5f, 0.778f, 3);
    }

    [Fact]
    public void The_combo_falls_back_to_the_first_swing_three_seconds_after_the_last_press()
    {
        using var b = new HeroBattle();
        var animator = b.Hero.animator!;
        b.Tap(Key.J);
        // Stopping at 2.5 s stays inside the three-second limit, so the next press continues the
        // combo.
        b.Run(2.5f);
        Assert.Equal(1, PlayerMovement.comboAttackNum);
        b.Tap(Key.J);
        b.Frames(1);
        Assert.Equal("BasicAttack2", animator.CurrentStateName);

        // The second press restarted the reset: 2.9 s after it the step still stands.
        b.Run(2.9f);
        Assert.Equal(2, PlayerMovement.comboAttackNum);
        // This brings the time since the second press to about 3.1 s, just past the limit. A reset
        // still running from the first press would have struck some 0.5 s after the second and
        // failed the check above.
        b.Run(0.2f);
        Assert.Equal(0, PlayerMovement.comboAttackNum);
        b.Tap(Key.J);
        b.Frames(1);
        Assert.Equal("BasicAttack1", animator.CurrentStateName);
    }

    /// <summary>
    /// Each intelligence level takes half a second off both skills: level 4 gives 40 - 2 = 38 and
    /// 60 - 2 = 58.
    /// </summary>
    [Theory]
    [InlineData(0, 40f, 60f)]
    [InlineData(4, 38f, 58f)]
    [InlineData(10, 35f, 55f)]
    public void Skill_cooldowns_shorten_with_intelligence_but_the_roll_always_takes_its_own(int intelligence, float skill1, float skill2)
    {
        using var b = new HeroBattle(r => r.IntelligenceLV = intelligence);
        var hero = b.Hero;
        // The slots of leftTime are 1 for the roll, 2 for skill one and 3 for skill two; slot 0 of
        // the matching coolTime belongs to the attack.
        var left = hero.BtnCooltimeScript!.leftTime;
        float skill1At = b.Time;
        b.Tap(Key.K);
        // The fill display may already have counted down the frame in which the key was read.
        Assert.InRange(left[2], skill1 - 0.05f, skill1);
        // Skill two would be refused during the cast of skill one, so each press waits until the
        // hero is free.
        b.RunUntil(() => !hero.acting);
        float skill2At = b.Time;
        b.Tap(Key.L);
        Assert.InRange(left[3], skill2 - 0.05f, skill2);
        b.RunUntil(() => !hero.acting);
        float rollAt = b.Time;
        b.Tap(Key.Space);
        Assert.InRange(left[1], 3.45f, 3.5f);

        // Waits for a button and returns the time since its own press, not since this call. Calls
        // must go in the order in which the buttons recover, because a button that was ready
        // earlier would report too long a time.
        float Cooled(Engine.UI.UIButton button, float since)
        {
            b.RunUntil(() => button.Interactable, 70f);
            return b.Time - since;
        }

        // The roll was pressed last but recovers first, then skill one, then skill two; the 70 s
        // limit of each wait exceeds the longest cooldown.
        Assert.Equal(3.5f, Cooled(hero.dashBtn!, rollAt), 1);
        Assert.Equal(skill1, Cooled(hero.skillAttack1Btn!, skill1At), 1);
        Assert.Equal(skill2, Cooled(hero.skillAttack2Btn!, skill2At), 1);
    }

    [Fact]
    public void The_roll_keeps_the_hero_unhittable_until_its_middle()
    {
        using var b = new HeroBattle();
        b.Tap(Key.Space);
        Assert.False(PlayerHealth.hitable);
        // A hit during the protected part must cost no heart and show no red panel.
        b.Health.Hit(1, Vector3.UnitZ);
        Assert.Equal(3, b.Health.health);
        Assert.False(b.Health.redPanel!.ActiveSelf);

        float until = b.RunUntil(() => PlayerHealth.hitable, 1f);
        Near(HeroAnimations.MiddleOfRollAt, until);
        // The same hit now takes a heart, which shows that the first was refused because of the
        // roll.
        b.Health.Hit(1, Vector3.UnitZ);
        Assert.Equal(2, b.Health.health);
    }

    [Theory]
    [InlineData(Key.Space, 2.5f, 6f)]
    [InlineData(Key.L, 3f, 8f)]
    public void Roll_and_dash_carry_the_hero_a_few_units_and_it_comes_to_rest(Key key, float least, float most)
    {
        using var b = new HeroBattle();
        var start = b.Position;
        b.Tap(key);
        b.Run(2f);
        var travelled = Horizontal(b.Position - start).Length();
        Assert.InRange(travelled, least, most);
        var rest = b.Position;
        // Another second without input exposes any leftover velocity, which the distance check
        // alone would miss.
        b.Run(1f);
        Assert.True(Horizontal(b.Position - rest).Length() < 0.05f, "the hero still slides");
        Assert.InRange(b.Position.Y, -0.05f, 0.05f);
    }

    [Fact]
    public void Skill_one_sends_a_bullet_forward_that_is_gone_after_its_flight()
    {
        using var b = new HeroBattle();
        b.Tap(Key.K);
        var bullet = b.RunUntil(() => b.Loop.Scene.Find("SkillBullet") != null, 1.5f);
        Near(HeroAnimations.BulletAt, bullet);
        var shot = b.Loop.Scene.Find("SkillBullet")!;
        Assert.Equal(PlayerAttack.AttackType.Skill1, shot.GetComponent<PlayerBulletSkillAttack>()!.bulletType);
        // The reference to the bullet is kept so that its flight and its end can be checked on the
        // same object.
        var from = shot.Transform.Position;
        b.Run(0.5f);
        // Projecting on the hero's forward counts only forward travel, so a sideways bullet would
        // fail however fast it flew.
        Assert.True(Vector3.Dot(shot.Transform.Position - from, b.Hero.Transform.Forward) > 5f);
        // Together with the half second above, this puts the check 1.15 s after the bullet
        // appeared.
        b.Run(0.65f);
        Assert.False(shot.IsAlive);
    }

    [Fact]
    public void A_desktop_key_runs_the_action_while_its_button_cools_down_and_the_action_still_checks_for_itself()
    {
        // With the buttons unbound a key calls the action itself, so a disabled button does not
        // hold it back.
        using var b = new HeroBattle(bindButtons: false);
        var hero = b.Hero;
        int casts = 0;
        // Only a change of skill one to not ready counts, so a refused press leaves the number as
        // it was.
        hero.Readiness.Changed += (action, ready) => casts += action == GameAction.Skill1 && !ready ? 1 : 0;
        b.Tap(Key.K);
        Assert.Equal(1, casts);
        Assert.False(hero.skillAttack1Btn!.Interactable);
        Assert.False(hero.Readiness.IsReady(GameAction.Skill1));

        // During the cast the key reaches the action, but the busy hero ignores it.
        b.Run(0.5f);
        b.Tap(Key.K);
        Assert.Equal(1, casts);
        Assert.False(hero.Act(GameAction.Skill1));
        float castEnds = b.RunUntil(() => !hero.animator!.GetBool("SkillAttack1"), 2f);
        // The cast lasts 1.2 s and 0.5 s had passed, so about 0.7 s must remain; a second press
        // that restarted the cast would lengthen this.
        Near(1.2f - 0.5f, castEnds);

        // Once the cast is over the key starts it again, cooldown or not.
        b.RunUntil(() => !hero.acting);
        b.Tap(Key.K);
        Assert.Equal(2, casts);
        Assert.True(hero.animator!.GetBool("SkillAttack1"));
        Assert.False(hero.skillAttack1Btn.Interactable);
    }

    [Fact]
    public void Each_action_has_one_entry_and_its_button_follows_its_readiness()
    {
        using var b = new HeroBattle(bindButtons: false);
        var hero = b.Hero;
        // Pause and MenuPress are not actions the hero carries out, so Act answers false even when
        // it is idle.
        Assert.False(hero.Act(GameAction.Pause));
        Assert.False(hero.Act(GameAction.MenuPress));

        Assert.True(hero.Act(GameAction.Roll));
        Assert.False(hero.Readiness.IsReady(GameAction.Roll));
        Assert.False(hero.dashBtn!.Interactable);
        // No frame has run since Act, so the full 3.5 s can be compared exactly.
        Assert.Equal(3.5f, hero.BtnCooltimeScript!.leftTime[1]);

        // Busy rolling, the attack's entry refuses, and nothing of the attack changes.
        Assert.False(hero.Act(GameAction.Attack));
        Assert.True(hero.attackBtn!.Interactable);
        float back = b.RunUntil(() => hero.Readiness.IsReady(GameAction.Roll), 5f);
        Near(3.5f, back);
        Assert.True(hero.dashBtn.Interactable);
    }

    [Theory]
    [InlineData(RuntimePlatform.Android)]
    [InlineData(RuntimePlatform.IPhone)]
    public void Phones_read_only_the_joystick(RuntimePlatform platform)
    {
        using var b = new HeroBattle(platform: platform);
        int started = 0;
        // Counts every action that becomes not ready, so one started by either key would show.
        b.Hero.Readiness.Changed += (_, ready) => started += ready ? 0 : 1;
        var start = b.Position;
        b.Loop.Input.SetKey(Key.W, true);
        b.Tap(Key.J);
        b.Tap(Key.Space);
        b.Frames(20);
        Assert.Equal(0, started);
        Assert.False(b.Hero.acting);
        Assert.True(Horizontal(b.Position - start).Length() < 1e-3f);

        var joystick = b.Hero.joystickManager!;
        joystick.x = 1;
        b.Frames(20);
        // Twenty frames at 7.3 units a second cover about 2.4 units, so 2 proves a real run.
        Assert.True(Horizontal(b.Position - start).Length() > 2f);
    }

    [Fact]
    public void Walking_off_the_island_edge_drops_the_hero_into_the_death_zone_and_loses_the_battle_once()
    {
        using var b = new HeroBattle();
        b.Run(1f);
        Assert.InRange(b.Position.Y, -0.05f, 0.05f);

        // One hit first: a fall takes every heart but leaves the count as it was.
        b.Health.Hit(1, -Vector3.UnitZ);
        // A hit makes the hero unhittable for a while; waiting it out keeps that state from
        // overlapping the fall.
        b.RunUntil(() => PlayerHealth.hitable, 4f);
        b.Loop.Input.SetKey(Key.D, true);
        b.RunUntil(() => !PlayerMovement.alive, 12f);

        Assert.True(GameSceneGM.gameover);
        Assert.True(b.Position.Y < -25f);
        Assert.True(b.Hero.animator!.GetBool("FallingDown"));
        // The count stays at the 2 left by the hit while the icons all go dark, so the icons
        // cannot be derived from health alone after a fall.
        Assert.Equal(2, b.Health.health);
        Assert.All(b.Health.healthIcon, icon => Assert.False(icon!.ActiveSelf));
        Assert.True(b.Health.TamoFaceIconEyesDead!.ActiveSelf);
        Assert.False(b.Health.TamoFaceIconEyesAlive!.ActiveSelf);
        Assert.Contains("\"totalDeath\":1,", b.SavedText, StringComparison.Ordinal);

        // The hero falls on through the volume: no second game over.
        b.Run(3f);
        Assert.Equal(1, b.Store.TotalDeath);
    }

    /// <summary>A time measured in whole frames from just after a press: within two frames of <paramref name="expected"/>.</summary>
    private static void Near(float expected, float actual) => Assert.InRange(actual, expected - 2.5f / 60, expected + 2.5f / 60);

    /// <summary>
    /// Removes the height, so falling or a camera placed above the hero does not affect lengths and
    /// directions.
    /// </summary>
    private static Vector3 Horizontal(Vector3 v) => new(v.X, 0, v.Z);
}
