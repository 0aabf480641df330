/*
 * Animates the hero procedurally, without clips: each frame the controller's pose picks a set of
 * joint angles, computed from sine waves over one running clock. OnFrame chooses the numbers and
 * Set writes them to the parts. The angles are absolute rather than added to the last frame's, so
 * a pose change snaps with no blending.
 */
using System.Numerics;
using Engine.Core;

namespace BossIsland.Player;

/// <summary>Poses the hero's body parts from what the controller says it is doing (breathing, cheering, lying down).</summary>
public sealed class HeroModel : Component
{
    public PlayerMovement? movement;
    public Transform? root;
    public Transform? torso;
    public Transform? head;
    public Transform? armL;
    public Transform? armR;
    public Transform? legL;
    public Transform? legR;
    private float clock;

    protected override void OnFrame()
    {
        if (movement == null || root == null)
        {
            return;
        }

        // The clock runs on across pose changes, so a new pose starts wherever its sine happens to
        // be.
        clock += Time.DeltaTime;
        switch (movement.Pose)
        {
            case HeroPose.Victory:
                Set(0, 0, -160, 160, 0, 0, MathF.Abs(MathF.Sin(clock * 6)) * 0.25f);
                break;
            case HeroPose.Death:
                // Tips the whole body a quarter turn about X; returning early keeps the reset
                // after the switch from standing it up again.
                root.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2);
                Set(0, 0, -20, 20, 0, 0, 0.3f);
                return;
            case HeroPose.Run:
                float s = MathF.Sin(clock * 12);
                // Arms and legs mirror each other: at s = 1 the legs stand at 45 and -45 degrees.
                // Abs lifts the body twice per cycle, once for each stride.
                Set(s * 8, 0, -s * 50, s * 50, s * 45, -s * 45, MathF.Abs(s) * 0.12f);
                break;
            default:
                float breathe = MathF.Sin(clock * 2.5f);
                Set(breathe * 2, 0, -8 - breathe * 3, 8 + breathe * 3, 0, 0, breathe * 0.03f);
                break;
        }

        root.LocalRotation = Quaternion.Identity;
    }

    /// <summary>Joint angles in degrees: torso lean, head nod, arms (swing about X, raise about Z), legs swing, body lift.</summary>
    private void Set(float lean, float nod, float armLz, float armRz, float legLx, float legRx, float lift)
    {
        if (torso != null)
        {
            torso.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, lean * MathUtil.Deg2Rad);
        }

        if (head != null)
        {
            head.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, nod * MathUtil.Deg2Rad);
        }

        if (armL != null)
        {
            armL.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, armLz * MathUtil.Deg2Rad);
        }

        if (armR != null)
        {
            armR.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, armRz * MathUtil.Deg2Rad);
        }

        if (legL != null)
        {
            legL.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, legLx * MathUtil.Deg2Rad);
        }

        if (legR != null)
        {
            legR.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, legRx * MathUtil.Deg2Rad);
        }

        if (root != null)
        {
            // Replaces the whole local position, so any X or Z offset on root is lost each frame.
            root.LocalPosition = new Vector3(0, lift, 0);
        }
    }
}
