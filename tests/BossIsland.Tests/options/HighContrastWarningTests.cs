using System.Numerics;
using BossIsland.Content;
using Engine.RaylibBackend;
using Engine.Rendering;

namespace BossIsland.Tests.Options;

/// <summary>
/// The high-contrast warnings must read without telling red from green: each warning is checked against
/// every island's ground as a protanope and a deuteranope see them (the usual simulation matrices on
/// linear colour), by the luminance contrast of its outline bands.
/// </summary>
public class HighContrastWarningTests
{
    private static readonly Lazy<EffectAtlas> Atlas = new(EffectAtlas.Build);

    /// <summary>The warnings' own colours (round, cross, rhombus, the queen's summons).</summary>
    private static readonly Color[] Warnings =
    {
        new(1f, 0.15f, 0.1f), new(1f, 0.35f, 0.05f), new(1f, 0.2f, 0.3f), new(1f, 0.2f, 0.55f),
    };

    private static readonly float[][] Protanopia =
    {
        new[] { 0.152286f, 1.052583f, -0.204868f }, new[] { 0.114503f, 0.786281f, 0.099216f }, new[] { -0.003882f, -0.048116f, 1.051998f },
    };

    private static readonly float[][] Deuteranopia =
    {
        new[] { 0.367322f, 0.860646f, -0.227968f }, new[] { 0.280085f, 0.672501f, 0.047413f }, new[] { -0.011820f, 0.042940f, 0.968881f },
    };

    private static float Linear(float c) => c <= 0.04045f ? c / 12.92f : MathF.Pow((c + 0.055f) / 1.055f, 2.4f);

    /// <summary>Relative luminance of <paramref name="c"/> as seen through <paramref name="vision"/> (null: typical vision).</summary>
    private static float Luminance(Color c, float[][]? vision)
    {
        var v = new Vector3(Linear(c.R), Linear(c.G), Linear(c.B));
        if (vision != null)
        {
            v = new Vector3(
                vision[0][0] * v.X + vision[0][1] * v.Y + vision[0][2] * v.Z,
                vision[1][0] * v.X + vision[1][1] * v.Y + vision[1][2] * v.Z,
                vision[2][0] * v.X + vision[2][1] * v.Y + vision[2][2] * v.Z);
            v = Vector3.Clamp(v, Vector3.Zero, Vector3.One);
        }

        return 0.2126f * v.X + 0.7152f * v.Y + 0.0722f * v.Z;
    }

    private static float Contrast(Color a, Color b, float[][]? vision)
    {
        float la = Luminance(a, vision);
        float lb = Luminance(b, vision);
        return (MathF.Max(la, lb) + 0.05f) / (MathF.Min(la, lb) + 0.05f);
    }

    public static TheoryData<int> Stages => new() { 1, 2, 3, 4, 5 };

    [Theory]
    [MemberData(nameof(Stages))]
    public void Every_warning_outline_stands_out_on_the_island_for_red_green_colour_blind_eyes(int stage)
    {
        var (top, rim, _, _) = IslandModels.Colors(stage);
        foreach (var ground in new[] { top, rim, IslandModels.Edge(stage).Lip })
        {
            foreach (var warning in Warnings)
            {
                var light = EffectAtlas.ContrastTint(warning);
                foreach (var vision in new[] { null, Protanopia, Deuteranopia })
                {
                    // One of the two bands always stands out from the ground (WCAG's 3:1 for shapes), and they from each other.
                    float best = MathF.Max(Contrast(light, ground, vision), Contrast(Color.Black, ground, vision));
                    Assert.True(best >= 3f, $"stage {stage}: a warning {warning} on {ground} reaches only {best:0.00}:1");
                    Assert.True(Contrast(light, Color.Black, vision) >= 7f);
                }
            }
        }
    }

    [Theory]
    [InlineData(ProjectorShape.Round)]
    [InlineData(ProjectorShape.Cross)]
    [InlineData(ProjectorShape.Rhombus)]
    public void The_picture_is_a_black_band_a_light_band_and_stripes(ProjectorShape shape)
    {
        var atlas = Atlas.Value;
        int cell = EffectAtlas.ContrastCellOf(shape);

        // Walk in from the right edge of the shape along the middle row (every shape reaches it there).
        float Edge(float depth) => 0.5f + (EffectAtlas.DecalExtent - depth) / 2f;
        Assert.Equal(255, atlas.AlphaAt(cell, Edge(EffectAtlas.ContrastDarkBand / 2), 0.5f));
        Assert.True(atlas.ShadeAt(cell, Edge(EffectAtlas.ContrastDarkBand / 2), 0.5f) < 10);
        float lightDepth = EffectAtlas.ContrastDarkBand + EffectAtlas.ContrastLightBand / 2;
        Assert.Equal(255, atlas.AlphaAt(cell, Edge(lightDepth), 0.5f));
        Assert.True(atlas.ShadeAt(cell, Edge(lightDepth), 0.5f) > 245);
        Assert.Equal(0, atlas.AlphaAt(cell, Edge(-0.04f), 0.5f)); // nothing outside the danger

        // Inside, light and dark stripes in turn.
        var shades = new HashSet<bool>();
        for (float u = 0.5f; u < 0.72f; u += 0.01f)
        {
            shades.Add(atlas.ShadeAt(cell, u, 0.5f) > 128);
        }

        Assert.Equal(2, shades.Count);
    }
}
