using Engine.Core;

namespace BossIsland.Effects;

/// <summary>Removes a one-shot effect <see cref="life"/> seconds of game time after it first runs, so repeated effects never pile up.</summary>
public sealed class EffectLifetime : Component
{
    public float life = 0.6f;

    protected override void OnFirstRun() => Destroy(SceneObject, life);
}
