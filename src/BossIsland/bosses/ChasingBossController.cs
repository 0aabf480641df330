using System.Numerics;
using BossIsland.Player;
using Engine.Core;

namespace BossIsland.Bosses;

/// <summary>
/// The loop the golems, the worm queen and the dragon share. First run: face the hero, draw the first
/// attack, rest, and after 5 s start the chase tick. Each tick while the boss moves and the hero lives:
/// chase the hero on the navigation area at the speeds of the boss's phase (half health or more, or
/// less), then aim the drawn attack: some need the forward ray to find the hero within their range,
/// some start at once. The attack's clip ends with "TurnIdle": rest for the drawn delay, draw again.
/// Each boss supplies its tick, its paces, its ranges, its attacks and its tells.
/// </summary>
public abstract class ChasingBossController : BossController
{
    /// <summary>The loop's view of a boss's state; each boss keeps its own <c>State</c> values beside it.</summary>
    protected enum LoopPhase
    {
        Idle,
        Move,
        Attack,
        Dead,
    }

    /// <summary>How the drawn attack starts: when the forward ray finds the hero, at once, or not at all.</summary>
    protected enum Aim
    {
        Ray,
        AtOnce,
        None,
    }

    public EnemyHealth? enemyHealthScript;
    public Transform? rayShootPosition;
    public float rayRange;
    public float attackDelayTime = 2f;
    public int randomNumber;
    public Vector3 roundTargetSpawnPosition;
    public SpawnTemplate? roundAttackColliderPrefab;
    public SceneObject? roundAttackCollider;

    protected override EnemyHealth? Health
    {
        get => enemyHealthScript;
        set => enemyHealthScript = value;
    }

    /// <summary>The boss's state as the loop sees it; setting Idle, Move or Dead sets the boss's own state.</summary>
    protected abstract LoopPhase Phase { get; set; }

    /// <summary>The wait between two chase ticks.</summary>
    protected abstract Wait ChaseTick { get; }

    /// <summary>False once the chase should end for good (the dragon's ends with the game over).</summary>
    protected virtual bool KeepsChasing => true;

    /// <summary>How long the rest idles before its tell shows and the drawn delay begins (0: no tell first).</summary>
    protected virtual float RestLead => 0f;

    /// <summary>Shows the clips' idle, walk or fall.</summary>
    protected abstract void Animate(LoopPhase phase);

    /// <summary>The first attack of the battle.</summary>
    protected abstract int FirstDraw();

    /// <summary>Speeds for the phase of the fight (second: half health or less) and the next rest's delay.</summary>
    protected abstract void Pace(bool secondPhase);

    /// <summary>How the drawn attack starts; sets <see cref="rayRange"/> for one that needs the ray.</summary>
    protected abstract Aim AimDrawnAttack();

    /// <summary>Begins the drawn attack behind its warning.</summary>
    protected abstract IEnumerator<Wait> Attack();

    /// <summary>Where the boss looks when it first runs (the hero's position).</summary>
    protected virtual Vector3 FirstLook(Vector3 hero) => hero;

    /// <summary>The tell shown after <see cref="RestLead"/>, before the drawn delay.</summary>
    protected virtual void ShowTell()
    {
    }

    /// <summary>What happens when the rest is over, just before the chase resumes.</summary>
    protected virtual void EndRest()
    {
    }

    /// <summary>What a death ends besides the routines (a breath still burning).</summary>
    protected virtual void EndAttacks()
    {
    }

    protected override void OnFirstRun() => StartRoutine(FirstRun());

    private IEnumerator<Wait> FirstRun()
    {
        gameOverCheck = false;
        Phase = LoopPhase.Idle;
        StartRoutine(Waiting());
        if (playerTrans != null)
        {
            Transform.LookAt(FirstLook(playerTrans.Position));
        }

        randomNumber = FirstDraw();
        yield return Wait.ForSeconds(5f);
        StartRoutine(UpdateMovement());
    }

    /// <summary>The chase tick: follow and aim while moving, hold still otherwise.</summary>
    private IEnumerator<Wait> UpdateMovement()
    {
        while (KeepsChasing)
        {
            if (PlayerMovement.alive && Phase == LoopPhase.Move)
            {
                Moving();
                Detecting();
            }
            else if (agent != null && agent.Enabled)
            {
                agent.Halt();
            }

            yield return ChaseTick;
        }
    }

    public void Moving()
    {
        if (Phase != LoopPhase.Move)
        {
            return;
        }

        Animate(LoopPhase.Move);
        if (agent != null && agent.Enabled)
        {
            agent.UpdateRotation = true;
            if (playerTrans != null)
            {
                agent.SetDestination(playerTrans.Position);
            }
        }

        Pace(enemyHealthScript != null && enemyHealthScript.currentHealth <= enemyHealthScript.maxHealth * 0.5f);
    }

    /// <summary>Starts the drawn attack at once, or when the forward ray finds the hero within its range.</summary>
    public void Detecting()
    {
        var aim = AimDrawnAttack();
        if (aim == Aim.AtOnce
            || (aim == Aim.Ray && SeesHero(rayShootPosition?.Position ?? Transform.Position + Vector3.UnitY, rayRange)))
        {
            StartRoutine(Attack());
        }
    }

    /// <summary>The attack's clip is over: rest, and draw the next of <paramref name="attackCount"/> attacks.</summary>
    protected void TurnIdle(int attackCount)
    {
        Phase = LoopPhase.Idle;
        StartRoutine(Waiting());
        randomNumber = Random.Range(0, attackCount);
    }

    /// <summary>An event the clips should not send: rest without a new draw.</summary>
    protected void Settle()
    {
        Phase = LoopPhase.Idle;
        StartRoutine(Waiting());
    }

    /// <summary>The rest: the last ring goes, idle (and the tell), the drawn delay, then the chase again.</summary>
    private IEnumerator<Wait> Waiting()
    {
        if (roundAttackCollider != null && roundAttackCollider.IsAlive)
        {
            Destroy(roundAttackCollider);
        }

        roundAttackCollider = null;
        Animate(LoopPhase.Idle);
        if (RestLead > 0)
        {
            yield return Wait.ForSeconds(RestLead);
            ShowTell();
        }

        yield return Wait.ForSeconds(attackDelayTime);
        EndRest();
        if (agent != null)
        {
            agent.Enabled = true;
        }

        Phase = LoopPhase.Move;
        yield return Wait.NextFrame;
    }

    protected override void Die() => EnemyDead();

    public void EnemyDead()
    {
        Phase = LoopPhase.Dead;
        Animate(LoopPhase.Dead);
        if (agent != null && agent.Enabled)
        {
            agent.Halt();
        }

        EndAttacks();
        StopAllRoutines();
        gameOverCheck = true;
    }
}
