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

/// <summary>What differs between the two golems: chase tick, speeds by phase, rest delays, ranges.</summary>
public sealed record GolemTuning(
    int AttackCount,
    float TickPeriod,
    float Speed1, float Angular1, float Acceleration1, float DelayMin1, float DelayMax1,
    float Speed2, float Angular2, float Acceleration2, float DelayMin2, float DelayMax2,
    float RuneLife);

/// <summary>
/// The golems' shared loop: rest for a random delay, chase the hero on the navigation area, strike
/// when the forward ray finds the hero within the drawn attack's range, and rest again when the
/// attack clip says "TurnIdle". Every attack is announced on the ground first. At half health the
/// golem moves faster and rests less; at zero it falls and the battle is won.
/// </summary>
public abstract class GolemController : Component, IObjectWithTag, IAnimationEventReceiver, IBossAttackCounter
{
    /// <summary>The phases shared by both golems; each golem shows them as its own <c>State</c> values.</summary>
    protected enum Phase
    {
        Idle,
        Move,
        Punch,
        Spin,
        ShockWave,
        Dead,
    }

    /// <summary>Attack numbers shared by both golems (punch 0, spin 1, shock wave 2).</summary>
    protected const int Punch = 0;
    protected const int Spin = 1;
    protected const int ShockWave = 2;

    public bool gameOverCheck;
    public NavAgent? agent;
    public Animator? animator;
    public EnemyHealth? enemyHealthScript;
    public SpawnTemplate? explosionPrefab;
    public SpawnTemplate? runePrefab;
    public Transform? attackPoint;
    public Transform? runeSpawnPoint;
    public Transform? rayShootPosition;
    public float rayRange;
    public float attackDelayTime = 2f;
    public Vector3 roundTargetSpawnPosition;
    public SpawnTemplate? roundAttackColliderPrefab;
    public SceneObject? roundAttackCollider;
    public int randomNumber;
    public SceneObject? player;
    public Transform? playerTrans;

    private Phase phase;

    protected Phase CurrentPhase => phase;

    /// <summary>How many attacks the golem began in this battle.</summary>
    public int AttacksBegun { get; private set; }

    protected abstract GolemTuning Tuning { get; }

    protected virtual bool HasShockWave => false;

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
        InitializeTag();
    }

    protected override void OnFirstRun() => StartRoutine(FirstRun());

    private IEnumerator<Wait> FirstRun()
    {
        gameOverCheck = false;
        phase = Phase.Idle;
        StartRoutine(Waiting());
        if (playerTrans != null)
        {
            Transform.LookAt(playerTrans.Position);
        }

        randomNumber = Random.Range(0, Tuning.AttackCount);
        yield return Wait.ForSeconds(5f);
        StartRoutine(UpdateMovement());
    }

    /// <summary>The chase tick: follow the hero while moving, hold still otherwise.</summary>
    private IEnumerator<Wait> UpdateMovement()
    {
        while (true)
        {
            if (PlayerMovement.alive && phase == Phase.Move)
            {
                Moving();
                Detecting();
            }
            else if (agent != null && agent.Enabled)
            {
                agent.Halt();
            }

            yield return Wait.ForSeconds(Tuning.TickPeriod);
        }
    }

    public void Moving()
    {
        if (phase != Phase.Move)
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

        var t = Tuning;
        bool secondPhase = enemyHealthScript != null && enemyHealthScript.currentHealth <= enemyHealthScript.maxHealth * 0.5f;
        if (agent != null)
        {
            agent.Speed = secondPhase ? t.Speed2 : t.Speed1;
            agent.AngularSpeed = secondPhase ? t.Angular2 : t.Angular1;
            agent.Acceleration = secondPhase ? t.Acceleration2 : t.Acceleration1;
        }

        attackDelayTime = secondPhase ? Random.Range(t.DelayMin2, t.DelayMax2) : Random.Range(t.DelayMin1, t.DelayMax1);
    }

    /// <summary>The drawn attack's range along the golem's forward ray; the hero's ray collider in range starts it.</summary>
    public void Detecting()
    {
        rayRange = RangeOf(randomNumber, rayRange);
        var origin = rayShootPosition?.Position ?? Transform.Position + Vector3.UnitY;
        var world = PhysicsWorld.Of(this);
        if (world != null && world.Raycast(origin, Transform.Forward, rayRange, out var hit)
            && hit.Collider != null && hit.Collider.SceneObject.CompareTag("PlayerRayCollider"))
        {
            StartRoutine(Attack());
        }
    }

    /// <summary>Ranges by attack: punch 4, spin 5, shock wave 12; an unknown attack keeps the last range.</summary>
    protected virtual float RangeOf(int attack, float current) => attack switch
    {
        Punch => 4f,
        Spin => 5f,
        ShockWave when HasShockWave => 12f,
        _ => current,
    };

    private bool Attacking => phase is Phase.Punch or Phase.Spin or Phase.ShockWave;

    private IEnumerator<Wait> Attack()
    {
        if (Attacking)
        {
            yield return Wait.NextFrame;
        }

        switch (randomNumber)
        {
            case Punch:
                phase = Phase.Punch;
                agent.HaltAndDisable();
                roundTargetSpawnPosition = RoundWarning(playerTrans?.Position ?? Transform.Position, 59);
                SetAnimation(punch: true);
                AttacksBegun++;
                break;
            case Spin:
                phase = Phase.Spin;
                agent.HaltAndDisable();
                roundTargetSpawnPosition = RoundWarning(Transform.Position, 90);
                SetAnimation(spin: true);
                AttacksBegun++;
                break;
            case ShockWave when HasShockWave:
                phase = Phase.ShockWave;
                agent.Halt();
                StartShockWave();
                SetAnimation(shockWave: true);
                AttacksBegun++;
                break;
        }

        yield return Wait.NextFrame;
    }

    /// <summary>A round warning decal on the ground at <paramref name="point"/>; returns the ground point of the ring to come.</summary>
    private Vector3 RoundWarning(Vector3 point, int fieldOfView)
    {
        var decal = ObjectPoolingManager.instance?.SpawnProjectorFromPool("RoundProjector", new Vector3(point.X, 0, point.Z), fieldOfView);
        decal?.GetComponent<SetActiveFalseOverTime>()?.SetActiveFalse(1.5f);
        var at = decal?.Transform.Position ?? point;
        return new Vector3(at.X, 0, at.Z);
    }

    /// <summary>The blue golem's line warning; nothing for the red one.</summary>
    protected virtual void StartShockWave()
    {
    }

    /// <summary>The blue golem's shock wave; nothing for the red one.</summary>
    protected virtual void ReleaseShockWave()
    {
    }

    public void OnAnimationEvent(string name) => AttackAnimationEvent(name);

    public void AttackAnimationEvent(string? a)
    {
        switch (a)
        {
            case "TurnIdle":
                phase = Phase.Idle;
                StartRoutine(Waiting());
                randomNumber = Random.Range(0, Tuning.AttackCount);
                break;
            case "PunchAttackEnable":
                if (explosionPrefab != null && attackPoint != null)
                {
                    Destroy(Create(explosionPrefab, attackPoint.Position, attackPoint.Rotation, SceneObject), 3f);
                }

                roundAttackCollider = Ring(10f);
                AudioManager.instance?.EnemeyAttackMusicOn(0);
                break;
            case "SpinAttackEffect":
                if (runePrefab != null && runeSpawnPoint != null)
                {
                    Destroy(Create(runePrefab, runeSpawnPoint.Position, runeSpawnPoint.Rotation, SceneObject), Tuning.RuneLife);
                }

                break;
            case "SpinAttackEnable":
                AudioManager.instance?.EnemeyAttackMusicOn(0);
                roundAttackCollider = Ring(18f);
                break;
            case "ShockWaveAttackEnable" when HasShockWave:
                ReleaseShockWave();
                break;
            default:
                phase = Phase.Idle;
                StartRoutine(Waiting());
                break;
        }
    }

    /// <summary>The ring volume at the warned point, flat and <paramref name="size"/> across, parented to the golem.</summary>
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

    private IEnumerator<Wait> Waiting()
    {
        if (roundAttackCollider != null && roundAttackCollider.IsAlive)
        {
            Destroy(roundAttackCollider);
        }

        roundAttackCollider = null;
        SetAnimation(idle: true);
        yield return Wait.ForSeconds(attackDelayTime);
        if (agent != null)
        {
            agent.Enabled = true;
        }

        phase = Phase.Move;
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
        phase = Phase.Dead;
        SetAnimation(death: true);
        if (agent != null && agent.Enabled)
        {
            agent.Halt();
        }

        StopAllRoutines();
        gameOverCheck = true;
    }

    private void SetAnimation(bool idle = false, bool move = false, bool punch = false, bool spin = false, bool shockWave = false, bool death = false)
    {
        if (animator == null)
        {
            return;
        }

        animator.SetBool("idle", idle);
        animator.SetBool("move", move);
        animator.SetBool("punchAttack", punch);
        animator.SetBool("spinAttack", spin);
        if (HasShockWave)
        {
            animator.SetBool("shockWaveAttack", shockWave);
        }

        if (death)
        {
            animator.SetBool("death", true);
        }
    }
}
