using Engine.Core;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>The outline an image draws.</summary>
public enum ImageShape
{
    Rectangle,
    RoundedRectangle,
    Circle,
    Ring,
    Star,
    Heart,
    Diamond,
    Triangle,
}

/// <summary>How a partly filled image is cut.</summary>
public enum FillMethod
{
    Horizontal,
    Vertical,
    Radial360,
}

/// <summary>A coloured shape on the UI, partly filled by <see cref="FillAmount"/>.</summary>
public sealed class UIImage : Component
{
    private float fillAmount = 1f;

    public Color Color { get; set; } = Color.White;

    public ImageShape Shape { get; set; } = ImageShape.Rectangle;

    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;

    /// <summary>0 (nothing drawn) to 1 (whole shape).</summary>
    public float FillAmount
    {
        get => fillAmount;
        set => fillAmount = value < 0 ? 0 : value > 1 ? 1 : float.IsNaN(value) ? 0 : value;
    }

    /// <summary>Optional icon drawn over the shape (a name the backend knows, e.g. "face", "sword").</summary>
    public string? Icon { get; set; }

    public Color IconColor { get; set; } = Color.Black;

    /// <summary>Whether the pointer stops at this image.</summary>
    public bool RaycastTarget { get; set; } = true;

    public float Alpha
    {
        get => Color.A;
        set => Color = Color.WithAlpha(value);
    }

    /// <summary>
    /// A multiplier a widget applies on top of <see cref="Color"/> (a button dims its image while it is
    /// not interactable and darkens it while pressed); white leaves the colour as it is.
    /// </summary>
    public Color TintMultiplier { get; set; } = Color.White;

    /// <summary>The colour to draw: <see cref="Color"/> times <see cref="TintMultiplier"/>, alpha included.</summary>
    public Color DrawColor => Color * TintMultiplier;
}
