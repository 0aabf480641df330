namespace Engine.Animation;

/// <summary>
/// A way from one state (or from any state) to another. It is taken when every condition holds and,
/// for an exit-time transition, when the playing clip reaches <see cref="ExitTime"/>. Built fluently:
/// <c>controller.AddTransition("Idle", "Attack").WhenTrigger("Attack")</c>,
/// <c>controller.AddTransition("Attack", "Idle").AtExitTime()</c>.
/// </summary>
public sealed class AnimatorTransition
{
    private readonly List<AnimatorCondition> conditions = new();
    private float exitTime = 1f;
    private float blendDuration;

    internal AnimatorTransition(AnimatorController controller, AnimatorState? from, AnimatorState to, float blendDuration)
    {
        Controller = controller;
        From = from;
        To = to;
        BlendDuration = blendDuration;
    }

    public AnimatorController Controller { get; }

    /// <summary>The state it leaves, or null for an any-state transition.</summary>
    public AnimatorState? From { get; }

    public AnimatorState To { get; }

    public IReadOnlyList<AnimatorCondition> Conditions => conditions;

    /// <summary>The transition waits until the clip reaches <see cref="ExitTime"/>.</summary>
    public bool HasExitTime { get; set; }

    /// <summary>
    /// Point of the clip (0 to 1 of its length) at which an exit-time transition may be taken. A
    /// clip that does not loop stays at its end, so the transition is taken as soon as its conditions
    /// hold from then on; a looping clip passes the point once per loop.
    /// </summary>
    public float ExitTime
    {
        get => exitTime;
        set => exitTime = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
    }

    /// <summary>Seconds over which the pose of the old state fades into the new one (events and timing switch at once).</summary>
    public float BlendDuration
    {
        get => blendDuration;
        set => blendDuration = float.IsFinite(value) && value > 0 ? value : 0;
    }

    /// <summary>For an any-state transition: whether it may restart the state it leads to while that state plays.</summary>
    public bool CanTransitionToSelf { get; set; }

    /// <summary>
    /// For an any-state transition: taken only as its conditions come to hold. Once taken it waits until
    /// they stop holding, or until a bool it tests for true is set true again, so a bool left on (a
    /// knock-down that lasts a while) cannot pull the animator back out of the states it goes on to.
    /// </summary>
    public bool OnlyOnRise { get; set; }

    /// <summary>Place in the controller's any-state list, or -1.</summary>
    internal int AnyIndex { get; set; } = -1;

    internal List<AnimatorCondition> ConditionList => conditions;

    public AnimatorTransition WhenBool(string parameter, bool value) =>
        Add(parameter, AnimatorParameterKind.Bool, value ? AnimatorConditionMode.IsTrue : AnimatorConditionMode.IsFalse, 0);

    public AnimatorTransition WhenGreater(string parameter, float threshold) =>
        Add(parameter, AnimatorParameterKind.Float, AnimatorConditionMode.Greater, threshold);

    public AnimatorTransition WhenLess(string parameter, float threshold) =>
        Add(parameter, AnimatorParameterKind.Float, AnimatorConditionMode.Less, threshold);

    public AnimatorTransition WhenTrigger(string parameter) =>
        Add(parameter, AnimatorParameterKind.Trigger, AnimatorConditionMode.Triggered, 0);

    /// <summary>Makes this an exit-time transition at <paramref name="normalizedTime"/> of the clip (1: its end).</summary>
    public AnimatorTransition AtExitTime(float normalizedTime = 1f)
    {
        HasExitTime = true;
        ExitTime = normalizedTime;
        return this;
    }

    public AnimatorTransition WithBlend(float seconds)
    {
        BlendDuration = seconds;
        return this;
    }

    public AnimatorTransition AllowSelf(bool allow = true)
    {
        CanTransitionToSelf = allow;
        return this;
    }

    /// <summary>Sets <see cref="OnlyOnRise"/>.</summary>
    public AnimatorTransition OnRise(bool onRise = true)
    {
        OnlyOnRise = onRise;
        return this;
    }

    private AnimatorTransition Add(string parameter, AnimatorParameterKind kind, AnimatorConditionMode mode, float threshold)
    {
        int index = Controller.DeclareOrCheck(parameter, kind);
        conditions.Add(new AnimatorCondition(parameter, mode, threshold) { ParameterIndex = index });
        return this;
    }

    public override string ToString() => $"{From?.Name ?? "(any)"} -> {To.Name}";
}
