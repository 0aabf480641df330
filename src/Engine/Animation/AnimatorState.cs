namespace Engine.Animation;

/// <summary>A state of an animator controller: the clip it plays, at what speed, and where it can go next.</summary>
public sealed class AnimatorState
{
    private readonly List<AnimatorTransition> transitions = new();
    private float speed;

    internal AnimatorState(AnimatorController controller, int index, string name, AnimationClip clip, float speed, int speedParameter)
    {
        Controller = controller;
        Index = index;
        Name = name;
        Clip = clip;
        Speed = speed;
        SpeedParameterIndex = speedParameter;
    }

    public AnimatorController Controller { get; }

    public string Name { get; }

    public AnimationClip Clip { get; }

    /// <summary>Playback speed of the state (times the clip's own speed).</summary>
    public float Speed
    {
        get => speed;
        set => speed = float.IsFinite(value) && value >= 0 ? value : 0;
    }

    /// <summary>The float parameter that multiplies the speed, or null.</summary>
    public string? SpeedParameter => SpeedParameterIndex < 0 ? null : Controller.Parameters[SpeedParameterIndex].Name;

    /// <summary>Transitions out of this state, tried in the order they were added (after the any-state ones).</summary>
    public IReadOnlyList<AnimatorTransition> Transitions => transitions;

    internal int Index { get; }

    internal int SpeedParameterIndex { get; }

    internal List<AnimatorTransition> TransitionList => transitions;

    public override string ToString() => Name;
}
