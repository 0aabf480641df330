using System.Numerics;
using BossIsland.Audio;
using BossIsland.Battle;
using BossIsland.Player;
using Engine.Core;
using Engine.Physics;

namespace BossIsland.Bosses;

/// <summary>
/// The red dragon (stage 5): rests, chases the hero every frame, and strikes with one of three
/// attacks — a fire breath that keeps turning after the hero, a bite on the warned spot, or flame
/// strikes called down all over the arena. At half health it moves faster and rests less; at zero
/// it falls and the battle is won.
/// </summary>
public sealed class RedDragonMovement : ChasingBoss<RedDragonMovement.State>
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

    public FlameStrikeSpawnManager? flameStrikeSpawnManager;
    public SceneObject? fireBreath;
    public SceneObject? fireBoundary;
    public SpawnTemplate? rune;
    public Transform? runeSpawnPoint;
    public SpawnTemplate? circleLight;
    public SpawnTemplate? roundTargetPrefab;
    public SpawnTemplate? lineTarget;
    public PhysicsBody? dragonRigidbody;
    public SpawnTemplate? explosionPrefab;
    public Transform? biteAttackPoint;
    public float rotationSpeed = 1f;

    public RedDragonMovement()
    {
        attackDelayTime = 5f;
        rayRange = 10f;
    }

    /// <summary>The drawn attack (<see cref="ChasingBossController.randomNumber"/> as one of the dragon's).</summary>
    public AttackType DrawnAttack => (AttackType)randomNumber;

    /// <summary>The chase tick runs every frame, until the hero is lost for good.</summary>
    protected override Wait ChaseTick => Wait.NextFrame;

    protected override bool KeepsChasing => !GameSceneGM.gameover;

    /// <summary>The rest idles 1.5 s, then shows the coming attack's tell before the drawn delay.</summary>
    protected override float RestLead => 1.5f;

    protected override void FindParts()
    {
        flameStrikeSpawnManager ??= GetComponent<FlameStrikeSpawnManager>();
        dragonRigidbody ??= GetComponent<PhysicsBody>();
    }

    protected override Vector3 FirstLook(Vector3 hero) => new(hero.X, Transform.Position.Y, hero.Z);

    protected override int FirstDraw() => Random.Range(0, 3);

    protected override void Animate(LoopPhase phase) => SetAnimation(idle: phase == LoopPhase.Idle, move: phase == LoopPhase.Move, death: phase == LoopPhase.Dead);

    protected override void Pace(bool secondPhase)
    {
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
    protected override Aim AimDrawnAttack()
    {
        switch (DrawnAttack)
        {
            case AttackType.FireBreathAttack:
                rayRange = 20f;
                return Aim.Ray;
            case AttackType.BiteAttack:
                rayRange = 9f;
                return Aim.Ray;
            case AttackType.FlameStrikeAttack:
                return Aim.AtOnce;
            default:
                return Aim.None;
        }
    }

    protected override IEnumerator<Wait> Attack()
    {
        // Only the first start of a chase counts; a second tick of the same chase finds the attack begun.
        if (Phase is LoopPhase.Attack or LoopPhase.Dead)
        {
            yield break;
        }

        switch (DrawnAttack)
        {
            case AttackType.FireBreathAttack:
                state = State.FireBreathAttack;
                BeginAttack();
                Flash(lineTarget, Transform.Position, Transform.Rotation, LineWarningTime, SceneObject);
                SetAnimation(fireBreath: true);
                if (agent != null)
                {
                    agent.UpdateRotation = true;
                }

                break;
            case AttackType.BiteAttack:
                state = State.BiteAttack;
                BeginAttack();
                roundTargetSpawnPosition = RoundWarning(playerTrans?.Position ?? Transform.Position, 70);
                SetAnimation(bite: true);
                break;
            case AttackType.FlameStrikeAttack:
                state = State.FlameStrikeAttack;
                BeginAttack();
                SetAnimation(flameStrike: true);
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

    public override void OnAnimationEvent(string name) => AnimationEvent(name);

    public void AnimationEvent(string? a)
    {
        switch (a)
        {
            case "TurnIdle":
                TurnIdle(3);
                break;
            case "FireBreathEnable":
                AudioManager.instance?.LoopingEnemySound(true);
                StartRoutine(FireBreathDuration());
                break;
            case "BiteAttackEnable":
                if (biteAttackPoint != null)
                {
                    Flash(explosionPrefab, biteAttackPoint.Position, Quaternion.Identity, 3f, biteAttackPoint.SceneObject);
                }

                roundAttackCollider = Ring(roundAttackColliderPrefab, roundTargetSpawnPosition, 13f);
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
                Settle();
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

    /// <summary>The tell of the coming attack: a glowing circle before the breath, a rune before the bite (both fade by themselves).</summary>
    protected override void ShowTell()
    {
        var at = runeSpawnPoint ?? Transform;
        if (DrawnAttack == AttackType.FireBreathAttack && circleLight != null)
        {
            Create(circleLight, at.Position, at.Rotation);
        }
        else if (DrawnAttack == AttackType.BiteAttack && rune != null)
        {
            Create(rune, at.Position, at.Rotation);
        }
    }

    /// <summary>A breath cut short by the death would otherwise go on burning and roaring over the victory.</summary>
    protected override void EndAttacks()
    {
        if ((fireBreath != null && fireBreath.ActiveSelf) || (fireBoundary != null && fireBoundary.ActiveSelf))
        {
            EndBreath();
        }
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
}
