/*
 * Runs the plant monster as a chain of routines sharing state and attackType. After FirstRun,
 * StateRoutine starts the routine for the current state, waits for its end and reads state again,
 * so each routine chooses its successor by setting state before it finishes. Attack routines only
 * show a warning and start a clip; the blow falls when the clip's event reaches AnimationEvent,
 * which checks attackType to choose the volume. OnAfterFrame lets the agent walk in the Move state
 * alone. Die breaks into this chain and ends it through StateDead.
 */
using System.Numerics;
using BossIsland.Audio;
using Engine.Core;
using Engine.Physics;

namespace BossIsland.Bosses;

/// <summary>
/// The plant monster (stage 4). One state routine runs the current state's routine and waits for it:
/// rest 3 s, creep after the hero until the forward ray finds it, then one of four attacks, each behind
/// its warning: a slam on the rhombus ahead, four slams with quarter turns between them, a round burst
/// around itself, or a cross burst at a random angle. Its volumes live only a moment, so only who stands
/// in the warned area when the blow lands is hurt.
/// </summary>
public sealed class PlantMonsterMovement : BossController
{
    public enum State
    {
        Idle = 0,
        Move = 1,
        Dead = 2,
        Attack = 3,
    }

    public enum AttackType
    {
        MeleeAttack = 0,
        CastRoundAttack = 1,
        CastCrossAttack = 2,
        RangeMeleeAttack = 3,
    }

    public PhysicsBody? rgbdy;
    public EnemyHealth? enemyHealth;
    public float rotationSpeed = 5f;
    public State state = State.Idle;
    public AttackType attackType = AttackType.MeleeAttack;
    public SceneObject? raySpawnPoint;
    public float rayRange = 7f;
    public SpawnTemplate? roundAttackColliderPrefab;
    public SpawnTemplate? roundExplosionEffectPrefab;
    public SpawnTemplate? crossAttackColliderPrefab;
    /// <summary>
    /// Written when the cross is announced and read again at the blow, so that both have the same
    /// angle.
    /// </summary>
    public Vector3 crossAttackRotation;
    public SpawnTemplate? crossAttackEffectPrefab;
    public SpawnTemplate? rhombusAttackColliderPrefab;
    public SpawnTemplate? rhombusProjectorPrefab;
    public SpawnTemplate? explosionEffectPrefab;
    public SpawnTemplate? explosionEffectPrefab2;
    protected override EnemyHealth? Health
    {
        get => enemyHealth;
        set => enemyHealth = value;
    }

    protected override void OnFirstRun() => StartRoutine(FirstRun());

    private IEnumerator<Wait> FirstRun()
    {
        var p = Transform.Position;
        Transform.Position = new Vector3(p.X, 0, p.Z);
        // With the 2.5 s in StateRoutine and the 3 s of the first rest, the monster starts to move
        // about 8.5 s after this point.
        yield return Wait.ForSeconds(3f);
        state = State.Idle;
        StartRoutine(StateRoutine());
    }

    protected override void OnAfterFrame()
    {
        if (agent == null)
        {
            return;
        }

        if (state == State.Move)
        {
            agent.Enabled = true;
            if (playerTrans != null)
            {
                agent.SetDestination(playerTrans.Position);
            }
        }
        else
        {
            agent.Enabled = false;
        }
    }

    protected override void Die()
    {
        // Set first, so that OnAfterFrame switches the agent off. StateDead is started directly
        // because the loop may still be waiting inside an attack.
        state = State.Dead;
        StartRoutine(StateDead());
    }

    private IEnumerator<Wait> StateRoutine()
    {
        yield return Wait.ForSeconds(2.5f);
        while (!gameOverCheck)
        {
            var next = state switch
            {
                State.Idle => StateIdle(),
                State.Move => StateMove(),
                State.Dead => StateDead(),
                _ => attackType switch
                {
                    AttackType.MeleeAttack => StateMeleeAttack(),
                    AttackType.CastRoundAttack => StateCastAttack(),
                    AttackType.CastCrossAttack => StateCastCrossAttack(),
                    _ => StateRangeMeleeAttack(),
                },
            };
            // Waiting for the inner routine keeps states from overlapping. StateMove ends at once,
            // so with the pause below the ray looks for the hero about every 0.1 s during the
            // chase.
            yield return Wait.For(StartRoutine(next));
            yield return Wait.ForSeconds(0.1f);
        }

        yield return Wait.NextFrame;
    }

    private IEnumerator<Wait> StateIdle()
    {
        animator?.SetBool("idle", true);
        animator?.SetBool("move", false);
        yield return Wait.ForSeconds(3f);
        state = State.Move;
    }

    private IEnumerator<Wait> StateMove()
    {
        animator?.SetBool("move", true);
        animator?.SetBool("idle", false);
        rayRange = 15f;
        if (SeesHero(raySpawnPoint?.Transform.Position ?? Transform.Position + Vector3.UnitY, rayRange))
        {
            attackType = (AttackType)Random.Range(0, 4);
            state = State.Attack;
            AttacksBegun++;
            animator?.SetBool("idle", true);
            animator?.SetBool("move", false);
        }

        yield break;
    }

    private IEnumerator<Wait> StateMeleeAttack()
    {
        RhombusWarning();
        yield return Wait.ForSeconds(0.5f);
        animator?.SetTrigger("meleeAttack");
        yield return Wait.For(StartRoutine(WaitForAttackAnimToEnd(1f)));
    }

    private IEnumerator<Wait> StateRangeMeleeAttack()
    {
        for (int i = 0; i < 4; i++)
        {
            // The turn is added to the heading of the moment, not to the first one. Starting at 0
            // degrees, turns of 0, 90, 180 and 270 lead to about 0, 90, 270 and 180, so the four
            // slams cover four directions once each.
            var target = Transform.Rotation * MathUtil.YawDegrees(i * 90f);
            var targetEuler = MathUtil.ToEulerDegrees(target);
            float end = Time.Time + 1f;
            while (Time.Time < end)
            {
                animator?.SetBool("move", true);
                animator?.SetBool("idle", false);
                Transform.Rotation = Quaternion.Slerp(Transform.Rotation, target, Time.DeltaTime * rotationSpeed);
                // Each frame closes a share of the remaining angle, so a real turn nears its
                // target without quite reaching it and runs the full second, ending within about
                // 1% at speed 5. The tiny threshold mostly serves the first slam, whose turn is
                // zero.
                if (Vector3.DistanceSquared(Transform.EulerAngles, targetEuler) < 1e-10f)
                {
                    break;
                }

                yield return Wait.NextFrame;
            }

            animator?.SetBool("move", false);
            RhombusWarning();
            yield return Wait.ForSeconds(0.2f);
            animator?.SetTrigger("meleeAttack");
            yield return Wait.ForSeconds(1f);
        }

        state = State.Idle;
    }

    private IEnumerator<Wait> StateCastAttack()
    {
        Warning("RoundProjector", Transform.Position, 118, 1.5f);
        yield return Wait.ForSeconds(1.5f);
        animator?.SetTrigger("castAttack");
        yield return Wait.For(StartRoutine(WaitForAttackAnimToEnd(1.333f)));
    }

    private IEnumerator<Wait> StateCastCrossAttack()
    {
        float y = Random.Range(0f, 360f);
        crossAttackRotation = new Vector3(90f, y, 0f);
        var decal = Warning("CrossProjector", Transform.Position, 100, 2f);
        if (decal != null)
        {
            decal.Transform.Rotation = MathUtil.FromEulerDegrees(crossAttackRotation);
        }

        // The mark lasts 2 s but the clip starts after 1 s, so the cross stays visible into the
        // clip.
        yield return Wait.ForSeconds(1f);
        animator?.SetTrigger("castAttack");
        yield return Wait.For(StartRoutine(WaitForAttackAnimToEnd(1.333f)));
    }

    private IEnumerator<Wait> WaitForAttackAnimToEnd(float animTime)
    {
        yield return Wait.ForSeconds(animTime);
        state = State.Idle;
    }

    private IEnumerator<Wait> StateDead()
    {
        animator?.SetBool("death", true);
        // Ends the state loop and any attack still waiting, so no later step of theirs can set
        // state back to Idle.
        StopAllRoutines();
        gameOverCheck = true;
        yield break;
    }

    private void RhombusWarning()
    {
        Warning("RhombusProjector", Transform.Position, Transform.Rotation, 1f);
    }

    /// <summary>The cross's turn: the rotation of <see cref="crossAttackRotation"/> kept to its turn about the vertical axis.</summary>
    public Quaternion CrossYaw()
    {
        // Dropping X and Z leaves the turn about the vertical. For a yaw of 40 degrees with the
        // pitch of 90, Y and W keep the ratio tan 20 but a squared length of 0.5, so normalizing
        // is needed and gives a pure 40 degree turn. Near zero length there is no direction to
        // normalize, hence the identity.
        var q = MathUtil.FromEulerDegrees(crossAttackRotation);
        q.X = 0;
        q.Z = 0;
        return q.LengthSquared() > 1e-12f ? Quaternion.Normalize(q) : Quaternion.Identity;
    }

    public override void OnAnimationEvent(string name) => AnimationEvent(name);

    public void AnimationEvent(string? info)
    {
        var p = Transform.Position;
        switch (info)
        {
            case "MeleeAttackPoint" when attackType is AttackType.MeleeAttack or AttackType.RangeMeleeAttack:
                Flash(explosionEffectPrefab2, p + Transform.Forward * 15f + new Vector3(0, 5, 0), Quaternion.Identity, 3f);
                Flash(rhombusAttackColliderPrefab, p, Transform.Rotation, 0.2f);

                AudioManager.instance?.EnemeyAttackMusicOn(0);
                break;
            // Both cast attacks use the same trigger and event name; attackType decides which
            // burst this is. An event that fits no case does nothing.
            case "CastAttackPoint" when attackType == AttackType.CastCrossAttack:
                var r = CrossYaw();
                var ground = new Vector3(p.X, 0, p.Z);
                Flash(crossAttackEffectPrefab, ground, r, 0.4f);
                Flash(crossAttackColliderPrefab, ground, r, 0.4f, SceneObject);

                AudioManager.instance?.EnemeyAttackMusicOn(0);
                break;
            case "CastAttackPoint" when attackType == AttackType.CastRoundAttack:
                Flash(roundExplosionEffectPrefab, p, Transform.Rotation, 3f, SceneObject);
                var ring = Ring(roundAttackColliderPrefab, new Vector3(p.X, 0, p.Z), 31f);
                if (ring != null)
                {
                    // Only the effect outlives this: it shows for 3 s, while the volume is gone
                    // after 0.3 s.
                    Destroy(ring, 0.3f);
                }

                AudioManager.instance?.EnemeyAttackMusicOn(0);
                break;
        }
    }
}
