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
/// The red dragon and what it makes: the fire breath and its burning zone, the breath's line warning,
/// the bite's explosion, and the tells it shows before each attack (a glowing circle before the
/// breath, a rune before the bite).
/// </summary>
public static class DragonTemplates
{
    /// <summary>How far ahead of the dragon the breath burns: the cone, and the wider zone where the flames spread.</summary>
    public const float BreathStart = 5f;
    public const float BreathLength = 11.5f;
    public const float BreathWidth = 4.4f;
    public const float ZoneStart = 9f;
    public const float ZoneLength = 8f;
    public const float ZoneWidth = 8f;

    public static readonly SpawnTemplate Dragon = new("Red Dragon", Build);

    private static SceneObject Build(Scene s)
    {
        var root = s.CreateObject("Red Dragon");
        root.Tag = "Enemy";
        var agent = root.AddComponent<NavAgent>();
        agent.Radius = 3f;
        agent.StoppingDistance = 1f;
        var animator = root.AddComponent<Animator>();
        animator.Controller = DragonContent.Controller;
        root.AddComponent<EnemyHealth>();
        var strikes = root.AddComponent<FlameStrikeSpawnManager>();
        strikes.roundTargetPrefab = Templates.RoundProjector;
        strikes.flameStrikePrefab = Templates.FlameStrike;
        // Moved by its agent; the body only turns it towards the hero while it breathes fire.
        var body = root.AddComponent<PhysicsBody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        body.FreezeRotation = true;
        body.Mass = 50f;
        DragonContent.BuildModel(s, root);

        // The hero's blows land where the body is seen: the torso on its legs, the neck, the head and the tail.
        // Only the torso stands in the hero's way; the neck, head and tail take blows but let the hero through.
        Hull(s, root, "Body", new Vector3(0, 2.0f, 0f), new Vector3(3.6f, 4.0f, 6.2f), solid: true);
        Hull(s, Find(root, "Neck"), "NeckHull", new Vector3(0, 1.2f, 0.8f), new Vector3(1.7f, 3.0f, 2.0f), solid: false);
        Hull(s, Find(root, "Head"), "HeadHull", new Vector3(0, 0.05f, 0.8f), new Vector3(1.5f, 1.3f, 2.6f), solid: false);
        Hull(s, Find(root, "Tail"), "TailHull", new Vector3(0, -0.5f, -1.6f), new Vector3(1.8f, 1.8f, 3.8f), solid: false);
        Hull(s, Find(root, "TailEnd"), "TailEndHull", new Vector3(0, -0.5f, -1.5f), new Vector3(1.0f, 1.2f, 3.2f), solid: false);

        var ray = Point(s, root, "RayShootPosition", new Vector3(0, 1.2f, 2.8f));
        var bite = Point(s, root, "BiteAttackPoint", new Vector3(0, 0.3f, 6.2f));
        var tell = Point(s, root, "RuneSpawnPoint", new Vector3(0, 0.06f, 0));

        var controller = root.AddComponent<RedDragonMovement>();
        controller.rayShootPosition = ray;
        controller.biteAttackPoint = bite;
        controller.runeSpawnPoint = tell;
        controller.flameStrikeSpawnManager = strikes;
        controller.dragonRigidbody = body;
        controller.fireBreath = FireBreath(s, root);
        controller.fireBoundary = FireBoundary(s, root);
        controller.lineTarget = BreathLine;
        controller.circleLight = CircleLight;
        controller.rune = Rune;
        controller.roundTargetPrefab = Templates.RoundProjector;
        controller.roundAttackColliderPrefab = GolemTemplates.RingVolume;
        controller.explosionPrefab = BiteExplosion;
        controller.attackDelayTime = 3f;
        return root;
    }

    private static void Hull(Scene s, SceneObject parent, string name, Vector3 center, Vector3 size, bool solid)
    {
        var o = s.CreateObject(name, parent);
        o.Tag = "EnemyBody";
        var box = o.AddComponent<BoxCollider>();
        box.Center = center;
        box.Size = size;
        box.IsTrigger = !solid;
    }

    /// <summary>The part named <paramref name="name"/> anywhere under <paramref name="o"/>.</summary>
    private static SceneObject Find(SceneObject o, string name) =>
        FindOrNull(o, name) ?? throw new InvalidOperationException($"The dragon has no part {name}.");

    private static SceneObject? FindOrNull(SceneObject o, string name)
    {
        foreach (var c in o.Children)
        {
            if (c.Name == name)
            {
                return c;
            }

            var found = FindOrNull(c, name);
            if (found != null)
            {
                return found;
            }
        }

        return null;
    }

    private static Transform Point(Scene s, SceneObject root, string name, Vector3 at)
    {
        var o = s.CreateObject(name, root);
        o.Transform.LocalPosition = at;
        return o.Transform;
    }

    /// <summary>A volume that burns whoever enters it; it stays (a hit neither removes it nor the dragon).</summary>
    private static void Burn(SceneObject o, Vector3 center, Vector3 size)
    {
        var box = o.AddComponent<BoxCollider>();
        box.Center = center;
        box.Size = size;
        box.IsTrigger = true;
        var hurt = o.AddComponent<EnemyAttack>();
        hurt.damageToGive = 1;
        hurt.isDestroyed = false;
        hurt.isSetActiveFalse = false;
    }

    /// <summary>The fire cone from the mouth along the ground ahead, with its flames; inactive until the breath.</summary>
    private static SceneObject FireBreath(Scene s, SceneObject root)
    {
        var o = s.CreateObject("FireBreath", root);
        Burn(o, new Vector3(0, 1.2f, BreathStart + BreathLength / 2), new Vector3(BreathWidth, 2.4f, BreathLength));
        var cone = s.CreateObject("Flames", o);
        var mr = cone.AddComponent<MeshRenderer>();
        mr.Mesh = BreathMesh.Value;
        mr.Material = new Material(Color.White.WithAlpha(0.75f)) { Unlit = true };
        var flicker = cone.AddComponent<AmbientDrift>();
        flicker.degreesPerSecond = 0f;
        flicker.bobHeight = 0.12f;
        flicker.bobPeriod = 0.18f;

        var jet = s.CreateObject("Jet", o);
        jet.Transform.LocalPosition = new Vector3(0, 4.6f, 5.6f);
        var fire = jet.AddComponent<ParticleEmitter>();
        fire.Space = ParticleSpace.World;
        fire.Direction = Vector3.Normalize(new Vector3(0, -0.32f, 1f));
        fire.SpreadAngle = 12f;
        fire.RatePerSecond = 70f;
        fire.MaxParticles = 90;
        fire.LifetimeMin = 0.55f;
        fire.LifetimeMax = 0.8f;
        fire.SpeedMin = 15f;
        fire.SpeedMax = 19f;
        fire.StartSize = 0.8f;
        fire.EndSize = 3.4f;
        fire.StartColor = Color.FromBytes(255, 236, 150);
        fire.EndColor = Color.FromBytes(230, 60, 20, 0);
        fire.Blend = ParticleBlend.Additive;
        fire.Drag = 0.6f;
        o.SetActive(false);
        return o;
    }

    /// <summary>The wider zone where the breath spreads over the ground; inactive until the breath.</summary>
    private static SceneObject FireBoundary(Scene s, SceneObject root)
    {
        var o = s.CreateObject("FireBoundary", root);
        Burn(o, new Vector3(0, 0.8f, ZoneStart + ZoneLength / 2), new Vector3(ZoneWidth, 1.6f, ZoneLength));
        var glow = s.CreateObject("Embers", o);
        var mr = glow.AddComponent<MeshRenderer>();
        mr.Mesh = ZoneMesh.Value;
        mr.Material = new Material(Color.White.WithAlpha(0.7f)) { Unlit = true };
        o.SetActive(false);
        return o;
    }

    private static readonly Lazy<Mesh> BreathMesh = new(() =>
    {
        // Layered cones from the mouth down to the ground ahead, hot in the middle.
        var from = new Vector3(0, 4.6f, 5.6f);
        var to = new Vector3(0, 0.6f, BreathStart + BreathLength);
        var dir = Vector3.Normalize(to - from);
        var rot = FromTo(-Vector3.UnitY, dir);
        float len = (to - from).Length();
        var b = new MeshBuilder()
            .AddCone((from + to) * 0.5f, new Vector3(BreathWidth * 1.1f, len, BreathWidth * 1.1f), Color.FromBytes(255, 90, 20, 170), rot, 14)
            .AddCone((from + to) * 0.5f + dir * 0.6f, new Vector3(BreathWidth * 0.65f, len * 0.9f, BreathWidth * 0.65f), Color.FromBytes(255, 190, 60, 210), rot, 12)
            .AddCone((from + to) * 0.5f + dir * 1.2f, new Vector3(BreathWidth * 0.3f, len * 0.8f, BreathWidth * 0.3f), Color.FromBytes(255, 250, 200, 230), rot, 10);
        for (int i = 0; i < 5; i++)
        {
            var p = Vector3.Lerp(from, to, 0.55f + i * 0.1f) + new Vector3((i % 2 == 0 ? 1 : -1) * 0.6f * i / 4f, 0, 0);
            b.AddSphere(p, new Vector3(1.2f + i * 0.35f), Color.FromBytes(255, (byte)(130 + i * 20), 40, 180), null, 8, 5);
        }

        return b.Build("BreathFlames");
    });

    private static readonly Lazy<Mesh> ZoneMesh = new(() =>
    {
        var b = new MeshBuilder().AddDisc(new Vector3(0, 0.05f, ZoneStart + ZoneLength / 2), ZoneWidth / 2, Color.FromBytes(255, 80, 20, 150), null, 20);
        var rng = new GameRandom(55);
        for (int i = 0; i < 12; i++)
        {
            var p = new Vector3(rng.Range(-ZoneWidth / 2 + 0.6f, ZoneWidth / 2 - 0.6f), 0.4f, rng.Range(ZoneStart + 0.5f, ZoneStart + ZoneLength - 0.5f));
            float h = rng.Range(0.8f, 1.8f);
            b.AddCone(p + new Vector3(0, h / 2 - 0.3f, 0), new Vector3(0.7f, h, 0.7f), i % 2 == 0 ? Color.FromBytes(255, 150, 40, 220) : Color.FromBytes(255, 220, 90, 230), null, 6);
        }

        return b.Build("BreathZone");
    });

    /// <summary>The shortest turn taking <paramref name="a"/> onto <paramref name="b"/> (both unit length).</summary>
    public static Quaternion FromTo(Vector3 a, Vector3 b)
    {
        float d = Vector3.Dot(a, b);
        if (d > 0.9999f)
        {
            return Quaternion.Identity;
        }

        if (d < -0.9999f)
        {
            var axis = MathF.Abs(a.X) < 0.9f ? Vector3.Cross(a, Vector3.UnitX) : Vector3.Cross(a, Vector3.UnitY);
            return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.PI);
        }

        return Quaternion.CreateFromAxisAngle(Vector3.Normalize(Vector3.Cross(a, b)), MathF.Acos(d));
    }

    private static readonly Lazy<Mesh> LineMesh = new(() => new MeshBuilder()
        .AddBox(new Vector3(0, 0.05f, BreathStart + BreathLength / 2), new Vector3(BreathWidth, 0.02f, BreathLength), Color.FromBytes(255, 60, 20))
        .AddBox(new Vector3(0, 0.06f, ZoneStart + ZoneLength / 2), new Vector3(ZoneWidth, 0.02f, 0.25f), Color.FromBytes(255, 200, 60))
        .AddBox(new Vector3(0, 0.06f, BreathStart + BreathLength), new Vector3(ZoneWidth, 0.02f, 0.3f), Color.FromBytes(255, 200, 60))
        .Build("BreathLine"));

    /// <summary>The breath's warning: a strip of the ground ahead of the dragon, turning with it.</summary>
    public static readonly SpawnTemplate BreathLine = new("LineWarning", s =>
    {
        var o = s.CreateObject("LineWarning");
        var mr = o.AddComponent<MeshRenderer>();
        mr.Mesh = LineMesh.Value;
        mr.Material = new Material(Color.White.WithAlpha(0.5f)) { Unlit = true };
        return o;
    });

    private static readonly Lazy<Mesh> ExplosionMesh = new(() => new MeshBuilder()
        .AddSphere(new Vector3(0, 0.6f, 0), new Vector3(3.0f, 2.0f, 3.0f), Color.FromBytes(255, 120, 40, 200), null, 12, 8)
        .AddSphere(new Vector3(0, 0.7f, 0), new Vector3(1.6f, 1.3f, 1.6f), Color.FromBytes(255, 235, 150), null, 10, 6)
        .AddRing(new Vector3(0, 0.05f, 0), 1.4f, 3.0f, Color.FromBytes(255, 200, 90))
        .Build("BiteExplosion"));

    /// <summary>The burst where the jaws close.</summary>
    public static readonly SpawnTemplate BiteExplosion = EffectBursts.Template("BiteExplosion", ExplosionMesh, 0.7f, new Vector3(1.8f, 1.3f, 1.8f), spin: 120f);

    private static readonly Lazy<Mesh> CircleMesh = new(() => new MeshBuilder()
        .AddRing(Vector3.Zero, 4.6f, 5.2f, Color.FromBytes(255, 140, 40))
        .AddRing(Vector3.Zero, 3.2f, 3.5f, Color.FromBytes(255, 210, 90))
        .AddDisc(new Vector3(0, -0.01f, 0), 3.2f, Color.FromBytes(255, 90, 30, 110), null, 24)
        .Build("DragonCircleLight"));

    private static readonly Lazy<Mesh> RuneMesh = new(() =>
    {
        var c = Color.FromBytes(255, 70, 50);
        var b = new MeshBuilder().AddRing(Vector3.Zero, 4.4f, 4.8f, c);
        for (int i = 0; i < 3; i++)
        {
            var yaw = Quaternion.CreateFromAxisAngle(Vector3.UnitY, i * MathF.PI * 2 / 3);
            b.AddBox(Vector3.Transform(new Vector3(0, 0, 1.2f), yaw), new Vector3(0.3f, 0.02f, 6.2f), c, yaw * Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2));
        }

        return b.Build("DragonRune");
    });

    /// <summary>The breath's tell: a glowing circle under the dragon that fades by itself.</summary>
    public static readonly SpawnTemplate CircleLight = Tell("CircleLight", CircleMesh, 60f);

    /// <summary>The bite's tell: a turning rune under the dragon that fades by itself.</summary>
    public static readonly SpawnTemplate Rune = Tell("Rune", RuneMesh, 200f);

    private static SpawnTemplate Tell(string name, Lazy<Mesh> mesh, float spin) => new(name, s =>
    {
        var o = s.CreateObject(name);
        var mr = o.AddComponent<MeshRenderer>();
        mr.Mesh = mesh.Value;
        mr.Material = new Material(Color.White.WithAlpha(0.8f)) { Unlit = true };
        var drift = o.AddComponent<AmbientDrift>();
        drift.degreesPerSecond = spin;
        drift.bobHeight = 0f;
        o.AddComponent<DestroyOverTime>().destroyTime = 2f;
        return o;
    });
}
