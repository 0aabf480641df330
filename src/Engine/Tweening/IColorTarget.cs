using Engine.Rendering;

namespace Engine.Tweening;

/// <summary>Anything with a colour that colour and fade tweens can drive (a game's own widget, a light, ...).</summary>
public interface IColorTarget
{
    Color Color { get; set; }
}
