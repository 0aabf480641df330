/*
 * Gives the shared golem controller this golem's tuning and its two shock wave steps, and
 * translates the controller's activity into the golem's own states. StartShockWave lays the line
 * warning, and ReleaseShockWave launches the blast from wherever the golem then stands and faces.
 */
using Engine.Core;
using Engine.Physics;

namespace BossIsland.Bosses;

/// <summary>The blue golem (stage 2): punch, spin and a shock wave sent along the ground behind a line warning.</summary>
public sealed class BlueGolemMovement : GolemController
{
    public enum State
    {
        Idle = 0,
        Move = 1,
        PunchAttack = 2,
        Dead = 3,
        ShockWaveAttack = 4,
        SpinAttack = 5,
    }

    /// <summary>
    /// DrawnAttack casts the drawn number straight to these values, so they must cover 0 to
    /// AttackCount - 1; they differ from State, where 2 is the punch, not the shock wave.
    /// </summary>
    public enum AttackType
    {
        PunchAttack = 0,
        SpinAttack = 1,
        ShockWaveAttack = 2,
    }

    public static readonly GolemTuning Settings = new(
        AttackCount: 3, TickPeriod: 0.25f,
        Speed1: 9, Angular1: 600, Acceleration1: 10, DelayMin1: 2, DelayMax1: 3,
        Speed2: 11, Angular2: 800, Acceleration2: 11, DelayMin2: 1.5f, DelayMax2: 2.5f,
        RuneLife: 2f);

    public SpawnTemplate? tornadoBlast;
    public float speed;
    public PhysicsBody? enemyRigidbody;
    public SceneObject? roundTargetProjector;
    public SpawnTemplate? lineTarget;

    protected override GolemTuning Tuning => Settings;

    /// <summary>The drawn attack (<see cref="ChasingBossController.randomNumber"/> as this golem's attack).</summary>
    public AttackType DrawnAttack => (AttackType)randomNumber;

    protected override bool HasShockWave => true;

    /// <summary>
    /// Worked out from CurrentActivity on each read, so it cannot drift from it; an activity not
    /// listed reads as Idle.
    /// </summary>
    public State state => CurrentActivity switch
    {
        Activity.Move => State.Move,
        Activity.Punch => State.PunchAttack,
        Activity.Spin => State.SpinAttack,
        Activity.ShockWave => State.ShockWaveAttack,
        Activity.Dead => State.Dead,
        _ => State.Idle,
    };

    protected override void StartShockWave()
    {
        if (lineTarget != null)
        {
            // Parented to the golem, so the warning follows its turns until removed after 1.5
            // seconds.
            Destroy(Create(lineTarget, Transform.Position, Transform.Rotation, SceneObject), 1.5f);
        }
    }

    protected override void ReleaseShockWave()
    {
        if (tornadoBlast == null)
        {
            return;
        }

        var blast = Create(tornadoBlast, Transform.Position, Transform.Rotation);
        var body = blast.GetComponent<PhysicsBody>();
        if (body != null)
        {
            // Unparented, the blast keeps its course when the golem turns; at 15 units a second
            // for 5 seconds it covers about 75 units if nothing slows it.
            body.Velocity = blast.Transform.Forward * 15f;
        }

        Audio.AudioManager.instance?.EnemeyAttackMusicOn(0);
        Destroy(blast, 5f);
    }
}
