using System.Numerics;
using BossIsland.Bosses;
using Engine.Core;
using Engine.Physics;

namespace BossIsland.Player;

/// <summary>
/// The built-in player and the thrown rocks in flight: on the last stages several come in a row, each
/// at where the hero stands, so the hero keeps off the line a rock is still coming down.
/// </summary>
public sealed partial class AutoPilot
{
    /// <summary>How far ahead a rock's flight is followed, and how close to it the hero may be.</summary>
    private const float RockLookAhead = 1.4f;
    private const float RockClearance = 2.3f;

    private readonly List<FallingObject> rocks = new(Busiest);

    /// <summary>Adds a step away from every rock that will come down near the hero; rolls when one is a moment away.</summary>
    private Vector3 RockSteer(Vector3 me, Vector3 steer)
    {
        rocks.Clear();
        Scene.FindComponents(rocks);
        var push = Vector3.Zero;
        bool close = false;
        foreach (var rock in rocks)
        {
            if (!rock.IsActiveAndEnabled)
            {
                continue;
            }

            var body = rock.GetComponent<PhysicsBody>();
            if (body == null)
            {
                continue;
            }

            var p = rock.Transform.Position;
            var v = body.Velocity;
            for (float t = 0; t <= RockLookAhead; t += 0.1f)
            {
                var q = p + v * t;
                if (q.Y > 3.2f || q.Y < -0.5f)
                {
                    continue;
                }

                var away = me - new Vector3(q.X, 0, q.Z);
                float d = away.Length();
                if (d < RockClearance)
                {
                    var along = MathUtil.NormalizedOrZero(new Vector3(v.X, 0, v.Z));
                    var side = away - along * Vector3.Dot(away, along);
                    var dir = side.LengthSquared() > 0.01f ? Vector3.Normalize(side) : d > 0.05f ? away / d : new Vector3(along.Z, 0, -along.X);
                    push += dir * (1f + (RockClearance - d) / RockClearance);
                    close |= t < 0.35f && d < 1.4f;
                    break;
                }
            }
        }

        if (push == Vector3.Zero)
        {
            return steer;
        }

        if (close && strikeAt == float.MaxValue)
        {
            Press(hero!.dashBtn);
        }

        Intent = "off a rock's line";
        Cause = "rock";
        return MathUtil.NormalizedOrZero(steer * 0.3f + MathUtil.NormalizedOrZero(push) * 1.5f);
    }
}
