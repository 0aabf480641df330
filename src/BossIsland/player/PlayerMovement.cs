using System.Numerics;
using BossIsland.Audio;
using BossIsland.Battle;
using BossIsland.Bosses;
using BossIsland.Data;
using BossIsland.Input;
using Engine.Animation;
using Engine.Core;
using Engine.Input;
using Engine.Physics;
using Engine.Rendering;
using Engine.UI;

namespace BossIsland.Player;

/// <summary>
/// The hero's controller: reads the joystick or the keys, runs and turns relative to the battle camera,
/// starts the combo, the two skills and the roll, and finishes them from the animation events of the
/// hero's clips. Also plays the knock-down, the death, the fall and the victory pose.
/// </summary>
/// <remarks>
/// Input reaches the hero as actions: each of the four has one entry (<see cref="BasicAttack"/>,
/// <see cref="SkillAttackOne"/> for the bullet, <see cref="SkillAttackTwo"/> for the dash,
/// <see cref="Roll"/>), and <see cref="Act"/> picks the entry for a <see cref="GameAction"/>. The keys and
/// the pad call <see cref="Act"/> (even while the action's button cools down); the HUD's buttons call the
/// entries through their listeners. Cooldowns are state, <see cref="Readiness"/>, that the HUD shows: the
/// controller never touches a button.
/// Every action checks <see cref="alive"/>, <see cref="controllerActive"/>, not <see cref="acting"/> and
/// that the controller is switched on first, so a press during another action, during the countdown or
/// while paused is dropped. <see cref="acting"/> is cleared by the action's
/// <c>EndOfAnimation</c> routine one frame after its animation time.
/// </remarks>
public sealed class PlayerMovement : Component, IObjectWithTag, IAnimationEventReceiver
{
    public const float SPEED_DEFAULT = 7.3f;
    public const float ROTATION_DEFAULT = 5.0f;
    public const float ADDFORCE_DEFAULT = 1500.0f;

    /// <summary>Run speed while an action plays, before the speed levels.</summary>
    public const float SPEED_ACTING = 4.3f;

    /// <summary>Run speed added by each speed level.</summary>
    public const float SPEED_PER_LEVEL = 0.08f;

    /// <summary>The push of the skill 2 dash and of the skill 1 bullet (ordinary force mode, once).</summary>
    public const float DASH_FORCE = 2000f;
    public const float BULLET_FORCE = 1000f;

    /// <summary>Clip length of the basic attacks at speed 1; the durations are this over the clip speed.</summary>
    public const float BASIC_ATTACK_CLIP_LENGTH = 1.167f;

    public const float SKILL1_DURATION = 1.2f;
    public const float SKILL2_DURATION = 1.25f;
    public const float ROLL_DURATION = 0.55f;
    public const float TUMBLE_DURATION = 1.3f;
    public const float REVIVE_DURATION = 1.067f;
    public const float COMBO_RESET_TIME = 3f;

    public static bool alive;
    public static bool controllerActive;
    public static int comboAttackNum;

    public Vector3 movement;
    public PhysicsBody? playerRigidbody;
    public float playerSpeed;
    public float rotationSpeed;
    public Animator? animator;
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
    public SpawnTemplate? bulletPrefab;
    public Transform? bulletStartPoint;
    public SphereCollider? basicAttackSphereCollider;
    public SphereCollider? skillAttack2SphereCollider;
    public SpawnTemplate? dashEffectPrefab;
    public SpawnTemplate? rollEffectPrefab;
    public StepRoutine? comboAtkCoolTimeCoroutine;
    public Camera? cam;

    /// <summary>The player's choice: a roll goes where the keys or the stick point, not where the hero faces.</summary>
    public bool rollWherePointing;

    private Dictionary<string, Action>? animationEvents;

    /// <summary>Which actions are ready, announced to the HUD's buttons and cooldown fills.</summary>
    public ActionReadiness Readiness { get; } = new();

    private HeroFooting? footingProbe;

    protected override void OnCreated()
    {
        playerRigidbody = GetComponent<PhysicsBody>();
        footingProbe = GetComponent<HeroFooting>();
        animator = GetComponent<Animator>();
        InitializeTag();
        rollWherePointing = Data.GameOptions.Of(Loop).RollWherePointing;
        // Made with the hero, not by the first clip event (a frame that otherwise allocates nothing).
        animationEvents ??= BuildEventTable();
    }

    public void InitializeTag() => SceneObject.Tag = "Player";

    protected override void OnFirstRun()
    {
        controllerActive = true;
        alive = true;
        acting = false;
        tumbled = false;
        PlayerHealth.hitable = true;
        playerSpeed = SpeedLevel * SPEED_PER_LEVEL + SPEED_DEFAULT;
        rotationSpeed = ROTATION_DEFAULT;
        comboAttackNum = 0;

        // The reset routine is made when the first attack starts it; nothing is pending before that.
        comboAtkCoolTimeCoroutine = null;
    }

    private static float SpeedLevel => SaveManger.instance?.SpeedLV ?? 0;

    private static float IntelligenceLevel => SaveManger.instance?.IntelligenceLV ?? 0;

    private static float SkillCooltime(int slot)
    {
        var skills = SaveManger.instance?.SkillList;
        return skills != null && slot < skills.Count && skills[slot] != null ? skills[slot].skillCooltime : 0f;
    }

    // ---- every frame: input --------------------------------------------------------------------

    protected override void OnFrame()
    {
        if (!controllerActive)
        {
            return;
        }

        var input = Loop.Input;
        var platform = Loop.Platform;
        if (platform == RuntimePlatform.Android || platform == RuntimePlatform.IPhone)
        {
            ReadJoystick();
        }
        else
        {
            if (joystickManager != null && joystickManager.joystickActivation)
            {
                ReadJoystick();
            }
            else
            {
                h = input.GetAxisRaw("Horizontal");
                v = input.GetAxisRaw("Vertical");
            }

            // The keys and the pad go straight to the actions, in this order within a frame.
            for (int i = 0; i < KeyOrder.Length; i++)
            {
                if (GameBindings.Pressed(input, KeyOrder[i]))
                {
                    Act(KeyOrder[i]);
                }
            }
        }

        if (animator != null)
        {
            animator.SetFloat("Input X", h);
            animator.SetFloat("Input Z", v);
            animator.SetFloat("AnimSpeed", animClipSpeed);
        }
    }

    private static readonly GameAction[] KeyOrder = { GameAction.Attack, GameAction.Skill1, GameAction.Skill2, GameAction.Roll };

    private void ReadJoystick()
    {
        if (joystickManager != null)
        {
            h = joystickManager.x;
            v = joystickManager.y;
        }
    }

    // ---- after every frame: movement -----------------------------------------------------------

    protected override void OnAfterFrame()
    {
        if (!alive || !controllerActive)
        {
            return;
        }

        if ((h != 0 || v != 0) && !tumbled)
        {
            Move(h, v);
            Turn();
        }

        IdleOrMovingAnimation(h, v);
    }

    private void Move(float hor, float ver)
    {
        playerSpeed = SpeedLevel * SPEED_PER_LEVEL + (acting ? SPEED_ACTING : SPEED_DEFAULT);
        // Off the ground the legs find nothing to push on: the hero barely steers and drops at the rim.
        float footing = footingProbe != null ? footingProbe.SteerFactor : 1f;
        movement = SteeringDirection(hor, ver) * playerSpeed * footing * Time.DeltaTime;
        var target = Transform.Position + movement;
        if (playerRigidbody != null)
        {
            playerRigidbody.MovePosition(target);
        }
        else
        {
            Transform.Position = target;
        }
    }

    /// <summary>The ground direction for stick input (<paramref name="hor"/>, <paramref name="ver"/>) as the battle camera sees it, length 1 (zero without input).</summary>
    public Vector3 SteeringDirection(float hor, float ver)
    {
        var local = new Vector3(hor, 0, ver);
        var camera = CameraManager.instance?.mainCam;
        var dir = camera != null && camera.IsAlive ? camera.Transform.TransformDirection(local) : local;
        dir.Y = 0;
        return MathUtil.NormalizedOrZero(dir);
    }

    private void Turn()
    {
        rotationSpeed = acting ? 4f : 6f;
        if (movement.LengthSquared() < 1e-12f)
        {
            return;
        }

        var target = MathUtil.LookRotation(movement, Vector3.UnitY);
        var current = playerRigidbody != null ? playerRigidbody.Rotation : Transform.Rotation;
        var next = Quaternion.Slerp(current, target, MathUtil.Clamp01(rotationSpeed * Time.DeltaTime));
        if (playerRigidbody != null)
        {
            playerRigidbody.MoveRotation(next);
        }
        else
        {
            Transform.Rotation = next;
        }
    }

    private void IdleOrMovingAnimation(float hor, float ver)
    {
        bool idle = hor == 0 && ver == 0;
        animator?.SetBool("Idle", idle);
        animator?.SetBool("Moving", !idle);
    }

    // ---- actions -------------------------------------------------------------------------------

    /// <summary>
    /// Besides the flags, the controller itself must be switched on: the director keeps it off until
    /// "Action!" and the pause menu turns it off, and the HUD's buttons reach the actions directly.
    /// </summary>
    private bool CanAct => alive && controllerActive && !acting && IsActiveAndEnabled && !Frontend.EndApp.DialogOpen(Scene);

    /// <summary>
    /// The one way in for input that is not a HUD button (keys, pad, a replay): runs the entry of
    /// <paramref name="action"/> and says whether it started (false: dropped by the checks, or not one of the four).
    /// </summary>
    public bool Act(GameAction action)
    {
        if (ActionReadiness.SlotOf(action) < 0 || !CanAct)
        {
            return false;
        }

        switch (action)
        {
            case GameAction.Attack:
                BasicAttack();
                break;
            case GameAction.Skill1:
                SkillAttackOne();
                break;
            case GameAction.Skill2:
                SkillAttackTwo();
                break;
            default:
                Roll();
                break;
        }

        return true;
    }

    /// <summary>The attack button (key J): the next swing of the three-hit combo.</summary>
    public void BasicAttack()
    {
        if (!CanAct)
        {
            return;
        }

        acting = true;
        AudioManager.instance?.BasicAtkMusicOn();
        StopRoutine(comboAtkCoolTimeCoroutine);
        comboAtkCoolTimeCoroutine = StartRoutine(ComboAttackCooltime());
        animator?.SetBool("Attacking", true);

        float duration;
        switch (comboAttackNum)
        {
            case 1:
                animator?.SetTrigger("BasicAttack2");
                animClipSpeed = 1.5f;
                duration = 0.778f;
                break;
            case 2:
                animator?.SetTrigger("BasicAttack3");
                animClipSpeed = 1.3f;
                duration = 0.8976924f;
                break;
            default:
                animator?.SetTrigger("BasicAttack1");
                animClipSpeed = 1.5f;
                duration = 0.778f;
                break;
        }

        // The speed reaches the animator before it next advances, so the swing starts at its own pace.
        animator?.SetFloat("AnimSpeed", animClipSpeed);
        StartRoutine(EndOfAnimation("BasicAttack", duration, 0));
        Readiness.StartCooldown(GameAction.Attack, duration, duration);
        Readiness.Set(GameAction.Attack, false);
    }

    /// <summary>Skill 1 (key K): a cast that sends a bullet forward at its "SpawnSkillAttackOneBullet" event.</summary>
    public void SkillAttackOne()
    {
        if (!CanAct)
        {
            return;
        }

        acting = true;
        AudioManager.instance?.SoundActivate("skill1sound");
        Readiness.StartCooldown(GameAction.Skill1, null, SkillCooltime(2) - 0.5f * IntelligenceLevel);
        animator?.SetBool("SkillAttack1", true);
        Readiness.Set(GameAction.Skill1, false);
        StartRoutine(SkillAttackOneBtnCoolTime());
        StartRoutine(EndOfAnimation("SkillAttack1", SKILL1_DURATION, 0));
    }

    /// <summary>Skill 2 (key L): a dash attack pushed and switched on by its clip's events.</summary>
    public void SkillAttackTwo()
    {
        if (!CanAct)
        {
            return;
        }

        acting = true;
        AudioManager.instance?.SoundActivate("skill2sound");
        Readiness.StartCooldown(GameAction.Skill2, null, SkillCooltime(3) - 0.5f * IntelligenceLevel);
        animator?.SetBool("SkillAttack2", true);
        Readiness.Set(GameAction.Skill2, false);
        StartRoutine(SkillAttackTwoBtnCoolTime());
        StartRoutine(EndOfAnimation("SkillAttack2", SKILL2_DURATION, 0));
    }

    /// <summary>The roll (Space): a push forward; the hero cannot be hit until the clip's "MiddleOfRoll" event.</summary>
    public void Roll()
    {
        if (!CanAct)
        {
            return;
        }

        Readiness.Set(GameAction.Roll, false);
        acting = true;
        PlayerHealth.hitable = false;
        AudioManager.instance?.SoundActivate("dashsound");
        Readiness.StartCooldown(GameAction.Roll, null, SkillCooltime(1));
        animator?.SetBool("Roll", true);
        StartRoutine(RollBtnCoolTime());
        StartRoutine(EndOfAnimation("Roll", ROLL_DURATION, 0));
        FacePointedWay();
        SpawnEffect(rollEffectPrefab, 2f);
        playerRigidbody?.AddForce(Transform.Forward * ADDFORCE_DEFAULT);
        SetColliderEnabled(basicAttackSphereCollider, false);
    }

    /// <summary>
    /// With roll where you point, a roll goes the way the keys, the stick or the joystick point as it
    /// starts: the hero turns there at once (so the push and the roll's effect follow); with nothing
    /// pointed, or the option off, it goes where the hero faces.
    /// </summary>
    private void FacePointedWay()
    {
        if (!rollWherePointing || (h == 0 && v == 0))
        {
            return;
        }

        var way = SteeringDirection(h, v);
        if (way == Vector3.Zero)
        {
            return;
        }

        var face = MathUtil.LookRotation(way, Vector3.UnitY);
        if (playerRigidbody != null)
        {
            playerRigidbody.MoveRotation(face);
        }
        else
        {
            Transform.Rotation = face;
        }
    }

    // ---- step routines -------------------------------------------------------------------------

    private IEnumerator<Wait> ComboAttackCooltime()
    {
        yield return Wait.ForSeconds(COMBO_RESET_TIME);
        comboAttackNum = 0;
    }

    private IEnumerator<Wait> SkillAttackOneBtnCoolTime()
    {
        yield return Wait.ForSeconds(SkillCooltime(2) - 0.5f * IntelligenceLevel);
        Readiness.Set(GameAction.Skill1, true);
    }

    private IEnumerator<Wait> SkillAttackTwoBtnCoolTime()
    {
        yield return Wait.ForSeconds(SkillCooltime(3) - 0.5f * IntelligenceLevel);
        Readiness.Set(GameAction.Skill2, true);
    }

    private IEnumerator<Wait> RollBtnCoolTime()
    {
        yield return Wait.ForSeconds(SkillCooltime(1));
        Readiness.Set(GameAction.Roll, true);
    }

    private IEnumerator<Wait> EndOfAnimation(string type, float time, float frame)
    {
        yield return Wait.For(StartRoutine(WaitForFrame(time * frame)));
        yield return Wait.ForSeconds(time);
        switch (type)
        {
            case "SkillAttack1":
                animator?.SetBool("SkillAttack1", false);
                break;
            case "SkillAttack2":
                animator?.SetBool("SkillAttack2", false);
                break;
            case "BasicAttack":
                animator?.SetBool("Attacking", false);
                Readiness.Set(GameAction.Attack, true);
                SetColliderEnabled(basicAttackSphereCollider, false);
                break;
            case "Roll":
                animator?.SetBool("Roll", false);
                break;
            case "Revive":
                animator?.SetBool("SkillAttack1", false);
                animator?.SetBool("SkillAttack2", false);
                animator?.SetBool("Roll", false);
                animator?.SetBool("GetUp", false);
                SetColliderEnabled(basicAttackSphereCollider, false);
                SetColliderEnabled(skillAttack2SphereCollider, false);
                PlayerHealth.hitable = true;
                tumbled = false;
                break;
            case "Tumble":
                if (alive)
                {
                    animator?.SetBool("GetUp", true);
                    animator?.SetBool("Tumble", false);
                    StartRoutine(EndOfAnimation("Revive", REVIVE_DURATION, 0));
                }

                break;
        }

        acting = false;
        yield return Wait.NextFrame;
    }

    private IEnumerator<Wait> WaitForFrame(float frame)
    {
        while (frame > 0)
        {
            frame -= 1;
            yield return Wait.NextFrame;
        }

        yield return Wait.NextFrame;
    }

    // ---- animation events ----------------------------------------------------------------------

    void IAnimationEventReceiver.OnAnimationEvent(string name) => AnimationEvent(name);

    /// <summary>What the hero's clips ask for at their set moments; unknown strings settle the hero back to idle.</summary>
    public void AnimationEvent(string a)
    {
        animationEvents ??= BuildEventTable();
        if (a != null && animationEvents.TryGetValue(a, out var action))
        {
            action();
            return;
        }

        animator?.SetBool("GetUp", false);
        animator?.SetBool("Moving", false);
        animator?.SetBool("Idle", true);
    }

    private Dictionary<string, Action> BuildEventTable() => new(StringComparer.Ordinal)
    {
        ["MiddleOfRoll"] = () => PlayerHealth.hitable = true,
        ["SpawnSkillAttackOneBullet"] = SkillAttackOneSpawnBullet,
        ["SkillAttackTwoDashFoward"] = () =>
        {
            playerRigidbody?.AddForce(Transform.Forward * DASH_FORCE);
            SpawnEffect(dashEffectPrefab, 3f);
        },
        ["SkillAttackTwoEnableCollider"] = () => SetColliderEnabled(skillAttack2SphereCollider, true),
        ["SkillAttackTwoDisableCollider"] = () => SetColliderEnabled(skillAttack2SphereCollider, false),
        ["BasicAttackEnableCollider"] = () => SetColliderEnabled(basicAttackSphereCollider, true),
        ["BasicAttackDisableCollider"] = () =>
        {
            SetColliderEnabled(basicAttackSphereCollider, false);
            comboAttackNum = comboAttackNum >= 2 ? 0 : comboAttackNum + 1;
        },
    };

    private void SkillAttackOneSpawnBullet()
    {
        if (bulletPrefab == null)
        {
            return;
        }

        var from = bulletStartPoint ?? Transform;
        var bullet = Create(bulletPrefab, from.Position, from.Rotation);
        bullet.GetComponent<PhysicsBody>()?.AddForce(Transform.Forward * BULLET_FORCE);
        var shot = bullet.GetComponent<PlayerBulletSkillAttack>();
        if (shot != null)
        {
            shot.bulletType = PlayerAttack.AttackType.Skill1;
        }

        Destroy(bullet, 1.1f);
    }

    // ---- trigger contacts ----------------------------------------------------------------------

    protected override void OnVolumeEntered(Collider other)
    {
        if (!other.SceneObject.CompareTag("DeathZone") || !alive)
        {
            return;
        }

        playerHealth?.GameOverByFallingDown();
        animator?.SetBool("FallingDown", true);
        alive = false;
    }

    // ---- called by the health and the director ---------------------------------------------------

    /// <summary>A hit that leaves hearts: the hero goes down and cannot be hit until it is back up.</summary>
    public void Tumble()
    {
        tumbled = true;
        animator?.SetBool("Tumble", true);
        animator?.SetBool("SkillAttack1", false);
        animator?.SetBool("SkillAttack2", false);
        animator?.SetBool("Roll", false);
        Readiness.Set(GameAction.Attack, true);
        Readiness.Set(GameAction.Roll, true);
        PlayerHealth.hitable = false;
        StartRoutine(EndOfAnimation("Tumble", TUMBLE_DURATION, 0));
    }

    public void DeadPlayer()
    {
        animator?.SetBool("Death", true);
        alive = false;
    }

    public void VictoryAnimatePlayer() => animator?.SetBool("Victory", true);

    public void TurnIdle()
    {
        animator?.SetBool("Idle", true);
        animator?.SetBool("Moving", false);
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

    // ---- helpers -------------------------------------------------------------------------------

    private void SpawnEffect(SpawnTemplate? template, float life)
    {
        if (template != null)
        {
            Destroy(Create(template, Transform.Position, Transform.Rotation), life);
        }
    }

    private static void SetColliderEnabled(Collider? collider, bool on)
    {
        if (collider != null && collider.IsAlive)
        {
            collider.Enabled = on;
        }
    }
}
