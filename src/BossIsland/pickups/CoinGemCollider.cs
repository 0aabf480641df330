using Engine.Core;
using Engine.Physics;

namespace BossIsland.Pickups;

/// <summary>Retires the drop it sits on when it falls into a death zone.</summary>
public sealed class CoinGemCollider : Component
{
    public SceneObject? coinGem;

    protected override void OnFirstRun() => coinGem = SceneObject;

    protected override void OnVolumeEntered(Collider other)
    {
        if (other.SceneObject.CompareTag("DeathZone"))
        {
            coinGem?.SetActive(false);
        }
    }
}
