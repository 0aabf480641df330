namespace Engine.Rendering;

/// <summary>The volume new particles start in, of the emitter's radius around its object.</summary>
public enum EmitterShape
{
    /// <summary>Anywhere inside a ball (a point when the radius is 0).</summary>
    Sphere,

    /// <summary>Anywhere on a flat disc in the object's local XZ plane (snow over an island).</summary>
    Disc,
}
