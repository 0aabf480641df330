using System.Numerics;
using BossIsland.Bosses;
using BossIsland.Content;
using Engine.Core;

namespace BossIsland.Player;

/// <summary>
/// The built-in player against the red dragon's fire breath. The cone starts well ahead of the
/// dragon's chest and the dragon keeps turning after the hero, so the safe place is close in: under
/// the chin or beside the body, where the hero keeps hitting. Caught out in the open once the fire
/// burns, it runs round the dragon (the turn trails a hero who keeps moving) and spirals in.
/// </summary>
public sealed partial class AutoPilot
{
    /// <summary>Within this distance of the dragon's middle the breath passes over the hero.</summary>
    private const float UnderTheBreath = DragonTemplates.BreathStart - 0.8f;

    /// <summary>How much earlier than the cone truly burns the hero treats it as burning.</summary>
    private const float BurnLead = 0.35f;

    private RedDragonMovement? dragon;
    private float breathSince = -1;
    private bool sized;

    /// <summary>
    /// Looks at the warnings and the dragon every frame, even before the hero may move, so that a strike
    /// warned during the countdown is timed from when it truly appeared.
    /// </summary>
    private void Watch()
    {
        if (!sized)
        {
            // Room for the busiest moment (every flame-strike mark, a bite and a volley of rocks), so that
            // no list grows in the middle of a fight.
            sized = true;
            projectors.Capacity = Math.Max(projectors.Capacity, 32);
            volumes.Capacity = Math.Max(volumes.Capacity, 32);
            stale.Capacity = Math.Max(stale.Capacity, 32);
            recent.Capacity = Math.Max(recent.Capacity, 32);
            strikes.Capacity = Math.Max(strikes.Capacity, 32);
            rocks.Capacity = Math.Max(rocks.Capacity, 16);
            firstSeen.EnsureCapacity(32);
        }

        float now = Time.Time;
        projectors.Clear();
        Scene.FindComponents(projectors);
        foreach (var p in projectors)
        {
            if (p.IsActiveAndEnabled && !firstSeen.ContainsKey(p))
            {
                firstSeen[p] = now;
                if (p.GroundRadius >= 3f && !ClaimWarning(p, now))
                {
                    strikes.Add((Flat(p.Transform.Position), p.GroundRadius, now + (p.GroundRadius > 7.5f ? SpinStrike : PunchStrike)));
                }
            }
        }

        if (dragon == null || !dragon.IsAlive)
        {
            var found = Scene.FindWithTag("Enemy");
            dragon = found?.GetComponent<RedDragonMovement>();
        }

        bool breathing = dragon != null && dragon.state == RedDragonMovement.State.FireBreathAttack;
        if (breathing && breathSince < 0)
        {
            breathSince = now;
        }
        else if (!breathing)
        {
            breathSince = -1;
        }
    }

    /// <summary>The way to steer while the dragon breathes fire; any other time <paramref name="steer"/> stands.</summary>
    private Vector3 DragonSteer(Vector3 me, Vector3 steer)
    {
        if (dragon == null || breathSince < 0 || strikeAt < float.MaxValue)
        {
            return steer;
        }

        float now = Time.Time;
        float burnsAt = breathSince + RedDragonMovement.LineWarningTime + 1f - BurnLead;
        bool fireOut = dragon.fireBreath != null && !dragon.fireBreath.ActiveSelf && now > burnsAt + 1f;
        if (fireOut)
        {
            return steer;
        }

        var centre = Flat(dragon.Transform.Position);
        var rel = me - centre;
        float distance = rel.Length();
        if (distance < UnderTheBreath)
        {
            // Close in, the breath passes over: only a rock's warning is worth stepping aside for.
            if (InSmallWarning(me))
            {
                return steer;
            }

            var closer = Approach(me);
            Intent = "under the breath";
            return closer;
        }

        var forward = MathUtil.NormalizedOrZero(Flat(dragon.Transform.Forward));
        var right = new Vector3(forward.Z, 0, -forward.X);
        float ahead = Vector3.Dot(rel, forward);
        float side = Vector3.Dot(rel, right);
        var inward = distance > 0.05f ? -rel / distance : Vector3.Zero;
        float speed = MathF.Max(1f, hero!.playerSpeed);
        float reachIn = (distance - UnderTheBreath + 0.4f) / speed;
        if (now + reachIn < burnsAt)
        {
            // Time enough to get under the breath before it burns.
            Intent = "into the breath's shadow";
            return inward;
        }

        // Too late to come in straight: run round the dragon, away from the side of the fire, and close in.
        bool inFire = InStrip(ahead, side, DragonTemplates.BreathStart, DragonTemplates.BreathLength, DragonTemplates.BreathWidth)
            || InStrip(ahead, side, DragonTemplates.ZoneStart, DragonTemplates.ZoneLength, DragonTemplates.ZoneWidth);
        float sign = side >= 0 ? 1f : -1f;
        var round = right * sign;
        Intent = inFire ? "out of the fire" : "round the dragon";
        Cause = "breath";
        return MathUtil.NormalizedOrZero(round * (inFire ? 1.4f : 1f) + inward * (inFire ? 0.2f : 0.7f));
    }

    /// <summary>While the breath burns, a hero close in keeps close: any step outwards is taken out of the steer.</summary>
    private Vector3 KeepUnderTheBreath(Vector3 me, Vector3 steer)
    {
        if (dragon == null || breathSince < 0 || steer == Vector3.Zero)
        {
            return steer;
        }

        float now = Time.Time;
        float burnsAt = breathSince + RedDragonMovement.LineWarningTime + 1f - BurnLead;
        var rel = me - Flat(dragon.Transform.Position);
        float distance = rel.Length();
        if (now < burnsAt - 0.5f || distance > UnderTheBreath + 0.3f || distance < 0.05f)
        {
            return steer;
        }

        var outward = rel / distance;
        float out_ = Vector3.Dot(steer, outward);
        return out_ > 0 ? steer - outward * out_ : steer;
    }

    /// <summary>Whether the hero stands in a small warning (a rock's or a flame strike's) this frame.</summary>
    private bool InSmallWarning(Vector3 me)
    {
        foreach (var p in projectors)
        {
            if (p.IsActiveAndEnabled && p.GroundRadius < 3f && (Flat(p.Transform.Position) - me).Length() < p.GroundRadius + SafetyMargin)
            {
                return true;
            }
        }

        return false;
    }

    private static bool InStrip(float ahead, float side, float start, float length, float width) =>
        ahead > start - 1.2f && ahead < start + length + 1.2f && MathF.Abs(side) < width / 2 + 1.2f;
}
