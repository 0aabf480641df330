using Engine.Core;

namespace Engine.Rendering;

/// <summary>Draws a mesh at its object's transform while active and enabled.</summary>
public sealed class MeshRenderer : Component
{
    public Mesh? Mesh { get; set; }

    public Material Material { get; set; } = new();
}
