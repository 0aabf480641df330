using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Rendering;

namespace BossIsland.Content;

/// <summary>
/// The worm queen's body and clips: a pink worm of ringed segments rearing out of a coil on the ground,
/// each segment a bone of the one below it, and a crowned head with a round toothed mouth. Every attack
/// clip ends with "TurnIdle"; each damaging moment comes at least 1.5 s after its warning appears.
/// </summary>
public static class WormQueenContent
{
    public const int Segments = 5;

    /// <summary>The summons: the worm warnings appear, then the worms and the ring around her come up.</summary>
    public const float SummonWarn = 0.3f;
    public const float SummonHit = 1.9f;
    public const float SummonEnd = 2.8f;

    /// <summary>The fire blast: a wind-up, then the held breath, spat out at <see cref="FireBlastHit"/> into the held clip.</summary>
    public const float FireBlastWindUp = 0.8f;
    public const float FireBlastHit = 0.75f;
    public const float FireBlastEnd = 1.4f;

    public const float BiteHit = 1.55f;
    public const float BiteEnd = 2.4f;

    private static readonly Color Body = Palette.Pink;
    private static readonly Color Band = Color.FromBytes(205, 80, 135);
    private static readonly Color Belly = Color.FromBytes(255, 200, 215);
    private static readonly Color Mouth = Color.FromBytes(90, 20, 40);

    /// <summary>Builds the model under <paramref name="root"/>: "Coil", the chain "Seg0" … "Seg4", and "Head" on top.</summary>
    public static void BuildModel(Scene s, SceneObject root)
    {
        var coil = new MeshBuilder();
        for (int i = 0; i < 6; i++)
        {
            float a = 1.2f + i * 0.75f;
            float r = 1.9f - i * 0.08f;
            var p = new Vector3(MathF.Cos(a) * 2.2f, 0.9f - i * 0.04f, -1.6f + MathF.Sin(a) * 1.6f - i * 0.25f);
            coil.AddSphere(p, new Vector3(r * 1.9f, r * 1.3f, r * 1.9f), i % 2 == 0 ? Body : Band, null, 12, 8);
        }

        coil.AddCone(new Vector3(2.6f, 0.45f, -3.4f), new Vector3(0.9f, 1.6f, 0.9f), Band, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -1.3f), 8);
        Part(s, root, "Coil", Vector3.Zero, coil.Build("QueenCoil"));

        var parent = root;
        var at = new Vector3(0, 1.6f, -0.6f);
        for (int i = 0; i < Segments; i++)
        {
            float r = 1.55f - i * 0.12f;
            var seg = new MeshBuilder()
                .AddSphere(new Vector3(0, 0.55f, 0), new Vector3(r * 2f, 1.5f, r * 2f), i % 2 == 0 ? Body : Band, null, 14, 8)
                .AddCylinder(new Vector3(0, 0.05f, 0), new Vector3(r * 1.85f, 0.25f, r * 1.85f), Band, segments: 14)
                .AddSphere(new Vector3(0, 0.55f, r * 0.78f), new Vector3(r * 1.1f, 1.1f, 0.5f), Belly, null, 10, 6)
                .Build($"QueenSegment{i}");
            parent = Part(s, parent, $"Seg{i}", at, seg);
            at = new Vector3(0, 1.05f, 0.12f);
        }

        var head = new MeshBuilder()
            .AddSphere(new Vector3(0, 1.2f, 0.4f), new Vector3(2.9f, 2.5f, 2.8f), Body, null, 16, 10)
            .AddSphere(new Vector3(0, 0.9f, 1.4f), new Vector3(1.9f, 1.5f, 1.0f), Belly, null, 12, 8)
            .AddCylinder(new Vector3(0, 0.9f, 1.85f), new Vector3(1.2f, 0.3f, 1.2f), Mouth, Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2), 14)
            .AddSphere(new Vector3(-0.75f, 1.85f, 1.3f), 0.22f, Color.FromBytes(255, 230, 90))
            .AddSphere(new Vector3(0.75f, 1.85f, 1.3f), 0.22f, Color.FromBytes(255, 230, 90))
            .AddSphere(new Vector3(-0.78f, 1.88f, 1.48f), 0.1f, Color.Black)
            .AddSphere(new Vector3(0.78f, 1.88f, 1.48f), 0.1f, Color.Black);
        for (int i = 0; i < 8; i++)
        {
            // Teeth round the mouth, pointing in.
            float a = i * MathF.PI / 4;
            var dir = new Vector3(MathF.Cos(a), MathF.Sin(a), 0);
            var tilt = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, a + MathF.PI / 2);
            head.AddCone(new Vector3(0, 0.9f, 2.0f) + dir * 0.48f, new Vector3(0.16f, 0.32f, 0.16f), Color.White, tilt, 5);
        }

        head.AddCylinder(new Vector3(0, 2.45f, 0.2f), new Vector3(1.5f, 0.3f, 1.5f), Palette.Gold, segments: 12);
        for (int i = 0; i < 5; i++)
        {
            float a = (i - 2) * 0.45f;
            head.AddCone(new Vector3(MathF.Sin(a) * 0.7f, 2.85f, 0.2f + MathF.Cos(a) * 0.35f), new Vector3(0.28f, 0.8f, 0.28f), Palette.Gold, null, 5);
        }

        head.AddSphere(new Vector3(0, 2.8f, 0.95f), 0.16f, Palette.Gem);
        Part(s, parent, "Head", new Vector3(0, 0.9f, 0.2f), head.Build("QueenHead"));
    }

    private static SceneObject Part(Scene s, SceneObject parent, string name, Vector3 at, Mesh mesh)
    {
        var o = s.CreateObject(name, parent);
        o.Transform.LocalPosition = at;
        o.AddComponent<MeshRenderer>().Mesh = mesh;
        return o;
    }

    private static readonly Lazy<AnimatorController> Graph = new(Build);

    /// <summary>The queen's state graph, driven by the bools "idle", "move", "spawnWormAttack", "fireBlastAttack", "fireBlastAttackExtended", "biteAttack", "death".</summary>
    public static AnimatorController Controller => Graph.Value;

    private static AnimatorController Build()
    {
        var g = new AnimatorController("WormQueen");
        g.AddState("Idle", Idle());
        g.AddState("Move", Move());
        g.AddState("SpawnWorm", Summon());
        g.AddState("FireBlast", FireBlastWindUpClip());
        g.AddState("FireBlastExtended", FireBlastSpit());
        g.AddState("Bite", Bite());
        g.AddState("Death", Death());
        g.SetDefaultState("Idle");
        g.AddAnyStateTransition("Death").WhenBool("death", true);

        // Attacks start from rest or from the chase and play to their end; the wind-up holds its last pose
        // until the clip's own event lets the spit follow.
        foreach (var from in new[] { "Idle", "Move" })
        {
            g.AddTransition(from, "SpawnWorm").WhenBool("spawnWormAttack", true);
            g.AddTransition(from, "FireBlast").WhenBool("fireBlastAttack", true);
            g.AddTransition(from, "Bite").WhenBool("biteAttack", true);
        }

        g.AddTransition("Idle", "Move").WhenBool("move", true);
        g.AddTransition("Move", "Idle").WhenBool("idle", true);
        g.AddTransition("FireBlast", "FireBlastExtended").WhenBool("fireBlastAttackExtended", true);
        foreach (var attack in new[] { "SpawnWorm", "FireBlastExtended", "Bite" })
        {
            g.AddTransition(attack, "Idle").AtExitTime(1f).WithBlend(0.2f);
        }

        g.AddBool("idle").AddBool("move").AddBool("spawnWormAttack").AddBool("fireBlastAttack")
            .AddBool("fireBlastAttackExtended").AddBool("biteAttack").AddBool("death");
        return g;
    }

    /// <summary>Bends every segment by the same angles: the chain adds them up into a curve.</summary>
    private static void Bend(Rig rig, float forward, float side = 0, float twist = 0)
    {
        for (int i = 0; i < Segments; i++)
        {
            rig.Rotate(SegmentName(i), new Vector3(forward, twist, side));
        }
    }

    private static readonly string[] SegmentNames = { "Seg0", "Seg1", "Seg2", "Seg3", "Seg4" };

    private static string SegmentName(int i) => SegmentNames[i];

    private static AnimationClip Idle() => new AnimationClip("Idle", 2.4f, loop: true).WithPose((rig, t) =>
    {
        float w = t / 2.4f * 2 * MathF.PI;
        for (int i = 0; i < Segments; i++)
        {
            rig.Rotate(SegmentName(i), new Vector3(MathF.Sin(w - i * 0.7f) * 2.5f, 0, MathF.Sin(w * 0.5f - i * 0.9f) * 4f));
        }

        rig.RotateY("Head", MathF.Sin(w) * 12f);
        rig.ScaleBy("Coil", 1f + MathF.Sin(w) * 0.03f);
    });

    private static AnimationClip Move() => new AnimationClip("Move", 0.9f, loop: true).WithPose((rig, t) =>
    {
        // A wave runs up the body as she hauls herself along.
        float w = t / 0.9f * 2 * MathF.PI;
        for (int i = 0; i < Segments; i++)
        {
            rig.Rotate(SegmentName(i), new Vector3(MathF.Sin(w - i * 1.1f) * 8f, 0, MathF.Cos(w - i * 0.8f) * 5f));
        }

        rig.Offset("Coil", new Vector3(0, MathF.Abs(MathF.Sin(w)) * 0.25f, 0));
        rig.RotateX("Head", MathF.Sin(w + 1f) * 8f);
    });

    private static readonly PoseCurve SummonBend = new((0f, 0f), (0.6f, -9f), (SummonHit - 0.2f, -10f), (SummonHit, 9f), (SummonHit + 0.4f, 7f), (SummonEnd, 0f));

    private static AnimationClip Summon() => new AnimationClip("SpawnWormAttack", SummonEnd)
        .AddEvent(SummonWarn, "SpawnWormEffect")
        .AddEvent(SummonHit, "SpawnWormsEnable")
        .AddEvent(SummonEnd - 0.02f, "TurnIdle")
        .WithPose((rig, t) =>
        {
            // Rears up and shakes (calling the brood), then throws herself at the ground.
            float shake = t > 0.6f && t < SummonHit - 0.2f ? MathF.Sin(t * 40f) * 3f : 0f;
            Bend(rig, SummonBend.Evaluate(t), shake);
            rig.RotateX("Head", -SummonBend.Evaluate(t) * 1.5f);
            rig.ScaleBy("Head", 1f + (t > 0.6f && t < SummonHit ? 0.08f : 0f));
            rig.Offset("Coil", new Vector3(0, t > SummonHit && t < SummonHit + 0.2f ? -0.2f : 0f, 0));
        });

    private static AnimationClip FireBlastWindUpClip() => new AnimationClip("FireBlastAttack", FireBlastWindUp)
        .AddEvent(FireBlastWindUp - 0.02f, "FireBlastAttackExtended")
        .WithPose((rig, t) =>
        {
            float k = MathUtil.Clamp01(t / FireBlastWindUp);
            Bend(rig, -7f * k);
            rig.RotateX("Head", -20f * k);
            rig.ScaleBy("Head", 1f + 0.12f * k);
        });

    private static readonly PoseCurve SpitBend = new((0f, -7f), (FireBlastHit - 0.15f, -9f), (FireBlastHit, 6f), (FireBlastHit + 0.3f, 4f), (FireBlastEnd, 0f));

    private static AnimationClip FireBlastSpit() => new AnimationClip("FireBlastAttackExtended", FireBlastEnd)
        .AddEvent(FireBlastHit, "FireBlastAttackEnable")
        .AddEvent(FireBlastEnd - 0.02f, "TurnIdle")
        .WithPose((rig, t) =>
        {
            // The held breath swells the head until she spits.
            float swell = t < FireBlastHit ? 0.12f + 0.1f * t / FireBlastHit : MathF.Max(0f, 0.22f - (t - FireBlastHit) * 0.5f);
            float b = SpitBend.Evaluate(t);
            Bend(rig, b, t < FireBlastHit ? MathF.Sin(t * 35f) * 1.5f : 0f);
            rig.RotateX("Head", t < FireBlastHit ? -20f : -20f + MathF.Min(1f, (t - FireBlastHit) / 0.1f) * 35f * MathF.Max(0f, 1f - (t - FireBlastHit) / 0.6f));
            rig.ScaleBy("Head", 1f + swell);
        });

    private static readonly PoseCurve BiteBend = new((0f, 0f), (1.2f, -10f), (BiteHit - 0.05f, 14f), (BiteHit + 0.35f, 12f), (BiteEnd, 0f));

    private static AnimationClip Bite() => new AnimationClip("BiteAttack", BiteEnd)
        .AddEvent(BiteHit, "BiteAttackEnable")
        .AddEvent(BiteEnd - 0.02f, "TurnIdle")
        .WithPose((rig, t) =>
        {
            // Draws back, then lunges and snaps down on the marked ground.
            float b = BiteBend.Evaluate(t);
            Bend(rig, b);
            rig.RotateX("Head", b * 1.2f);
            rig.ScaleBy("Head", t > BiteHit - 0.1f && t < BiteHit + 0.2f ? 1.12f : 1f);
        });

    private static AnimationClip Death() => new AnimationClip("Death", 2f).WithPose((rig, t) =>
    {
        // Topples forward, segment after segment, and sags into the ground.
        for (int i = 0; i < Segments; i++)
        {
            float k = MathUtil.Clamp01((t - i * 0.12f) / 1.1f);
            rig.RotateX(SegmentName(i), 17f * k * k);
        }

        float sink = MathUtil.Clamp01(t / 1.8f);
        rig.Offset("Seg0", new Vector3(0, -0.9f * sink, 0));
        rig.RotateZ("Head", 25f * sink);
        rig.ScaleBy("Coil", 1f - 0.25f * sink);
    });
}
