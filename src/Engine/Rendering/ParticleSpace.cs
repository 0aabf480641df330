namespace Engine.Rendering;

/// <summary>Whether particles stay where they were emitted or move with their emitter.</summary>
public enum ParticleSpace
{
    /// <summary>Particles keep their place in the world when the emitter moves (trails, bursts).</summary>
    World,

    /// <summary>Particles move and turn with the emitter's object (an aura on a moving body).</summary>
    Local,
}
