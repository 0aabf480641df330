using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace BossIsland.Effects;

/// <summary>Keeps a label or picture upright with its readable back side towards the camera, turning only about the vertical.</summary>
public sealed class FaceTheCamera : Component
{
    public Camera? cameraToLookAt;

    protected override void OnFirstRun()
    {
        if (cameraToLookAt == null || !cameraToLookAt.IsAlive)
        {
            cameraToLookAt = Scene.FindWithTag("MainCamera")?.GetComponent<Camera>();
        }
    }

    protected override void OnFrame()
    {
        if (cameraToLookAt == null || !cameraToLookAt.IsAlive)
        {
            return;
        }

        var own = Transform.Position;
        var toCamera = cameraToLookAt.Transform.Position - own;
        toCamera.Y = 0;
        if (toCamera.LengthSquared() < 1e-10f)
        {
            // Straight above or below: no direction to face, keep the last one.
            return;
        }

        // Look level at the camera, then half a turn about the own vertical: forward points away from it.
        Transform.Rotation = MathUtil.YawDegrees(MathUtil.YawOf(toCamera) + 180f);
    }
}
