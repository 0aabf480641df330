using Engine.Navigation;

namespace BossIsland.Bosses;

/// <summary>The ways every boss controller stops its navigation agent.</summary>
internal static class BossNavigation
{
    /// <summary>Stops the agent where it stands and leaves turning the body to the controller.</summary>
    public static void Halt(this NavAgent? agent)
    {
        if (agent == null || !agent.Enabled)
        {
            return;
        }

        agent.SetDestination(agent.Transform.Position);
        agent.UpdateRotation = false;
    }

    /// <summary>Stops the agent and switches it off (an attack moves the body by other means).</summary>
    public static void HaltAndDisable(this NavAgent? agent)
    {
        agent.Halt();
        if (agent != null)
        {
            agent.Enabled = false;
        }
    }
}
