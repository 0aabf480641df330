namespace Engine.Core;

/// <summary>The one seedable random source every random draw of the game goes through.</summary>
public sealed class GameRandom
{
    private Random rng;

    public GameRandom(int seed) => rng = new Random(seed);

    public int Seed { get; private set; }

    public void Reseed(int seed)
    {
        Seed = seed;
        rng = new Random(seed);
    }

    /// <summary>An integer in [min, maxExclusive); min when the range is empty.</summary>
    public int Range(int min, int maxExclusive) => maxExclusive <= min ? min : rng.Next(min, maxExclusive);

    /// <summary>A float in [min, max], both ends included.</summary>
    public float Range(float min, float max) => min + (float)rng.NextDouble() * (max - min);

    /// <summary>A float in [0, 1].</summary>
    public float Value => (float)rng.NextDouble();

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
