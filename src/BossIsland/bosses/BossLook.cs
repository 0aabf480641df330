using Engine.Core;
using Engine.Rendering;

namespace BossIsland.Bosses;

/// <summary>
/// The meshes that make up a boss's body as the player sees it: every active, solid, lit mesh under
/// the boss's root (glows, flames and warnings are left alone), with the materials they were made with.
/// </summary>
public sealed class BossLook
{
    private readonly List<MeshRenderer> renderers = new();
    private Material[] originals = Array.Empty<Material>();

    /// <summary>The renderers found, in hierarchy order.</summary>
    public IReadOnlyList<MeshRenderer> Renderers => renderers;

    /// <summary>The material each renderer had when the boss was gathered.</summary>
    public IReadOnlyList<Material> Originals => originals;

    /// <summary>The boss's root: the highest ancestor tagged "Enemy", or the top of the hierarchy.</summary>
    public static SceneObject RootOf(SceneObject o)
    {
        SceneObject? tagged = o.CompareTag("Enemy") ? o : null;
        var top = o;
        for (var p = o.Parent; p != null; p = p.Parent)
        {
            top = p;
            if (p.CompareTag("Enemy"))
            {
                tagged = p;
            }
        }

        return tagged ?? top;
    }

    /// <summary>Collects the body's renderers under the root of <paramref name="member"/>.</summary>
    public static BossLook Gather(SceneObject member)
    {
        var look = new BossLook();
        var all = new List<MeshRenderer>();
        RootOf(member).GetComponentsInChildren(all, includeInactive: false);
        foreach (var r in all)
        {
            var m = r.Material;
            if (r.Mesh != null && m != null && !m.Unlit && m.Color.A >= 0.999f)
            {
                look.renderers.Add(r);
            }
        }

        look.originals = new Material[look.renderers.Count];
        for (int i = 0; i < look.renderers.Count; i++)
        {
            look.originals[i] = look.renderers[i].Material;
        }

        return look;
    }

    /// <summary>One copy of each original material, changed by <paramref name="change"/> (made once, reused every swap).</summary>
    public Material[] Variants(Action<Material> change)
    {
        var list = new Material[originals.Length];
        for (int i = 0; i < originals.Length; i++)
        {
            list[i] = originals[i].Clone();
            change(list[i]);
        }

        return list;
    }

    /// <summary>Gives every renderer its entry of <paramref name="materials"/> (the originals when null).</summary>
    public void Apply(Material[]? materials)
    {
        var set = materials ?? originals;
        for (int i = 0; i < renderers.Count && i < set.Length; i++)
        {
            if (renderers[i].IsAlive)
            {
                renderers[i].Material = set[i];
            }
        }
    }
}
