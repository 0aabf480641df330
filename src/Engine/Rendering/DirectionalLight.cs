using Engine.Core;

namespace Engine.Rendering;

/// <summary>Sunlight along the object's forward axis, plus the scene's ambient light.</summary>
public sealed class DirectionalLight : Component
{
    public Color Color { get; set; } = Color.White;

    public float Intensity { get; set; } = 1f;

    public Color Ambient { get; set; } = new(0.35f, 0.38f, 0.45f);
}
