using System.Numerics;
using BossIsland.Battle;
using Engine.Core;

namespace BossIsland.Bosses;

/// <summary>The worm queen's summons: warnings on four fifths of the arena's worm points at once, then a small worm on each.</summary>
public sealed class SmallWormSpawnManager : ArenaPointSpawner
{
    public const int WarningFieldOfView = 20;
    public const float WarningTime = 2f;
    public const float WormTime = 2.7f;
    public static readonly Vector3 WormScale = new(3f, 3f, 3f);

    public SpawnTemplate? smallWormPrefab;

    protected override Transform[] PointsOf(GameSceneGM director) => director.smallWormSpawnPoints;

    /// <summary>Shuffles the points and marks the ones the worms will come out of.</summary>
    public void SpawnWormsEffect()
    {
        Shuffle();
        for (int i = 0, n = MarkedCount; i < n; i++)
        {
            Mark(Marked(i).Position, WarningFieldOfView, WarningTime);
        }
    }

    /// <summary>Places the worms on the points the last warnings marked.</summary>
    public void SpawnWorm()
    {
        for (int i = 0, n = MarkedCount; i < n; i++)
        {
            Place(Marked(i), "Pink Small Worm", WormScale, WormTime);
        }
    }
}
