using System.Numerics;

namespace Engine.Navigation;

/// <summary>Where a ray along the ground left the walkable area.</summary>
/// <param name="Position">The last walkable point on the ray, at the ground's height.</param>
/// <param name="Normal">The ground-plane direction back into the walkable area.</param>
/// <param name="Distance">Distance along the ground from the ray's start.</param>
public readonly record struct NavHit(Vector3 Position, Vector3 Normal, float Distance);
