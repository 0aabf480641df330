namespace Engine.Tweening;

/// <summary>
/// A handle to a running tween. Tween objects are pooled, so a handle outlives its tween safely:
/// once the tween has ended, been killed or completed, every call on the handle does nothing and
/// <see cref="IsPlaying"/> is false. <c>default(Tween)</c> is such an empty handle.
/// </summary>
public readonly struct Tween : IEquatable<Tween>
{
    private readonly TweenCore? core;
    private readonly int id;

    internal Tween(TweenCore core, TweenSystem system)
    {
        this.core = core;
        id = core.Id;
        System = system;
    }

    /// <summary>The system running the tween (null for an empty handle).</summary>
    public TweenSystem? System { get; }

    /// <summary>True until the tween ends, is killed or completed (also while it waits out its delay).</summary>
    public bool IsPlaying => Live != null;

    /// <summary>True while the tween still waits out its delay.</summary>
    public bool IsDelayed => Live is { } c && c.Delay > 0;

    /// <summary>Seconds the tween has run (not counting its delay).</summary>
    public float Elapsed => Live?.Elapsed ?? 0f;

    public float Duration => Live?.Duration ?? 0f;

    private TweenCore? Live => core != null && core.Id == id && core.IsLive ? core : null;

    /// <summary>Calls <paramref name="callback"/> once when the tween reaches its end or is completed (not when killed).</summary>
    public Tween OnComplete(Action? callback)
    {
        if (Live is { } c)
        {
            c.OnComplete = callback;
        }

        return this;
    }

    public Tween SetEase(Ease ease)
    {
        if (Live is { } c)
        {
            c.Ease = ease;
        }

        return this;
    }

    /// <summary>Waits <paramref name="seconds"/> before starting; the start value is read when the wait is over.</summary>
    public Tween SetDelay(float seconds)
    {
        if (Live is { } c && !c.Started)
        {
            c.Delay = float.IsFinite(seconds) && seconds > 0 ? seconds : 0;
        }

        return this;
    }

    /// <summary>Runs on real time, whatever the time scale (a menu that animates while the game is paused).</summary>
    public Tween SetUnscaledTime(bool unscaled = true)
    {
        if (Live is { } c)
        {
            c.Unscaled = unscaled;
        }

        return this;
    }

    /// <summary>Rounds the values written to whole units (not colours).</summary>
    public Tween SetSnapping(bool snapping = true)
    {
        if (Live is { } c)
        {
            c.Snapping = snapping;
        }

        return this;
    }

    /// <summary>Stops the tween where it is, without its callback; with <paramref name="complete"/> it is completed instead.</summary>
    public void Kill(bool complete = false)
    {
        if (Live is { } c)
        {
            if (complete)
            {
                System!.CompleteCore(c);
            }
            else
            {
                System!.KillCore(c);
            }
        }
    }

    /// <summary>Puts the target at the tween's end value at once and calls the completion callback.</summary>
    public void Complete()
    {
        if (Live is { } c)
        {
            System!.CompleteCore(c);
        }
    }

    public bool Equals(Tween other) => ReferenceEquals(core, other.core) && id == other.id;

    public override bool Equals(object? obj) => obj is Tween t && Equals(t);

    public override int GetHashCode() => HashCode.Combine(core, id);

    public static bool operator ==(Tween a, Tween b) => a.Equals(b);

    public static bool operator !=(Tween a, Tween b) => !a.Equals(b);
}
