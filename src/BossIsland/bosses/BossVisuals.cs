using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;

namespace BossIsland.Bosses;

/// <summary>
/// Gives a freshly spawned boss, whatever its template, the visual effects every boss has: it
/// materialises (<see cref="EnemyDissolveManager"/>), turns see-through when it hides the hero and
/// after its death (<see cref="EnemyTransparentManager"/>), and carries the volume the camera's ray
/// finds it by: a box around the body on a layer that touches nothing and only rays see, and a
/// trigger box on every part of the body (wings, arms, neck, coils) that moves with the part, so a
/// limb reaching out past the trunk hides the hero no more than the trunk does.
/// </summary>
public static class BossVisuals
{
    /// <summary>The layer of the bosses' sight volumes: in the way of rays, never of bodies or triggers.</summary>
    public const int SightLayer = 8;

    /// <summary>The see-through look: the body's own colours at a third of their strength.</summary>
    public static Color SeeThrough => Color.White.WithAlpha(0.3f);

    /// <summary>Adds what <paramref name="boss"/> lacks of the effects; leaves what its template already set.</summary>
    public static void Attach(SceneObject boss)
    {
        var root = BossLook.RootOf(boss);
        var fade = root.GetComponentInChildren<EnemyTransparentManager>();
        if (fade == null)
        {
            fade = root.AddComponent<EnemyTransparentManager>();
        }

        fade.transparentMaterial ??= new Material(SeeThrough);
        var health = root.GetComponent<EnemyHealth>();
        if (health != null && health.enemyTransparentManager == null)
        {
            health.enemyTransparentManager = fade;
        }

        var dissolve = root.GetComponentInChildren<EnemyDissolveManager>();
        if (dissolve == null)
        {
            dissolve = root.AddComponent<EnemyDissolveManager>();
        }

        dissolve.dissolveMaterial ??= new Material();
        AddSightVolume(root);
    }

    private static void AddSightVolume(SceneObject root)
    {
        if (root.GetComponent<Collider>() != null || !BodyBounds(root, out var min, out var max))
        {
            return;
        }

        var world = root.Scene.Loop.GetSystem<PhysicsWorld>();
        if (world != null)
        {
            for (int layer = 0; layer < 32; layer++)
            {
                world.IgnoreLayerCollision(SightLayer, layer);
            }
        }

        root.Layer = SightLayer;
        var box = root.AddComponent<BoxCollider>();
        box.Center = (min + max) * 0.5f;
        box.Size = max - min;
        AddPartSightVolumes(root);
    }

    /// <summary>
    /// A trigger box around each part's mesh, on the sight layer: boss rays and the ground probe leave
    /// triggers out, so only the camera's look for the boss (<see cref="Battle.TransparentManager"/>) meets them.
    /// </summary>
    private static void AddPartSightVolumes(SceneObject root)
    {
        var look = BossLook.Gather(root);
        foreach (var r in look.Renderers)
        {
            var m = r.Mesh!;
            var part = root.Scene.CreateObject("SightPart", r.SceneObject);
            part.Layer = SightLayer;
            var box = part.AddComponent<BoxCollider>();
            box.IsTrigger = true;
            box.Center = (m.BoundsMin + m.BoundsMax) * 0.5f;
            box.Size = m.BoundsMax - m.BoundsMin;
        }
    }

    /// <summary>
    /// The box around the body in the root's own space: around its solid hit boxes (the trunk the hero
    /// cannot walk through) when it has some, otherwise around its meshes as they stand now.
    /// </summary>
    private static bool BodyBounds(SceneObject root, out Vector3 min, out Vector3 max)
    {
        min = new Vector3(float.MaxValue);
        max = new Vector3(float.MinValue);
        var boxes = new List<BoxCollider>();
        root.GetComponentsInChildren(boxes);
        bool any = false;
        foreach (var box in boxes)
        {
            if (box.IsTrigger || !box.SceneObject.CompareTag("EnemyBody"))
            {
                continue;
            }

            any = true;
            var world = box.Transform.LocalToWorld;
            for (int i = 0; i < 8; i++)
            {
                var half = box.Size * 0.5f;
                var corner = box.Center + new Vector3((i & 1) == 0 ? -half.X : half.X, (i & 2) == 0 ? -half.Y : half.Y, (i & 4) == 0 ? -half.Z : half.Z);
                var local = root.Transform.InverseTransformPoint(Vector3.Transform(corner, world));
                min = Vector3.Min(min, local);
                max = Vector3.Max(max, local);
            }
        }

        if (any)
        {
            // A little larger than the hit boxes, so the camera's ray meets it before them.
            min -= new Vector3(0.15f);
            max += new Vector3(0.15f);
            return true;
        }

        var look = BossLook.Gather(root);
        foreach (var r in look.Renderers)
        {
            var m = r.Mesh!;
            var world = r.Transform.LocalToWorld;
            for (int i = 0; i < 8; i++)
            {
                var corner = new Vector3((i & 1) == 0 ? m.BoundsMin.X : m.BoundsMax.X, (i & 2) == 0 ? m.BoundsMin.Y : m.BoundsMax.Y, (i & 4) == 0 ? m.BoundsMin.Z : m.BoundsMax.Z);
                var local = root.Transform.InverseTransformPoint(Vector3.Transform(corner, world));
                min = Vector3.Min(min, local);
                max = Vector3.Max(max, local);
            }
        }

        return look.Renderers.Count > 0;
    }
}
