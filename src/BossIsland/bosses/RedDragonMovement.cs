using System.Numerics;
using BossIsland.Audio;
using BossIsland.Battle;
using BossIsland.Effects;
using BossIsland.Pickups;
using BossIsland.Player;
using Engine.Animation;
using Engine.Core;
using Engine.Navigation;
using Engine.Physics;

namespace BossIsland.Bosses;

/// <summary>
/// The red dragon (stage 5): rests, chases the hero every frame, and strikes with one of three
/// attacks — a fire breath that keeps turning after the hero, a bite on the warned spot, or flame
/// strikes called down all over the arena. At half health it moves faster and rests less; at zero
/// it falls and the battle is won.
/// </summary>
public sealed class RedDragonMovement : Component, IObjectWithTag, IAnimationEventReceiver, IBossAttackCounter
{
    public enum State
    {
        Idle = 0,
        Move = 1,
        FireBreathAttack = 2,
        BiteAttack = 3,
        FlameStrikeAttack = 4,
        Dead = 5,
    }

    public enum AttackType
    {
        FireBreathAttack = 0,
        BiteAttack = 1,
        FlameStrikeAttack = 2,
    }

    /// <summary>How long the fire breath's line warning stays before the flames come.</summary>
    public const float LineWarningTime = 1.8f;

    public bool gameOverCheck;
    public NavAgent? agent;
    public Animator? animator;
    public EnemyHealth? enemyHealthScript;
    public FlameStrikeSpawnManager? flameStrikeSpawnManager;
    public SceneObject? fireBreath;
    public SceneObject? fireBoundary;
    public State state;
    public int randomNumber;
    public float attackDelayTime = 5f;
    public Transform? rayShootPosition;
    public float rayRange = 10f;
    public SpawnTemplate? rune;
    public Transform? runeSpawnPoint;
    public SpawnTemplate? circleLight;
    public SpawnTemplate? roundTargetPrefab;
    public SpawnTemplate? lineTarget;
    public Vector3 roundTargetSpawnPosition;
    public SpawnTemplate? roundAttackColliderPrefab;
    public SceneObject? roundAttackCollider;
    public PhysicsBody? dragonRigidbody;
    public SpawnTemplate? explosionPrefab;
    public Transform? biteAttackPoint;
    public float rotationSpeed = 1f;
    public SceneObject? player;
    public Transform? playerTrans;

    /// <summary>How many attacks the dragon began in this battle (each one behind its warning).</summary>
    public int AttacksBegun { get; private set; }

    public void InitializeTag() => SceneObject.Tag = "Enemy";

    protected override void OnCreated()
    {
        player = Scene.FindWithTag("Player");
        playerTrans = player?.Transform;
        agent ??= GetComponent<NavAgent>();
        animator ??= GetComponent<Animator>();
        enemyHealthScript ??= GetComponent<EnemyHealth>();
        if (enemyHealthScript != null)
        {
            enemyHealthScript.Died += OnDied;
        }
        flameStrikeSpawnManager ??= GetComponent<FlameStrikeSpawnManager>();
        dragonRigidbody ??= GetComponent<PhysicsBody>();
        InitializeTag();
    }

    protected override void OnFirstRun() => StartRoutine(FirstRun());

    private IEnumerator<Wait> FirstRun()
    {
        gameOverCheck = false;
        state = State.Idle;
        StartRoutine(Waiting());
        if (playerTrans != null)
        {
            Transform.LookAt(Flat(playerTrans.Position, Transform.Position.Y));
        }

        randomNumber = Random.Range(0, 3);
        yield return Wait.ForSeconds(5f);
        StartRoutine(UpdateMovement());
    }

    /// <summary>The chase tick, every frame until the hero is lost for good.</summary>
    private IEnumerator<Wait> UpdateMovement()
    {
        while (!GameSceneGM.gameover)
        {
            if (PlayerMovement.alive && state == State.Move)
            {
                Moving();
                Detecting();
            }
            else if (agent != null && agent.Enabled)
            {
                agent.Halt();
            }

            yield return Wait.NextFrame;
        }
    }

    public void Moving()
    {
        if (state != State.Move)
        {
            return;
        }

        SetAnimation(move: true);
        if (agent != null && agent.Enabled)
        {
            agent.UpdateRotation = true;
            if (playerTrans != null)
            {
                agent.SetDestination(playerTrans.Position);
            }
        }

        bool secondPhase = enemyHealthScript != null && enemyHealthScript.currentHealth <= enemyHealthScript.maxHealth * 0.5f;
        if (agent != null)
        {
            agent.Speed = secondPhase ? 10f : 8f;
            agent.AngularSpeed = 300f;
            agent.Acceleration = secondPhase ? 10f : 8f;
        }

        attackDelayTime = secondPhase ? Random.Range(2.5f, 3f) : Random.Range(3f, 3.5f);
        rotationSpeed = secondPhase ? 2.5f : 2f;
    }

    /// <summary>The breath needs the hero within 20 m ahead, the bite within 9 m; the flame strikes need no sight of the hero.</summary>
    public void Detecting()
    {
        switch (randomNumber)
        {
            case (int)AttackType.FireBreathAttack:
                rayRange = 20f;
                break;
            case (int)AttackType.BiteAttack:
                rayRange = 9f;
                break;
            case (int)AttackType.FlameStrikeAttack:
                StartRoutine(Attack());
                return;
            default:
                return;
        }

        var origin = rayShootPosition?.Position ?? Transform.Position + Vector3.UnitY;
        var world = PhysicsWorld.Of(this);
        if (world != null && world.Raycast(origin, Transform.Forward, rayRange, out var hit)
            && hit.Collider != null && hit.Collider.SceneObject.CompareTag("PlayerRayCollider"))
        {
            StartRoutine(Attack());
        }
    }

    private static bool IsAttack(State s) => s is State.FireBreathAttack or State.BiteAttack or State.FlameStrikeAttack;

    private IEnumerator<Wait> Attack()
    {
        // Only the first start of a chase counts; a second tick of the same chase finds the attack begun.
        if (IsAttack(state) || state == State.Dead)
        {
            yield break;
        }

        switch (randomNumber)
        {
            case (int)AttackType.FireBreathAttack:
                state = State.FireBreathAttack;
                agent.HaltAndDisable();
                if (lineTarget != null)
                {
                    Destroy(Create(lineTarget, Transform.Position, Transform.Rotation, SceneObject), LineWarningTime);
                }

                SetAnimation(fireBreath: true);
                if (agent != null)
                {
                    agent.UpdateRotation = true;
                }

                AttacksBegun++;
                break;
            case (int)AttackType.BiteAttack:
                state = State.BiteAttack;
                agent.HaltAndDisable();
                var at = playerTrans?.Position ?? Transform.Position;
                var decal = SceneServices.Live(ObjectPoolingManager.instance)?.SpawnProjectorFromPool("RoundProjector", new Vector3(at.X, 0, at.Z), 70);
                decal?.GetComponent<SetActiveFalseOverTime>()?.SetActiveFalse(1.5f);
                var ground = decal?.Transform.Position ?? at;
                roundTargetSpawnPosition = new Vector3(ground.X, 0, ground.Z);
                SetAnimation(bite: true);
                AttacksBegun++;
                break;
            case (int)AttackType.FlameStrikeAttack:
                state = State.FlameStrikeAttack;
                agent.HaltAndDisable();
                SetAnimation(flameStrike: true);
                AttacksBegun++;
                break;
        }

        yield return Wait.NextFrame;
    }

    /// <summary>While breathing fire the dragon keeps turning after the hero, closing part of the angle each frame.</summary>
    protected override void OnAfterFrame()
    {
        if (!PlayerMovement.alive || state != State.FireBreathAttack || playerTrans == null)
        {
            return;
        }

        var to = playerTrans.Position - Transform.Position;
        to.Y = 0;
        if (to.LengthSquared() < 1e-6f)
        {
            return;
        }

        var target = MathUtil.LookRotation(Vector3.Normalize(to), Vector3.UnitY);
        float t = MathUtil.Clamp01(rotationSpeed * Time.DeltaTime);
        var turned = Quaternion.Slerp(Transform.Rotation, target, t);
        if (dragonRigidbody != null)
        {
            dragonRigidbody.MoveRotation(turned);
        }
        else
        {
            Transform.Rotation = turned;
        }
    }

    public void OnAnimationEvent(string name) => AnimationEvent(name);

    public void AnimationEvent(string? a)
    {
        switch (a)
        {
            case "TurnIdle":
                state = State.Idle;
                StartRoutine(Waiting());
                randomNumber = Random.Range(0, 3);
                break;
            case "FireBreathEnable":
                AudioManager.instance?.LoopingEnemySound(true);
                StartRoutine(FireBreathDuration());
                break;
            case "BiteAttackEnable":
                if (explosionPrefab != null && biteAttackPoint != null)
                {
                    Destroy(Create(explosionPrefab, biteAttackPoint.Position, Quaternion.Identity, biteAttackPoint.SceneObject), 3f);
                }

                roundAttackCollider = Ring(13f);
                AudioManager.instance?.EnemeyAttackMusicOn(0);
                break;
            case "FlameStrikeAttackEffect":
                flameStrikeSpawnManager?.SpawnFlameEffect();
                break;
            case "FlameStrikeAttackEnable":
                flameStrikeSpawnManager?.SpawnFlame();
                AudioManager.instance?.EnemeyAttackMusicOn(0);
                break;
            default:
                state = State.Idle;
                StartRoutine(Waiting());
                break;
        }
    }

    /// <summary>The flames show first, then the cone and, a moment later, the wider zone burn; after 5 s the breath ends.</summary>
    public IEnumerator<Wait> FireBreathDuration()
    {
        SetVolume(fireBreath, false);
        SetVolume(fireBoundary, false);
        fireBreath?.SetActive(true);
        fireBoundary?.SetActive(true);
        yield return Wait.ForSeconds(1f);
        SetVolume(fireBreath, true);
        yield return Wait.ForSeconds(0.5f);
        SetVolume(fireBoundary, true);
        yield return Wait.ForSeconds(3.5f);
        EndBreath();
        animator?.SetBool("fireBreathAttackExtended", true);
        yield return Wait.NextFrame;
    }

    private void EndBreath()
    {
        fireBreath?.SetActive(false);
        fireBoundary?.SetActive(false);
        AudioManager.instance?.LoopingEnemySound(false);
    }

    private static void SetVolume(SceneObject? o, bool enabled)
    {
        var c = o?.GetComponentInChildren<Collider>();
        if (c != null)
        {
            c.Enabled = enabled;
        }
    }

    /// <summary>The ring volume at the warned point, flat and <paramref name="size"/> across, parented to the dragon.</summary>
    private SceneObject? Ring(float size)
    {
        if (roundAttackColliderPrefab == null)
        {
            return null;
        }

        var ring = Create(roundAttackColliderPrefab, roundTargetSpawnPosition, Quaternion.Identity, SceneObject);
        ring.Transform.Position = roundTargetSpawnPosition;
        ring.Transform.Rotation = Quaternion.Identity;
        ring.Transform.LocalScale = new Vector3(size, 0.2f, size);
        return ring;
    }

    /// <summary>The rest: idle for 1.5 s, show the tell of the coming attack, wait the drawn delay, then chase.</summary>
    private IEnumerator<Wait> Waiting()
    {
        if (roundAttackCollider != null && roundAttackCollider.IsAlive)
        {
            Destroy(roundAttackCollider);
        }

        roundAttackCollider = null;
        SetAnimation(idle: true);
        yield return Wait.ForSeconds(1.5f);
        var at = runeSpawnPoint ?? Transform;
        if (randomNumber == (int)AttackType.FireBreathAttack && circleLight != null)
        {
            Create(circleLight, at.Position, at.Rotation);
        }
        else if (randomNumber == (int)AttackType.BiteAttack && rune != null)
        {
            Create(rune, at.Position, at.Rotation);
        }

        yield return Wait.ForSeconds(attackDelayTime);
        if (agent != null)
        {
            agent.Enabled = true;
        }

        state = State.Move;
        yield return Wait.NextFrame;
    }

    private void OnDied(EnemyHealth health)
    {
        if (!gameOverCheck)
        {
            EnemyDead();
        }
    }

    public void EnemyDead()
    {
        state = State.Dead;
        SetAnimation(death: true);
        if (agent != null && agent.Enabled)
        {
            agent.Halt();
        }

        // A breath cut short by the death would otherwise go on burning and roaring over the victory.
        if ((fireBreath != null && fireBreath.ActiveSelf) || (fireBoundary != null && fireBoundary.ActiveSelf))
        {
            EndBreath();
        }

        StopAllRoutines();
        gameOverCheck = true;
    }

    private void SetAnimation(bool idle = false, bool move = false, bool fireBreath = false, bool bite = false, bool flameStrike = false, bool death = false)
    {
        if (animator == null)
        {
            return;
        }

        if (death)
        {
            animator.SetBool("idle", false);
            animator.SetBool("fireBreathAttack", false);
            animator.SetBool("biteAttack", false);
            animator.SetBool("flameStrikeAttack", false);
            animator.SetBool("move", false);
            animator.SetBool("death", true);
            return;
        }

        if (fireBreath || bite || flameStrike)
        {
            animator.SetBool(fireBreath ? "fireBreathAttack" : bite ? "biteAttack" : "flameStrikeAttack", true);
            animator.SetBool("move", false);
            animator.SetBool("idle", false);
            return;
        }

        animator.SetBool("idle", idle);
        animator.SetBool("move", move);
        animator.SetBool("fireBreathAttack", false);
        animator.SetBool("biteAttack", false);
        animator.SetBool("flameStrikeAttack", false);
        if (idle)
        {
            animator.SetBool("fireBreathAttackExtended", false);
        }
    }

    private static Vector3 Flat(Vector3 v, float y) => new(v.X, y, v.Z);
}
