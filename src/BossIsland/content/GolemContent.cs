/*
 * Builds a golem's body from simple meshes and supplies the animation graph that moves it.
 * BuildModel hangs named parts under a hips object, and the clips pose those same parts by name,
 * so both sides must agree on the names and on where the joints sit. Controller hands out one of
 * two graphs, each made on first request and then shared by the golems of that kind. The timing
 * constants feed both the pose formulas and the events the clips send, which keeps the visible
 * strike and its event together.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Rendering;

namespace BossIsland.Content;

/// <summary>
/// The golems' bodies (a torso with the head, two arms, two legs, each pivoted at its joint) and
/// their clips. Every attack clip ends with "TurnIdle"; the damaging moment of each attack comes
/// 1.5 s after the warning appears, so a player who watches it can leave the marked area.
/// </summary>
public static class GolemContent
{
    /// <summary>When the punch lands (the explosion and the ring volume), in seconds into the clip.</summary>
    public const float PunchHit = 1.55f;
    /// <summary>
    /// The punch's last pose keys are counted back from this end, so it must stay above PunchHit +
    /// 0.4 or the keys fall out of time order.
    /// </summary>
    public const float PunchEnd = 2.4f;
    public const float SpinEffect = 0.4f;
    /// <summary>
    /// The torso starts turning 0.3 s earlier, at 1.3 s, so the turn is already under way when the
    /// hit event fires.
    /// </summary>
    public const float SpinHit = 1.6f;
    public const float SpinEnd = 2.9f;
    public const float ShockWaveHit = 1.5f;
    public const float ShockWaveEnd = 2.3f;

    /// <summary>
    /// These go into the meshes as they are built, not into a material, and BuildModel makes its
    /// meshes anew on each call.
    /// </summary>
    public readonly record struct Colors(Color Body, Color Accent, Color Eyes);

    public static readonly Colors Red = new(Color.FromBytes(190, 70, 60), Color.FromBytes(120, 60, 50), Color.FromBytes(255, 200, 80));
    public static readonly Colors Blue = new(Color.FromBytes(70, 110, 190), Color.FromBytes(50, 70, 130), Color.FromBytes(140, 240, 255));

    /// <summary>Builds the model under <paramref name="root"/>: "Torso" (with the head), "ArmL", "ArmR", "LegL", "LegR".</summary>
    public static void BuildModel(Scene s, SceneObject root, Colors c)
    {
        // The arms, legs and torso are siblings under this object: moving it carries the whole
        // body, while turning "Torso" leaves the arms where they are. Its height of 1.8 is the
        // length of a leg, which puts the soles at the root's own height.
        var hips = s.CreateObject("Hips", root);
        hips.Transform.LocalPosition = new Vector3(0, 1.8f, 0);
        // The front is +Z. The head's front face lies at z = 0.3 + 0.7 = 1.0, and the eyes are
        // centred at 1.01 so that they stand out of it instead of being buried.
        Part(s, hips, "Torso", Vector3.Zero, new MeshBuilder()
            .AddBox(new Vector3(0, 1.4f, 0), new Vector3(3.2f, 2.8f, 2.2f), c.Body, Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.1f))
            .AddBox(new Vector3(0, 1.4f, -0.2f), new Vector3(2.6f, 2.2f, 1.9f), c.Accent)
            .AddBox(new Vector3(0, 3.2f, 0.3f), new Vector3(1.6f, 1.3f, 1.4f), c.Body)
            .AddBox(new Vector3(-0.35f, 3.3f, 1.01f), new Vector3(0.3f, 0.2f, 0.05f), c.Eyes)
            .AddBox(new Vector3(0.35f, 3.3f, 1.01f), new Vector3(0.3f, 0.2f, 0.05f), c.Eyes)
            .AddSphere(new Vector3(0, 1.5f, 1.12f), new Vector3(0.8f, 0.8f, 0.2f), c.Eyes, null, 10, 6)
            .AddBox(new Vector3(-1.1f, 2.9f, -0.4f), new Vector3(0.7f, 0.6f, 0.7f), c.Accent)
            .AddBox(new Vector3(1.2f, 2.7f, -0.5f), new Vector3(0.6f, 0.5f, 0.6f), c.Accent)
            .Build("GolemTorso"));
        // The box hangs from y = 0 down to -2.8, so the mesh origin is the shoulder and a rotation
        // swings the arm from there. One mesh serves both sides.
        var arm = new MeshBuilder()
            .AddBox(new Vector3(0, -1.4f, 0), new Vector3(1.1f, 2.8f, 1.1f), c.Body)
            .AddBox(new Vector3(0, -3.0f, 0.1f), new Vector3(1.5f, 1.3f, 1.5f), c.Accent)
            .Build("GolemArm");
        Part(s, hips, "ArmL", new Vector3(-2.2f, 2.6f, 0.2f), arm);
        Part(s, hips, "ArmR", new Vector3(2.2f, 2.6f, 0.2f), arm);
        // Spans y = 0 to -1.8 with the origin at the hip joint; a longer leg needs the hips raised
        // by the same amount.
        var leg = new MeshBuilder()
            .AddBox(new Vector3(0, -0.9f, 0), new Vector3(1.1f, 1.8f, 1.2f), c.Body)
            .Build("GolemLeg");
        Part(s, hips, "LegL", new Vector3(-0.9f, 0, 0), leg);
        Part(s, hips, "LegR", new Vector3(0.9f, 0, 0), leg);
    }

    private static void Part(Scene s, SceneObject parent, string name, Vector3 at, Mesh mesh)
    {
        var o = s.CreateObject(name, parent);
        o.Transform.LocalPosition = at;
        o.AddComponent<MeshRenderer>().Mesh = mesh;
    }

    /// <summary>
    /// Lazy runs Build once, even if several threads ask together. The resulting graph is shared,
    /// so changing it later would change it for every golem using it.
    /// </summary>
    private static readonly Lazy<AnimatorController> RedController = new(() => Build(shockWave: false));
    private static readonly Lazy<AnimatorController> BlueController = new(() => Build(shockWave: true));

    /// <summary>The golem's state graph, driven by the bools "idle", "move", "punchAttack", "spinAttack", ("shockWaveAttack"), "death".</summary>
    public static AnimatorController Controller(bool shockWave) => shockWave ? BlueController.Value : RedController.Value;

    private static AnimatorController Build(bool shockWave)
    {
        var g = new AnimatorController(shockWave ? "BlueGolem" : "RedGolem");
        g.AddState("Idle", Idle());
        g.AddState("Move", Walk());
        g.AddState("Punch", Punch());
        g.AddState("Spin", Spin());
        g.AddState("Death", Death());
        // The state, the transition and the bool of the shock wave hang on the same flag; the red
        // graph has none of the three.
        if (shockWave)
        {
            g.AddState("ShockWave", ShockWave());
        }

        g.SetDefaultState("Idle");
        // A state is entered on its own bool alone, and no condition checks that the others are
        // false, so two bools set at once make two transitions eligible. There are no exit
        // transitions either: an attack is left only when another bool calls for it.
        g.AddAnyStateTransition("Death").WhenBool("death", true);
        g.AddAnyStateTransition("Punch").WhenBool("punchAttack", true);
        g.AddAnyStateTransition("Spin").WhenBool("spinAttack", true);
        if (shockWave)
        {
            g.AddAnyStateTransition("ShockWave").WhenBool("shockWaveAttack", true);
        }

        g.AddAnyStateTransition("Move").WhenBool("move", true);
        g.AddAnyStateTransition("Idle").WhenBool("idle", true);
        g.AddBool("idle").AddBool("move").AddBool("punchAttack").AddBool("spinAttack").AddBool("death");
        if (shockWave)
        {
            g.AddBool("shockWaveAttack");
        }

        return g;
    }

    private static AnimationClip Idle() => new AnimationClip("Idle", 2.4f, loop: true).WithPose((rig, t) =>
    {
        // One full sine over the 2.4 s clip, so the loop ends in the pose it began with. The
        // divisor must match the clip length.
        float b = MathF.Sin(t / 2.4f * 2 * MathF.PI);
        rig.Offset("Hips", new Vector3(0, b * 0.08f, 0));
        rig.RotateX("ArmL", b * 4f);
        rig.RotateX("ArmR", -b * 4f);
    });

    private static AnimationClip Walk() => new AnimationClip("Move", 1.1f, loop: true).WithPose((rig, t) =>
    {
        float s = MathF.Sin(t / 1.1f * 2 * MathF.PI);
        rig.RotateX("LegL", s * 28f);
        rig.RotateX("LegR", -s * 28f);
        rig.RotateX("ArmL", -s * 22f);
        rig.RotateX("ArmR", s * 22f);
        // The absolute value lifts the hips twice per cycle, once for each step: at a quarter of
        // the clip s is 1 and at three quarters it is -1, and both give 0.18.
        rig.Offset("Hips", new Vector3(0, MathF.Abs(s) * 0.18f, 0));
        rig.RotateZ("Torso", s * 3f);
    });

    /// <summary>
    /// The arm rises to -170 degrees by 1.45 s, then swings 130 degrees in the last 0.1 s before
    /// the hit. PunchHit must stay above 1.2, or its wind-up key would come before the one at 1.1
    /// s.
    /// </summary>
    private static readonly PoseCurve PunchArm = new((0f, 0f), (1.1f, -160f), (PunchHit - 0.1f, -170f), (PunchHit, -40f), (PunchEnd - 0.4f, -35f), (PunchEnd, 0f));
    private static readonly PoseCurve PunchLean = new((0f, 0f), (1.1f, -10f), (PunchHit, 22f), (PunchEnd - 0.4f, 18f), (PunchEnd, 0f));

    /// <summary>
    /// "TurnIdle" is sent at 2.38 s, just inside the clip, and moves along when PunchEnd changes.
    /// </summary>
    private static AnimationClip Punch() => new AnimationClip("PunchAttack", PunchEnd)
        .AddEvent(PunchHit, "PunchAttackEnable")
        .AddEvent(PunchEnd - 0.02f, "TurnIdle")
        .WithPose((rig, t) =>
        {
            rig.RotateX("ArmR", PunchArm.Evaluate(t));
            rig.RotateX("ArmL", PunchArm.Evaluate(t) * 0.9f);
            rig.RotateX("Torso", PunchLean.Evaluate(t));
        });

    private static AnimationClip Spin() => new AnimationClip("SpinAttack", SpinEnd)
        .AddEvent(SpinEffect, "SpinAttackEffect")
        .AddEvent(SpinHit, "SpinAttackEnable")
        .AddEvent(SpinEnd - 0.02f, "TurnIdle")
        .WithPose((rig, t) =>
        {
            // Arms out while winding up, then two full turns of the upper body.
            float raise = MathF.Min(1f, t / 0.6f);
            // Raise reaches 1 at 0.6 s and stays there, so the clip ends with the arms still out
            // and the hips still lowered by 0.25.
            rig.RotateZ("ArmL", -80f * raise);
            rig.RotateZ("ArmR", 80f * raise);
            // Runs from 0 to 1 between 1.3 s and 2.3 s. At the hit, 1.6 s, it is 0.3, a turn of
            // 216 degrees; it ends on 720, which faces forward again.
            float turn = t < SpinHit - 0.3f ? 0f : MathF.Min(1f, (t - (SpinHit - 0.3f)) / 1.0f);
            rig.RotateY("Torso", turn * 720f);
            rig.Offset("Hips", new Vector3(0, -0.25f * raise, 0));
        });

    private static AnimationClip ShockWave() => new AnimationClip("ShockWaveAttack", ShockWaveEnd)
        .AddEvent(ShockWaveHit, "ShockWaveAttackEnable")
        .AddEvent(ShockWaveEnd - 0.02f, "TurnIdle")
        .WithPose((rig, t) =>
        {
            // Climbs evenly to 1 at the hit, then drops to 0 within 0.5 s; at 1.75 s it is 0.5.
            float up = t < ShockWaveHit ? t / ShockWaveHit : MathF.Max(0f, 1f - (t - ShockWaveHit) / 0.5f);
            rig.RotateX("ArmL", -150f * up + (t >= ShockWaveHit ? -40f * MathF.Max(0, 1 - (t - ShockWaveHit) / 0.6f) : 0));
            rig.RotateX("ArmR", -150f * up + (t >= ShockWaveHit ? -40f * MathF.Max(0, 1 - (t - ShockWaveHit) / 0.6f) : 0));
            // Leans to -8 degrees while the arms rise, snaps to 20 at the hit and straightens over
            // 0.8 s, which ends exactly at ShockWaveEnd.
            rig.RotateX("Torso", t < ShockWaveHit ? -8f * up : 20f * MathF.Max(0, 1 - (t - ShockWaveHit) / 0.8f));
        });

    private static AnimationClip Death() => new AnimationClip("Death", 1.6f).WithPose((rig, t) =>
    {
        // The fall is over at 1.2 s and the remaining 0.4 s hold the final pose. Squaring k makes
        // the drop start slowly: at 0.6 s k is 0.5, but the torso has tilted only 17.5 of its 70
        // degrees.
        float k = MathF.Min(1f, t / 1.2f);
        rig.RotateX("Torso", -70f * k * k);
        rig.Offset("Hips", new Vector3(0, -1.2f * k * k, -0.5f * k));
        rig.RotateZ("ArmL", -40f * k);
        rig.RotateZ("ArmR", 40f * k);
    });
}
