using System.Numerics;
using Engine.Animation;
using Engine.Core;

namespace BossIsland.Content;

/// <summary>
/// The hero's animator graph and clips: what each clip does to the body parts ("Model", "Hips", "Torso",
/// "Head", "ArmL", "ArmR", "LegL", "LegR", "Hand") and when it sends its animation events.
/// </summary>
/// <remarks>
/// Clip lengths are what the controller waits for: the three swings are 1.167 s at speed 1 and play at
/// "AnimSpeed" (1.5 or 1.3); the cast 1.2 s, the dash 1.25 s, the roll 0.55 s, the knock-down 1.3 s and
/// the get-up 1.067 s. Angles are degrees; a positive turn about X swings a hanging limb backwards.
/// </remarks>
public static class HeroAnimations
{
    public const float BasicAttackLength = 1.167f;
    public const float SkillOneLength = 1.2f;
    public const float SkillTwoLength = 1.25f;
    public const float RollLength = 0.55f;
    public const float TumbleLength = 1.3f;
    public const float GetUpLength = 1.067f;

    // Clip times of the events (seconds of clip time at speed 1).
    public const float SwingOnAt = 0.33f;
    public const float SwingOffAt = 0.72f;
    public const float BulletAt = 0.55f;
    public const float DashAt = 0.3f;
    public const float DashHitOffAt = 0.85f;
    public const float MiddleOfRollAt = 0.3f;

    /// <summary>Height of the body's middle above the feet: turns of the whole body (roll, falls) pivot here.</summary>
    private const float Middle = 0.95f;

    // Made ahead on the pool (KeptContent.PrepareAhead); a battle that needs it first makes its own copy
    // rather than wait, and the first one finished is kept.
    private static readonly Lazy<AnimatorController> Shared = new(Build, LazyThreadSafetyMode.PublicationOnly);

    /// <summary>The graph every hero animator plays (built once).</summary>
    public static AnimatorController Controller => Shared.Value;

    private static AnimatorController Build()
    {
        var c = new AnimatorController("Hero") { DefaultBlendDuration = 0.12f };
        c.AddFloat("Input X").AddFloat("Input Z").AddFloat("AnimSpeed", 1f);
        foreach (var name in new[] { "Idle", "Moving", "Attacking", "SkillAttack1", "SkillAttack2", "Roll", "Tumble", "GetUp", "Death", "FallingDown", "Victory" })
        {
            c.AddBool(name);
        }

        c.AddBool("Idle", true);
        c.AddTrigger("BasicAttack1").AddTrigger("BasicAttack2").AddTrigger("BasicAttack3");

        c.AddState("Idle", IdleClip());
        c.AddState("Run", RunClip());
        c.AddState("BasicAttack1", Swing("BasicAttack1", HorizontalSlash), speedParameter: "AnimSpeed");
        c.AddState("BasicAttack2", Swing("BasicAttack2", RisingBackhand), speedParameter: "AnimSpeed");
        c.AddState("BasicAttack3", Swing("BasicAttack3", OverheadChop), speedParameter: "AnimSpeed");
        c.AddState("SkillAttack1", CastClip());
        c.AddState("SkillAttack2", DashClip());
        c.AddState("Roll", RollClip());
        c.AddState("Tumble", TumbleClip());
        c.AddState("GetUp", GetUpClip());
        c.AddState("Death", DeathClip());
        c.AddState("FallingDown", FallingClip());
        c.AddState("Victory", VictoryClip());
        c.SetDefaultState("Idle");

        // From anywhere: the end states first, then the knock-down, then the actions. The knock-down is
        // taken once per hit: "Tumble" stays set for the whole fall, and an action pressed meanwhile (the
        // controller takes it) plays out instead of being dragged back to the floor every other frame.
        c.AddAnyStateTransition("Death").WhenBool("Death", true).WithBlend(0.08f);
        c.AddAnyStateTransition("FallingDown").WhenBool("FallingDown", true).WhenBool("Death", false);
        Alive(c.AddAnyStateTransition("Victory").WhenBool("Victory", true), victory: false);
        Alive(c.AddAnyStateTransition("Tumble").WhenBool("Tumble", true)).WithBlend(0.06f).OnRise();
        Alive(c.AddAnyStateTransition("Roll").WhenBool("Roll", true)).WithBlend(0.05f);
        Alive(c.AddAnyStateTransition("SkillAttack2").WhenBool("SkillAttack2", true)).WithBlend(0.08f);
        Alive(c.AddAnyStateTransition("SkillAttack1").WhenBool("SkillAttack1", true)).WithBlend(0.08f);
        for (int i = 1; i <= 3; i++)
        {
            Alive(c.AddAnyStateTransition($"BasicAttack{i}").WhenTrigger($"BasicAttack{i}")).WithBlend(0.06f).AllowSelf();
        }

        // Back to the feet when an action is over.
        for (int i = 1; i <= 3; i++)
        {
            c.AddTransition($"BasicAttack{i}", "Idle").AtExitTime(1f).WithBlend(0.15f);
        }

        c.AddTransition("SkillAttack1", "Idle").WhenBool("SkillAttack1", false).WithBlend(0.15f);
        c.AddTransition("SkillAttack2", "Idle").WhenBool("SkillAttack2", false).WithBlend(0.15f);
        c.AddTransition("Roll", "Idle").WhenBool("Roll", false).WithBlend(0.08f);
        // The get-up follows the fall itself; a hero who acted its way up off the floor stays up.
        c.AddTransition("Tumble", "GetUp").WhenBool("GetUp", true).WhenBool("Tumble", false);
        c.AddTransition("GetUp", "Idle").WhenBool("GetUp", false).WithBlend(0.15f);

        // No running on the spot while the knock-down still holds the hero's feet.
        c.AddTransition("Idle", "Run").WhenBool("Moving", true).WhenBool("Tumble", false).WhenBool("GetUp", false).WithBlend(0.1f);
        c.AddTransition("Run", "Idle").WhenBool("Moving", false).WithBlend(0.15f);
        return c;
    }

    /// <summary>Guards a transition so it is not taken once the hero is dead, falling or (optionally) celebrating.</summary>
    private static AnimatorTransition Alive(AnimatorTransition t, bool victory = true)
    {
        t.WhenBool("Death", false).WhenBool("FallingDown", false);
        return victory ? t.WhenBool("Victory", false) : t;
    }

    // ---- helpers -------------------------------------------------------------------------------

    private static PoseCurve Curve(params (float, float)[] keys) => new(keys);

    /// <summary>Turns a limb from its rest: first about its own length (twist), then forward/back (pitch), then about the vertical (yaw).</summary>
    private static void Limb(Rig rig, string bone, float pitch, float yaw = 0, float twist = 0, float roll = 0)
    {
        var q = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathUtil.Deg2Rad)
            * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, roll * MathUtil.Deg2Rad)
            * Quaternion.CreateFromAxisAngle(Vector3.UnitX, pitch * MathUtil.Deg2Rad)
            * Quaternion.CreateFromAxisAngle(Vector3.UnitY, twist * MathUtil.Deg2Rad);
        rig.SetRotation(bone, rig.RestRotation(bone) * q);
    }

    /// <summary>Turns the whole body about its middle by <paramref name="pitch"/> (positive: forward), lifted by <paramref name="lift"/>.</summary>
    private static void Body(Rig rig, float pitch, float lift = 0)
    {
        float a = pitch * MathUtil.Deg2Rad;
        rig.RotateX("Model", pitch);
        rig.Offset("Model", new Vector3(0, Middle * (1 - MathF.Cos(a)) + lift, -Middle * MathF.Sin(a)));
    }

    /// <summary>Lines the sword up with the forearm, so where the arm points the blade points.</summary>
    private static void BladeAlongArm(Rig rig) => rig.RotateX("Hand", 90);

    private static void Stance(Rig rig, float spread, float crouch)
    {
        Limb(rig, "LegL", -spread - crouch * 0.5f, roll: -6);
        Limb(rig, "LegR", spread - crouch * 0.5f, roll: 6);
        rig.Offset("Hips", new Vector3(0, -crouch * 0.004f, 0));
    }

    // ---- locomotion ----------------------------------------------------------------------------

    private static AnimationClip IdleClip()
    {
        const float len = 2f;
        return new AnimationClip("Idle", len, loop: true).WithPose((rig, t) =>
        {
            float b = MathF.Sin(t / len * MathF.PI * 2);
            rig.Offset("Hips", new Vector3(0, b * 0.025f, 0));
            rig.RotateX("Torso", 2 + b * 1.5f);
            rig.RotateX("Head", -b * 2);
            Limb(rig, "ArmL", 8, roll: -8 - b * 3);
            Limb(rig, "ArmR", -20, roll: 10 + b * 3);
        });
    }

    private static AnimationClip RunClip()
    {
        const float len = 0.6f;
        return new AnimationClip("Run", len, loop: true).WithPose((rig, t) =>
        {
            float p = t / len * MathF.PI * 2;
            float s = MathF.Sin(p);
            float knee = MathF.Max(0, MathF.Sin(p + 1.2f));
            rig.Offset("Hips", new Vector3(0, MathF.Abs(MathF.Cos(p)) * 0.14f - 0.04f, 0));
            rig.RotateY("Hips", s * 8);
            rig.RotateX("Torso", 14);
            rig.RotateY("Torso", -s * 14);
            rig.RotateX("Head", -10);
            Limb(rig, "LegL", -s * 50 + knee * 10);
            Limb(rig, "LegR", s * 50 + knee * 10);
            Limb(rig, "ArmL", s * 55, roll: -10);
            Limb(rig, "ArmR", -s * 45 - 15, roll: 12);
        });
    }

    // ---- the three swings ----------------------------------------------------------------------

    private static AnimationClip Swing(string name, PoseSampler pose) =>
        new AnimationClip(name, BasicAttackLength)
            .AddEvent(SwingOnAt, "BasicAttackEnableCollider")
            .AddEvent(SwingOffAt, "BasicAttackDisableCollider")
            .WithPose(pose);

    // 1: wound up to the right, the blade sweeps flat across the front to the left.
    private static readonly PoseCurve SlashYaw = Curve((0f, 0f), (0.28f, 110f), (0.36f, 100f), (0.62f, -85f), (0.85f, -95f), (BasicAttackLength, 0f));
    private static readonly PoseCurve SlashPitch = Curve((0f, -20f), (0.28f, -80f), (0.62f, -90f), (0.85f, -85f), (BasicAttackLength, -20f));
    private static readonly PoseCurve SlashTwist = Curve((0f, 0f), (0.3f, 35f), (0.62f, -30f), (BasicAttackLength, 0f));
    private static readonly PoseCurve SlashLean = Curve((0f, 0f), (0.3f, 5f), (0.62f, 16f), (BasicAttackLength, 0f));

    private static void HorizontalSlash(Rig rig, float t)
    {
        BladeAlongArm(rig);
        Limb(rig, "ArmR", SlashPitch.Evaluate(t), SlashYaw.Evaluate(t), twist: 90);
        rig.RotateY("Torso", SlashTwist.Evaluate(t));
        rig.RotateX("Torso", SlashLean.Evaluate(t));
        Limb(rig, "ArmL", -30, roll: -45);
        Stance(rig, 22, 12);
    }

    // 2: from low on the left, the blade rises across the body to high on the right.
    private static readonly PoseCurve BackPitch = Curve((0f, -20f), (0.3f, -35f), (0.62f, -150f), (0.85f, -155f), (BasicAttackLength, -20f));
    private static readonly PoseCurve BackYaw = Curve((0f, 0f), (0.3f, -95f), (0.62f, 55f), (0.85f, 60f), (BasicAttackLength, 0f));
    private static readonly PoseCurve BackTwist = Curve((0f, 0f), (0.3f, -40f), (0.62f, 30f), (BasicAttackLength, 0f));
    private static readonly PoseCurve BackLift = Curve((0f, 0f), (0.3f, -0.08f), (0.62f, 0.12f), (0.85f, 0.05f), (BasicAttackLength, 0f));

    private static void RisingBackhand(Rig rig, float t)
    {
        BladeAlongArm(rig);
        Limb(rig, "ArmR", BackPitch.Evaluate(t), BackYaw.Evaluate(t), twist: -60);
        rig.RotateY("Torso", BackTwist.Evaluate(t));
        rig.RotateX("Torso", 8);
        Limb(rig, "ArmL", 30, roll: -30);
        Stance(rig, 26, 10);
        rig.Offset("Hips", new Vector3(0, BackLift.Evaluate(t), 0));
    }

    // 3: raised high behind the head, a jumping chop straight down in front.
    private static readonly PoseCurve ChopPitch = Curve((0f, -20f), (0.32f, -200f), (0.42f, -195f), (0.6f, -35f), (0.88f, -30f), (BasicAttackLength, -20f));
    private static readonly PoseCurve ChopLean = Curve((0f, 0f), (0.32f, -14f), (0.6f, 30f), (0.88f, 26f), (BasicAttackLength, 0f));
    private static readonly PoseCurve ChopHop = Curve((0f, 0f), (0.3f, 0.05f), (0.42f, 0.45f), (0.6f, -0.12f), (0.88f, -0.12f), (BasicAttackLength, 0f));
    private static readonly PoseCurve ChopStep = Curve((0f, 0f), (0.42f, 35f), (0.6f, 40f), (0.9f, 35f), (BasicAttackLength, 0f));

    private static void OverheadChop(Rig rig, float t)
    {
        BladeAlongArm(rig);
        float pitch = ChopPitch.Evaluate(t);
        Limb(rig, "ArmR", pitch, yaw: -12);
        Limb(rig, "ArmL", pitch * 0.85f, yaw: 25);
        rig.RotateX("Torso", ChopLean.Evaluate(t));
        rig.RotateX("Head", -ChopLean.Evaluate(t) * 0.5f);
        rig.Offset("Hips", new Vector3(0, ChopHop.Evaluate(t), 0));
        float step = ChopStep.Evaluate(t);
        Limb(rig, "LegL", -step);
        Limb(rig, "LegR", step * 0.8f);
    }

    // ---- skills --------------------------------------------------------------------------------

    private static readonly PoseCurve CastArms = Curve((0f, 0f), (0.38f, 50f), (0.5f, -95f), (0.85f, -92f), (SkillOneLength, 0f));
    private static readonly PoseCurve CastLean = Curve((0f, 0f), (0.38f, -12f), (0.52f, 18f), (0.85f, 14f), (SkillOneLength, 0f));
    private static readonly PoseCurve CastSpread = Curve((0f, 0f), (0.38f, 35f), (0.5f, 8f), (SkillOneLength, 0f));

    private static AnimationClip CastClip() =>
        new AnimationClip("SkillAttack1", SkillOneLength)
            .AddEvent(BulletAt, "SpawnSkillAttackOneBullet")
            .WithPose((rig, t) =>
            {
                // Both hands drawn back, then thrust forward as the bullet leaves.
                float arms = CastArms.Evaluate(t);
                float spread = CastSpread.Evaluate(t);
                Limb(rig, "ArmL", arms, yaw: 12, roll: -spread);
                Limb(rig, "ArmR", arms, yaw: -12, roll: spread);
                rig.RotateX("Torso", CastLean.Evaluate(t));
                Stance(rig, 30, 25);
            });

    private static readonly PoseCurve DashLean = Curve((0f, 0f), (0.25f, 35f), (0.4f, 45f), (0.85f, 40f), (SkillTwoLength, 0f));
    private static readonly PoseCurve DashArm = Curve((0f, -10f), (0.25f, 70f), (0.4f, -92f), (0.85f, -88f), (SkillTwoLength, -15f));
    private static readonly PoseCurve DashCrouch = Curve((0f, 0f), (0.25f, -0.22f), (0.4f, -0.1f), (0.85f, -0.15f), (SkillTwoLength, 0f));
    private static readonly PoseCurve DashStride = Curve((0f, 0f), (0.25f, 20f), (0.4f, 60f), (0.85f, 55f), (SkillTwoLength, 0f));

    private static AnimationClip DashClip() =>
        new AnimationClip("SkillAttack2", SkillTwoLength)
            .AddEvent(DashAt, "SkillAttackTwoDashFoward")
            .AddEvent(DashAt, "SkillAttackTwoEnableCollider")
            .AddEvent(DashHitOffAt, "SkillAttackTwoDisableCollider")
            .WithPose((rig, t) =>
            {
                // Crouch with the blade held back, then lunge with it thrust straight ahead.
                BladeAlongArm(rig);
                Limb(rig, "ArmR", DashArm.Evaluate(t), yaw: -8);
                Limb(rig, "ArmL", -DashArm.Evaluate(t) * 0.6f, roll: -20);
                rig.RotateX("Torso", DashLean.Evaluate(t));
                rig.RotateX("Head", -DashLean.Evaluate(t) * 0.6f);
                rig.Offset("Hips", new Vector3(0, DashCrouch.Evaluate(t), 0));
                float stride = DashStride.Evaluate(t);
                Limb(rig, "LegL", -stride);
                Limb(rig, "LegR", stride * 0.9f);
            });

    // ---- roll, knock-down, get-up --------------------------------------------------------------

    private static readonly PoseCurve RollTurn = Curve((0f, 0f), (0.06f, 15f), (0.46f, 345f), (RollLength, 360f));
    private static readonly PoseCurve RollTuck = Curve((0f, 0f), (0.08f, 1f), (0.42f, 1f), (RollLength, 0f));

    private static AnimationClip RollClip() =>
        new AnimationClip("Roll", RollLength)
            .AddEvent(MiddleOfRollAt, "MiddleOfRoll")
            .WithPose((rig, t) =>
            {
                float tuck = RollTuck.Evaluate(t);
                Body(rig, RollTurn.Evaluate(t), -0.25f * tuck);
                rig.RotateX("Torso", 40 * tuck);
                rig.RotateX("Head", 30 * tuck);
                Limb(rig, "LegL", -100 * tuck);
                Limb(rig, "LegR", -95 * tuck);
                Limb(rig, "ArmL", -70 * tuck, roll: -10);
                Limb(rig, "ArmR", -60 * tuck, roll: 10);
                rig.Offset("Hips", new Vector3(0, -0.35f * tuck, 0));
            });

    private static readonly PoseCurve TumbleFall = Curve((0f, 0f), (0.12f, -25f), (0.38f, -90f), (0.5f, -80f), (0.62f, -90f), (TumbleLength, -90f));
    private static readonly PoseCurve TumbleFlail = Curve((0f, 0f), (0.15f, 1f), (0.4f, 0.6f), (0.7f, 0.15f), (TumbleLength, 0.1f));

    private static AnimationClip TumbleClip() =>
        new AnimationClip("Tumble", TumbleLength).WithPose((rig, t) =>
        {
            // Thrown onto the back; the body bounces once and lies still.
            float fall = TumbleFall.Evaluate(t);
            float flail = TumbleFlail.Evaluate(t);
            Body(rig, fall, 0.35f * MathF.Abs(fall) / 90f - Middle * (1 - MathF.Cos(fall * MathUtil.Deg2Rad)) * 0.45f);
            Limb(rig, "ArmL", -150 * flail - 20, roll: -40);
            Limb(rig, "ArmR", -140 * flail - 20, roll: 40);
            Limb(rig, "LegL", -40 * flail);
            Limb(rig, "LegR", -10 * flail);
            rig.RotateX("Head", 20 * flail);
        });

    private static readonly PoseCurve RiseTurn = Curve((0f, -90f), (0.2f, -85f), (0.6f, 0f), (GetUpLength, 0f));
    private static readonly PoseCurve RiseKnees = Curve((0f, 0f), (0.2f, 1f), (0.55f, 0.8f), (0.8f, 0f), (GetUpLength, 0f));
    private static readonly PoseCurve RiseShake = Curve((0f, 0f), (0.65f, 0f), (0.75f, 18f), (0.85f, -18f), (0.95f, 12f), (GetUpLength, 0f));

    private static AnimationClip GetUpClip() =>
        new AnimationClip("GetUp", GetUpLength).WithPose((rig, t) =>
        {
            float turn = RiseTurn.Evaluate(t);
            float knees = RiseKnees.Evaluate(t);
            Body(rig, turn, 0.35f * MathF.Abs(turn) / 90f - Middle * (1 - MathF.Cos(turn * MathUtil.Deg2Rad)) * 0.45f);
            Limb(rig, "LegL", -70 * knees);
            Limb(rig, "LegR", -60 * knees);
            Limb(rig, "ArmL", 40 * knees, roll: -20);
            Limb(rig, "ArmR", 40 * knees, roll: 20);
            rig.RotateY("Head", RiseShake.Evaluate(t));
        });

    // ---- the end of the fight --------------------------------------------------------------------

    private static readonly PoseCurve DeathFall = Curve((0f, 0f), (0.25f, 12f), (0.55f, -92f), (0.68f, -84f), (0.8f, -90f), (1.5f, -90f));

    private static AnimationClip DeathClip() =>
        new AnimationClip("Death", 1.5f).WithPose((rig, t) =>
        {
            float fall = DeathFall.Evaluate(t);
            float down = MathF.Abs(fall) / 90f;
            Body(rig, fall, 0.35f * down - Middle * (1 - MathF.Cos(fall * MathUtil.Deg2Rad)) * 0.45f);
            Limb(rig, "ArmL", -20 - 60 * down, roll: -70 * down);
            Limb(rig, "ArmR", -20 - 60 * down, roll: 70 * down);
            Limb(rig, "LegL", -10 * down, roll: -12 * down);
            Limb(rig, "LegR", 5 * down, roll: 12 * down);
            rig.RotateY("Head", 35 * down);
        });

    private static AnimationClip FallingClip()
    {
        const float len = 0.5f;
        return new AnimationClip("FallingDown", len, loop: true).WithPose((rig, t) =>
        {
            float s = MathF.Sin(t / len * MathF.PI * 2);
            Limb(rig, "ArmL", -150 + s * 30, roll: -50);
            Limb(rig, "ArmR", -150 - s * 30, roll: 50);
            Limb(rig, "LegL", -30 + s * 35);
            Limb(rig, "LegR", -30 - s * 35);
            rig.RotateX("Torso", -15);
            rig.RotateX("Head", -25);
        });
    }

    private static AnimationClip VictoryClip()
    {
        const float len = 0.7f;
        return new AnimationClip("Victory", len, loop: true).WithPose((rig, t) =>
        {
            float p = t / len * MathF.PI * 2;
            float hop = MathF.Max(0, MathF.Sin(p));
            rig.Offset("Hips", new Vector3(0, hop * 0.35f, 0));
            BladeAlongArm(rig);
            Limb(rig, "ArmR", -175 + hop * 10, roll: 10);
            Limb(rig, "ArmL", -20, roll: -150 + hop * 20);
            Limb(rig, "LegL", -hop * 25, roll: -8);
            Limb(rig, "LegR", hop * 10, roll: 8);
            rig.RotateX("Head", -12);
        });
    }
}
