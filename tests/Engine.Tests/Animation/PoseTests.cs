/*
 * Tests how a clip moves named child objects: its pose callback writes to a rig, and the result
 * shows on the bones' transforms. Two tests share a controller that swings an arm and then rests,
 * together with an arm and sword whose object names match the bones the clip asks for. Each runs
 * the scene for a stretch of time and then reads the local transforms. The other two cover a bone
 * that does not exist and the curve that drives the swing.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Core;

namespace Engine.Tests.Animation;

public sealed class PoseTests
{
    private static readonly PoseCurve Swing = new((0f, 0f), (0.5f, -90f), (1f, 0f)) { Smooth = false };

    /// <summary>
    /// Rest poses no bone, so once it is current the bones show their rest pose plus whatever the
    /// blend still keeps of the swing. With a blend of 0 nothing is kept.
    /// </summary>
    private static AnimatorController SwingThenRest(float blend)
    {
        var swing = new AnimationClip("Swing", 1f).WithPose((rig, t) =>
        {
            rig.RotateX("ArmR", Swing.Evaluate(t));
            rig.Offset("Sword", new Vector3(0, t, 0));
        });
        var c = new AnimatorController { DefaultBlendDuration = blend };
        c.AddState("Swing", swing);
        c.AddState("Rest", new AnimationClip("Rest", 1f, loop: true));
        c.AddTransition("Swing", "Rest").AtExitTime();
        return c;
    }

    private static void BuildArm(SceneObject hero)
    {
        var arm = hero.Scene.CreateObject("ArmR", hero);
        arm.Transform.LocalPosition = new Vector3(0.5f, 1.2f, 0);
        var sword = hero.Scene.CreateObject("Sword", arm);
        sword.Transform.LocalPosition = new Vector3(0, -0.6f, 0);
    }

    private static float PitchOf(Transform t) => MathUtil.DeltaAngle(0, t.LocalRotation.ToEulerDegreesX());

    [Fact]
    public void A_clip_poses_named_bones_below_the_object_and_they_return_to_rest_after_it()
    {
        using var t = new AnimTestScene(SwingThenRest(blend: 0), BuildArm);
        var arm = t.Hero.FindChild("ArmR")!.Transform;
        var sword = arm.SceneObject.FindChild("Sword")!.Transform;

        t.Run(0.25f);
        Assert.Equal(-45f, PitchOf(arm), 1);
        // The offset adds to the rest position instead of replacing it: -0.6 + 0.25 = -0.35.
        Assert.Equal(new Vector3(0, -0.35f, 0), sword.LocalPosition, new Vector3Comparer(1e-3f));
        Assert.Equal(new Vector3(0.5f, 1.2f, 0), arm.LocalPosition);

        t.Run(1f);
        Assert.Equal("Rest", t.Animator.CurrentStateName);
        Assert.Equal(Quaternion.Identity, arm.LocalRotation);
        Assert.Equal(new Vector3(0, -0.6f, 0), sword.LocalPosition);
    }

    [Fact]
    public void A_blend_fades_the_old_pose_out_over_its_duration()
    {
        using var t = new AnimTestScene(SwingThenRest(blend: 0.2f), BuildArm);
        var sword = t.Hero.FindChild("ArmR")!.FindChild("Sword")!.Transform;

        // The swing ends at 1 s holding the sword 1 unit up; halfway through the blend it is about half.
        t.Run(1.1f);
        Assert.Equal("Rest", t.Animator.CurrentStateName);
        Assert.True(t.Animator.IsBlending);
        // Half of the 1 unit lift gives -0.6 + 0.5 = -0.1; the 0.15 either way leaves room for
        // where the frames fall.
        Assert.InRange(sword.LocalPosition.Y, -0.6f + 0.35f, -0.6f + 0.65f);

        t.Run(0.2f);
        Assert.False(t.Animator.IsBlending);
        Assert.Equal(-0.6f, sword.LocalPosition.Y, 5);
    }

    [Fact]
    public void A_missing_bone_is_logged_once_and_skipped()
    {
        var c = new AnimatorController();
        c.AddState("Wave", new AnimationClip("Wave", 1f, loop: true).WithPose((rig, t) => rig.RotateZ("Tail", 10 * t)));
        using var t = new AnimTestScene(c);

        t.Run(0.5f);

        // The callback asks for the bone again at each pose during the half second, yet only one
        // line may appear.
        Assert.Equal(1, t.Loop.Log.Count("Rig of 'Hero': no bone 'Tail'."));
        Assert.Equal(0, t.Animator.Rig.BoneCount);
        Assert.Equal(0, t.Loop.ErrorCount);
    }

    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0.25f, -45f)]
    [InlineData(0.75f, -45f)]
    [InlineData(2f, 0f)]
    public void A_straight_curve_holds_outside_its_keys_and_runs_straight_between(float at, float expected)
    {
        Assert.Equal(expected, Swing.Evaluate(at), 4);
    }

    private sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;

        /// <summary>
        /// Vectors within the tolerance count as equal and so must share a hash code, which a
        /// constant guarantees.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}

internal static class QuaternionTestExtensions
{
    /// <summary>The pitch (about X) of a rotation built from a pitch alone, in degrees.</summary>
    public static float ToEulerDegreesX(this Quaternion q) => MathUtil.ToEulerDegrees(q).X;
}
