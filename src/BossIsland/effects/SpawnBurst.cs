/*
 * Plays a grow, spin and fade effect from one age counter: OnCreated captures the mesh's starting
 * colour, OnEnabled rewinds the age, and OnFrame derives scale and alpha from it, so each
 * activation replays the burst.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace BossIsland.Effects;

/// <summary>A one-shot effect that grows from nothing and fades out over its life.</summary>
public sealed class SpawnBurst : Component
{
    public float life = 1.5f;
    public Vector3 endScale = new(1, 1, 1);
    public float spin = 180f;
    private float age;
    private MeshRenderer? mesh;
    private Color baseColor;

    protected override void OnCreated()
    {
        mesh = SceneObject.GetComponentInChildren<MeshRenderer>();
        if (mesh != null)
        {
            // The fade below rewrites this material's colour, which would otherwise show on
            // objects sharing it.
            mesh.Material = mesh.Material.Clone();
            baseColor = mesh.Material.Color;
        }
    }

    protected override void OnEnabled()
    {
        age = 0;
        Transform.LocalScale = Vector3.Zero;
    }

    protected override void OnFrame()
    {
        age += Time.DeltaTime;
        float t = life > 0 ? MathUtil.Clamp01(age / life) : 1f;
        // Growth slows towards the end: halfway through life, t = 0.5 gives 0.75 of endScale.
        float grow = 1f - (1f - t) * (1f - t);
        Transform.LocalScale = endScale * grow;
        Transform.LocalRotation = Transform.LocalRotation * MathUtil.YawDegrees(spin * Time.DeltaTime);
        if (mesh != null)
        {
            mesh.Material.Color = baseColor.WithAlpha(baseColor.A * (1f - t));
            // Only the mesh is hidden at the end; the first frame after reactivation shows it
            // again if t is below 1.
            mesh.Enabled = t < 1f;
        }
    }
}
