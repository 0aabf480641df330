namespace Engine.UI;

/// <summary>
/// A typeface for labels. The window backend draws face <see cref="Face"/> of the font list it was
/// opened with; face 0 is the UI font, and a face it could not load draws as face 0.
/// </summary>
public sealed class UIFont
{
    /// <summary>The UI font (face 0).</summary>
    public static readonly UIFont Default = new("UI", 0);

    public UIFont(string name, int face)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(face);
        Name = name ?? string.Empty;
        Face = face;
    }

    public string Name { get; }

    public int Face { get; }

    public override string ToString() => $"{Name} (face {Face})";
}
