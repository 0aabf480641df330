/*
 * Carries out the worm queen's attacks on top of the loop it inherits. The number in randomNumber
 * decides the attack: AimDrawnAttack turns it into a ray range or an immediate start, EndRest
 * shows the bite's tell, and Attack sets the matching state, lays the warning and starts the clip.
 * The harm comes later, when the clip's events reach AttackAnimationEvent, which relies on the
 * state and the roundTargetSpawnPosition that Attack left behind. Meanwhile OnPhysicsStep watches
 * her body's velocity, so that a dash stops at the edge of the walkable area.
 */
using System.Numerics;
using BossIsland.Audio;
using Engine.Core;
using Engine.Physics;

namespace BossIsland.Bosses;

/// <summary>
/// The worm queen (stage 3), on the bosses' shared loop: rest, chase, strike when the forward ray finds
/// the hero within the drawn attack's range, rest again on "TurnIdle". Her four attacks: a summons of
/// small worms out of the ground around the hero (through her own <see cref="SmallWormSpawnManager"/>),
/// a fire blast spat down a line, a bite on a warned circle, and a dash that pushes her whole body
/// forward and bites where it ends. Her very first attack is never the dash.
/// </summary>
public sealed class PinkQueenWormMovement : ChasingBoss<PinkQueenWormMovement.State>
{
    /// <summary>
    /// Attacks are numbered differently here than in AttackType: the fire blast is 4 here and 1
    /// there. Attack therefore maps one to the other case by case, and a cast between them would
    /// give the wrong state.
    /// </summary>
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

    /// <summary>
    /// randomNumber is cast straight to this type, so the values must stay 0 to 3 without gaps to
    /// match the draws and the 4 handed to TurnIdle.
    /// </summary>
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

    public SceneObject? enemy;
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
    public SpawnTemplate? roundTargetPrefab;
    public SpawnTemplate? lineTarget;
    public SpawnTemplate? explosionPrefab;
    public SpawnTemplate? ringImapctPrefab;

    public PinkQueenWormMovement() => attackDelayTime = 2.5f;

    /// <summary>The drawn attack (<see cref="ChasingBossController.randomNumber"/> as one of hers).</summary>
    public AttackType DrawnAttack => (AttackType)randomNumber;

    protected override Wait ChaseTick => Wait.ForSeconds(TickPeriod);

    protected override void FindParts()
    {
        smallWormSpawnManager ??= GetComponent<SmallWormSpawnManager>();
        rgbdy ??= GetComponent<PhysicsBody>();
    }

    // The first attack is one of the first three: the dash only ever follows another attack.
    protected override int FirstDraw() => Random.Range(0, 3);

    protected override void Animate(LoopPhase phase) => SetAnimation(idle: phase == LoopPhase.Idle, move: phase == LoopPhase.Move, death: phase == LoopPhase.Dead);

    protected override void Pace(bool secondPhase)
    {
        if (agent != null)
        {
            agent.Speed = 8f;
            agent.AngularSpeed = secondPhase ? 800f : 500f;
            agent.Acceleration = secondPhase ? 10f : 8f;
        }

        attackDelayTime = secondPhase ? Random.Range(2f, 3f) : Random.Range(2.5f, 3.5f);
    }

    /// <summary>The summons needs no ray: she turns to the hero and begins. The other attacks wait for the ray.</summary>
    protected override Aim AimDrawnAttack()
    {
        if (DrawnAttack == AttackType.SpawnWormAttack)
        {
            if (playerTrans != null)
            {
                var at = playerTrans.Position;
                // Looking at the hero's X and Z but at her own height turns her about the vertical
                // axis only; a height difference would tilt her.
                Transform.LookAt(new Vector3(at.X, Transform.Position.Y, at.Z));
            }

            return Aim.AtOnce;
        }

        rayRange = RangeOf(randomNumber, rayRange);
        return Aim.Ray;
    }

    /// <summary>Ranges by attack: fire blast 25, bite 5, dash 20; an unknown attack keeps the last range.</summary>
    public static float RangeOf(int attack, float current) => (AttackType)attack switch
    {
        AttackType.FireBlastAttack => 25f,
        AttackType.BiteAttack => 5f,
        AttackType.DashAttack => 20f,
        _ => current,
    };

    protected override IEnumerator<Wait> Attack()
    {
        if (Phase == LoopPhase.Attack)
        {
            yield return Wait.NextFrame;
        }

        switch (DrawnAttack)
        {
            case AttackType.SpawnWormAttack:
                state = State.SpawnWormAttack;
                BeginAttack();
                if (roundTargetPrefab != null)
                {
                    var target = Create(roundTargetPrefab, Transform.Position + Vector3.UnitY, Transform.Rotation, SceneObject);
                    target.Transform.LocalScale = new Vector3(13f, 0.2f, 13f);
                    // Kept because "SpawnWormsEnable" puts the impact effect and the damage ring
                    // here. The other branch stores the same point, so the blow lands there even
                    // without a warning prefab.
                    roundTargetSpawnPosition = target.Transform.Position;
                    Destroy(target, 1.5f);
                }
                else
                {
                    roundTargetSpawnPosition = Transform.Position + Vector3.UnitY;
                }

                SetAnimation(spawnWorm: true);
                break;
            case AttackType.FireBlastAttack:
                state = State.FireBlastAttack;
                BeginAttack();
                Line(1.5f);
                SetAnimation(fireBlast: true);
                break;
            case AttackType.BiteAttack:
                state = State.BiteAttack;
                BeginAttack();
                // The circle marks where the hero stands now, or her own place without a hero. The
                // bite later strikes this stored point and does not follow a hero who moves off.
                roundTargetSpawnPosition = RoundWarning(playerTrans?.Position ?? Transform.Position, 59);
                SetAnimation(bite: true);
                break;
            case AttackType.DashAttack:
                state = State.DashAttack;
                BeginAttack();
                Line(1f);
                // The wait equals the line's life of 1 s, so the hero sees the whole warning
                // before the push.
                yield return Wait.ForSeconds(1f);
                // The dash borrows the bite's clip and so raises the same "BiteAttackEnable"; only
                // state tells the two apart there.
                SetAnimation(bite: true);
                var forward = Transform.Forward;
                if (rgbdy != null)
                {
                    // Drag must drop before the push: the 50 left by the last "TurnIdle" would
                    // smother it almost at once.
                    rgbdy.Drag = DashDrag;
                    rgbdy.AddForce(forward * DashForce);
                }

                break;
        }

        yield return Wait.NextFrame;
    }

    private void Line(float life) => Flash(lineTarget, Transform.Position + Vector3.UnitY, Transform.Rotation, life, SceneObject);

    public override void OnAnimationEvent(string name) => AttackAnimationEvent(name);

    public void AttackAnimationEvent(string? a)
    {
        switch (a)
        {
            case "TurnIdle":
                if (rgbdy != null)
                {
                    rgbdy.Drag = StopDrag;
                }

                TurnIdle(4);
                break;
            case "SpawnWormEffect":
                smallWormSpawnManager?.SpawnWormsEffect();
                break;
            case "SpawnWormsEnable":
                smallWormSpawnManager?.SpawnWorm();
                Flash(ringImapctPrefab, roundTargetSpawnPosition, Quaternion.Identity, 3f, SceneObject);
                roundAttackCollider = Ring(roundAttackColliderPrefab, roundTargetSpawnPosition, 13f);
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
                if (biteAttackPoint != null)
                {
                    Flash(explosionPrefab, biteAttackPoint.Position, Quaternion.Identity, 3f, SceneObject);
                }

                // A dash bites where her body ended up, with size 15; a bite strikes the circle
                // warned earlier, with size 10. In other states the event makes only the explosion
                // and the sound, no ring.
                if (state == State.DashAttack)
                {
                    roundAttackCollider = Ring(roundAttackColliderPrefab, biteAttackPoint?.Position ?? Transform.Position, 15f);
                }
                else if (state == State.BiteAttack)
                {
                    roundAttackCollider = Ring(roundAttackColliderPrefab, roundTargetSpawnPosition, 10f);
                }

                AudioManager.instance?.EnemeyAttackMusicOn(0);
                break;
            default:
                Settle();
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
        // At a steady 30 units per second the blast covers up to 150 units in these 5 s; the timer
        // removes one that hits nothing.
        Destroy(blast, 5f);
    }

    /// <summary>The bite's tell: a rune under her before she sets off.</summary>
    protected override void EndRest()
    {
        if (DrawnAttack == AttackType.BiteAttack && runeSpawnPoint != null)
        {
            Flash(rune, runeSpawnPoint.Position, runeSpawnPoint.Rotation, 2f, SceneObject);
        }
    }

    /// <summary>The rim of her walkable ground stops a dash: she never slides off the island.</summary>
    protected override void OnPhysicsStep()
    {
        var area = agent?.Area;
        // No agent, or an agent without an area, gives no rim to check, and a dead body is left
        // alone.
        if (rgbdy == null || area == null || state == State.Dead)
        {
            return;
        }

        var v = rgbdy.Velocity;
        // Compares squares: below 0.1 units per second on the ground plane she counts as standing,
        // whatever her vertical speed.
        if (v.X * v.X + v.Z * v.Z < 0.01f)
        {
            return;
        }

        var next = Transform.Position + v * Time.FixedDeltaTime;
        // Tests the place she would reach in one physics step. She is stopped when no walkable
        // point is found or the nearest lies more than 0.05 units away, 0.0025 being 0.05 squared:
        // 0.04 outside passes, 0.06 does not. The agent is not null here, since area came from it.
        if (!area.TryClosestWalkablePoint(next, agent!.Radius, out var inside)
            || new Vector2(inside.X - next.X, inside.Z - next.Z).LengthSquared() > 0.0025f)
        {
            // Only the horizontal part is cancelled, so falling or rising goes on.
            rgbdy.Velocity = new Vector3(0, v.Y, 0);
        }
    }

    /// <summary>
    /// Each call writes the flags for rest, chase and attacks, and those not named go false, so
    /// starting one clip clears the others. The death flag is only ever raised here, and
    /// fireBlastAttackExtended is left to the clip events.
    /// </summary>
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
