using System.Numerics;
using BossIsland.Bosses;
using BossIsland.Effects;
using Engine.Animation;
using Engine.Core;
using Engine.Navigation;
using Engine.Physics;
using Engine.Rendering;

namespace BossIsland.Content;

/// <summary>The worm queen and what she makes: the summons circle, the line warning, the fire blast, the bite rune and the summons' ground impact.</summary>
public static class WormTemplates
{
    /// <summary>Her mass: the dash's push (200000 for one physics step, drag 2) carries her about 15 m.</summary>
    public const float QueenMass = 135f;

    /// <summary>How far ahead of her the line warning reaches: the dash's slide and its bite ring.</summary>
    public const float LineLength = 25f;

    public const float LineWidth = 3.2f;

    public static readonly SpawnTemplate Queen = new("Worm Queen", s =>
    {
        var root = s.CreateObject("Worm Queen");
        root.Tag = "Enemy";
        var agent = root.AddComponent<NavAgent>();
        agent.Radius = 2f;
        agent.StoppingDistance = 0.5f;
        var animator = root.AddComponent<Animator>();
        animator.Controller = WormQueenContent.Controller;
        root.AddComponent<EnemyHealth>();

        // The dash pushes this body; it never falls or tips, and rests with a heavy drag.
        var body = root.AddComponent<PhysicsBody>();
        body.Mass = QueenMass;
        body.UseGravity = false;
        body.Drag = PinkQueenWormMovement.StopDrag;
        body.Constraints = BodyConstraints.FreezeRotation | BodyConstraints.FreezePositionY;
        root.AddComponent<SmallWormSpawnManager>();
        WormQueenContent.BuildModel(s, root);

        var hull = s.CreateObject("Body", root);
        hull.Tag = "EnemyBody";
        var box = hull.AddComponent<BoxCollider>();
        box.Center = new Vector3(0, 4.2f, 0.2f);
        box.Size = new Vector3(3.6f, 7.6f, 3.4f);
        var fade = hull.AddComponent<EnemyTransparentManager>();
        fade.transparentMaterial = new Material(Color.White.WithAlpha(0.3f));

        var q = root.AddComponent<PinkQueenWormMovement>();
        q.enemy = root;
        q.rayShootPosition = Point(s, root, "RayShootPosition", new Vector3(0, 1.2f, 0.6f));
        q.biteAttackPoint = Point(s, root, "BiteAttackPoint", new Vector3(0, 0.2f, 3f));
        q.fireBlastSpawnPoint = Point(s, root, "FireBlastSpawnPoint", new Vector3(0, 1.3f, 2.6f));
        q.runeSpawnPoint = Point(s, root, "RuneSpawnPoint", new Vector3(0, 0.06f, 0));
        q.fireBlastPrefab = FireBlast;
        q.rune = BiteRune;
        q.roundTargetPrefab = SummonCircle;
        q.roundAttackColliderPrefab = GolemTemplates.RingVolume;
        q.lineTarget = Line;
        q.explosionPrefab = GolemTemplates.Explosion;
        q.ringImapctPrefab = RingImpact;
        q.attackDelayTime = 2.5f;
        return root;
    });

    private static Transform Point(Scene s, SceneObject root, string name, Vector3 at)
    {
        var o = s.CreateObject(name, root);
        o.Transform.LocalPosition = at;
        return o.Transform;
    }

    /// <summary>
    /// The summons' warning round the queen. She creates it 1 unit up and 13 across (scale 13, 0.2, 13); the
    /// projector inside lights the ground 6.5 m round her, the ring the summons brings up.
    /// </summary>
    public static readonly SpawnTemplate SummonCircle = new("SummonCircle", s =>
    {
        var o = s.CreateObject("SummonCircle");
        var projector = o.AddComponent<GroundProjector>();
        projector.Shape = ProjectorShape.Round;
        projector.Color = new Color(1f, 0.2f, 0.55f, 0.6f);
        projector.Height = 1f;
        // Radius on the ground = tan(fov / 2); the outline is drawn at 0.93 of it.
        projector.FieldOfView = 2f * MathF.Atan(6.5f / 0.93f) * MathUtil.Rad2Deg;
        return o;
    });

    private static readonly Lazy<Mesh> LineMesh = new(() => new MeshBuilder()
        .AddBox(new Vector3(0, 0.05f, LineLength / 2), new Vector3(LineWidth, 0.02f, LineLength - 1f), Color.FromBytes(255, 40, 90))
        .AddBox(new Vector3(0, 0.06f, LineLength - 0.3f), new Vector3(LineWidth + 0.6f, 0.02f, 0.3f), Color.FromBytes(255, 200, 60))
        .Build("QueenLine"));

    /// <summary>The line ahead of her before the fire blast and the dash (she creates it 1 unit up, so it is drawn a unit lower).</summary>
    public static readonly SpawnTemplate Line = new("QueenLine", s =>
    {
        var o = s.CreateObject("QueenLine");
        var strip = s.CreateObject("Strip", o);
        strip.Transform.LocalPosition = new Vector3(0, -1f, 0);
        var mr = strip.AddComponent<MeshRenderer>();
        mr.Mesh = LineMesh.Value;
        mr.Material = new Material(Color.White.WithAlpha(0.55f)) { Unlit = true };
        return o;
    });

    private static readonly Lazy<Mesh> FireBallMesh = new(() =>
    {
        var b = new MeshBuilder();
        b.AddSphere(Vector3.Zero, new Vector3(1.5f), Color.FromBytes(255, 120, 40, 230), null, 10, 8);
        b.AddSphere(new Vector3(0, 0, 0.15f), new Vector3(0.9f), Color.FromBytes(255, 235, 140), null, 8, 6);
        for (int i = 0; i < 4; i++)
        {
            float a = i * MathF.PI / 2;
            b.AddCone(new Vector3(MathF.Cos(a) * 0.35f, MathF.Sin(a) * 0.35f, -0.9f), new Vector3(0.5f, 1.4f, 0.5f), Color.FromBytes(255, 70, 120, 200), Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2), 6);
        }

        return b.Build("QueenFireBall");
    });

    /// <summary>The fire blast: a pink-orange fireball that flies straight on and bursts on whoever it meets.</summary>
    public static readonly SpawnTemplate FireBlast = new("FireBlast", s =>
    {
        var o = s.CreateObject("FireBlast");
        var body = o.AddComponent<PhysicsBody>();
        body.UseGravity = false;
        body.FreezeRotation = true;
        var volume = o.AddComponent<SphereCollider>();
        volume.Radius = 0.9f;
        volume.IsTrigger = true;
        o.AddComponent<EnemyAttack>().damageToGive = 1;
        var look = s.CreateObject("Ball", o);
        var mr = look.AddComponent<MeshRenderer>();
        mr.Mesh = FireBallMesh.Value;
        mr.Material = new Material(Color.White.WithAlpha(0.9f)) { Unlit = true };
        var spin = look.AddComponent<AmbientDrift>();
        spin.degreesPerSecond = 540f;
        spin.bobHeight = 0.08f;
        spin.bobPeriod = 0.25f;
        return o;
    });

    private static readonly Lazy<Mesh> RuneMesh = new(() =>
    {
        var c = Color.FromBytes(255, 110, 200);
        var b = new MeshBuilder().AddRing(Vector3.Zero, 3.4f, 3.8f, c).AddRing(Vector3.Zero, 1.8f, 2.1f, c);
        for (int i = 0; i < 8; i++)
        {
            var yaw = Quaternion.CreateFromAxisAngle(Vector3.UnitY, i * MathF.PI / 4);
            b.AddBox(Vector3.Transform(new Vector3(0, 0, 2.8f), yaw), new Vector3(0.2f, 0.02f, 1.2f), c, yaw);
        }

        return b.Build("QueenRune");
    });

    /// <summary>The bite's tell: a pink rune that turns under her as she sets off.</summary>
    public static readonly SpawnTemplate BiteRune = new("QueenRune", s =>
    {
        var o = s.CreateObject("QueenRune");
        var mr = o.AddComponent<MeshRenderer>();
        mr.Mesh = RuneMesh.Value;
        mr.Material = new Material(Color.White.WithAlpha(0.85f)) { Unlit = true };
        var spin = o.AddComponent<AmbientDrift>();
        spin.degreesPerSecond = -200f;
        spin.bobHeight = 0f;
        return o;
    });

    private static readonly Lazy<Mesh> ImpactMesh = new(() => new MeshBuilder()
        .AddRing(new Vector3(0, -0.9f, 0), 4.5f, 6.5f, Color.FromBytes(180, 120, 90, 220))
        .AddRing(new Vector3(0, -0.85f, 0), 2.5f, 3.2f, Color.FromBytes(255, 160, 200))
        .AddSphere(new Vector3(0, -0.6f, 0), new Vector3(4f, 1.2f, 4f), Color.FromBytes(200, 150, 110, 160), null, 10, 5)
        .Build("QueenRingImpact"));

    /// <summary>Dust and a shock ring where she throws herself at the ground to call the worms.</summary>
    public static readonly SpawnTemplate RingImpact = EffectBursts.Template("RingImpact", ImpactMesh, 0.9f, new Vector3(1.3f, 1f, 1.3f), spin: 60f);
}
