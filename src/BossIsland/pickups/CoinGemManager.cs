using System.Numerics;
using BossIsland.Battle;
using BossIsland.Data;
using Engine.Core;

namespace BossIsland.Pickups;

/// <summary>Spills coins and gems from the pool at random spots, one every half second.</summary>
public sealed class CoinGemManager : Component
{
    public static CoinGemManager? instance;
    public int numOfCoinToDrop;
    public int numOfGemToDrop;
    public Transform[] randomSpotsToSpawn = Array.Empty<Transform>();
    public int currentStage;

    protected override void OnCreated() => ClaimSingleton(ref instance);

    protected override void OnFirstRun() => currentStage = SaveManger.instance?.CurrentStage ?? 1;

    public void StartSpawningCoins() => StartRoutine(SpawnCoin());

    /// <summary>A listener on every boss's health: each blow that lands starts a coin and a gem spill.</summary>
    public static void SpillOnHit(Bosses.EnemyHealth health, int damage)
    {
        var drops = SceneServices.Live(instance);
        if (drops != null && drops.IsActiveAndEnabled)
        {
            drops.StartSpawningCoins();
            drops.StartSpawningGems();
        }
    }

    public void StartSpawningGems() => StartRoutine(SpawnGem());

    public IEnumerator<Wait> SpawnCoin()
    {
        numOfCoinToDrop = Random.Range(0, StageRules.Effective(currentStage) + 5);
        // The bound is the shared field, read again before every spill: a later draw changes it for all.
        for (int i = 0; i < numOfCoinToDrop; i++)
        {
            Spill("Coin");
            yield return Wait.ForSeconds(0.5f);
        }
    }

    public IEnumerator<Wait> SpawnGem()
    {
        if (Random.Range(0, 10) < 5)
        {
            yield break;
        }

        numOfGemToDrop = Random.Range(0, 7);
        for (int i = 0; i < numOfGemToDrop; i++)
        {
            Spill("Gem");
            yield return Wait.ForSeconds(0.5f);
        }
    }

    private void Spill(string tag)
    {
        if (randomSpotsToSpawn.Length == 0)
        {
            return;
        }

        var spot = randomSpotsToSpawn[Random.Range(0, randomSpotsToSpawn.Length)];
        var pos = spot.Position + new Vector3(Random.Range(-1f, 1f), Random.Range(-1f, 1f), 0);
        ObjectPoolingManager.instance?.SpawnFromPool(tag, pos, spot.Rotation, Vector3.One);
    }
}
