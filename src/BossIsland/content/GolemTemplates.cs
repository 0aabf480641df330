/*
 * Assembles the two golems and the objects their attacks spawn, as templates whose functions build
 * a fresh object for each copy. Golem puts together the body, hit box, marker points and movement
 * controller, then hands the controller the attack templates it is to use. Meshes are built on
 * first use and shared between copies, while materials are made per copy. Several templates take a
 * mesh holder as an argument during static initialisation, so the order of those fields matters.
 */
using System.Numerics;
using BossIsland.Bosses;
using BossIsland.Effects;
using Engine.Animation;
using Engine.Core;
using Engine.Navigation;
using Engine.Physics;
using Engine.Rendering;

namespace BossIsland.Content;

/// <summary>The two golems and what they make: the punch explosion, the spin rune, the ring volumes, the shock wave and its line warning.</summary>
public static class GolemTemplates
{
    public static readonly SpawnTemplate Red = new("Red Golem", s => Golem(s, blue: false));

    public static readonly SpawnTemplate Blue = new("Blue Golem", s => Golem(s, blue: true));

    /// <summary>
    /// Both kinds share this path; the flag picks the name, colours, graph, controller type and
    /// rune, and adds the shock wave templates for blue.
    /// </summary>
    private static SceneObject Golem(Scene s, bool blue)
    {
        var root = s.CreateObject(blue ? "Blue Golem" : "Red Golem");
        root.Tag = "Enemy";
        var agent = root.AddComponent<NavAgent>();
        agent.Radius = 2f;
        agent.StoppingDistance = 0.5f;
        var animator = root.AddComponent<Animator>();
        animator.Controller = GolemContent.Controller(shockWave: blue);
        root.AddComponent<EnemyHealth>();
        GolemContent.BuildModel(s, root, blue ? GolemContent.Blue : GolemContent.Red);

        // The hero's blows land on this box around the body.
        var body = s.CreateObject("Body", root);
        body.Tag = "EnemyBody";
        var hull = body.AddComponent<BoxCollider>();
        hull.Center = new Vector3(0, 2.6f, 0);
        // With the centre at half the height, the box runs from the root's own height up to 5.2.
        hull.Size = new Vector3(3.6f, 5.2f, 2.4f);
        var fade = body.AddComponent<EnemyTransparentManager>();
        fade.transparentMaterial = new Material(Color.White.WithAlpha(0.3f));

        // Empty children serve as markers, so these positions move and turn with the golem. The
        // rune point sits 0.06 up, which keeps the flat rune from lying in the plane of the
        // golem's feet.
        var ray = Point(s, root, "RayShootPosition", new Vector3(0, 1.2f, 0.6f));
        var attack = Point(s, root, "AttackPoint", new Vector3(0, 0.2f, 3f));
        var rune = Point(s, root, "RuneSpawnPoint", new Vector3(0, 0.06f, 0));

        // Declaring the base type lets either branch fit, and the shared fields below are then set
        // once for both kinds.
        GolemController controller = blue ? root.AddComponent<BlueGolemMovement>() : root.AddComponent<RedGolemMovement>();
        controller.rayShootPosition = ray;
        controller.attackPoint = attack;
        controller.runeSpawnPoint = rune;
        // Explosion and the other templates are declared further down, which does no harm here:
        // this method runs when a golem is spawned, not while the static fields are being set.
        controller.explosionPrefab = Explosion;
        controller.runePrefab = blue ? BlueRune : RedRune;
        controller.roundAttackColliderPrefab = RingVolume;
        controller.attackDelayTime = 2.5f;
        if (controller is BlueGolemMovement b)
        {
            b.tornadoBlast = ShockWave;
            b.lineTarget = LineWarning;
        }

        return root;
    }

    private static Transform Point(Scene s, SceneObject root, string name, Vector3 at)
    {
        var o = s.CreateObject(name, root);
        o.Transform.LocalPosition = at;
        return o.Transform;
    }

    private static readonly Lazy<Mesh> BurstMesh = new(() => new MeshBuilder()
        .AddSphere(new Vector3(0, 0.8f, 0), new Vector3(3.4f, 2.4f, 3.4f), Color.FromBytes(255, 150, 50, 200), null, 12, 8)
        .AddRing(new Vector3(0, 0.05f, 0), 1.6f, 3.2f, Color.FromBytes(255, 220, 120))
        .Build("GolemExplosion"));

    private static readonly Lazy<Mesh> RedRuneMesh = new(() => RuneMesh(Color.FromBytes(255, 110, 60), "RedRune"));
    private static readonly Lazy<Mesh> BlueRuneMesh = new(() => RuneMesh(Color.FromBytes(120, 220, 255), "BlueRune"));

    /// <summary>
    /// Two flat rings joined by six spokes. Each spoke is 1.6 long and centred 3.5 out, so it
    /// reaches from 2.7, the inner ring's outer edge, to 4.3, just inside the outer ring.
    /// </summary>
    private static Mesh RuneMesh(Color c, string name)
    {
        var b = new MeshBuilder().AddRing(Vector3.Zero, 4.2f, 4.6f, c).AddRing(Vector3.Zero, 2.4f, 2.7f, c);
        for (int i = 0; i < 6; i++)
        {
            // The same yaw both places and turns the spoke, so it points away from the centre; for
            // i = 1 that is 60 degrees, at about (3.03, 0, 1.75).
            var yaw = Quaternion.CreateFromAxisAngle(Vector3.UnitY, i * MathF.PI / 3);
            b.AddBox(Vector3.Transform(new Vector3(0, 0, 3.5f), yaw), new Vector3(0.25f, 0.02f, 1.6f), c, yaw);
        }

        return b.Build(name);
    }

    /// <summary>
    /// The outer edge of 0.5 equals the radius of RingVolume's collider, so the drawn ring and the
    /// volume share one unscaled size.
    /// </summary>
    private static readonly Lazy<Mesh> RingWaveMesh = new(() => new MeshBuilder()
        .AddRing(new Vector3(0, 0.08f, 0), 0.4f, 0.5f, Color.FromBytes(255, 200, 120))
        .Build("RingWave"));

    /// <summary>
    /// The strip starts 0.5 ahead of the origin and ends at 12.5, so turning the object aims it
    /// along its +Z. Its width of 2.6 is the diameter of the shock wave's sphere; the end bar lies
    /// 0.01 higher so that the two tops do not coincide.
    /// </summary>
    private static readonly Lazy<Mesh> LineMesh = new(() => new MeshBuilder()
        .AddBox(new Vector3(0, 0.05f, 6.5f), new Vector3(2.6f, 0.02f, 12f), Color.FromBytes(255, 40, 30))
        .AddBox(new Vector3(0, 0.06f, 12.5f), new Vector3(3.2f, 0.02f, 0.3f), Color.FromBytes(255, 200, 60))
        .Build("LineWarning"));

    /// <summary>
    /// The half turn about X stands the cone upside down. It fills heights 0 to 2.8 and is as wide
    /// as the sphere that does the hurting.
    /// </summary>
    private static readonly Lazy<Mesh> TornadoMesh = new(() => new MeshBuilder()
        .AddCone(new Vector3(0, 1.4f, 0), new Vector3(2.6f, 2.8f, 2.6f), Color.FromBytes(170, 230, 255, 200), Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI), 10)
        .AddRing(new Vector3(0, 0.1f, 0), 0.8f, 1.6f, Color.FromBytes(230, 250, 255))
        .Build("Tornado"));

    /// <summary>
    /// BurstMesh is read right here, so its field must stay above this one: static fields are set
    /// in the order they are written, and it would still be null.
    /// </summary>
    public static readonly SpawnTemplate Explosion = EffectBursts.Template("PunchExplosion", BurstMesh, 0.7f, new Vector3(1.6f, 1.2f, 1.6f), spin: 90f);

    /// <summary>
    /// RedRuneMesh and BlueRuneMesh must likewise be declared before the two runes that receive
    /// them.
    /// </summary>
    public static readonly SpawnTemplate RedRune = Rune("RedRune", RedRuneMesh);

    public static readonly SpawnTemplate BlueRune = Rune("BlueRune", BlueRuneMesh);

    /// <summary>
    /// Nothing in this template ends the rune, unlike a burst with its life, so whoever spawns it
    /// has to remove it.
    /// </summary>
    private static SpawnTemplate Rune(string name, Lazy<Mesh> mesh) => new(name, s =>
    {
        var o = s.CreateObject(name);
        var mr = o.AddComponent<MeshRenderer>();
        mr.Mesh = mesh.Value;
        mr.Material = new Material(Color.White.WithAlpha(0.85f)) { Unlit = true };
        var spin = o.AddComponent<AmbientDrift>();
        // One turn takes 1.5 s. The bob is set to zero so that the flat rune keeps its height
        // above the floor.
        spin.degreesPerSecond = 240f;
        spin.bobHeight = 0f;
        return o;
    });

    /// <summary>A flat cylinder volume (radius 0.5, scaled by the golem to 10 or 18 across) that hurts on contact.</summary>
    public static readonly SpawnTemplate RingVolume = new("RoundAttackCollider", s =>
    {
        var o = s.CreateObject("RoundAttackCollider");
        var volume = o.AddComponent<CylinderCollider>();
        volume.Radius = 0.5f;
        volume.Height = 5f;
        volume.Center = new Vector3(0, 2.5f, 0);
        // A trigger reports contact without pushing anything away.
        volume.IsTrigger = true;
        var hurt = o.AddComponent<EnemyAttack>();
        hurt.isDestroyed = false;
        hurt.damageToGive = 1;
        // The burst sits on a child because it changes the scale of its own object; on the parent
        // it would resize the collider too. The child still takes on the scale given to the
        // parent.
        var wave = s.CreateObject("Wave", o);
        var mr = wave.AddComponent<MeshRenderer>();
        mr.Mesh = RingWaveMesh.Value;
        mr.Material = new Material(Color.White.WithAlpha(0.9f)) { Unlit = true };
        var burst = wave.AddComponent<SpawnBurst>();
        // Only the drawn wave lives 0.6 s; the hurting volume has no lifetime here and must be
        // removed by its spawner.
        burst.life = 0.6f;
        burst.spin = 0f;
        return o;
    });

    /// <summary>
    /// Purely a picture: it has no collider and no lifetime, so it hurts nothing and stays until it
    /// is removed.
    /// </summary>
    public static readonly SpawnTemplate LineWarning = new("LineWarning", s =>
    {
        var o = s.CreateObject("LineWarning");
        var mr = o.AddComponent<MeshRenderer>();
        mr.Mesh = LineMesh.Value;
        mr.Material = new Material(Color.White.WithAlpha(0.55f)) { Unlit = true };
        return o;
    });

    /// <summary>The blue golem's shock wave: a whirl that runs along the ground and hurts what it touches.</summary>
    public static readonly SpawnTemplate ShockWave = new("TornadoBlast", s =>
    {
        var o = s.CreateObject("TornadoBlast");
        var body = o.AddComponent<PhysicsBody>();
        // Without gravity and with its rotation frozen, the body neither sinks nor tips over. No
        // velocity is set here, so the spawner has to send it on its way.
        body.UseGravity = false;
        body.FreezeRotation = true;
        var volume = o.AddComponent<SphereCollider>();
        volume.Radius = 1.3f;
        volume.Center = new Vector3(0, 1.2f, 0);
        volume.IsTrigger = true;
        o.AddComponent<EnemyAttack>().damageToGive = 1;
        // The look is a child so that its two turns per second and its small bob leave the physics
        // body and the collider alone.
        var look = s.CreateObject("Whirl", o);
        var mr = look.AddComponent<MeshRenderer>();
        mr.Mesh = TornadoMesh.Value;
        mr.Material = new Material(Color.White.WithAlpha(0.8f)) { Unlit = true };
        var spin = look.AddComponent<AmbientDrift>();
        spin.degreesPerSecond = 720f;
        spin.bobHeight = 0.1f;
        spin.bobPeriod = 0.3f;
        return o;
    });
}
