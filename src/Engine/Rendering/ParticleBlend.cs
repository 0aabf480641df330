namespace Engine.Rendering;

/// <summary>How particles mix with what is behind them.</summary>
public enum ParticleBlend
{
    /// <summary>Ordinary see-through colour (smoke, dust, snow).</summary>
    Alpha,

    /// <summary>Colour is added to the picture (sparks, fire, glows).</summary>
    Additive,
}
