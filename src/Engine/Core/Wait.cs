namespace Engine.Core;

public enum WaitKind
{
    /// <summary>Resume on the next frame.</summary>
    Frame,

    /// <summary>Resume once this many seconds of scaled game time have passed.</summary>
    Seconds,

    /// <summary>Resume once this many seconds of real time have passed, whatever the time scale.</summary>
    UnscaledSeconds,

    /// <summary>Resume at the end of the frame, after rendering.</summary>
    EndOfFrame,

    /// <summary>Resume on the next fixed physics step.</summary>
    PhysicsStep,

    /// <summary>Resume once another routine has ended.</summary>
    Routine,
}

/// <summary>What a step routine waits for before it resumes. A value type, so yielding it allocates nothing.</summary>
public readonly struct Wait
{
    private Wait(WaitKind kind, float seconds, StepRoutine? routine)
    {
        Kind = kind;
        Seconds = seconds;
        Routine = routine;
    }

    public WaitKind Kind { get; }

    public float Seconds { get; }

    public StepRoutine? Routine { get; }

    public static Wait NextFrame => new(WaitKind.Frame, 0, null);

    public static Wait EndOfFrame => new(WaitKind.EndOfFrame, 0, null);

    public static Wait PhysicsStep => new(WaitKind.PhysicsStep, 0, null);

    public static Wait ForSeconds(float seconds) => new(WaitKind.Seconds, seconds, null);

    public static Wait ForUnscaledSeconds(float seconds) => new(WaitKind.UnscaledSeconds, seconds, null);

    public static Wait For(StepRoutine routine) => new(WaitKind.Routine, 0, routine);
}
