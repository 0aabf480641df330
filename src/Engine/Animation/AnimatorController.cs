namespace Engine.Animation;

/// <summary>
/// A small state graph of clips shared by every animator that plays it: states, transitions between
/// them (and from any state), the parameters the transitions test, and the state an animator starts in.
/// </summary>
/// <remarks>
/// Built once with the content. Parameters a transition or a state speed names are declared on the
/// way, with the kind that use implies; parameters only the game writes (e.g. "Input X") are declared
/// with <see cref="AddBool"/>, <see cref="AddFloat"/> and <see cref="AddTrigger"/>. Building mistakes (an
/// unknown state, a parameter used as two kinds) throw at once with a message.
/// </remarks>
public sealed class AnimatorController
{
    private readonly List<AnimatorState> states = new();
    private readonly Dictionary<string, AnimatorState> stateByName = new(StringComparer.Ordinal);
    private readonly List<AnimatorParameter> parameters = new();
    private readonly Dictionary<string, int> parameterByName = new(StringComparer.Ordinal);
    private readonly List<AnimatorTransition> anyState = new();
    private AnimatorState? defaultState;

    public AnimatorController(string name = "Controller") => Name = name;

    public string Name { get; }

    public IReadOnlyList<AnimatorState> States => states;

    public IReadOnlyList<AnimatorParameter> Parameters => parameters;

    public IReadOnlyList<AnimatorTransition> AnyStateTransitions => anyState;

    /// <summary>Pose blend of transitions added from now on, in seconds.</summary>
    public float DefaultBlendDuration { get; set; } = 0.1f;

    /// <summary>The state an animator starts in: the first state added unless set.</summary>
    public AnimatorState? DefaultState => defaultState;

    internal List<AnimatorTransition> AnyStateList => anyState;

    public AnimatorState AddState(string name, AnimationClip clip, float speed = 1f, string? speedParameter = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(clip);
        if (stateByName.ContainsKey(name))
        {
            throw new ArgumentException($"Controller '{Name}' already has a state '{name}'.", nameof(name));
        }

        int speedIndex = speedParameter == null ? -1 : DeclareOrCheck(speedParameter, AnimatorParameterKind.Float);
        var state = new AnimatorState(this, states.Count, name, clip, speed, speedIndex);
        states.Add(state);
        stateByName.Add(name, state);
        defaultState ??= state;
        return state;
    }

    public void SetDefaultState(string name) => defaultState = Require(name);

    public AnimatorState? FindState(string name) => stateByName.TryGetValue(name, out var s) ? s : null;

    public AnimatorTransition AddTransition(string from, string to)
    {
        var source = Require(from);
        var t = new AnimatorTransition(this, source, Require(to), DefaultBlendDuration);
        source.TransitionList.Add(t);
        return t;
    }

    /// <summary>A transition tried from whatever state plays, before the state's own transitions.</summary>
    public AnimatorTransition AddAnyStateTransition(string to)
    {
        var t = new AnimatorTransition(this, null, Require(to), DefaultBlendDuration) { AnyIndex = anyState.Count };
        anyState.Add(t);
        return t;
    }

    public AnimatorController AddBool(string name, bool value = false) => Declare(name, AnimatorParameterKind.Bool, value ? 1 : 0);

    public AnimatorController AddFloat(string name, float value = 0f) => Declare(name, AnimatorParameterKind.Float, value);

    public AnimatorController AddTrigger(string name) => Declare(name, AnimatorParameterKind.Trigger, 0);

    /// <summary>The index of a parameter, or -1.</summary>
    public int FindParameter(string name) => parameterByName.TryGetValue(name, out var i) ? i : -1;

    internal int DeclareOrCheck(string name, AnimatorParameterKind kind)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (parameterByName.TryGetValue(name, out var index))
        {
            var existing = parameters[index];
            if (existing.Kind != kind)
            {
                throw new ArgumentException($"Parameter '{name}' of controller '{Name}' is a {existing.Kind}, not a {kind}.", nameof(name));
            }

            return index;
        }

        parameters.Add(new AnimatorParameter(name, kind, 0));
        parameterByName.Add(name, parameters.Count - 1);
        return parameters.Count - 1;
    }

    private AnimatorController Declare(string name, AnimatorParameterKind kind, float value)
    {
        int index = DeclareOrCheck(name, kind);
        parameters[index] = parameters[index] with { DefaultValue = value };
        return this;
    }

    private AnimatorState Require(string name) =>
        FindState(name) ?? throw new ArgumentException($"Controller '{Name}' has no state '{name}'.", nameof(name));
}
