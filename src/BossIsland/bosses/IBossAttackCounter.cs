namespace BossIsland.Bosses;

/// <summary>A boss controller that counts the attacks it began in this battle (each one behind its warning).</summary>
public interface IBossAttackCounter
{
    int AttacksBegun { get; }
}
