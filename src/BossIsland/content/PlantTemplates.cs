using System.Numerics;
using BossIsland.Bosses;
using BossIsland.Effects;
using Engine.Animation;
using Engine.Core;
using Engine.Navigation;
using Engine.Physics;
using Engine.Rendering;

namespace BossIsland.Content;

/// <summary>
/// The plant monster and its blows: the rhombus slam, the round burst and the cross burst, each volume a
/// little inside its warning's outline so only who stands in the warned area is hurt.
/// </summary>
public static class PlantTemplates
{
    /// <summary>The rhombus ahead of the plant: from its root out to <see cref="RhombusLength"/>, <see cref="RhombusHalfWidth"/> to each side at the middle.</summary>
    public const float RhombusLength = 16f;

    public const float RhombusHalfWidth = 4.5f;

    /// <summary>The cross projector's field of view (set by the plant) and the shape of its arms on the ground.</summary>
    public const int CrossFieldOfView = 100;

    /// <summary>How far each volume keeps inside its outline: about the hero's body, so a touch means standing in it.</summary>
    private const float Inset = 0.45f;

    public static readonly SpawnTemplate Plant = new("Plant Monster", s =>
    {
        var root = s.CreateObject("Plant Monster");
        root.Tag = "Enemy";
        var agent = root.AddComponent<NavAgent>();
        agent.Radius = 2.2f;
        agent.StoppingDistance = 1f;
        agent.Speed = 5.5f;
        agent.AngularSpeed = 240f;
        agent.Acceleration = 8f;
        agent.Enabled = false;
        var animator = root.AddComponent<Animator>();
        animator.Controller = PlantMonsterContent.Controller;
        root.AddComponent<EnemyHealth>();
        PlantMonsterContent.BuildModel(s, root);

        var hull = s.CreateObject("Body", root);
        hull.Tag = "EnemyBody";
        var box = hull.AddComponent<BoxCollider>();
        box.Center = new Vector3(0, 3.2f, 0);
        box.Size = new Vector3(3.8f, 6.4f, 3.6f);
        var fade = hull.AddComponent<EnemyTransparentManager>();
        fade.transparentMaterial = new Material(Color.White.WithAlpha(0.3f));

        var ray = s.CreateObject("RaySpawnPoint", root);
        ray.Transform.LocalPosition = new Vector3(0, 1.2f, 0.6f);

        var p = root.AddComponent<PlantMonsterMovement>();
        p.raySpawnPoint = ray;
        p.roundAttackColliderPrefab = GolemTemplates.RingVolume;
        p.roundExplosionEffectPrefab = RoundBurst;
        p.crossAttackColliderPrefab = CrossVolume;
        p.crossAttackEffectPrefab = CrossBurst;
        p.rhombusAttackColliderPrefab = RhombusVolume;
        p.explosionEffectPrefab2 = SlamImpact;
        return root;
    });

    /// <summary>
    /// Where the rhombus warning's projector hangs in its pooled object (placed at the plant's feet with its
    /// heading): 10 up, over the rhombus's middle; the field of view and aspect give its length and width.
    /// </summary>
    public static void ShapeRhombusProjector(GroundProjector projector)
    {
        projector.Transform.LocalPosition = new Vector3(0, 10f, RhombusLength / 2);
        float half = RhombusLength / 2 / 0.93f;
        projector.FieldOfView = 2f * MathF.Atan(half / 10f) * MathUtil.Rad2Deg;
        projector.AspectRatio = RhombusHalfWidth / (RhombusLength / 2);
    }

    private static readonly Lazy<Mesh> RhombusWaveMesh = new(() =>
    {
        var b = new MeshBuilder();
        for (int i = 0; i < 6; i++)
        {
            float z = 2f + i * 2.5f;
            float w = RhombusHalfWidth * (1f - MathF.Abs(z - RhombusLength / 2) / (RhombusLength / 2));
            b.AddSphere(new Vector3(0, 0.4f, z), new Vector3(MathF.Max(1f, w * 1.6f), 0.9f, 2.2f), Color.FromBytes(150, 210, 90, 200), null, 8, 4);
        }

        return b.Build("RhombusWave");
    });

    /// <summary>The slam's volume: boxes stacked along the rhombus, each inside it.</summary>
    public static readonly SpawnTemplate RhombusVolume = new("RhombusAttackCollider", s =>
    {
        var o = s.CreateObject("RhombusAttackCollider");
        const int slices = 8;
        float half = RhombusLength / 2;
        for (int i = 0; i < slices; i++)
        {
            float z0 = i * RhombusLength / slices;
            float z1 = (i + 1) * RhombusLength / slices;
            float far = MathF.Max(MathF.Abs(z0 - half), MathF.Abs(z1 - half));
            float width = 2f * (RhombusHalfWidth * (1f - far / half) - Inset);
            if (width <= 0.2f)
            {
                continue;
            }

            Box(o, new Vector3(0, 1.5f, (z0 + z1) / 2), new Vector3(width, 3f, z1 - z0));
        }

        var look = s.CreateObject("Wave", o);
        var mr = look.AddComponent<MeshRenderer>();
        mr.Mesh = RhombusWaveMesh.Value;
        mr.Material = new Material(Color.White.WithAlpha(0.85f)) { Unlit = true };
        return o;
    });

    /// <summary>The cross burst's volume: two crossing bars inside the cross warning's arms.</summary>
    public static readonly SpawnTemplate CrossVolume = new("CrossAttackCollider", s =>
    {
        var o = s.CreateObject("CrossAttackCollider");
        float radius = 10f * MathF.Tan(CrossFieldOfView * 0.5f * MathUtil.Deg2Rad);
        float arm = radius * 0.93f - Inset;
        float bar = radius * 0.24f - Inset;
        Box(o, new Vector3(0, 1.5f, 0), new Vector3(2 * bar, 3f, 2 * arm));
        Box(o, new Vector3(0, 1.5f, 0), new Vector3(2 * arm, 3f, 2 * bar));
        return o;
    });

    /// <summary>
    /// One box of a blow's volume, on the blow's own object. A hit switches the whole object off, so a hero
    /// touching two boxes at once is hurt once (the second contact of that step is dropped, not a "Dodge!").
    /// </summary>
    private static void Box(SceneObject blow, Vector3 centre, Vector3 size)
    {
        var box = blow.AddComponent<BoxCollider>();
        box.Center = centre;
        box.Size = size;
        box.IsTrigger = true;
        if (blow.GetComponent<EnemyAttack>() == null)
        {
            var hurt = blow.AddComponent<EnemyAttack>();
            hurt.damageToGive = 1;
            hurt.isDestroyed = false;
            hurt.isSetActiveFalse = true;
        }
    }

    private static readonly Lazy<Mesh> SlamMesh = new(() => new MeshBuilder()
        .AddSphere(Vector3.Zero, new Vector3(3f, 2.2f, 3f), Color.FromBytes(170, 230, 110, 200), null, 10, 6)
        .AddSphere(new Vector3(0, -0.6f, 0.4f), new Vector3(1.6f, 1.2f, 1.6f), Color.FromBytes(255, 240, 160, 200), null, 8, 5)
        .Build("PlantSlam"));

    /// <summary>Leaves and dust where the slam lands.</summary>
    public static readonly SpawnTemplate SlamImpact = Burst("PlantSlamImpact", SlamMesh, 0.6f, new Vector3(1.6f));

    private static readonly Lazy<Mesh> RoundBurstMesh = new(() => new MeshBuilder()
        .AddRing(new Vector3(0, 0.1f, 0), 12f, 15.5f, Color.FromBytes(190, 255, 120, 200))
        .AddRing(new Vector3(0, 0.12f, 0), 6f, 7.5f, Color.FromBytes(255, 140, 170, 200))
        .AddCylinder(new Vector3(0, 1.2f, 0), new Vector3(6f, 2.4f, 6f), Color.FromBytes(170, 240, 120, 120), segments: 20, topScale: 0.3f)
        .Build("PlantRoundBurst"));

    /// <summary>The round burst: a wave of thorns and pollen rolling out to the edge of its warning.</summary>
    public static readonly SpawnTemplate RoundBurst = Burst("PlantRoundBurst", RoundBurstMesh, 0.8f, new Vector3(1.05f, 1f, 1.05f));

    private static readonly Lazy<Mesh> CrossBurstMesh = new(() =>
    {
        float radius = 10f * MathF.Tan(CrossFieldOfView * 0.5f * MathUtil.Deg2Rad);
        float arm = radius * 0.93f;
        var b = new MeshBuilder();
        for (int k = 0; k < 4; k++)
        {
            var yaw = Quaternion.CreateFromAxisAngle(Vector3.UnitY, k * MathF.PI / 2);
            for (int i = 1; i <= 5; i++)
            {
                float d = arm * i / 5.5f;
                b.AddCone(Vector3.Transform(new Vector3(0, 0.9f, d), yaw), new Vector3(1.4f, 1.8f + i * 0.2f, 1.4f), Color.FromBytes(120, 200, 80), null, 6);
            }
        }

        return b.Build("PlantCrossBurst");
    });

    /// <summary>The cross burst: thorns shooting up along the four arms.</summary>
    public static readonly SpawnTemplate CrossBurst = Burst("PlantCrossBurst", CrossBurstMesh, 0.4f, new Vector3(1f, 1.3f, 1f));

    private static SpawnTemplate Burst(string name, Lazy<Mesh> mesh, float life, Vector3 endScale) => EffectBursts.Template(name, mesh, life, endScale);
}
