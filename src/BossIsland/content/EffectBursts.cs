using System.Numerics;
using BossIsland.Effects;
using Engine.Core;
using Engine.Rendering;

namespace BossIsland.Content;

/// <summary>
/// The one-shot effects the game is full of: an unlit see-through mesh that swells to a size, turns and
/// fades away over its life (impacts, explosions, sparks, dust).
/// </summary>
public static class EffectBursts
{
    /// <summary>A spawn template of a burst; the mesh is built when the first copy is made.</summary>
    public static SpawnTemplate Template(string name, Lazy<Mesh> mesh, float life, Vector3 endScale, float spin = 0f, float alpha = 0.9f) =>
        new(name, s => Create(s, name, mesh.Value, alpha, life, endScale, spin));

    /// <summary>Makes one burst object in <paramref name="s"/>.</summary>
    public static SceneObject Create(Scene s, string name, Mesh mesh, float alpha, float life, Vector3 endScale, float spin)
    {
        var o = s.CreateObject(name);
        var mr = o.AddComponent<MeshRenderer>();
        mr.Mesh = mesh;
        mr.Material = new Material(Color.White.WithAlpha(alpha)) { Unlit = true };
        var burst = o.AddComponent<SpawnBurst>();
        burst.life = life;
        burst.endScale = endScale;
        burst.spin = spin;
        return o;
    }
}
