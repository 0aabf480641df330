using Engine.Core;

namespace BossIsland.Effects;

/// <summary>Removes its object (and the children) <see cref="destroyTime"/> seconds of game time after it first runs.</summary>
public sealed class DestroyOverTime : Component
{
    public float destroyTime;

    protected override void OnFirstRun() => StartRoutine(Destroy(destroyTime));

    public IEnumerator<Wait> Destroy(float destroyTime)
    {
        yield return Wait.ForSeconds(destroyTime);
        Destroy(SceneObject);
    }
}
