using Engine.Core;

namespace BossIsland.Bosses;

/// <summary>Singletons outlive their scene in their static field: this tells a live one from a stale one.</summary>
internal static class Live
{
    public static T? Of<T>(T? component) where T : Component => component != null && component.IsAlive ? component : null;
}
