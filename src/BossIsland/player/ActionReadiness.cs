using BossIsland.Input;

namespace BossIsland.Player;

/// <summary>
/// Which of the hero's four actions (attack, roll, skill 1's bullet, skill 2's dash) are ready, and the
/// cooldowns they start, held by the hero controller and announced to whoever shows them: the HUD's
/// buttons follow <see cref="Changed"/>, the cooldown fills follow <see cref="CooldownStarted"/>.
/// Readiness is what a finger sees; the actions themselves check only the controller's own flags.
/// </summary>
public sealed class ActionReadiness
{
    /// <summary>The four actions, in the order of the record's skill list (and of the cooldown slots).</summary>
    public static readonly GameAction[] Actions = { GameAction.Attack, GameAction.Roll, GameAction.Skill1, GameAction.Skill2 };

    private readonly bool[] ready = { true, true, true, true };

    /// <summary>Raised whenever an action is marked ready or not (also when it already was).</summary>
    public event Action<GameAction, bool>? Changed;

    /// <summary>Raised when an action starts a cooldown: its full length (null: the display keeps its own) and the time left.</summary>
    public event Action<GameAction, float?, float>? CooldownStarted;

    /// <summary>The cooldown slot of an action (its skill-list index), or -1 for an action that is not one of the four.</summary>
    public static int SlotOf(GameAction action) => action switch
    {
        GameAction.Attack => 0,
        GameAction.Roll => 1,
        GameAction.Skill1 => 2,
        GameAction.Skill2 => 3,
        _ => -1,
    };

    /// <summary>True while the action's button may be pressed.</summary>
    public bool IsReady(GameAction action)
    {
        int slot = SlotOf(action);
        return slot >= 0 && ready[slot];
    }

    internal void Set(GameAction action, bool on)
    {
        int slot = SlotOf(action);
        if (slot < 0)
        {
            return;
        }

        ready[slot] = on;
        Changed?.Invoke(action, on);
    }

    internal void StartCooldown(GameAction action, float? full, float left)
    {
        if (SlotOf(action) >= 0)
        {
            CooldownStarted?.Invoke(action, full, left);
        }
    }
}
