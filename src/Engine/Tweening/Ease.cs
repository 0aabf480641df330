namespace Engine.Tweening;

/// <summary>How a tween's progress is shaped over its duration.</summary>
public enum Ease
{
    Linear,
    InQuad,
    OutQuad,
    InOutQuad,
    InCubic,
    OutCubic,
    InOutCubic,
    InSine,
    OutSine,
    InOutSine,
    InBack,

    /// <summary>Overshoots the end a little, then settles on it.</summary>
    OutBack,

    /// <summary>Springs past the end and back a few times, settling on it.</summary>
    OutElastic,

    /// <summary>Reaches the end and bounces back from it, smaller each time.</summary>
    OutBounce,
}
