namespace Engine.Core;

/// <summary>The clock's carried state between frames: times since start, frames, physics remainder, time scale, last deltas.</summary>
public readonly record struct ClockState(
    double TimeExact,
    double UnscaledTimeExact,
    long FrameCount,
    double PhysicsAccumulator,
    float TimeScale,
    float DeltaTime,
    float UnscaledDeltaTime);
