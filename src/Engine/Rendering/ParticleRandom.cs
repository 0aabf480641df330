namespace Engine.Rendering;

/// <summary>
/// A tiny xorshift generator, one per emitter, seeded from the loop's random source each time the
/// emitter plays: the particles are deterministic for a given seed, and a burst costs the game's
/// random stream one draw instead of several per particle.
/// </summary>
internal struct ParticleRandom
{
    private uint state;

    public ParticleRandom(int seed) => state = seed == 0 ? 0x9E3779B9u : (uint)seed;

    /// <summary>A float in [0, 1).</summary>
    public float Next()
    {
        uint x = state;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        state = x;
        return (x >> 8) * (1f / 16777216f);
    }

    public float Range(float a, float b) => a + (b - a) * Next();
}
