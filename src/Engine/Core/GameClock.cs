namespace Engine.Core;

/// <summary>The game's one clock: frame delta, unscaled delta, time scale, time since start.</summary>
public sealed class GameClock
{
    /// <summary>The largest real frame time taken in one frame, so a stall does not tunnel through the world.</summary>
    public const float MaxFrameDelta = 1f / 3f;

    private float timeScale = 1f;
    private float gameSpeed = 1f;

    /// <summary>Seconds of scaled time of this frame.</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Seconds of real time of this frame (clamped), whatever the time scale.</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Seconds of one physics step.</summary>
    public float FixedDeltaTime { get; set; } = 0.02f;

    /// <summary>0 freezes the game; 1 is normal speed.</summary>
    public float TimeScale
    {
        get => timeScale;
        set => timeScale = value < 0 || float.IsNaN(value) ? 0 : value;
    }

    /// <summary>
    /// The share of real time the game runs at (an assist: 0.5 plays at half speed). Unlike the time scale
    /// it slows the unscaled time too, so everything, menus and timers included, runs at that pace and a
    /// time limit counts game seconds; anything outside 0.01..1 is held to that range.
    /// </summary>
    public float GameSpeed
    {
        get => gameSpeed;
        set => gameSpeed = float.IsNaN(value) ? 1f : Math.Clamp(value, 0.01f, 1f);
    }

    /// <summary>Scaled seconds since the game started.</summary>
    public float Time => (float)TimeExact;

    public double TimeExact { get; private set; }

    public float UnscaledTime => (float)UnscaledTimeExact;

    public double UnscaledTimeExact { get; private set; }

    /// <summary>Frames begun since start; the first frame is 1.</summary>
    public long FrameCount { get; private set; }

    /// <summary>Frames per second the host paces the window to (the headless host ignores it).</summary>
    public int TargetFrameRate { get; set; } = 60;

    internal double PhysicsAccumulator { get; set; }

    /// <summary>Everything the clock carries from one frame to the next (a replay starts its battle from it).</summary>
    public ClockState Capture() => new(TimeExact, UnscaledTimeExact, FrameCount, PhysicsAccumulator, timeScale, DeltaTime, UnscaledDeltaTime);

    /// <summary>Puts the clock back where <see cref="Capture"/> found it.</summary>
    public void Restore(in ClockState state)
    {
        TimeExact = state.TimeExact;
        UnscaledTimeExact = state.UnscaledTimeExact;
        FrameCount = state.FrameCount;
        PhysicsAccumulator = state.PhysicsAccumulator;
        TimeScale = state.TimeScale;
        DeltaTime = state.DeltaTime;
        UnscaledDeltaTime = state.UnscaledDeltaTime;
    }

    /// <summary>The real time a frame of <paramref name="realDelta"/> seconds runs with: none for a bad or negative one, at most <see cref="MaxFrameDelta"/>.</summary>
    public static float StepOf(float realDelta) => float.IsNaN(realDelta) || realDelta < 0 ? 0 : Math.Min(realDelta, MaxFrameDelta);

    internal void BeginFrame(float realDelta)
    {
        UnscaledDeltaTime = StepOf(realDelta) * gameSpeed;
        DeltaTime = UnscaledDeltaTime * timeScale;
        FrameCount++;
        UnscaledTimeExact += UnscaledDeltaTime;
        TimeExact += DeltaTime;
    }
}
