using Engine.Core;

namespace Engine.Rendering;

/// <summary>A perspective camera; the one on the object tagged "MainCamera" draws the scene.</summary>
public sealed class Camera : Component
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;

    public float NearClip { get; set; } = 0.3f;

    public float FarClip { get; set; } = 1000f;

    public Color Background { get; set; } = new(0.45f, 0.68f, 0.92f);
}
