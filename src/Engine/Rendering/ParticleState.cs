using System.Numerics;

namespace Engine.Rendering;

/// <summary>One live particle as it is drawn: world position, velocity, age, size and colour.</summary>
public readonly record struct ParticleState(Vector3 Position, Vector3 Velocity, float Age, float Lifetime, float Size, Color Color);
