using System.Numerics;

namespace Engine.Physics;

/// <summary>Small guards that keep bad numbers out of the simulation.</summary>
internal static class PhysicsMath
{
    public static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    /// <summary>Non-finite components become 0.</summary>
    public static Vector3 Finite(Vector3 v) => new(
        float.IsFinite(v.X) ? v.X : 0,
        float.IsFinite(v.Y) ? v.Y : 0,
        float.IsFinite(v.Z) ? v.Z : 0);

    /// <summary>A size is never negative or non-finite: those become 0.</summary>
    public static float Size(float v) => float.IsFinite(v) ? MathF.Abs(v) : 0;
}
