using System.Numerics;

namespace Engine.Rendering;

/// <summary>How a renderer's mesh is shaded: a tint over the vertex colours, named float properties, a texture offset.</summary>
public sealed class Material
{
    private readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);

    public Material(Color color) => Color = color;

    public Material() : this(Color.White) { }

    /// <summary>Multiplies the vertex colours; its alpha makes the mesh see-through.</summary>
    public Color Color { get; set; }

    /// <summary>Light is ignored: the colour shows as it is (glows, effects).</summary>
    public bool Unlit { get; set; }

    /// <summary>Scroll of the surface pattern (used by scrolling textures), in pattern repeats.</summary>
    public Vector2 TextureOffset { get; set; }

    /// <summary>A pattern painted over the colour; <see cref="TextureOffset"/> moves it.</summary>
    public MaterialPattern Pattern { get; set; }

    /// <summary>Size of one repeat of the pattern in the mesh's units.</summary>
    public float PatternScale { get; set; } = 1f;

    /// <summary>How strongly the pattern darkens the colour, 0 (not at all) to 1 (to black).</summary>
    public float PatternStrength { get; set; } = 0.4f;

    /// <summary>True when the mesh is not fully solid: a see-through colour or a dissolve under way.</summary>
    public bool IsTransparent => Color.A < 0.999f || GetFloat("_DissolveValue") > 0f;

    public void SetFloat(string name, float value) => floats[name] = value;

    public float GetFloat(string name) => floats.TryGetValue(name, out var v) ? v : 0f;

    public bool HasFloat(string name) => floats.ContainsKey(name);

    public Material Clone()
    {
        var m = new Material(Color)
        {
            Unlit = Unlit,
            TextureOffset = TextureOffset,
            Pattern = Pattern,
            PatternScale = PatternScale,
            PatternStrength = PatternStrength,
        };
        foreach (var kv in floats)
        {
            m.floats[kv.Key] = kv.Value;
        }

        return m;
    }
}
