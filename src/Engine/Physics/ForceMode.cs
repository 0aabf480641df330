namespace Engine.Physics;

/// <summary>How <see cref="PhysicsBody.AddForce(System.Numerics.Vector3, ForceMode)"/> changes the velocity at the next step.</summary>
public enum ForceMode
{
    /// <summary>The ordinary mode: a force in newtons, Δv = F / mass × fixed step.</summary>
    Force,

    /// <summary>An acceleration, whatever the mass: Δv = a × fixed step.</summary>
    Acceleration,

    /// <summary>A push at once: Δv = J / mass.</summary>
    Impulse,

    /// <summary>A change of velocity at once, whatever the mass: Δv = v.</summary>
    VelocityChange,
}
