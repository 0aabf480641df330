namespace Engine.Core;

/// <summary>The one seedable random source every random draw of the game goes through.</summary>
public sealed class GameRandom
{
    private Random rng;

    public GameRandom(int seed)
    {
        Seed = seed;
        rng = new Random(Mix(seed));
    }

    public int Seed { get; private set; }

    /// <summary>True once a number has been drawn since the source was last seeded (its stream is no longer the seed's start).</summary>
    public bool DrawnSinceSeed { get; private set; }

    public void Reseed(int seed)
    {
        Seed = seed;
        rng = new Random(Mix(seed));
        DrawnSinceSeed = false;
    }

    /// <summary>
    /// Spreads a seed over the whole integer range first: the runtime's seeded generator gives nearly the
    /// same first draws for seeds that differ by two, which would make neighbouring seeds play alike.
    /// </summary>
    private static int Mix(int seed)
    {
        ulong z = (ulong)(uint)seed + 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        z ^= z >> 31;
        return (int)(z & 0x7FFFFFFF);
    }

    /// <summary>An integer in [min, maxExclusive); min when the range is empty.</summary>
    public int Range(int min, int maxExclusive)
    {
        DrawnSinceSeed = true;
        return maxExclusive <= min ? min : rng.Next(min, maxExclusive);
    }

    /// <summary>A float in [min, max], both ends included.</summary>
    public float Range(float min, float max) => min + (float)Next() * (max - min);

    /// <summary>A float in [0, 1].</summary>
    public float Value => (float)Next();

    private double Next()
    {
        DrawnSinceSeed = true;
        return rng.NextDouble();
    }

    public System.Numerics.Vector3 InsideUnitSphere()
    {
        while (true)
        {
            var v = new System.Numerics.Vector3(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
            if (v.LengthSquared() <= 1f)
            {
                return v;
            }
        }
    }
}
