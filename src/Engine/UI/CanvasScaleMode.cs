namespace Engine.UI;

/// <summary>How a canvas scales its reference layout to the window.</summary>
public enum CanvasScaleMode
{
    /// <summary>
    /// The whole reference layout fits the window, never stretched: the scale is the smaller of the two
    /// ratios, so a wider window gives the canvas extra width at its sides (and a taller one extra height),
    /// into which edge-anchored elements move while the middle keeps its shape.
    /// </summary>
    Expand,

    /// <summary>A blend of matching the width and matching the height (a log-space mix).</summary>
    MatchWidthOrHeight,
}
