namespace Engine.Rendering;

/// <summary>How the window backend draws effects for this run (a loop service; absent means the standard look).</summary>
public sealed class EffectOptions
{
    /// <summary>Ground warnings drawn as a black band, a bright band and stripes instead of a tinted glow.</summary>
    public bool HighContrastWarnings { get; set; }
}
