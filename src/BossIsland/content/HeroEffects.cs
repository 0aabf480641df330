/*
 * Builds the bullet and the short effects that the hero's moves spawn. Each template is a factory
 * that takes a scene and returns a new root object. The meshes sit in lazy fields, built when a
 * factory first reads them and then shared by later spawns, while the bullet's materials are new
 * each time. Roll, dash and hit go through EffectBursts.Create; the bullet is put together by
 * hand, and only the hit effect gets an EffectLifetime here.
 */
using System.Numerics;
using BossIsland.Effects;
using BossIsland.Player;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;

namespace BossIsland.Content;

/// <summary>The hero's spawn templates: the skill 1 bullet and the roll, dash and hit effects.</summary>
public static class HeroEffects
{
    /// <summary>Seconds the hit effect shows before it removes itself.</summary>
    public const float HitEffectLife = 0.5f;

    private static readonly Color BulletCore = Color.FromBytes(230, 250, 255);
    private static readonly Color BulletGlow = Color.FromBytes(90, 200, 255);
    private static readonly Color Dust = Color.FromBytes(235, 225, 200);
    private static readonly Color DashStreak = Color.FromBytes(150, 110, 255);
    private static readonly Color Spark = Color.FromBytes(255, 90, 80);

    private static readonly Lazy<Mesh> BulletCoreMesh = new(() => new MeshBuilder()
        .AddSphere(Vector3.Zero, 0.32f, BulletCore, 12, 8)
        .Build("SkillBulletCore"));

    /// <summary>
    /// The quarter turn about X takes the cone's +Y axis to -Z, so it lies on the tail side of a
    /// bullet facing +Z.
    /// </summary>
    private static readonly Lazy<Mesh> BulletGlowMesh = new(() => new MeshBuilder()
        .AddSphere(Vector3.Zero, 0.62f, BulletGlow, 12, 8)
        .AddCone(new Vector3(0, 0, -0.9f), new Vector3(0.9f, 1.4f, 0.9f), BulletGlow, Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2), 10)
        .Build("SkillBulletGlow"));

    private static readonly Lazy<Mesh> RollDustMesh = new(() =>
    {
        var b = new MeshBuilder().AddRing(new Vector3(0, 0.05f, 0), 0.7f, 1.25f, Dust, null, 28);
        for (int i = 0; i < 8; i++)
        {
            // Puffs stand 45 degrees apart on a circle of radius 1.1 whose centre is pushed back
            // to z = -0.4. For i = 0 the angle is 0.2, giving x about 0.22 and z about 0.68.
            float a = i * MathF.PI * 2 / 8 + 0.2f;
            b.AddSphere(new Vector3(MathF.Sin(a) * 1.1f, 0.25f, MathF.Cos(a) * 1.1f - 0.4f), 0.22f, Dust, 8, 5);
        }

        return b.Build("RollDust");
    });

    // Speed lines along the dash's path (the hero's forward axis, +Z) and a ring where it pushed off.
    private static readonly Lazy<Mesh> DashMesh = new(() =>
    {
        // Turns +Y to +Z, so the 5-unit Y size of each cylinder becomes its length along the dash.
        var along = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
        var b = new MeshBuilder().AddRing(new Vector3(0, 0.06f, 0), 0.9f, 1.6f, DashStreak, null, 28);
        float[] xs = { -0.55f, 0f, 0.55f };
        float[] ys = { 0.6f, 1.2f, 0.9f };
        for (int i = 0; i < xs.Length; i++)
        {
            b.AddCylinder(new Vector3(xs[i], ys[i], 2.6f), new Vector3(0.12f, 5f, 0.12f), DashStreak, along, 6, topScale: 0.15f);
        }

        return b.Build("DashStreaks");
    });

    private static readonly Lazy<Mesh> HitSparkMesh = new(() =>
    {
        var b = new MeshBuilder().AddSphere(Vector3.Zero, 0.35f, Color.White, 10, 6);
        for (int i = 0; i < 10; i++)
        {
            float yaw = i * MathF.PI * 2 / 10;
            // Even spikes tilt below the horizontal and odd ones above it. Added to the quarter
            // turn, 0.45 gives a direction with y about -0.43, and -0.35 gives y about 0.34.
            float pitch = (i % 2 == 0 ? 0.45f : -0.35f);
            var rot = Quaternion.CreateFromYawPitchRoll(yaw, MathF.PI / 2 + pitch, 0);
            // Offset and cone share one rotation, so each spike points straight out from the
            // centre.
            var dir = Vector3.Transform(Vector3.UnitY, rot);
            b.AddCone(dir * 0.6f, new Vector3(0.16f, 0.9f, 0.16f), Spark, rot, 4);
        }

        return b.Build("HitSparks");
    });

    /// <summary>The skill 1 bullet: a glowing ball on a body without gravity, with a trigger ball to hit with.</summary>
    public static readonly SpawnTemplate SkillBullet = new("SkillBullet", s =>
    {
        var o = s.CreateObject("SkillBullet");
        var body = o.AddComponent<PhysicsBody>();
        body.UseGravity = false;
        body.Mass = 1f;
        // Keeps physics from turning the body, which would swing the glow's tail round with it.
        body.FreezeRotation = true;
        var hit = o.AddComponent<SphereCollider>();
        hit.Radius = 0.6f;
        hit.IsTrigger = true;
        o.AddComponent<PlayerBulletSkillAttack>().fireworkParticles = Templates.HitSparks;
        o.AddComponent<MeshRenderer>().Mesh = BulletCoreMesh.Value;
        o.GetComponent<MeshRenderer>()!.Material = new Material(Color.White) { Unlit = true };
        // A child object, so the bobbing below moves only the glow and not the body or its
        // collider.
        var glow = s.CreateObject("Glow", o);
        var mr = glow.AddComponent<MeshRenderer>();
        mr.Mesh = BulletGlowMesh.Value;
        mr.Material = new Material(Color.White.WithAlpha(0.45f)) { Unlit = true };
        var pulse = glow.AddComponent<AmbientDrift>();
        pulse.degreesPerSecond = 0;
        pulse.bobHeight = 0.06f;
        pulse.bobPeriod = 0.25f;
        return o;
    });

    /// <summary>A ring of dust kicked up where a roll starts.</summary>
    public static readonly SpawnTemplate RollEffect = new("RollEffect", s =>
        EffectBursts.Create(s, "RollEffect", RollDustMesh.Value, 0.75f, 0.7f, new Vector3(1.5f, 1.2f, 1.5f), spin: 0));

    /// <summary>Speed lines along the path of the dash attack.</summary>
    public static readonly SpawnTemplate DashEffect = new("DashEffect", s =>
        EffectBursts.Create(s, "DashEffect", DashMesh.Value, 0.75f, 0.9f, new Vector3(1f, 1f, 1.2f), spin: 0));

    /// <summary>A red flash of sparks where the hero is struck; it removes itself.</summary>
    public static readonly SpawnTemplate HitEffect = new("HitEffect", s =>
    {
        // The duration argument comes to 0.5 * 0.9 = 0.45, so it follows HitEffectLife and stays
        // below the lifetime set next.
        var o = EffectBursts.Create(s, "HitEffect", HitSparkMesh.Value, 0.9f, HitEffectLife * 0.9f, new Vector3(1.8f), spin: 240);
        o.AddComponent<EffectLifetime>().life = HitEffectLife;
        return o;
    });
}
