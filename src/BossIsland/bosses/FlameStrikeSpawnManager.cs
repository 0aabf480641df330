using System.Numerics;
using BossIsland.Battle;
using BossIsland.Pickups;
using Engine.Core;

namespace BossIsland.Bosses;

/// <summary>
/// The dragon's flame strikes: warnings on four fifths of the arena's flame points, one every 0.1 s, then
/// on the strike event a column of fire on each marked point in the same order.
/// </summary>
public sealed class FlameStrikeSpawnManager : Component
{
    public const int WarningFieldOfView = 27;
    public const float WarningTime = 2.5f;
    public const float StrikeTime = 4f;
    public static readonly Vector3 StrikeScale = new(4.5f, 3f, 4.5f);

    public Transform[] spawnPoints = Array.Empty<Transform>();
    public List<int> listOfRandomNum = new();
    public SpawnTemplate? roundTargetPrefab;
    public SpawnTemplate? flameStrikePrefab;

    protected override void OnFirstRun()
    {
        var gm = SceneServices.Live(GameSceneGM.instance);
        if (gm != null)
        {
            spawnPoints = gm.flameStrikeSpawnPoints;
        }
    }

    /// <summary>Shuffles the points and marks the ones to strike.</summary>
    public void SpawnFlameEffect()
    {
        SpawnPointShuffle.Shuffle(listOfRandomNum, spawnPoints.Length, Random);
        StartRoutine(Warnings());
    }

    /// <summary>Drops the strikes on the points the last warnings marked.</summary>
    public void SpawnFlame() => StartRoutine(Strikes());

    public IEnumerator<Wait> SetActiveFalseOverTime(SceneObject objectedSpawned, float time)
    {
        yield return Wait.ForSeconds(time);
        if (objectedSpawned.IsAlive)
        {
            objectedSpawned.SetActive(false);
        }
    }

    private IEnumerator<Wait> Warnings()
    {
        int n = SpawnPointShuffle.UsedCount(listOfRandomNum.Count);
        for (int i = 0; i < n; i++)
        {
            var p = spawnPoints[listOfRandomNum[i]].Position;
            var decal = SceneServices.Live(ObjectPoolingManager.instance)?.SpawnProjectorFromPool("RoundProjector", new Vector3(p.X, 0, p.Z), WarningFieldOfView);
            decal?.GetComponent<Effects.SetActiveFalseOverTime>()?.SetActiveFalse(WarningTime);
            yield return Wait.ForSeconds(0.1f);
        }
    }

    private IEnumerator<Wait> Strikes()
    {
        int n = SpawnPointShuffle.UsedCount(listOfRandomNum.Count);
        for (int k = 0; k < n; k++)
        {
            yield return Wait.ForSeconds(0.1f);
            var point = spawnPoints[listOfRandomNum[k]];
            var strike = SceneServices.Live(ObjectPoolingManager.instance)?.SpawnFromPool("Flame Strike", point.Position, point.Rotation, StrikeScale);
            if (strike != null)
            {
                strike.Transform.EulerAngles = new Vector3(0, Random.Range(0, 360), 0);
                StartRoutine(SetActiveFalseOverTime(strike, StrikeTime));
            }
        }
    }
}
