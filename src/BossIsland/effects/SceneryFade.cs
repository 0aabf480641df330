using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace BossIsland.Effects;

/// <summary>
/// A tree, rock or spire of the island that fades out while it stands between the camera and the
/// hero, so it never hides the hero, or close in front of the camera, where it would fill the lower
/// part of the picture. Its shape for the tests is an upright cylinder around its base.
/// </summary>
public sealed class SceneryFade : Component
{
    public const float FadedAlpha = 0.3f;
    public const float FadeSpeed = 4f;

    public float radius = 1f;
    public float height = 3f;
    private MeshRenderer? rend;
    private float alpha = 1f;

    /// <summary>How solid the prop is drawn now (1 solid, <see cref="FadedAlpha"/> faded).</summary>
    public float Alpha => alpha;

    protected override void OnCreated() => rend = GetComponent<MeshRenderer>();

    /// <summary>Whether the segment from <paramref name="from"/> to <paramref name="to"/> passes through the prop.</summary>
    public bool Hides(Vector3 from, Vector3 to)
    {
        var c = Transform.Position;
        var a = new Vector2(from.X - c.X, from.Z - c.Z);
        var d = new Vector2(to.X - from.X, to.Z - from.Z);
        float qa = Vector2.Dot(d, d);
        float qb = 2 * Vector2.Dot(a, d);
        float qc = Vector2.Dot(a, a) - radius * radius;
        float t0;
        float t1;
        if (qa < 1e-8f)
        {
            if (qc > 0)
            {
                return false;
            }

            t0 = 0;
            t1 = 1;
        }
        else
        {
            float disc = qb * qb - 4 * qa * qc;
            if (disc < 0)
            {
                return false;
            }

            float s = MathF.Sqrt(disc);
            t0 = MathF.Max(0, (-qb - s) / (2 * qa));
            t1 = MathF.Min(1, (-qb + s) / (2 * qa));
            if (t0 > t1)
            {
                return false;
            }
        }

        // Inside the circle between t0 and t1: is the segment below the top and above the base there?
        float y0 = from.Y + (to.Y - from.Y) * t0 - c.Y;
        float y1 = from.Y + (to.Y - from.Y) * t1 - c.Y;
        return MathF.Min(y0, y1) < height && MathF.Max(y0, y1) > 0;
    }

    /// <summary>
    /// Whether the prop stands close in front of the camera: some part of it (its base or its top) lies
    /// nearer than <paramref name="depth"/> along the view direction <paramref name="forward"/> from <paramref name="eye"/>.
    /// </summary>
    public bool NearerThan(Vector3 eye, Vector3 forward, float depth)
    {
        var b = Transform.Position;
        float baseDepth = Vector3.Dot(b - eye, forward);
        float topDepth = Vector3.Dot(b + new Vector3(0, height, 0) - eye, forward);
        return MathF.Min(baseDepth, topDepth) - radius < depth;
    }

    /// <summary>Moves the prop's look towards faded (<paramref name="hides"/>) or solid.</summary>
    public void Fade(bool hides, float dt)
    {
        float target = hides ? FadedAlpha : 1f;
        if (alpha == target)
        {
            return;
        }

        alpha = MathUtil.MoveTowards(alpha, target, FadeSpeed * dt);
        if (rend != null)
        {
            rend.Material.Color = rend.Material.Color.WithAlpha(alpha);
        }
    }
}
