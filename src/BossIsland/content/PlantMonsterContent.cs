using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Rendering;

namespace BossIsland.Content;

/// <summary>
/// The plant monster's body and clips: a mound of roots and leaves, a thick stem, two great leaf blades it
/// slams with, and a flower head with a toothed mouth. A single slam's blow falls <see cref="SlamHit"/> after
/// the "meleeAttack" trigger, about 0.93 s after its rhombus appears: within the attack (the routine returns
/// the plant to rest 1 s after the trigger) and while the rhombus, which lives 1 s, still shows. In the four slams of the ranged melee (told
/// apart by "idle", which the turns clear) it falls <see cref="RangeSlamHit"/> after the trigger, before the
/// next turn begins. The casts' blow falls <see cref="CastHit"/> after "castAttack".
/// </summary>
public static class PlantMonsterContent
{
    public const float SlamHit = 0.42f;
    public const float SlamEnd = 0.9f;
    public const float RangeSlamHit = 0.95f;
    public const float RangeSlamEnd = 1.12f;
    public const float CastHit = 0.6f;
    public const float CastEnd = 1.3f;

    private static readonly Color Stem = Color.FromBytes(60, 130, 60);
    private static readonly Color StemDark = Palette.JungleDark;
    private static readonly Color Petal = Color.FromBytes(200, 40, 70);
    private static readonly Color PetalTip = Color.FromBytes(255, 140, 90);
    private static readonly Color Mouth = Color.FromBytes(70, 10, 30);

    /// <summary>Builds the model under <paramref name="root"/>: "Roots", "Stem" with "Head", "LeafL" and "LeafR".</summary>
    public static void BuildModel(Scene s, SceneObject root)
    {
        var roots = new MeshBuilder().AddCylinder(new Vector3(0, 0.3f, 0), new Vector3(5f, 0.6f, 5f), Palette.Dirt, segments: 18, topScale: 0.8f);
        for (int i = 0; i < 7; i++)
        {
            var yaw = Quaternion.CreateFromAxisAngle(Vector3.UnitY, i * MathF.PI * 2 / 7 + 0.2f);
            var dir = Vector3.Transform(Vector3.UnitZ, yaw);
            roots.AddCapsule(dir * 2.6f + new Vector3(0, 0.25f, 0), 0.28f, 2.6f, Palette.Wood, yaw * Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2 - 0.15f), 8);
            roots.AddSphere(dir * 1.6f + new Vector3(0, 0.6f, 0), new Vector3(1.4f, 0.35f, 2.6f), Palette.Leaf, yaw * Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.35f), 8, 5);
        }

        Part(s, root, "Roots", Vector3.Zero, roots.Build("PlantRoots"));

        var stem = Part(s, root, "Stem", new Vector3(0, 0.7f, 0), new MeshBuilder()
            .AddCylinder(new Vector3(0, 1.6f, 0), new Vector3(1.3f, 3.2f, 1.3f), Stem, segments: 12, topScale: 0.7f)
            .AddCylinder(new Vector3(0, 0.9f, 0), new Vector3(1.45f, 0.25f, 1.45f), StemDark, segments: 12)
            .AddCylinder(new Vector3(0, 2.2f, 0), new Vector3(1.15f, 0.25f, 1.15f), StemDark, segments: 12)
            .AddCone(new Vector3(0.7f, 1.4f, 0), new Vector3(0.3f, 0.8f, 0.3f), StemDark, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -1.1f), 5)
            .AddCone(new Vector3(-0.65f, 2.5f, 0.1f), new Vector3(0.3f, 0.8f, 0.3f), StemDark, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 1.1f), 5)
            .Build("PlantStem"));

        var head = new MeshBuilder()
            .AddSphere(new Vector3(0, 1.1f, 0.1f), new Vector3(3.2f, 2.4f, 3f), Petal, null, 16, 10)
            .AddSphere(new Vector3(0, 0.9f, 1.35f), new Vector3(2.2f, 1.1f, 0.7f), Mouth, null, 12, 6);
        for (int i = 0; i < 7; i++)
        {
            float x = (i - 3) * 0.3f;
            head.AddCone(new Vector3(x, 1.38f, 1.55f), new Vector3(0.2f, 0.38f, 0.2f), Palette.Snow, Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI), 5);
            head.AddCone(new Vector3(x, 0.45f, 1.5f), new Vector3(0.18f, 0.3f, 0.18f), Palette.Snow, null, 5);
        }

        for (int i = 0; i < 8; i++)
        {
            var yaw = Quaternion.CreateFromAxisAngle(Vector3.UnitY, i * MathF.PI / 4);
            var dir = Vector3.Transform(Vector3.UnitZ, yaw);
            head.AddSphere(dir * 1.6f + new Vector3(0, 2.1f, -0.1f), new Vector3(1f, 0.25f, 1.9f), i % 2 == 0 ? PetalTip : Petal, yaw * Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.6f), 8, 4);
        }

        head.AddSphere(new Vector3(-0.7f, 1.9f, 1.1f), 0.2f, Color.FromBytes(255, 240, 120));
        head.AddSphere(new Vector3(0.7f, 1.9f, 1.1f), 0.2f, Color.FromBytes(255, 240, 120));
        Part(s, stem, "Head", new Vector3(0, 3.1f, 0), head.Build("PlantHead"));

        var blade = new MeshBuilder()
            .AddCapsule(new Vector3(0, 0.9f, 0), 0.2f, 1.8f, StemDark, null, 8)
            .AddSphere(new Vector3(0, 2.8f, 0.2f), new Vector3(1.6f, 3.2f, 0.35f), Palette.Leaf, null, 10, 6)
            .AddBox(new Vector3(0, 2.8f, 0.32f), new Vector3(0.1f, 2.8f, 0.05f), Color.FromBytes(150, 220, 120))
            .Build("PlantBlade");
        var left = Part(s, stem, "LeafL", new Vector3(-0.7f, 2f, 0.2f), blade);
        left.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.9f);
        var right = Part(s, stem, "LeafR", new Vector3(0.7f, 2f, 0.2f), blade);
        right.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -0.9f);
    }

    private static SceneObject Part(Scene s, SceneObject parent, string name, Vector3 at, Mesh mesh)
    {
        var o = s.CreateObject(name, parent);
        o.Transform.LocalPosition = at;
        o.AddComponent<MeshRenderer>().Mesh = mesh;
        return o;
    }

    private static readonly Lazy<AnimatorController> Graph = new(Build);

    /// <summary>The plant's state graph: bools "idle", "move", "death"; triggers "meleeAttack", "castAttack".</summary>
    public static AnimatorController Controller => Graph.Value;

    private static AnimatorController Build()
    {
        var g = new AnimatorController("PlantMonster");
        g.AddState("Idle", Idle());
        g.AddState("Move", Move());
        g.AddState("Slam", Slam("MeleeAttack", SlamHit, SlamEnd));
        g.AddState("RangeSlam", Slam("RangeMeleeAttack", RangeSlamHit, RangeSlamEnd));
        g.AddState("Cast", Cast());
        g.AddState("Death", Death());
        g.SetDefaultState("Idle");
        g.AddAnyStateTransition("Death").WhenBool("death", true);
        // A single slam comes from rest ("idle" still set); each of the four in a row starts its clip again.
        g.AddAnyStateTransition("Slam").WhenTrigger("meleeAttack").WhenBool("idle", true).WithBlend(0.08f);
        g.AddAnyStateTransition("RangeSlam").WhenTrigger("meleeAttack").AllowSelf().WithBlend(0.08f);
        g.AddAnyStateTransition("Cast").WhenTrigger("castAttack").WithBlend(0.08f);
        g.AddTransition("Idle", "Move").WhenBool("move", true);
        g.AddTransition("Move", "Idle").WhenBool("move", false);
        g.AddTransition("Slam", "Idle").AtExitTime(1f).WithBlend(0.15f);
        g.AddTransition("RangeSlam", "Idle").AtExitTime(1f).WithBlend(0.15f);
        g.AddTransition("Cast", "Idle").AtExitTime(1f).WithBlend(0.2f);
        g.AddBool("idle").AddBool("move").AddBool("death").AddTrigger("meleeAttack").AddTrigger("castAttack");
        return g;
    }

    private static AnimationClip Idle() => new AnimationClip("Idle", 2.6f, loop: true).WithPose((rig, t) =>
    {
        float w = t / 2.6f * 2 * MathF.PI;
        rig.RotateZ("Stem", MathF.Sin(w) * 4f);
        rig.RotateX("Stem", MathF.Sin(w * 0.5f) * 2f);
        rig.RotateX("Head", MathF.Sin(w + 1f) * 6f);
        rig.RotateX("LeafL", MathF.Sin(w) * 8f);
        rig.RotateX("LeafR", MathF.Sin(w + 1.5f) * 8f);
        rig.ScaleBy("Head", 1f + MathF.Sin(w * 2f) * 0.03f);
    });

    private static AnimationClip Move() => new AnimationClip("Move", 0.8f, loop: true).WithPose((rig, t) =>
    {
        // It hauls itself along on its roots: the mound heaves and the stem rocks.
        float w = t / 0.8f * 2 * MathF.PI;
        rig.Offset("Roots", new Vector3(0, MathF.Abs(MathF.Sin(w)) * 0.3f, 0));
        rig.ScaleBy("Roots", 1f + MathF.Sin(w * 2f) * 0.05f);
        rig.Offset("Stem", new Vector3(0, MathF.Abs(MathF.Sin(w)) * 0.3f, 0));
        rig.RotateX("Stem", MathF.Sin(w) * 7f);
        rig.RotateZ("Stem", MathF.Cos(w) * 5f);
        rig.RotateX("LeafL", MathF.Sin(w) * 25f);
        rig.RotateX("LeafR", -MathF.Sin(w) * 25f);
    });

    private static AnimationClip Slam(string name, float hit, float end)
    {
        // A short slam rears back in proportion; a long one holds the raised blades before the blow.
        float rear = MathF.Min(0.6f, hit - 0.2f);
        var lean = new PoseCurve((0f, 0f), (rear, -22f), (hit - 0.12f, -24f), (hit, 32f), (end, 20f));
        var blades = new PoseCurve((0f, 0f), (rear, -130f), (hit - 0.12f, -140f), (hit, 55f), (end, 40f));
        return new AnimationClip(name, end)
            .AddEvent(hit, "MeleeAttackPoint")
            .AddEvent(end - 0.02f, "endOfAnim")
            .WithPose((rig, t) =>
            {
                // Rears back with both blades raised, then brings them down ahead of it.
                rig.RotateX("Stem", lean.Evaluate(t));
                rig.RotateX("LeafL", blades.Evaluate(t));
                rig.RotateX("LeafR", blades.Evaluate(t));
                rig.RotateX("Head", lean.Evaluate(t) * 0.5f);
            });
    }

    private static readonly PoseCurve CastGather = new((0f, 0f), (CastHit - 0.1f, 1f), (CastHit, 1f), (CastHit + 0.25f, -0.4f), (CastEnd, 0f));

    private static AnimationClip Cast() => new AnimationClip("CastAttack", CastEnd)
        .AddEvent(CastHit, "CastAttackPoint")
        .AddEvent(CastEnd - 0.02f, "endOfAnim")
        .WithPose((rig, t) =>
        {
            // Spreads its blades and swells its head, then lets the burst go and shudders.
            float k = CastGather.Evaluate(t);
            rig.RotateZ("LeafL", 50f * k);
            rig.RotateZ("LeafR", -50f * k);
            rig.RotateX("Head", -25f * k);
            rig.ScaleBy("Head", 1f + 0.2f * MathF.Max(0f, k));
            rig.Offset("Stem", new Vector3(0, 0.4f * k, 0));
            if (t > CastHit && t < CastHit + 0.4f)
            {
                rig.RotateZ("Stem", MathF.Sin(t * 60f) * 4f);
            }
        });

    private static AnimationClip Death() => new AnimationClip("Death", 2f).WithPose((rig, t) =>
    {
        // Wilts: the stem droops, the head hangs, the blades fall and the mound shrinks.
        float k = MathUtil.Clamp01(t / 1.6f);
        float e = k * k * (3 - 2 * k);
        rig.RotateX("Stem", 65f * e);
        rig.RotateX("Head", 40f * e);
        rig.RotateX("LeafL", 60f * e);
        rig.RotateX("LeafR", 60f * e);
        rig.RotateZ("LeafL", -40f * e);
        rig.RotateZ("LeafR", 40f * e);
        rig.Offset("Stem", new Vector3(0, -0.6f * e, 0));
        rig.ScaleBy("Roots", 1f - 0.2f * e);
    });
}
