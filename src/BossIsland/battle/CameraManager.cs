using System.Numerics;
using BossIsland.Player;
using Engine.Core;
using Engine.Rendering;
using Engine.Storage;
using Engine.Tweening;
using Engine.UI;

namespace BossIsland.Battle;

/// <summary>
/// Drives the battle camera after every frame's updates: smoothed follow, close-ups of the hero's back
/// or face, rotation around the hero while a sideways drag lasts, and shakes on hits.
/// </summary>
public sealed class CameraManager : Component
{
    public enum Mode
    {
        TargetFollow = 0,
        CloseUp = 1,
        Shake = 2,
        FaceCloseUp = 3,
        DisableFollow = 4,
        RotateAround = 5,
    }

    public SceneObject? cameraGameObj;
    public Camera? mainCam;
    public Transform? mainCamTrans;
    public Vector3 basicOffset = new(0, 18, -18);

    /// <summary>The second view point: farther up and back along the same line, so even the dragon fits in the picture.</summary>
    public Vector3 wideOffset = new(0, 27, -27);

    /// <summary>The plain preference that keeps the chosen view point (0 near, 1 wide).</summary>
    public const string ViewPointKey = "ViewPoint";

    public int offsetIndex;
    public Vector3 closeupOffset = new(0, 6.6f, -6.8f);
    public Vector3 facingOffSet = new(0, 5, 10);
    public Vector3 currentOffset = Vector3.Zero;
    public float[] smoothSpeed = { 2f, 2f };
    public Transform? target;
    public UIText? viewPointIndexText;
    private Mode mode;
    public float rotateSpeed = 100f;
    private Vector3 smoothedPosition;
    private Vector3 desiredPosition;
    public float swipeDirection;
    public bool rotationActivation;
    public SceneObject? player;
    public Transform? playerTrans;
    public static CameraManager? instance;

    public Mode CurrentMode => mode;

    /// <summary>The fewer-flashes choice: the camera never shakes.</summary>
    public bool noShake;

    protected override void OnCreated()
    {
        if (!ClaimSingleton(ref instance))
        {
            return;
        }

        cameraGameObj = Scene.FindWithTag("MainCamera");
        mainCam = cameraGameObj?.GetComponent<Camera>();
        mainCamTrans = cameraGameObj?.Transform;
        offsetIndex = 0;
        noShake = Data.GameOptions.Of(Loop).FewerFlashes;
    }

    protected override void OnFirstRun()
    {
        offsetIndex = ViewPointSwitchable ? StoredViewPoint() : 0;
        ShowViewPoint();
        mode = Mode.FaceCloseUp;
        StartRoutine(Intro());
        rotationActivation = false;
        currentOffset = OffsetFor(offsetIndex);
    }

    /// <summary>Only the desktop has the second view point; on phones the button keeps its one view point.</summary>
    public bool ViewPointSwitchable => Loop.Platform == RuntimePlatform.Other;

    /// <summary>The follow offset of view point <paramref name="index"/> + 1.</summary>
    public Vector3 OffsetFor(int index) => index == 1 ? wideOffset : basicOffset;

    /// <summary>
    /// Switches between the two view points (desktop only) and remembers the choice. The camera keeps
    /// the compass direction a drag has turned it to, and glides to the new distance as it follows.
    /// </summary>
    public void SwitchViewPoint()
    {
        if (!ViewPointSwitchable)
        {
            return;
        }

        offsetIndex = offsetIndex == 1 ? 0 : 1;
        currentOffset = Reframe(currentOffset, OffsetFor(offsetIndex));
        ShowViewPoint();
        Loop.GetService<PreferenceStore>()?.SetInt(ViewPointKey, offsetIndex);
    }

    /// <summary><paramref name="offset"/> with the height and horizontal reach of <paramref name="shape"/>, keeping its compass direction.</summary>
    public static Vector3 Reframe(Vector3 offset, Vector3 shape)
    {
        var flat = new Vector2(offset.X, offset.Z);
        float reach = new Vector2(shape.X, shape.Z).Length();
        if (flat.LengthSquared() < 1e-8f || !float.IsFinite(flat.X) || !float.IsFinite(flat.Y))
        {
            return shape;
        }

        flat = Vector2.Normalize(flat) * reach;
        return new Vector3(flat.X, shape.Y, flat.Y);
    }

    /// <summary>The stored view point; anything but 1 (a missing or hand-edited value) is the first.</summary>
    private int StoredViewPoint() => Loop.GetService<PreferenceStore>()?.GetInt(ViewPointKey, 0) == 1 ? 1 : 0;

    private void ShowViewPoint()
    {
        if (viewPointIndexText != null)
        {
            viewPointIndexText.Text = CountText.Of(offsetIndex + 1);
        }
    }

    private IEnumerator<Wait> Intro()
    {
        yield return Wait.ForSeconds(2f);
        mode = Mode.TargetFollow;
        smoothSpeed[0] = 0.4f;
        yield return Wait.ForSeconds(3f);
        smoothSpeed[0] = 3f;
        yield return Wait.NextFrame;
    }

    protected override void OnAfterFrame()
    {
        if (mainCamTrans == null || target == null)
        {
            return;
        }

        float dt = Time.DeltaTime;
        var targetPos = target.Position;
        switch (mode)
        {
            case Mode.TargetFollow:
                desiredPosition = targetPos + currentOffset;
                smoothedPosition = MathUtil.Lerp(mainCamTrans.Position, desiredPosition, smoothSpeed[0] * dt);
                mainCamTrans.Position = smoothedPosition;
                mainCamTrans.LookAt(targetPos);
                break;
            case Mode.CloseUp:
                mainCamTrans.Position = MathUtil.Lerp(mainCamTrans.Position, targetPos + closeupOffset, smoothSpeed[1] * dt);
                mainCamTrans.LookAt(targetPos);
                break;
            case Mode.FaceCloseUp:
                mainCamTrans.Position = MathUtil.Lerp(mainCamTrans.Position, targetPos + facingOffSet, smoothSpeed[1] * dt);
                mainCamTrans.LookAt(targetPos);
                break;
            case Mode.Shake:
            case Mode.DisableFollow:
                break;
            case Mode.RotateAround:
                mainCamTrans.Position = targetPos + currentOffset;
                mainCamTrans.RotateAround(targetPos, target.Up, swipeDirection * rotateSpeed * dt);
                currentOffset = mainCamTrans.Position - targetPos;
                mainCamTrans.LookAt(targetPos);
                break;
            default:
                mode = Mode.TargetFollow;
                break;
        }
    }

    public void CloseUp() => mode = Mode.CloseUp;

    public void FaceCloseUp() => mode = Mode.FaceCloseUp;

    public void DisableFollowing() => mode = Mode.DisableFollow;

    /// <summary>Shakes the camera's position for <paramref name="duration"/> seconds; the mode is unchanged.</summary>
    public void CameraShake(float duration, float strength, int vibrato)
    {
        if (noShake)
        {
            return;
        }

        mainCam?.Transform.TweenShakePosition(duration, strength, vibrato, randomness: 90f, fadeOut: true);
    }

    public void RotateCameraAround(bool isRotating, float direction)
    {
        if (GameSceneGM.victory || GameSceneGM.gameover || !PlayerMovement.alive || !PlayerMovement.controllerActive)
        {
            return;
        }

        if (isRotating)
        {
            swipeDirection = direction;
            rotationActivation = true;
            mode = Mode.RotateAround;
        }
        else
        {
            rotationActivation = false;
            mode = Mode.TargetFollow;
        }
    }

    /// <summary>Sets the mode directly (for checks of the per-frame behaviour).</summary>
    internal void SetMode(Mode value) => mode = value;
}
