using System.Numerics;
using BossIsland.Battle;
using BossIsland.Pickups;
using Engine.Core;

namespace BossIsland.Bosses;

/// <summary>The worm queen's summons: warnings on four fifths of the arena's worm points at once, then a small worm on each.</summary>
public sealed class SmallWormSpawnManager : Component
{
    public const int WarningFieldOfView = 20;
    public const float WarningTime = 2f;
    public const float WormTime = 2.7f;
    public static readonly Vector3 WormScale = new(3f, 3f, 3f);

    public Transform[] spawnPoints = Array.Empty<Transform>();
    public List<int> listOfRandomNum = new();
    public SpawnTemplate? roundTargetPrefab;
    public SpawnTemplate? smallWormPrefab;

    protected override void OnFirstRun()
    {
        var gm = SceneServices.Live(GameSceneGM.instance);
        if (gm != null)
        {
            spawnPoints = gm.smallWormSpawnPoints;
        }
    }

    /// <summary>Shuffles the points and marks the ones the worms will come out of.</summary>
    public void SpawnWormsEffect()
    {
        SpawnPointShuffle.Shuffle(listOfRandomNum, spawnPoints.Length, Random);
        var pool = SceneServices.Live(ObjectPoolingManager.instance);
        int n = SpawnPointShuffle.UsedCount(listOfRandomNum.Count);
        for (int i = 0; i < n; i++)
        {
            var p = spawnPoints[listOfRandomNum[i]].Position;
            var decal = pool?.SpawnProjectorFromPool("RoundProjector", new Vector3(p.X, 0, p.Z), WarningFieldOfView);
            decal?.GetComponent<Effects.SetActiveFalseOverTime>()?.SetActiveFalse(WarningTime);
        }
    }

    /// <summary>Places the worms on the points the last warnings marked.</summary>
    public void SpawnWorm()
    {
        var pool = SceneServices.Live(ObjectPoolingManager.instance);
        int n = SpawnPointShuffle.UsedCount(listOfRandomNum.Count);
        for (int i = 0; i < n; i++)
        {
            var point = spawnPoints[listOfRandomNum[i]];
            var worm = pool?.SpawnFromPool("Pink Small Worm", point.Position, point.Rotation, WormScale);
            if (worm != null)
            {
                worm.Transform.EulerAngles = new Vector3(0, Random.Range(0, 360), 0);
                StartRoutine(SetActiveFalseOverTime(worm, WormTime));
            }
        }
    }

    public IEnumerator<Wait> SetActiveFalseOverTime(SceneObject objectedSpawned, float time)
    {
        yield return Wait.ForSeconds(time);
        if (objectedSpawned.IsAlive)
        {
            objectedSpawned.SetActive(false);
        }
    }
}
