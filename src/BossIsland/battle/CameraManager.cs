using System.Numerics;
using BossIsland.Player;
using Engine.Core;
using Engine.Rendering;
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
        if (viewPointIndexText != null)
        {
            viewPointIndexText.Text = CountText.Of(offsetIndex + 1);
        }

        mode = Mode.FaceCloseUp;
        StartRoutine(Intro());
        rotationActivation = false;
        currentOffset = basicOffset;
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
