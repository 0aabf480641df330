namespace Engine.Animation;

/// <summary>
/// One animation: its length, whether it loops, a playback multiplier, the timed animation events
/// it sends and the procedural pose it gives the object's bones.
/// </summary>
/// <remarks>
/// Clips are content: built once when the game's content is set up and shared by every animator
/// that plays them. Bad values (a negative length, an event outside the clip) are refused at once
/// with a message naming the clip, so they surface when the content is built rather than in a fight.
/// </remarks>
public sealed class AnimationClip
{
    private readonly List<AnimationEventMark> events = new();
    private float speed = 1f;

    public AnimationClip(string name, float length, bool loop = false)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (!(length >= 0) || float.IsInfinity(length))
        {
            throw new ArgumentOutOfRangeException(nameof(length), length, $"Clip '{name}' needs a length of 0 seconds or more.");
        }

        Name = name;
        Length = length;
        Loop = loop;
    }

    public string Name { get; }

    /// <summary>Seconds of clip time from start to end at speed 1.</summary>
    public float Length { get; }

    /// <summary>A looping clip starts again at 0 when it reaches its end and sends its events again.</summary>
    public bool Loop { get; set; }

    /// <summary>Playback multiplier of the clip itself (the state's speed and parameter multiply it).</summary>
    public float Speed
    {
        get => speed;
        set => speed = float.IsFinite(value) && value >= 0 ? value : 0;
    }

    /// <summary>The animation events, sorted by time; events at the same time keep the order they were added in.</summary>
    public IReadOnlyList<AnimationEventMark> Events => events;

    internal List<AnimationEventMark> EventList => events;

    /// <summary>Poses the bones while the clip plays; null for a clip that only times events.</summary>
    public PoseSampler? Pose { get; set; }

    /// <summary>Adds an animation event at <paramref name="time"/> seconds of clip time (0 to <see cref="Length"/>).</summary>
    public AnimationClip AddEvent(float time, string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (!(time >= 0 && time <= Length))
        {
            throw new ArgumentOutOfRangeException(nameof(time), time, $"Event '{name}' at {time} s lies outside clip '{Name}' ({Length} s).");
        }

        int at = events.Count;
        while (at > 0 && events[at - 1].Time > time)
        {
            at--;
        }

        events.Insert(at, new AnimationEventMark(time, name));
        return this;
    }

    /// <summary>Sets the pose sampler (for building a clip in one expression).</summary>
    public AnimationClip WithPose(PoseSampler pose)
    {
        Pose = pose;
        return this;
    }

    public override string ToString() => $"{Name} ({Length} s{(Loop ? ", loop" : string.Empty)})";
}
