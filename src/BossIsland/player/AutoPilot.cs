using System.Numerics;
using BossIsland.Battle;
using BossIsland.Bosses;
using BossIsland.Content;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;
using Engine.UI;

namespace BossIsland.Player;

/// <summary>
/// A built-in player for demos, soak runs and checks. It sees what a person sees (the boss, the
/// warnings on the ground, the moving hazards) and plays through the same inputs: it tilts the
/// joystick and presses the HUD's action buttons while they are enabled. Under a boss's warning it
/// keeps swinging while a swing still ends in time and rolls just before the strike; when the roll
/// will not be back by then, it runs out instead. It steps out of falling rocks' warnings and the
/// shock wave's line, and otherwise closes in and attacks.
/// </summary>
public sealed partial class AutoPilot : Component
{
    private const float AttackReach = 3.9f;
    private const float SafetyMargin = 0.9f;
    private const float SwingFacing = 0.6f;

    /// <summary>The watch lists are sized for the busiest battle when the pilot is made, so no later frame grows one.</summary>
    private const int Busiest = 64;

    private readonly List<GroundProjector> projectors = new(Busiest);
    private readonly List<EnemyAttack> volumes = new(Busiest);
    private readonly Dictionary<GroundProjector, float> firstSeen = new(Busiest);
    private readonly List<GroundProjector> stale = new(Busiest);
    private readonly List<(Vector3 Centre, float Radius, float Gone)> recent = new(Busiest);
    private readonly List<(Vector3 Centre, float Radius, float At)> strikes = new(Busiest);

    /// <summary>The punch lands this long after its warning appears; the spin a little later.</summary>
    private const float PunchStrike = GolemContent.PunchHit;
    private const float SpinStrike = GolemContent.SpinHit;

    /// <summary>The roll is untouchable until its middle: it is started this long before a strike.</summary>
    private const float RollLead = 0.17f;

    /// <summary>How long the roll button stays dark after a roll.</summary>
    private const float RollCooldown = 3.5f;

    /// <summary>How far outside a boss's warning the hero still counts as under it.</summary>
    private const float StrikeMargin = 0.4f;

    /// <summary>Falling rocks land as their warning goes: the spot stays dangerous a moment longer.</summary>
    private const float Afterglow = 0.8f;
    private PlayerMovement? hero;
    private Vector3 inward = Vector3.UnitZ;
    private float strikeAt = float.MaxValue;
    private Vector3 strikeEscape;
    private float rolledAt = -1;
    private float actionsUntil = float.MaxValue;
    private SceneObject? boss;

    /// <summary>Why it steers the way it does this frame (for the window's debugging and for tests).</summary>
    public string Intent { get; private set; } = "waiting";

    /// <summary>What the last way out was taken from (for tuning and tests).</summary>
    public string Cause { get; private set; } = string.Empty;

    /// <summary>The ground direction the stick was tilted to this frame.</summary>
    public Vector3 Steer { get; private set; }

    protected override void OnFirstRun()
    {
        // The scene answers a look-up by type from a table made at its first asking: ask each now, while
        // the battle starts, and not first in the frame the fight begins.
        Scene.FindComponents(projectors);
        Scene.FindComponents(volumes);
        Scene.FindComponents(rocks);
        Scene.FindComponents(risers);
        projectors.Clear();
        volumes.Clear();
        rocks.Clear();
        risers.Clear();
    }

    protected override void OnFrame()
    {
        hero ??= Scene.FindComponent<PlayerMovement>();
        if (hero == null || !hero.IsAlive)
        {
            return;
        }

        Watch();
        var joystick = hero.joystickManager;
        if (joystick == null || GameSceneGM.victory || GameSceneGM.gameover || !PlayerMovement.alive || !hero.Enabled)
        {
            Release(joystick);
            Intent = "waiting";
            return;
        }

        if (boss == null || !boss.IsAlive)
        {
            boss = Scene.FindWithTag("Enemy");
        }

        var me = Flat(hero.Transform.Position);
        var centre = Flat(GameSceneGM.instance?.island[StageRules.Effective(GameSceneGM.instance.currentStage) - 1]?.Transform.Position ?? Vector3.Zero);
        // When a warning sits right under the hero, any way out will do: take the one towards the middle.
        inward = MathUtil.NormalizedOrZero(centre - me);
        if (inward == Vector3.Zero)
        {
            inward = Vector3.UnitZ;
        }

        var escape = Escape(me, out float urgency);
        float now = Time.Time;
        bool rollReady = hero.dashBtn != null && hero.dashBtn.Interactable;
        if (!rollReady && rolledAt < 0)
        {
            rolledAt = now;
        }
        else if (rollReady)
        {
            rolledAt = -1;
        }

        // The roll button's fill shows when it comes back.
        float rollBackAt = rollReady ? float.MinValue : rolledAt + RollCooldown;
        Vector3 steer;
        actionsUntil = float.MaxValue;
        if (strikeAt < float.MaxValue)
        {
            // A boss's strike is coming where the hero stands: roll through it if the roll is back by then,
            // otherwise run out of the warned area right away.
            float pressAt = strikeAt - RollLead;
            if (rollBackAt <= pressAt - 0.02f)
            {
                if (now >= pressAt && rollReady && !hero.acting)
                {
                    Press(hero.dashBtn);
                    steer = strikeEscape;
                    Intent = "rolling through";
                }
                else if (now >= pressAt)
                {
                    steer = strikeEscape;
                    Intent = "waiting to roll";
                }
                else
                {
                    // Keep swinging as long as the swing is over before the roll must start.
                    actionsUntil = pressAt - 0.05f;
                    steer = Approach(me);
                    if (escape != Vector3.Zero)
                    {
                        steer = escape;
                    }

                    Intent = "fighting under a warning";
                }
            }
            else
            {
                steer = MathUtil.NormalizedOrZero(strikeEscape * 2f + escape);
                Intent = "running out";
                Cause = "strike";
                actionsUntil = now;
            }
        }
        else if (escape != Vector3.Zero)
        {
            steer = escape;
            Intent = "dodging";
            if (urgency >= 1f)
            {
                Press(hero.dashBtn);
            }
        }
        else
        {
            // Without the roll, a swing started while the boss walks up could still be running when its next
            // warning lands: strike only while the boss rests or is busy with an attack.
            var bossAnimator = boss?.GetComponent<Engine.Animation.Animator>();
            if (!rollReady && bossAnimator != null && bossAnimator.GetBool("move"))
            {
                actionsUntil = now;
            }

            steer = Approach(me);
        }

        steer = KeepUnderTheBreath(me, RockSteer(me, DragonSteer(me, steer)));

        // Keep away from the rim: the closer to the edge, the harder the pull back to the middle.
        float fromCentre = (me - centre).Length();
        float rim = (fromCentre - (IslandModels.Radius - 9f)) / 5f;
        if (rim > 0)
        {
            steer = MathUtil.NormalizedOrZero(steer + inward * MathF.Min(2f, rim));
            if (rim > 1f)
            {
                Intent = "keeping to the island";
            }
        }

        Steer = steer;
        Tilt(joystick, steer);
    }

    /// <summary>Heads for the boss and strikes once in reach; uses the skills when they are ready and aimed.</summary>
    private Vector3 Approach(Vector3 me)
    {
        if (boss == null || !GameSceneGM.enemyActivated)
        {
            Intent = "waiting for the boss";
            return Vector3.Zero;
        }

        var target = Flat(boss.Transform.Position);
        var toBoss = target - me;
        float distance = toBoss.Length();
        var dir = MathUtil.NormalizedOrZero(toBoss);
        bool facing = Vector3.Dot(MathUtil.NormalizedOrZero(Flat(hero!.Transform.Forward)), dir) > 0.9f;
        float now = Time.Time;
        if (facing && distance < 14f && now + PlayerMovement.SKILL1_DURATION < actionsUntil)
        {
            Press(hero.skillAttack1Btn);
        }

        if (facing && distance is > 4.5f and < 8f && now + PlayerMovement.SKILL2_DURATION < actionsUntil)
        {
            Press(hero.skillAttack2Btn);
        }

        if (distance > AttackReach)
        {
            Intent = "closing in";
            var line = boss.FindChild("LineWarning");
            if (line != null && line.ActiveInHierarchy)
            {
                // The shock wave is coming down the line ahead of the boss: come in from the side instead.
                var along = MathUtil.NormalizedOrZero(Flat(boss.Transform.Forward));
                var rel = me - target;
                var side = rel - along * Vector3.Dot(rel, along);
                var sideDir = side.LengthSquared() > 0.01f ? Vector3.Normalize(side) : new Vector3(along.Z, 0, -along.X);
                var beside = target + sideDir * 3.6f - along * 0.5f;
                return MathUtil.NormalizedOrZero(beside - me);
            }

            return dir;
        }

        Intent = "attacking";
        // The boss is broad: a swing lands on it well before the hero looks straight at its middle.
        if (Vector3.Dot(MathUtil.NormalizedOrZero(Flat(hero.Transform.Forward)), dir) < SwingFacing)
        {
            // A small step towards the boss turns the hero to it.
            return dir * 0.2f;
        }

        float swing = PlayerMovement.comboAttackNum == 2 ? 0.9f : 0.78f;
        if (now + swing < actionsUntil)
        {
            Press(hero.attackBtn);
        }

        return Vector3.Zero;
    }

    /// <summary>The way out of every warned or harmful area the hero stands in (zero when it stands in none).</summary>
    private Vector3 Escape(Vector3 me, out float urgency)
    {
        urgency = 0;
        strikeAt = float.MaxValue;
        strikeEscape = Vector3.Zero;
        var push = Vector3.Zero;
        float now = Time.Time;

        projectors.Clear();
        Scene.FindComponents(projectors);
        stale.Clear();
        foreach (var (seen, _) in firstSeen)
        {
            if (!seen.IsActiveAndEnabled)
            {
                stale.Add(seen);
            }
        }

        foreach (var gone in stale)
        {
            firstSeen.Remove(gone);
            if (gone.GroundRadius < 3f)
            {
                // Only a falling rock lands after its warning is gone; a boss's strike comes as its warning ends.
                recent.Add((Flat(gone.Transform.Position), gone.GroundRadius + SafetyMargin, now));
            }
        }

        for (int i = recent.Count - 1; i >= 0; i--)
        {
            var (centre, radius, goneAt) = recent[i];
            if (now - goneAt > Afterglow)
            {
                recent.RemoveAt(i);
                continue;
            }

            var away = me - centre;
            float d = away.Length();
            if (d < radius)
            {
                push += (d > 0.05f ? away / d : inward) * (1f + (radius - d) / radius);
                urgency = 1f;
                Cause = "afterglow";
            }
        }

        foreach (var p in projectors)
        {
            if (!p.IsActiveAndEnabled)
            {
                continue;
            }

            if (!firstSeen.ContainsKey(p))
            {
                firstSeen[p] = now;
                if (p.GroundRadius >= 3f && !ClaimWarning(p, now))
                {
                    // A boss's round warning: its ring comes up as the attack lands (just after the warning goes)
                    // and strikes whoever stands in it then.
                    strikes.Add((Flat(p.Transform.Position), p.GroundRadius, now + (p.GroundRadius > 7.5f ? SpinStrike : PunchStrike)));
                }
            }

            if (p.GroundRadius >= 3f)
            {
                continue;
            }

            var centre = Flat(p.Transform.Position);
            var away = me - centre;
            float d = away.Length();
            float radius = p.GroundRadius + SafetyMargin;
            if (d < radius)
            {
                // A small warning (a falling rock) is left on foot: it is quick to step out of, and its strike comes later.
                // Next to the boss, step out round it so the hero stays in reach.
                var outward = d > 0.05f ? away / d : inward;
                if (boss != null)
                {
                    var toBoss = Flat(boss.Transform.Position) - me;
                    float bossDistance = toBoss.Length();
                    if (bossDistance < AttackReach + 0.5f && bossDistance > 0.05f)
                    {
                        var radial = toBoss / bossDistance;
                        var round = outward - radial * Vector3.Dot(outward, radial);
                        // A little outward too, so the hero does not grind along the boss's body.
                        outward = (round.LengthSquared() > 0.04f ? Vector3.Normalize(round) : new Vector3(radial.Z, 0, -radial.X)) - radial * 0.2f;
                    }
                }

                push += outward * (1f + (radius - d) / radius);
                Cause = "small warning";
            }
        }

        for (int i = strikes.Count - 1; i >= 0; i--)
        {
            var (centre, radius, at) = strikes[i];
            if (now > at + 0.1f)
            {
                strikes.RemoveAt(i);
                continue;
            }

            var away = me - centre;
            float d = away.Length();
            if (d < radius + StrikeMargin)
            {
                strikeAt = MathF.Min(strikeAt, at);
                strikeEscape += (d > 0.05f ? away / d : inward) * (1f + (radius - d) / radius);
            }
        }

        BossStrikes(me, now);
        strikeEscape = MathUtil.NormalizedOrZero(strikeEscape);

        volumes.Clear();
        Scene.FindComponents(volumes);
        foreach (var v in volumes)
        {
            if (!v.IsActiveAndEnabled)
            {
                continue;
            }

            var o = v.SceneObject;
            var pos = Flat(o.Transform.Position);
            var body = o.GetComponent<PhysicsBody>();
            if (body != null && body.Velocity.LengthSquared() > 1f)
            {
                // A moving hazard: keep off the line it runs along.
                var along = MathUtil.NormalizedOrZero(Flat(body.Velocity));
                var rel = me - pos;
                float ahead = Vector3.Dot(rel, along);
                if (ahead > -1f && ahead < 16f)
                {
                    var side = rel - along * ahead;
                    float off = side.Length();
                    if (off < 3f)
                    {
                        push += (off > 0.05f ? side / off : new Vector3(along.Z, 0, -along.X)) * 1.5f;
                        // Only a hit a moment away is worth the roll; otherwise step aside.
                        urgency = MathF.Max(urgency, ahead < 3f && off < 2f ? 1f : 0.4f);
                        Cause = "moving";
                    }
                }

                continue;
            }

            var ring = o.GetComponent<CylinderCollider>();
            if (ring != null && ring.Enabled)
            {
                // A ring strikes what enters it; one the hero already stands in (rolled through) does no more harm,
                // so it only keeps the hero from stepping in from outside.
                float inner = ring.Radius * o.Transform.LossyScale.X + 0.5f;
                float radius = inner + SafetyMargin;
                var away = me - pos;
                float d = away.Length();
                if (d >= inner && d < radius)
                {
                    push += (d > 0.05f ? away / d : inward) * 1.5f;
                    Cause = "ring";
                }
            }
        }

        // The shock wave's line warning: a strip straight ahead of the boss.
        if (boss != null)
        {
            var line = boss.FindChild("LineWarning");
            if (line != null && line.ActiveInHierarchy)
            {
                var origin = Flat(boss.Transform.Position);
                var along = MathUtil.NormalizedOrZero(Flat(boss.Transform.Forward));
                var rel = me - origin;
                float ahead = Vector3.Dot(rel, along);
                var side = rel - along * ahead;
                if (ahead > -1f && ahead < 14f && side.Length() < 3f)
                {
                    float off = side.Length();
                    push += (off > 0.05f ? side / off : new Vector3(along.Z, 0, -along.X)) * 1.5f;
                    Cause = "line";
                }
            }
        }

        push += BossHazards(me, now, ref urgency);
        return MathUtil.NormalizedOrZero(push);
    }

    private static void Tilt(JoystickManager joystick, Vector3 worldDirection)
    {
        var camera = CameraManager.instance?.mainCam;
        if (worldDirection == Vector3.Zero || camera == null)
        {
            joystick.x = 0;
            joystick.y = 0;
            joystick.joystickActivation = worldDirection != Vector3.Zero;
            return;
        }

        // Invert the hero's camera-relative steering: find the stick tilt whose ground direction is the one wanted.
        var right = Flat(camera.Transform.Right);
        var forward = Flat(camera.Transform.Forward);
        float h = right.LengthSquared() > 1e-6f ? Vector3.Dot(worldDirection, Vector3.Normalize(right)) / right.Length() : 0;
        float v = forward.LengthSquared() > 1e-6f ? Vector3.Dot(worldDirection, Vector3.Normalize(forward)) / forward.Length() : 0;
        float k = MathF.Max(MathF.Abs(h), MathF.Abs(v));
        float magnitude = MathF.Min(1f, worldDirection.Length());
        joystick.x = k > 0 ? h / k * magnitude : 0;
        joystick.y = k > 0 ? v / k * magnitude : 0;
        joystick.joystickActivation = true;
    }

    private static void Release(JoystickManager? joystick)
    {
        if (joystick != null)
        {
            joystick.x = 0;
            joystick.y = 0;
            joystick.joystickActivation = false;
        }
    }

    /// <summary>Presses a HUD button the way a finger would: only while it is enabled and shown.</summary>
    private static void Press(UIButton? button)
    {
        if (button != null && button.Interactable && button.IsActiveAndEnabled)
        {
            button.Click();
        }
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);
}
