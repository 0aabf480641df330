using Engine.Core;
using Engine.Rendering;

namespace Engine.UI;

public enum TextAlign
{
    Left,
    Center,
    Right,
}

/// <summary>A label on the UI. Changing <see cref="Text"/> bumps <see cref="Version"/> so backends re-encode only then.</summary>
public sealed class UIText : Component
{
    private string text = string.Empty;
    private UIFont? font;

    public string Text
    {
        get => text;
        set
        {
            value ??= string.Empty;
            if (!string.Equals(text, value, StringComparison.Ordinal))
            {
                text = value;
                Version++;
            }
        }
    }

    public int Version { get; private set; }

    /// <summary>The typeface; null draws the UI font. Changing it bumps <see cref="Version"/> so the label is measured again.</summary>
    public UIFont? Font
    {
        get => font;
        set
        {
            if (!ReferenceEquals(font, value))
            {
                font = value;
                Version++;
            }
        }
    }

    /// <summary>Height of a line in canvas units.</summary>
    public float FontSize { get; set; } = 32f;

    public Color Color { get; set; } = Color.White;

    public TextAlign Align { get; set; } = TextAlign.Center;

    /// <summary>Draws a dark outline behind the glyphs so the label reads over the 3D view.</summary>
    public bool Outline { get; set; } = true;

    public float Alpha
    {
        get => Color.A;
        set => Color = Color.WithAlpha(value);
    }
}
