using System.Numerics;
using Engine.Core;

namespace BossIsland.Effects;

/// <summary>Turns an object slowly about the vertical and lets it bob (ambient motes, floating props).</summary>
public sealed class AmbientDrift : Component
{
    public float degreesPerSecond = 6f;
    public float bobHeight = 0.6f;
    public float bobPeriod = 6f;
    private float phase;
    private float lastOffset;

    protected override void OnEnabled()
    {
        phase = 0;
        lastOffset = 0;
    }

    protected override void OnFrame()
    {
        float dt = Time.DeltaTime;
        phase += dt;
        Transform.LocalRotation = Transform.LocalRotation * MathUtil.YawDegrees(degreesPerSecond * dt);
        // The bob is applied as a change of offset, so whoever places the object keeps control of it.
        float offset = bobPeriod > 0 ? MathF.Sin(phase * 2 * MathF.PI / bobPeriod) * bobHeight : 0;
        Transform.LocalPosition += new Vector3(0, offset - lastOffset, 0);
        lastOffset = offset;
    }
}
