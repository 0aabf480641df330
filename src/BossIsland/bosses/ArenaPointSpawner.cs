using System.Numerics;
using BossIsland.Battle;
using BossIsland.Pickups;
using Engine.Core;

namespace BossIsland.Bosses;

/// <summary>
/// What the arena's point spawners share (the dragon's flame strikes, the queen's small worms): the
/// stage's points from the director, a shuffle of them of which four fifths are used, a round warning
/// on each used point, and then a pooled hazard on each, turned at random and retired after a while.
/// </summary>
public abstract class ArenaPointSpawner : Component
{
    public Transform[] spawnPoints = Array.Empty<Transform>();
    public List<int> listOfRandomNum = new();
    public SpawnTemplate? roundTargetPrefab;

    /// <summary>How many of the shuffled points the last shuffle marked.</summary>
    protected int MarkedCount => SpawnPointShuffle.UsedCount(listOfRandomNum.Count);

    /// <summary>The director's points this spawner uses.</summary>
    protected abstract Transform[] PointsOf(GameSceneGM director);

    protected override void OnFirstRun()
    {
        var gm = SceneServices.Live(GameSceneGM.instance);
        if (gm != null)
        {
            spawnPoints = PointsOf(gm);
        }
    }

    /// <summary>A new random order of the points.</summary>
    protected void Shuffle() => SpawnPointShuffle.Shuffle(listOfRandomNum, spawnPoints.Length, Random);

    /// <summary>A round warning on the ground under <paramref name="point"/>, for <paramref name="time"/> seconds.</summary>
    protected static void Mark(Vector3 point, int fieldOfView, float time)
    {
        var decal = SceneServices.Live(ObjectPoolingManager.instance)?.SpawnProjectorFromPool("RoundProjector", new Vector3(point.X, 0, point.Z), fieldOfView);
        decal?.GetComponent<Effects.SetActiveFalseOverTime>()?.SetActiveFalse(time);
    }

    /// <summary>The marked point <paramref name="i"/> of the last shuffle.</summary>
    protected Transform Marked(int i) => spawnPoints[listOfRandomNum[i]];

    /// <summary>A pooled <paramref name="tag"/> on <paramref name="point"/>, turned at random, retired after <paramref name="life"/> seconds.</summary>
    protected void Place(Transform point, string tag, Vector3 scale, float life)
    {
        var spawned = SceneServices.Live(ObjectPoolingManager.instance)?.SpawnFromPool(tag, point.Position, point.Rotation, scale);
        if (spawned != null)
        {
            spawned.Transform.EulerAngles = new Vector3(0, Random.Range(0, 360), 0);
            StartRoutine(SetActiveFalseOverTime(spawned, life));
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
