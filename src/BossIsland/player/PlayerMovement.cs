using System.Numerics;
using BossIsland.Bosses;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;

namespace BossIsland.Player;

/// <summary>The hero's controller: steering, the actions and their animation events, and the poses the director asks for.</summary>
public sealed class PlayerMovement : Component, IObjectWithTag
{
    public const float SPEED_DEFAULT = 7.3f;
    public const float ROTATION_DEFAULT = 5.0f;
    public const float ADDFORCE_DEFAULT = 1500.0f;

    public static bool alive;
    public static bool controllerActive;
    public static int comboAttackNum;

    public Vector3 movement;
    public float playerSpeed;
    public float rotationSpeed;
    public float h;
    public float v;
    public float animClipSpeed;
    public bool acting;
    public bool tumbled;
    public UIButton? attackBtn;
    public UIButton? skillAttack1Btn;
    public UIButton? skillAttack2Btn;
    public UIButton? dashBtn;
    public JoystickManager? joystickManager;
    public ButtonCooltimeManager? BtnCooltimeScript;
    public PlayerHealth? playerHealth;
    public Camera? cam;

    /// <summary>The pose the hero's model shows (set by the actions and the director).</summary>
    public HeroPose Pose { get; private set; } = HeroPose.Idle;

    protected override void OnCreated() => InitializeTag();

    public void InitializeTag() => SceneObject.Tag = "Player";

    protected override void OnFirstRun()
    {
        controllerActive = true;
        alive = true;
        acting = false;
        tumbled = false;
        PlayerHealth.hitable = true;
        int speedLv = Data.SaveManger.instance?.SpeedLV ?? 0;
        playerSpeed = speedLv * 0.08f + SPEED_DEFAULT;
        rotationSpeed = ROTATION_DEFAULT;
        comboAttackNum = 0;
    }

    public void VictoryAnimatePlayer() => Pose = HeroPose.Victory;

    public void TurnIdle()
    {
        if (Pose != HeroPose.Victory)
        {
            Pose = HeroPose.Idle;
        }
    }

    /// <summary>Turns the hero towards the camera's position on the ground plane.</summary>
    public void VictoryRotatePlayer()
    {
        if (cam == null)
        {
            return;
        }

        var c = cam.Transform.Position;
        Transform.LookAt(new Vector3(c.X, 0, c.Z));
    }

    public void DeadPlayer()
    {
        Pose = HeroPose.Death;
        alive = false;
    }

    // The four actions bound to the HUD's buttons; their behaviour is still to come.
    public void BasicAttack()
    {
    }

    public void Roll()
    {
    }

    public void SkillAttackOne()
    {
    }

    public void SkillAttackTwo()
    {
    }
}

/// <summary>What the hero's model is doing.</summary>
public enum HeroPose
{
    Idle,
    Run,
    Victory,
    Death,
    Falling,
}
