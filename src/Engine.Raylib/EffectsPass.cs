using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Engine.RaylibBackend;

/// <summary>
/// Draws the flat effects inside the 3D view as quads of rlgl's batch on one texture
/// (<see cref="EffectAtlas"/>), depth tested but writing no depth, in two passes: the ground
/// warnings (decals) right after the opaque meshes, so that see-through meshes show them beneath,
/// and the sprites and particles after the see-through meshes.
/// </summary>
/// <remarks>
/// The picture is premultiplied and everything is blended as premultiplied alpha, so a quad is
/// see-through (colour times its alpha, with that alpha) or additive (colour with alpha 0) by its
/// vertex colour alone: a warning's body and its glow, and alpha and additive particles, share one
/// batch. Each pass is one draw call (more only past <see cref="QuadsPerBatch"/> quads).
/// </remarks>
internal sealed class EffectsPass : IDisposable
{
    /// <summary>Quads that fit one rlgl batch (raylib's default); every overflow is one more draw call.</summary>
    public const int QuadsPerBatch = 8192;

    /// <summary>How much a warning's glow breathes: it swings between this share and the full glow.</summary>
    private const float PulseLow = 0.45f;

    /// <summary>Pulses per second of game time.</summary>
    private const float PulseRate = 1.4f;

    /// <summary>Strength of the added glow.</summary>
    private const float GlowStrength = 0.6f;

    /// <summary>The glow's colour is the warning's, lightened towards this (a hot orange-white).</summary>
    private static readonly Rendering.Color GlowTint = new(1f, 0.85f, 0.6f);

    private readonly List<GroundProjector> projectors = new(128);
    private readonly List<SpriteRenderer> sprites = new(128);
    private readonly List<ParticleEmitter> emitters = new(128);
    private readonly (Vector2 TopLeft, Vector2 BottomRight)[] cells = new (Vector2, Vector2)[EffectAtlas.Columns * EffectAtlas.Rows];
    private Texture2D atlas;
    private bool loaded;

    public EffectsPass()
    {
        for (int i = 0; i < cells.Length; i++)
        {
            cells[i] = EffectAtlas.UvOf(i);
        }
    }

    public int Decals { get; private set; }

    public int Sprites { get; private set; }

    public int Particles { get; private set; }

    /// <summary>Draw calls the last frame's effects needed.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Makes the texture (after the window opens).</summary>
    public void Load()
    {
        if (loaded)
        {
            return;
        }

        var pixels = EffectAtlas.Take().Pixels;
        var image = Raylib.GenImageColor(EffectAtlas.Width, EffectAtlas.Height, new RlColor(0, 0, 0, 0));
        atlas = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.UpdateTexture(atlas, pixels);
        Raylib.SetTextureFilter(atlas, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(atlas, TextureWrap.Clamp);
        loaded = true;
    }

    /// <summary>
    /// First pass, after the opaque meshes: gathers the frame's effects and draws the warnings on
    /// the ground. The 3D view (mirrored axes) must be set up.
    /// </summary>
    public void DrawGround(Scene scene)
    {
        Decals = 0;
        Sprites = 0;
        Particles = 0;
        DrawCalls = 0;
        Release();
        Collect(scene);
        if (!loaded || projectors.Count == 0)
        {
            return;
        }

        float wave = 0.5f + 0.5f * MathF.Sin(scene.Loop.Clock.Time * PulseRate * 2f * MathF.PI);
        float pulse = PulseLow + (1f - PulseLow) * wave;
        BeginPass();
        int quads = 0;
        if (scene.Loop.GetService<EffectOptions>() is { HighContrastWarnings: true })
        {
            for (int i = 0; i < projectors.Count; i++)
            {
                quads += DrawContrastDecal(projectors[i]);
            }
        }
        else
        {
            for (int i = 0; i < projectors.Count; i++)
            {
                quads += DrawDecal(projectors[i], glow: false, 1f);
            }

            for (int i = 0; i < projectors.Count; i++)
            {
                quads += DrawDecal(projectors[i], glow: true, pulse);
            }
        }

        EndPass();
        DrawCalls += Batches(quads);
    }

    /// <summary>Second pass, after the see-through meshes: the sprites and the particles gathered by <see cref="DrawGround"/>.</summary>
    public void DrawAbove(Quaternion cameraRotation)
    {
        if (!loaded || (sprites.Count == 0 && emitters.Count == 0))
        {
            Release();
            return;
        }

        var right = Vector3.Transform(Vector3.UnitX, cameraRotation);
        var up = Vector3.Transform(Vector3.UnitY, cameraRotation);
        BeginPass();
        int quads = 0;
        for (int i = 0; i < sprites.Count; i++)
        {
            quads += DrawSprite(sprites[i], right, up);
        }

        for (int i = 0; i < emitters.Count; i++)
        {
            quads += DrawParticles(emitters[i], right, up);
        }

        EndPass();
        DrawCalls += Batches(quads);
        Release();
    }

    private void BeginPass()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);

        // Begin before SetTexture: a change of primitive mode would reset the batch's texture.
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.SetTexture(atlas.Id);
    }

    private static void EndPass()
    {
        Rlgl.End();
        Raylib.EndBlendMode();
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    private static int Batches(int quads) => quads > 0 ? 1 + (quads - 1) / QuadsPerBatch : 0;

    private void Collect(Scene scene)
    {
        scene.FindComponents(projectors);
        scene.FindComponents(sprites);
        scene.FindComponents(emitters);
        int n = 0;
        for (int i = 0; i < projectors.Count; i++)
        {
            if (projectors[i].IsActiveAndEnabled)
            {
                projectors[n++] = projectors[i];
            }
        }

        projectors.RemoveRange(n, projectors.Count - n);
        n = 0;
        for (int i = 0; i < sprites.Count; i++)
        {
            if (sprites[i].IsActiveAndEnabled)
            {
                sprites[n++] = sprites[i];
            }
        }

        sprites.RemoveRange(n, sprites.Count - n);
        n = 0;
        for (int i = 0; i < emitters.Count; i++)
        {
            if (emitters[i].IsActiveAndEnabled && emitters[i].ParticleCount > 0)
            {
                emitters[n++] = emitters[i];
            }
        }

        emitters.RemoveRange(n, emitters.Count - n);
    }

    private void Release()
    {
        projectors.Clear();
        sprites.Clear();
        emitters.Clear();
    }

    /// <summary>
    /// One layer of a warning: its body, drawn <see cref="EffectAtlas.RimOpacity"/> times as opaque
    /// as its colour (the picture's fill is that much fainter than its rim, so the fill shows at the
    /// colour's alpha and the rim solid), or its warm glow, added, breathing with <paramref name="pulse"/>.
    /// </summary>
    private int DrawDecal(GroundProjector projector, bool glow, float pulse)
    {
        var color = projector.Color;
        if (!IsShown(projector, out var place))
        {
            return 0;
        }

        float rimAlpha = MathF.Min(1f, color.A * EffectAtlas.RimOpacity);
        int cell;
        RlColor vertex;
        if (glow)
        {
            cell = EffectAtlas.GlowCellOf(projector.Shape);
            vertex = Additive(Rendering.Color.Lerp(color, GlowTint, 0.25f), rimAlpha * GlowStrength * pulse);
        }
        else
        {
            cell = EffectAtlas.CellOf(projector.Shape);
            vertex = Premultiplied(color, rimAlpha);
            Decals++;
        }

        DecalQuad(place, cell, vertex);
        return 1;
    }

    /// <summary>A warning in its high-contrast picture, solid (only a warning fading out is see-through).</summary>
    private int DrawContrastDecal(GroundProjector projector)
    {
        var color = projector.Color;
        if (!IsShown(projector, out var place))
        {
            return 0;
        }

        float alpha = MathF.Min(1f, color.A * EffectAtlas.RimOpacity * 1.2f);
        Decals++;
        DecalQuad(place, EffectAtlas.ContrastCellOf(projector.Shape), Premultiplied(EffectAtlas.ContrastTint(color), alpha));
        return 1;
    }

    // A warning draws while it has some colour and its placement lies on the ground in view.
    private static bool IsShown(GroundProjector projector, out DecalPlacement place)
    {
        place = default;
        if (projector.Color.A <= 0.001f)
        {
            return false;
        }

        place = projector.Placement;
        return place.IsVisible;
    }

    // The picture's outer edge lies at DecalExtent of its cell: the quad is stretched so that edge
    // falls on the projector's radius.
    private void DecalQuad(in DecalPlacement place, int cell, RlColor vertex)
    {
        float k = 1f / EffectAtlas.DecalExtent;
        var across = place.Right * (place.HalfWidth * k);
        var along = place.Forward * (place.HalfLength * k);
        var c = place.Center;
        Quad(c - across - along, c + across - along, c + across + along, c - across + along, cell, vertex);
    }

    private int DrawSprite(SpriteRenderer sprite, Vector3 right, Vector3 up)
    {
        var color = sprite.Color;
        if (color.A <= 0.001f)
        {
            return 0;
        }

        var t = sprite.Transform;
        var size = sprite.Size;
        Vector3 a, b, c, d;
        if (sprite.FacingCamera)
        {
            var scale = t.LossyScale;
            var across = right * (size.X * MathF.Abs(scale.X) * 0.5f);
            var upward = up * (size.Y * MathF.Abs(scale.Y) * 0.5f);
            var center = t.Position;
            a = center - across - upward;
            b = center + across - upward;
            c = center + across + upward;
            d = center - across + upward;
        }
        else
        {
            var world = t.LocalToWorld;
            float hx = size.X * 0.5f;
            float hy = size.Y * 0.5f;
            a = Vector3.Transform(new Vector3(-hx, -hy, 0), world);
            b = Vector3.Transform(new Vector3(hx, -hy, 0), world);
            c = Vector3.Transform(new Vector3(hx, hy, 0), world);
            d = Vector3.Transform(new Vector3(-hx, hy, 0), world);
        }

        Sprites++;
        Quad(a, b, c, d, EffectAtlas.CellOf(sprite.Shape), Premultiplied(color, color.A));
        return 1;
    }

    private int DrawParticles(ParticleEmitter emitter, Vector3 right, Vector3 up)
    {
        int n = emitter.ParticleCount;
        int drawn = 0;
        bool additive = emitter.Blend == ParticleBlend.Additive;
        var (tl, br) = cells[EffectAtlas.ParticleCell];
        for (int i = 0; i < n; i++)
        {
            var p = emitter.GetParticle(i);
            if (p.Size <= 0 || p.Color.A <= 0.002f)
            {
                continue;
            }

            float h = p.Size * 0.5f;
            var across = right * h;
            var upward = up * h;
            var center = p.Position;
            var v = additive ? Additive(p.Color, p.Color.A) : Premultiplied(p.Color, p.Color.A);
            Rlgl.Color4ub(v.R, v.G, v.B, v.A);
            Corner(center - across - upward, tl.X, br.Y);
            Corner(center + across - upward, br.X, br.Y);
            Corner(center + across + upward, br.X, tl.Y);
            Corner(center - across + upward, tl.X, tl.Y);
            drawn++;
        }

        Particles += drawn;
        return drawn;
    }

    /// <summary>One quad: a bottom-left, b bottom-right, c top-right, d top-left of the cell's picture.</summary>
    private void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, int cell, RlColor color)
    {
        var (tl, br) = cells[cell];
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Corner(a, tl.X, br.Y);
        Corner(b, br.X, br.Y);
        Corner(c, br.X, tl.Y);
        Corner(d, tl.X, tl.Y);
    }

    private static void Corner(Vector3 p, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        // The view is set up in the mirrored (right-handed) space.
        Rlgl.Vertex3f(p.X, p.Y, -p.Z);
    }

    /// <summary>A see-through colour: its channels times <paramref name="alpha"/>, with that alpha.</summary>
    private static RlColor Premultiplied(Rendering.Color c, float alpha)
    {
        float a = MathUtil.Clamp01(alpha);
        return new RlColor(ColorBytes.ToByte(c.R * a), ColorBytes.ToByte(c.G * a), ColorBytes.ToByte(c.B * a), ColorBytes.ToByte(a));
    }

    /// <summary>An added colour: its channels times <paramref name="strength"/>, with no alpha (nothing behind is covered).</summary>
    private static RlColor Additive(Rendering.Color c, float strength)
    {
        float k = MathUtil.Clamp01(strength);
        return new RlColor(ColorBytes.ToByte(c.R * k), ColorBytes.ToByte(c.G * k), ColorBytes.ToByte(c.B * k), (byte)0);
    }

    public void Dispose()
    {
        if (loaded)
        {
            Raylib.UnloadTexture(atlas);
            loaded = false;
        }
    }
}
