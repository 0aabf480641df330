namespace Engine.Core;

/// <summary>How long a host runs the loop and what it records.</summary>
public sealed record HostOptions
{
    /// <summary>Stop once this many seconds of unscaled game time have passed (the game's own clock, so a pause does not hold it).</summary>
    public double? SecondsLimit { get; init; }

    /// <summary>Stop after this many frames.</summary>
    public long? FrameLimit { get; init; }

    /// <summary>Frames left out of the statistics while caches and the JIT settle.</summary>
    public int WarmupFrames { get; init; } = 60;

    /// <summary>Windowed only: write a PNG of the last frame here before exit.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>Windowed only: hold the loop to the clock's target frame rate (off to measure the raw frame cost).</summary>
    public bool PaceFrames { get; init; } = true;

    /// <summary>Windowed only: a row per frame goes here (off when null; see <see cref="FrameTrace"/>).</summary>
    public FrameTrace? Trace { get; init; }

    /// <summary>Asked before every frame: true hands control back to the caller for a while (it may run the host again).</summary>
    public Func<bool>? Interrupt { get; init; }
}
