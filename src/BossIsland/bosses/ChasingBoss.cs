namespace BossIsland.Bosses;

/// <summary>
/// A chasing boss whose own <c>State</c> enumeration names its rest <c>Idle</c>, its chase <c>Move</c>
/// and its fall <c>Dead</c>, and every other value an attack: the loop reads and sets
/// <see cref="state"/> through those three.
/// </summary>
public abstract class ChasingBoss<TState> : ChasingBossController
    where TState : struct, Enum
{
    private static readonly TState Idle = Enum.Parse<TState>("Idle");
    private static readonly TState Move = Enum.Parse<TState>("Move");
    private static readonly TState Dead = Enum.Parse<TState>("Dead");

    public TState state;

    protected override LoopPhase Phase
    {
        get => Is(Idle) ? LoopPhase.Idle : Is(Move) ? LoopPhase.Move : Is(Dead) ? LoopPhase.Dead : LoopPhase.Attack;
        set => state = value switch
        {
            LoopPhase.Move => Move,
            LoopPhase.Dead => Dead,
            _ => Idle,
        };
    }

    private bool Is(TState s) => EqualityComparer<TState>.Default.Equals(state, s);
}
