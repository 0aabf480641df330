using System.Numerics;
using BossIsland.Bosses;
using BossIsland.Content;
using BossIsland.Effects;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;

namespace BossIsland.Player;

/// <summary>
/// What the built-in player knows of the worm queen and the plant monster, read off what is on screen:
/// the queen's summons circle and the worms that come out of the ground, the line before her fire blast
/// (a strip the fireball flies down) and before her dash (she slides down it and bites where she stops);
/// the plant's rhombus, cross and great round warnings, each with its own shape and the moment its blow
/// falls. Strikes join the ones the main loop rolls through or runs from.
/// </summary>
public sealed partial class AutoPilot
{
    /// <summary>How far beyond an outline the hero still counts as in it: its body and a little more.</summary>
    private const float ShapeMargin = 0.85f;

    /// <summary>How far outside a coming blow's circle the hero holds back rather than walking into it.</summary>
    private const float KeepOut = 1.2f;

    /// <summary>Seconds from a warning's appearance to its blow, by what the warning is.</summary>
    private const float SummonStrike = WormQueenContent.SummonHit - 0.02f;
    private const float PlantSlamStrike = 0.5f + PlantMonsterContent.SlamHit + 0.02f;
    private const float PlantRangeSlamStrike = 0.2f + PlantMonsterContent.RangeSlamHit + 0.02f;
    private const float PlantRoundStrike = 1.5f + PlantMonsterContent.CastHit + 0.02f;
    private const float PlantCrossStrike = 1f + PlantMonsterContent.CastHit + 0.02f;
    private const float DashStrikeDelay = 1f + WormQueenContent.BiteHit + 0.03f;

    private enum WarningShape
    {
        Circle,
        Rhombus,
        Cross,
    }

    private readonly List<(GroundProjector Projector, WarningShape Shape, Vector3 Centre, Vector3 Forward, float A, float B, float At, float Until)> shaped = new(Busiest);
    private readonly List<HazardRise> risers = new(Busiest);
    private float dashLineAt = -1;
    private float fireStripUntil = -1;
    private Vector3 fireStripOrigin;
    private Vector3 fireStripAlong;
    private SceneObject? seenLine;
    private Vector3 shapePush;

    /// <summary>The way out chosen for each narrow warning, kept so the hero does not waver between two.</summary>
    private readonly Dictionary<GroundProjector, (float X, float Z)> wayOut = new(Busiest);

    /// <summary>Takes over the warnings of the queen and the plant: true when this knows the shape and timing of <paramref name="p"/>.</summary>
    private bool ClaimWarning(GroundProjector p, float now)
    {
        wayOut.Remove(p);
        var placement = p.Placement;
        var centre = Flat(placement.Center);
        var right = placement.Right;
        var forward = new Vector3(-right.Z, 0, right.X);
        if (p.SceneObject.Name == "SummonCircle")
        {
            shaped.Add((p, WarningShape.Circle, centre, forward, p.GroundRadius * 0.93f, 0, now + SummonStrike, now + SummonStrike + 0.2f));
            return true;
        }

        // Warnings are watched from the countdown on, before the main loop has looked for the boss.
        var current = boss != null && boss.IsAlive ? boss : Scene.FindWithTag("Enemy");
        var movement = current?.GetComponent<PlantMonsterMovement>();
        if (movement == null)
        {
            return false;
        }

        switch (p.Shape)
        {
            case ProjectorShape.Rhombus:
                float delay = movement.attackType == PlantMonsterMovement.AttackType.RangeMeleeAttack ? PlantRangeSlamStrike : PlantSlamStrike;
                shaped.Add((p, WarningShape.Rhombus, centre, forward, placement.HalfWidth * 0.93f, placement.HalfLength * 0.93f, now + delay, now + delay + 0.3f));
                return true;
            case ProjectorShape.Cross:
                shaped.Add((p, WarningShape.Cross, centre, forward, placement.HalfLength * 0.93f, placement.HalfLength * 0.24f, now + PlantCrossStrike, now + PlantCrossStrike + 0.5f));
                return true;
            case ProjectorShape.Round when p.GroundRadius > 12f:
                shaped.Add((p, WarningShape.Circle, centre, forward, p.GroundRadius * 0.93f, 0, now + PlantRoundStrike, now + PlantRoundStrike + 0.4f));
                return true;
            default:
                return false;
        }
    }

    /// <summary>Adds the claimed warnings and the queen's dash that hold the hero to the strike the main loop answers.</summary>
    private void BossStrikes(Vector3 me, float now)
    {
        shapePush = Vector3.Zero;
        for (int i = shaped.Count - 1; i >= 0; i--)
        {
            var w = shaped[i];
            // The blow's volume stands a moment after it lands: until it goes, keep from stepping into it.
            if (now > w.Until)
            {
                wayOut.Remove(w.Projector);
                shaped.RemoveAt(i);
                continue;
            }

            var rel = me - w.Centre;
            var side = new Vector3(w.Forward.Z, 0, -w.Forward.X);
            float x = Vector3.Dot(rel, side);
            float z = Vector3.Dot(rel, w.Forward);
            var way = Vector3.Zero;
            switch (w.Shape)
            {
                case WarningShape.Circle:
                    float d = rel.Length();
                    if (now > w.At + 0.05f)
                    {
                        // Landed: whoever stands inside was hit or rolled through; only keep out who is outside.
                        if (d > w.A - 0.3f && d < w.A + ShapeMargin)
                        {
                            shapePush += (d > 0.05f ? rel / d : inward) * 1.5f;
                        }
                    }
                    else if (d < w.A + ShapeMargin)
                    {
                        way = (d > 0.05f ? rel / d : inward) * (1f + (w.A - d) / w.A);
                    }
                    else if (d < w.A + ShapeMargin + KeepOut)
                    {
                        // Outside it: stay out until it has landed.
                        shapePush += (d > 0.05f ? rel / d : inward) * 1.5f;
                    }

                    break;
                case WarningShape.Rhombus:
                    if (MathF.Abs(x) / (w.A + ShapeMargin) + MathF.Abs(z) / (w.B + ShapeMargin) < 1f)
                    {
                        // Out to the side: the rhombus is narrow across.
                        way = side * WayOut(w.Projector, x, z, side).X * 2f;
                    }

                    break;
                case WarningShape.Cross:
                    bool alongBar = MathF.Abs(x) < w.B + ShapeMargin && MathF.Abs(z) < w.A + ShapeMargin;
                    bool acrossBar = MathF.Abs(z) < w.B + ShapeMargin && MathF.Abs(x) < w.A + ShapeMargin;
                    if (!alongBar && !acrossBar)
                    {
                        break;
                    }

                    var (signX, signZ) = WayOut(w.Projector, x, z, side);
                    if (alongBar && acrossBar)
                    {
                        way = Vector3.Normalize(side * signX + w.Forward * signZ) * 2f;
                    }
                    else if (alongBar)
                    {
                        way = side * signX * 2f;
                    }
                    else if (acrossBar)
                    {
                        way = w.Forward * signZ * 2f;
                    }

                    break;
            }

            if (way == Vector3.Zero)
            {
                continue;
            }

            if (w.Shape == WarningShape.Circle)
            {
                strikeAt = MathF.Min(strikeAt, w.At);
                strikeEscape += way;
            }
            else
            {
                // A narrow shape is left on foot: a roll could carry the hero out of one arm and into another
                // while the blow still stands.
                shapePush += way;
                Cause = w.Shape == WarningShape.Rhombus ? "rhombus" : "cross";
            }
        }

        DashStrike(me, now);
    }

    /// <summary>Which side of a narrow warning to leave by: the nearer one, chosen once.</summary>
    private (float X, float Z) WayOut(GroundProjector p, float x, float z, Vector3 side)
    {
        if (!wayOut.TryGetValue(p, out var way))
        {
            var forward = new Vector3(-side.Z, 0, side.X);
            way = (MathF.Abs(x) > 0.3f ? MathF.Sign(x) : Vector3.Dot(inward, side) >= 0 ? 1 : -1,
                MathF.Abs(z) > 0.3f ? MathF.Sign(z) : Vector3.Dot(inward, forward) >= 0 ? 1 : -1);
            wayOut[p] = way;
        }

        return way;
    }

    /// <summary>The queen's dash: she slides down her line and bites a wide circle where she stops.</summary>
    private void DashStrike(Vector3 me, float now)
    {
        var queen = boss?.GetComponent<PinkQueenWormMovement>();
        if (queen == null)
        {
            dashLineAt = -1;
            return;
        }

        var line = boss!.FindChild("QueenLine");
        if (line != null && line.ActiveInHierarchy && !ReferenceEquals(line, seenLine))
        {
            seenLine = line;
            bool fireBlast = boss.GetComponent<Engine.Animation.Animator>()?.GetBool("fireBlastAttack") == true;
            if (fireBlast)
            {
                fireStripOrigin = Flat(boss.Transform.Position);
                fireStripAlong = MathUtil.NormalizedOrZero(Flat(boss.Transform.Forward));
                fireStripUntil = now + 1.6f + 1.2f;
            }
            else
            {
                dashLineAt = now;
            }
        }

        if (dashLineAt >= 0 && (queen.state != PinkQueenWormMovement.State.DashAttack || now > dashLineAt + DashStrikeDelay + 0.1f))
        {
            dashLineAt = -1;
        }

        if (dashLineAt < 0)
        {
            return;
        }

        var body = boss.GetComponent<PhysicsBody>();
        DashPath(me, body);
        float slide = now < dashLineAt + 1f || body == null
            ? PinkQueenWormMovement.DashForce * 0.02f / WormTemplates.QueenMass * 0.52f
            : Flat(body.Velocity).Length() * 0.52f;
        var fwd = MathUtil.NormalizedOrZero(Flat(boss.Transform.Forward));
        var centre = Flat(boss.Transform.Position) + fwd * (3f + slide);
        var rel = me - centre;
        float d = rel.Length();
        const float radius = 7.5f;
        if (d >= radius + ShapeMargin && d < radius + ShapeMargin + KeepOut)
        {
            shapePush += rel / d * 1.5f;
        }
        else if (d < radius + ShapeMargin)
        {
            strikeAt = MathF.Min(strikeAt, dashLineAt + DashStrikeDelay);
            // Out to the side of her path rather than ahead of her.
            var side = new Vector3(fwd.Z, 0, -fwd.X);
            float sx = Vector3.Dot(me - Flat(boss.Transform.Position), side) >= 0 ? 1 : -1;
            strikeEscape += (side * sx * 1.5f + (d > 0.05f ? rel / d : inward)) * (1f + (radius - d) / radius);
        }
    }

    /// <summary>Out of her way while she slides: her body would shove the hero along to where she bites.</summary>
    private void DashPath(Vector3 me, PhysicsBody? body)
    {
        var origin = Flat(boss!.Transform.Position);
        var along = MathUtil.NormalizedOrZero(Flat(boss.Transform.Forward));
        var rel = me - origin;
        float ahead = Vector3.Dot(rel, along);
        var side = rel - along * ahead;
        float off = side.Length();
        float reach = 4f + (body != null && Flat(body.Velocity).LengthSquared() > 1f ? Flat(body.Velocity).Length() * 0.52f : 16f);
        if (ahead > -1f && ahead < reach && off < 3.2f)
        {
            shapePush += (off > 0.05f ? side / off : new Vector3(along.Z, 0, -along.X)) * 2f;
            Cause = "dash path";
        }
    }

    /// <summary>Keeps off the worms and their holes until they sink, and off the fire blast's strip until the fireball is by.</summary>
    private Vector3 BossHazards(Vector3 me, float now, ref float urgency)
    {
        var push = shapePush;
        if (boss?.GetComponent<PinkQueenWormMovement>() == null)
        {
            return push;
        }

        risers.Clear();
        Scene.FindComponents(risers);
        foreach (var r in risers)
        {
            if (!r.IsActiveAndEnabled || r.SceneObject.Name != "Pink Small Worm")
            {
                continue;
            }

            var away = me - Flat(r.Transform.Position);
            float d = away.Length();
            const float keep = 2.4f;
            if (d < keep)
            {
                push += (d > 0.05f ? away / d : inward) * (1f + (keep - d) / keep);
                Cause = "worm";
            }
        }

        if (now < fireStripUntil)
        {
            var rel = me - fireStripOrigin;
            float ahead = Vector3.Dot(rel, fireStripAlong);
            var side = rel - fireStripAlong * ahead;
            float off = side.Length();
            if (ahead > -1.5f && off < 2.3f)
            {
                push += (off > 0.05f ? side / off : new Vector3(fireStripAlong.Z, 0, -fireStripAlong.X)) * 1.5f;
                urgency = MathF.Max(urgency, 0.4f);
                Cause = "fire line";
            }
        }

        return push;
    }
}
