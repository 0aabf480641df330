using System.Numerics;
using Engine.Core;

namespace BossIsland.Effects;

/// <summary>
/// A pooled hazard's entrance, restarted on every activation: a glow on the ground first, then the body
/// rises out of it and its attack volume switches on; the body may sway while it stands, and may sink
/// back into the ground (harmless again) before it is retired.
/// </summary>
public sealed class HazardRise : Component
{
    public SceneObject? warning;
    public Transform? body;
    public SceneObject? volume;
    public float warnTime = 0.4f;
    public float riseTime = 0.25f;
    public float swayDegrees;
    public float swayPeriod = 0.8f;

    /// <summary>Age at which the body starts to sink back and its volume goes off; 0 keeps it up.</summary>
    public float sinkAt;
    public float sinkTime = 0.3f;
    private Vector3 bodyScale = Vector3.One;
    private Quaternion bodyRotation = Quaternion.Identity;
    private float age;
    private bool risen;

    protected override void OnCreated()
    {
        if (body != null)
        {
            bodyScale = body.LocalScale;
            bodyRotation = body.LocalRotation;
        }
    }

    protected override void OnEnabled()
    {
        age = 0;
        risen = false;
        warning?.SetActive(true);
        volume?.SetActive(false);
        Pose(0);
    }

    protected override void OnFrame()
    {
        age += Time.DeltaTime;
        float t = riseTime > 0 ? MathUtil.Clamp01((age - warnTime) / riseTime) : age >= warnTime ? 1 : 0;
        if (!risen && age >= warnTime)
        {
            risen = true;
            warning?.SetActive(false);
            volume?.SetActive(true);
        }

        if (sinkAt > 0 && age >= sinkAt)
        {
            volume?.SetActive(false);
            t = sinkTime > 0 ? 1f - MathUtil.Clamp01((age - sinkAt) / sinkTime) : 0f;
        }

        Pose(t);
    }

    private void Pose(float t)
    {
        if (body == null)
        {
            return;
        }

        float grow = 1f - (1f - t) * (1f - t);
        body.LocalScale = new Vector3(bodyScale.X, bodyScale.Y * MathF.Max(grow, 0.001f), bodyScale.Z);
        float sway = swayDegrees != 0 && swayPeriod > 0 ? MathF.Sin(age * 2 * MathF.PI / swayPeriod) * swayDegrees * t : 0;
        body.LocalRotation = bodyRotation * MathUtil.YawDegrees(sway);
    }
}
