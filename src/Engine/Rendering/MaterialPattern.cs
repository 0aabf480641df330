namespace Engine.Rendering;

/// <summary>
/// A surface pattern the lit shader paints over a material's colour, laid on the mesh's own axes
/// (so it sticks to the mesh) and moved by <see cref="Material.TextureOffset"/>.
/// </summary>
public enum MaterialPattern
{
    None,

    /// <summary>Soft bands across the surface's second axis (flowing lava, a waterfall, a conveyor).</summary>
    Stripes,

    /// <summary>Blotchy value noise (water, clouds, embers).</summary>
    Noise,

    /// <summary>A checkerboard (to see how a surface is laid out).</summary>
    Checker,
}
