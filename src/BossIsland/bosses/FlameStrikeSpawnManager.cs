using System.Numerics;
using BossIsland.Battle;
using Engine.Core;

namespace BossIsland.Bosses;

/// <summary>
/// The dragon's flame strikes: warnings on four fifths of the arena's flame points, one every 0.1 s, then
/// on the strike event a column of fire on each marked point in the same order.
/// </summary>
public sealed class FlameStrikeSpawnManager : ArenaPointSpawner
{
    public const int WarningFieldOfView = 27;
    public const float WarningTime = 2.5f;
    public const float StrikeTime = 4f;
    public static readonly Vector3 StrikeScale = new(4.5f, 3f, 4.5f);

    public SpawnTemplate? flameStrikePrefab;

    protected override Transform[] PointsOf(GameSceneGM director) => director.flameStrikeSpawnPoints;

    /// <summary>Shuffles the points and marks the ones to strike.</summary>
    public void SpawnFlameEffect()
    {
        Shuffle();
        StartRoutine(Warnings());
    }

    /// <summary>Drops the strikes on the points the last warnings marked.</summary>
    public void SpawnFlame() => StartRoutine(Strikes());

    private IEnumerator<Wait> Warnings()
    {
        int n = MarkedCount;
        for (int i = 0; i < n; i++)
        {
            Mark(Marked(i).Position, WarningFieldOfView, WarningTime);
            yield return Wait.ForSeconds(0.1f);
        }
    }

    private IEnumerator<Wait> Strikes()
    {
        int n = MarkedCount;
        for (int k = 0; k < n; k++)
        {
            yield return Wait.ForSeconds(0.1f);
            Place(Marked(k), "Flame Strike", StrikeScale, StrikeTime);
        }
    }
}
