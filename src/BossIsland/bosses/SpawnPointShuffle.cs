using Engine.Core;

namespace BossIsland.Bosses;

/// <summary>The arena spawners' choice of points: a forward shuffle of all of them, of which four fifths are used.</summary>
public static class SpawnPointShuffle
{
    /// <summary>Fills <paramref name="order"/> with 0 … n − 1 in a random order (forward Fisher–Yates).</summary>
    public static void Shuffle(List<int> order, int n, GameRandom random)
    {
        order.Clear();
        for (int i = 0; i < n; i++)
        {
            order.Add(i);
        }

        for (int index = 0; index < n; index++)
        {
            int j = random.Range(index, n);
            (order[index], order[j]) = (order[j], order[index]);
        }
    }

    /// <summary>How many of <paramref name="n"/> shuffled points are used: (n × 4) / 5, so 10 → 8 and 1 → 0.</summary>
    public static int UsedCount(int n) => n * 4 / 5;
}
