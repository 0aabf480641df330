using System.Numerics;
using Engine.Core;
using Engine.Tweening;
using Engine.UI;

namespace Engine.Rendering;

/// <summary>
/// Draws a flat picture (one of the UI image shapes in a colour) at its object. The picture lies
/// in the object's local XY plane, <see cref="Size"/> times the object's scale, centred on it, and
/// reads the right way round from the object's back (−Z) side, which a camera-facing label turns
/// towards the camera. With <see cref="FacingCamera"/> it always faces the camera instead.
/// </summary>
public sealed class SpriteRenderer : Component, IColorTarget
{
    public ImageShape Shape { get; set; } = ImageShape.Rectangle;

    /// <summary>Tint of the picture; its alpha makes it see-through.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Width and height in the object's local units.</summary>
    public Vector2 Size { get; set; } = Vector2.One;

    /// <summary>Turn the picture to the camera every frame, whatever the object's rotation.</summary>
    public bool FacingCamera { get; set; }

    public float Alpha
    {
        get => Color.A;
        set => Color = Color.WithAlpha(value);
    }
}
