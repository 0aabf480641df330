using Engine.Core;

namespace BossIsland.Bosses;

/// <summary>The red golem (stage 1): punch and spin only, slower to rest and quicker on its feet.</summary>
public sealed class RedGolemMovement : GolemController
{
    public enum State
    {
        Idle = 0,
        Move = 1,
        PunchAttack = 2,
        Dead = 3,
        SpinAttack = 4,
    }

    public enum AttackType
    {
        PunchAttack = 0,
        SpinAttack = 1,
    }

    public static readonly GolemTuning Settings = new(
        AttackCount: 2, TickPeriod: 0.4f,
        Speed1: 10, Angular1: 700, Acceleration1: 9, DelayMin1: 2.5f, DelayMax1: 3.5f,
        Speed2: 12, Angular2: 1000, Acceleration2: 10, DelayMin2: 2, DelayMax2: 3,
        RuneLife: 3f);

    public SceneObject? roundTargetPrefab;

    protected override GolemTuning Tuning => Settings;

    /// <summary>The drawn attack (<see cref="ChasingBossController.randomNumber"/> as this golem's attack).</summary>
    public AttackType DrawnAttack => (AttackType)randomNumber;

    public State state => CurrentActivity switch
    {
        Activity.Move => State.Move,
        Activity.Punch => State.PunchAttack,
        Activity.Spin => State.SpinAttack,
        Activity.Dead => State.Dead,
        _ => State.Idle,
    };
}
