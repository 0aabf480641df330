using BossIsland.Audio;
using Engine.Core;

namespace BossIsland.Bosses;

/// <summary>What differs between the two golems: chase tick, speeds by phase, rest delays, ranges.</summary>
public sealed record GolemTuning(
    int AttackCount,
    float TickPeriod,
    float Speed1, float Angular1, float Acceleration1, float DelayMin1, float DelayMax1,
    float Speed2, float Angular2, float Acceleration2, float DelayMin2, float DelayMax2,
    float RuneLife);

/// <summary>
/// The golems on the bosses' shared loop: rest for a random delay, chase the hero, strike when the
/// forward ray finds the hero within the drawn attack's range (punch 4, spin 5, shock wave 12), and
/// rest again when the attack clip says "TurnIdle". Every attack is announced on the ground first. At
/// half health the golem moves faster and rests less; at zero it falls and the battle is won.
/// </summary>
public abstract class GolemController : ChasingBossController
{
    /// <summary>What a golem is doing; each golem shows it as its own <c>State</c> values.</summary>
    protected enum Activity
    {
        Idle,
        Move,
        Punch,
        Spin,
        ShockWave,
        Dead,
    }

    /// <summary>The golems' attacks, as <see cref="ChasingBossController.randomNumber"/> draws them.</summary>
    protected enum Strike
    {
        Punch = 0,
        Spin = 1,
        ShockWave = 2,
    }

    public SpawnTemplate? explosionPrefab;
    public SpawnTemplate? runePrefab;
    public Transform? attackPoint;
    public Transform? runeSpawnPoint;

    private Activity activity;

    protected Activity CurrentActivity => activity;

    /// <summary>The drawn attack.</summary>
    protected Strike DrawnStrike => (Strike)randomNumber;

    protected abstract GolemTuning Tuning { get; }

    protected virtual bool HasShockWave => false;

    protected override LoopPhase Phase
    {
        get => activity switch
        {
            Activity.Idle => LoopPhase.Idle,
            Activity.Move => LoopPhase.Move,
            Activity.Dead => LoopPhase.Dead,
            _ => LoopPhase.Attack,
        };
        set => activity = value switch
        {
            LoopPhase.Move => Activity.Move,
            LoopPhase.Dead => Activity.Dead,
            _ => Activity.Idle,
        };
    }

    protected override Wait ChaseTick => Wait.ForSeconds(Tuning.TickPeriod);

    protected override int FirstDraw() => Random.Range(0, Tuning.AttackCount);

    protected override void Animate(LoopPhase phase) => SetAnimation(idle: phase == LoopPhase.Idle, move: phase == LoopPhase.Move, death: phase == LoopPhase.Dead);

    protected override void Pace(bool secondPhase)
    {
        var t = Tuning;
        if (agent != null)
        {
            agent.Speed = secondPhase ? t.Speed2 : t.Speed1;
            agent.AngularSpeed = secondPhase ? t.Angular2 : t.Angular1;
            agent.Acceleration = secondPhase ? t.Acceleration2 : t.Acceleration1;
        }

        attackDelayTime = secondPhase ? Random.Range(t.DelayMin2, t.DelayMax2) : Random.Range(t.DelayMin1, t.DelayMax1);
    }

    protected override Aim AimDrawnAttack()
    {
        rayRange = RangeOf(randomNumber, rayRange);
        return Aim.Ray;
    }

    /// <summary>Ranges by attack: punch 4, spin 5, shock wave 12; an unknown attack keeps the last range.</summary>
    protected virtual float RangeOf(int attack, float current) => (Strike)attack switch
    {
        Strike.Punch => 4f,
        Strike.Spin => 5f,
        Strike.ShockWave when HasShockWave => 12f,
        _ => current,
    };

    protected override IEnumerator<Wait> Attack()
    {
        if (Phase == LoopPhase.Attack)
        {
            yield return Wait.NextFrame;
        }

        switch (DrawnStrike)
        {
            case Strike.Punch:
                activity = Activity.Punch;
                BeginAttack();
                roundTargetSpawnPosition = RoundWarning(playerTrans?.Position ?? Transform.Position, 59);
                SetAnimation(punch: true);
                break;
            case Strike.Spin:
                activity = Activity.Spin;
                BeginAttack();
                roundTargetSpawnPosition = RoundWarning(Transform.Position, 90);
                SetAnimation(spin: true);
                break;
            case Strike.ShockWave when HasShockWave:
                activity = Activity.ShockWave;
                agent.Halt();
                StartShockWave();
                SetAnimation(shockWave: true);
                AttacksBegun++;
                break;
        }

        yield return Wait.NextFrame;
    }

    /// <summary>The blue golem's line warning; nothing for the red one.</summary>
    protected virtual void StartShockWave()
    {
    }

    /// <summary>The blue golem's shock wave; nothing for the red one.</summary>
    protected virtual void ReleaseShockWave()
    {
    }

    public override void OnAnimationEvent(string name) => AttackAnimationEvent(name);

    public void AttackAnimationEvent(string? a)
    {
        switch (a)
        {
            case "TurnIdle":
                TurnIdle(Tuning.AttackCount);
                break;
            case "PunchAttackEnable":
                if (attackPoint != null)
                {
                    Flash(explosionPrefab, attackPoint.Position, attackPoint.Rotation, 3f, SceneObject);
                }

                roundAttackCollider = Ring(roundAttackColliderPrefab, roundTargetSpawnPosition, 10f);
                AudioManager.instance?.EnemeyAttackMusicOn(0);
                break;
            case "SpinAttackEffect":
                if (runeSpawnPoint != null)
                {
                    Flash(runePrefab, runeSpawnPoint.Position, runeSpawnPoint.Rotation, Tuning.RuneLife, SceneObject);
                }

                break;
            case "SpinAttackEnable":
                AudioManager.instance?.EnemeyAttackMusicOn(0);
                roundAttackCollider = Ring(roundAttackColliderPrefab, roundTargetSpawnPosition, 18f);
                break;
            case "ShockWaveAttackEnable" when HasShockWave:
                ReleaseShockWave();
                break;
            default:
                Settle();
                break;
        }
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
