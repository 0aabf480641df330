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
/// The worm queen (stage 3). Same loop as the golems: rest, chase, strike when the forward ray finds the
/// hero within the drawn attack's range, rest again on "TurnIdle". Her four attacks: a summons of small
/// worms out of the ground around the hero (through her own <see cref="SmallWormSpawnManager"/>), a fire
/// blast spat down a line, a bite on a warned circle, and a dash that pushes her whole body forward and
/// bites where it ends. Her very first attack is never the dash.
/// </summary>
public sealed class PinkQueenWormMovement : Component, IObjectWithTag, IAnimationEventReceiver, IBossAttackCounter
{
    public enum State
    {
        Idle = 0,
        Move = 1,
        SpawnWormAttack = 2,
        Dead = 3,
        FireBlastAttack = 4,
        BiteAttack = 5,
        DashAttack = 6,
    }

    public enum AttackType
    {
        SpawnWormAttack = 0,
        FireBlastAttack = 1,
        BiteAttack = 2,
        DashAttack = 3,
    }

    public const float TickPeriod = 0.5f;
    public const float DashForce = 200000f;
    public const float DashDrag = 2f;
    public const float StopDrag = 50f;
    public const float FireBlastSpeed = 30f;

    public bool gameOverCheck;
    public NavAgent? agent;
    public Animator? animator;
    public SceneObject? enemy;
    public EnemyHealth? enemyHealthScript;
    public SmallWormSpawnManager? smallWormSpawnManager;
    public PhysicsBody? rgbdy;
    public SpawnTemplate? smallWormPrefab;
    public SpawnTemplate? spawnEffect;
    public int spawnIndex;
    public Transform? biteAttackPoint;
    public SpawnTemplate? fireBlastPrefab;
    public Transform? fireBlastSpawnPoint;
    public SpawnTemplate? rune;
    public Transform? runeSpawnPoint;
    public Transform? rayShootPosition;
    public float rayRange;
    public float attackDelayTime = 2.5f;
    public State state;
    public int randomNumber;
    public SpawnTemplate? roundTargetPrefab;
    public Vector3 roundTargetSpawnPosition;
    public SpawnTemplate? roundAttackColliderPrefab;
    public SceneObject? roundAttackCollider;
    public SpawnTemplate? lineTarget;
    public SpawnTemplate? explosionPrefab;
    public SpawnTemplate? ringImapctPrefab;
    public SceneObject? player;
    public Transform? playerTrans;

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
        smallWormSpawnManager ??= GetComponent<SmallWormSpawnManager>();
        rgbdy ??= GetComponent<PhysicsBody>();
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
            Transform.LookAt(playerTrans.Position);
        }

        // The first attack is one of the first three: the dash only ever follows another attack.
        randomNumber = Random.Range(0, 3);
        yield return Wait.ForSeconds(5f);
        StartRoutine(UpdateMovement());
    }

    private IEnumerator<Wait> UpdateMovement()
    {
        while (true)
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

            yield return Wait.ForSeconds(TickPeriod);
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
            agent.Speed = 8f;
            agent.AngularSpeed = secondPhase ? 800f : 500f;
            agent.Acceleration = secondPhase ? 10f : 8f;
        }

        attackDelayTime = secondPhase ? Random.Range(2f, 3f) : Random.Range(2.5f, 3.5f);
    }

    /// <summary>The summons needs no ray: she turns to the hero and begins. The other attacks wait for the ray.</summary>
    public void Detecting()
    {
        if (randomNumber == (int)AttackType.SpawnWormAttack)
        {
            if (playerTrans != null)
            {
                var at = playerTrans.Position;
                Transform.LookAt(new Vector3(at.X, Transform.Position.Y, at.Z));
            }

            StartRoutine(Attack());
            return;
        }

        rayRange = RangeOf(randomNumber, rayRange);
        var origin = rayShootPosition?.Position ?? Transform.Position + Vector3.UnitY;
        var world = PhysicsWorld.Of(this);
        if (world != null && world.Raycast(origin, Transform.Forward, rayRange, out var hit)
            && hit.Collider != null && hit.Collider.SceneObject.CompareTag("PlayerRayCollider"))
        {
            StartRoutine(Attack());
        }
    }

    /// <summary>Ranges by attack: fire blast 25, bite 5, dash 20; an unknown attack keeps the last range.</summary>
    public static float RangeOf(int attack, float current) => attack switch
    {
        (int)AttackType.FireBlastAttack => 25f,
        (int)AttackType.BiteAttack => 5f,
        (int)AttackType.DashAttack => 20f,
        _ => current,
    };

    private bool Attacking => state is State.SpawnWormAttack or State.FireBlastAttack or State.BiteAttack or State.DashAttack;

    private IEnumerator<Wait> Attack()
    {
        if (Attacking)
        {
            yield return Wait.NextFrame;
        }

        switch (randomNumber)
        {
            case (int)AttackType.SpawnWormAttack:
                state = State.SpawnWormAttack;
                AttacksBegun++;
                agent.HaltAndDisable();
                if (roundTargetPrefab != null)
                {
                    var target = Create(roundTargetPrefab, Transform.Position + Vector3.UnitY, Transform.Rotation, SceneObject);
                    target.Transform.LocalScale = new Vector3(13f, 0.2f, 13f);
                    roundTargetSpawnPosition = target.Transform.Position;
                    Destroy(target, 1.5f);
                }
                else
                {
                    roundTargetSpawnPosition = Transform.Position + Vector3.UnitY;
                }

                SetAnimation(spawnWorm: true);
                break;
            case (int)AttackType.FireBlastAttack:
                state = State.FireBlastAttack;
                AttacksBegun++;
                agent.HaltAndDisable();
                Line(1.5f);
                SetAnimation(fireBlast: true);
                break;
            case (int)AttackType.BiteAttack:
                state = State.BiteAttack;
                AttacksBegun++;
                agent.HaltAndDisable();
                var at = playerTrans?.Position ?? Transform.Position;
                var decal = SceneServices.Live(ObjectPoolingManager.instance)?.SpawnProjectorFromPool("RoundProjector", new Vector3(at.X, 0, at.Z), 59);
                decal?.GetComponent<SetActiveFalseOverTime>()?.SetActiveFalse(1.5f);
                var ground = decal?.Transform.Position ?? at;
                roundTargetSpawnPosition = new Vector3(ground.X, 0, ground.Z);
                SetAnimation(bite: true);
                break;
            case (int)AttackType.DashAttack:
                state = State.DashAttack;
                AttacksBegun++;
                agent.HaltAndDisable();
                Line(1f);
                yield return Wait.ForSeconds(1f);
                SetAnimation(bite: true);
                var forward = Transform.Forward;
                if (rgbdy != null)
                {
                    rgbdy.Drag = DashDrag;
                    rgbdy.AddForce(forward * DashForce);
                }

                break;
        }

        yield return Wait.NextFrame;
    }

    private void Line(float life)
    {
        if (lineTarget != null)
        {
            Destroy(Create(lineTarget, Transform.Position + Vector3.UnitY, Transform.Rotation, SceneObject), life);
        }
    }

    public void OnAnimationEvent(string name) => AttackAnimationEvent(name);

    public void AttackAnimationEvent(string? a)
    {
        switch (a)
        {
            case null:
                state = State.Idle;
                StartRoutine(Waiting());
                break;
            case "TurnIdle":
                state = State.Idle;
                if (rgbdy != null)
                {
                    rgbdy.Drag = StopDrag;
                }

                StartRoutine(Waiting());
                randomNumber = Random.Range(0, 4);
                break;
            case "SpawnWormEffect":
                smallWormSpawnManager?.SpawnWormsEffect();
                break;
            case "SpawnWormsEnable":
                smallWormSpawnManager?.SpawnWorm();
                if (ringImapctPrefab != null)
                {
                    Destroy(Create(ringImapctPrefab, roundTargetSpawnPosition, Quaternion.Identity, SceneObject), 3f);
                }

                roundAttackCollider = Ring(roundTargetSpawnPosition, 13f);
                AudioManager.instance?.EnemeyAttackMusicOn(0);
                break;
            case "FireBlastAttackExtended":
                animator?.SetBool("fireBlastAttackExtended", true);
                break;
            case "FireBlastAttackEnable":
                animator?.SetBool("fireBlastAttackExtended", false);
                ReleaseFireBlast();
                break;
            case "BiteAttackEnable":
                if (explosionPrefab != null && biteAttackPoint != null)
                {
                    Destroy(Create(explosionPrefab, biteAttackPoint.Position, Quaternion.Identity, SceneObject), 3f);
                }

                if (state == State.DashAttack)
                {
                    roundAttackCollider = Ring(biteAttackPoint?.Position ?? Transform.Position, 15f);
                }
                else if (state == State.BiteAttack)
                {
                    roundAttackCollider = Ring(roundTargetSpawnPosition, 10f);
                }

                AudioManager.instance?.EnemeyAttackMusicOn(0);
                break;
            default:
                state = State.Idle;
                StartRoutine(Waiting());
                break;
        }
    }

    private void ReleaseFireBlast()
    {
        if (fireBlastPrefab == null)
        {
            return;
        }

        var from = fireBlastSpawnPoint ?? Transform;
        var blast = Create(fireBlastPrefab, from.Position, from.Rotation);
        var body = blast.GetComponent<PhysicsBody>();
        if (body != null)
        {
            body.Velocity = blast.Transform.Forward * FireBlastSpeed;
        }

        AudioManager.instance?.EnemeyAttackMusicOn(0);
        Destroy(blast, 5f);
    }

    /// <summary>A flat ring volume <paramref name="size"/> across at <paramref name="at"/>, unrotated, parented to the queen.</summary>
    private SceneObject? Ring(Vector3 at, float size)
    {
        if (roundAttackColliderPrefab == null)
        {
            return null;
        }

        var ring = Create(roundAttackColliderPrefab, at, Quaternion.Identity, SceneObject);
        ring.Transform.Position = at;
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
        if (randomNumber == (int)AttackType.BiteAttack && rune != null && runeSpawnPoint != null)
        {
            // The bite's tell: a rune under her before she sets off.
            Destroy(Create(rune, runeSpawnPoint.Position, runeSpawnPoint.Rotation, SceneObject), 2f);
        }

        if (agent != null)
        {
            agent.Enabled = true;
        }

        state = State.Move;
        yield return Wait.NextFrame;
    }

    /// <summary>The rim of her walkable ground stops a dash: she never slides off the island.</summary>
    protected override void OnPhysicsStep()
    {
        var area = agent?.Area;
        if (rgbdy == null || area == null || state == State.Dead)
        {
            return;
        }

        var v = rgbdy.Velocity;
        if (v.X * v.X + v.Z * v.Z < 0.01f)
        {
            return;
        }

        var next = Transform.Position + v * Time.FixedDeltaTime;
        if (!area.TryClosestWalkablePoint(next, agent!.Radius, out var inside)
            || new Vector2(inside.X - next.X, inside.Z - next.Z).LengthSquared() > 0.0025f)
        {
            rgbdy.Velocity = new Vector3(0, v.Y, 0);
        }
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

        StopAllRoutines();
        gameOverCheck = true;
    }

    private void SetAnimation(bool idle = false, bool move = false, bool spawnWorm = false, bool fireBlast = false, bool bite = false, bool death = false)
    {
        if (animator == null)
        {
            return;
        }

        animator.SetBool("idle", idle);
        animator.SetBool("move", move);
        animator.SetBool("spawnWormAttack", spawnWorm);
        animator.SetBool("fireBlastAttack", fireBlast);
        animator.SetBool("biteAttack", bite);
        if (death)
        {
            animator.SetBool("death", true);
        }
    }
}
