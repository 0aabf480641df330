using Engine.Core;

namespace Engine.Animation;

/// <summary>
/// Plays an <see cref="AnimatorController"/> on its scene object: holds the parameter values, the
/// current state and its clip time, takes transitions, sends animation events and poses the bones.
/// The <see cref="AnimationSystem"/> advances it once per frame by the frame's scaled time.
/// </summary>
/// <remarks>
/// Rules of one advance by dt seconds:
/// <list type="bullet">
/// <item>Transitions whose conditions hold are tried first (any-state ones, then the state's own, in
/// the order they were added); the first that holds is taken and its triggers are consumed.</item>
/// <item>The clip then moves by dt × speed (state speed × clip speed × the speed parameter × <see cref="Speed"/>).
/// Every event whose time is reached is sent, in time order, once: a long frame sends all it
/// crossed; a looping clip sends its events again each loop; a clip that does not loop holds at its end.</item>
/// <item>When an exit-time transition's point is reached within the frame, the clip runs exactly to
/// that point, the new state starts, and the rest of the frame's time is spent in the new state,
/// so chains of states keep their lengths at any frame step.</item>
/// <item>An any-state transition marked <see cref="AnimatorTransition.OnlyOnRise"/> is taken once per rise of
/// its conditions: after it is taken it is passed over until they stop holding or one of the bools it needs
/// true is set true again.</item>
/// <item>A state that is left before an event's time never sends it. An event handler that switches
/// the state (<see cref="Play"/>), deactivates or disables the animator ends the advance there.</item>
/// </list>
/// Setting a parameter the controller does not declare, or of another kind, is logged once and ignored.
/// </remarks>
public sealed class Animator : Component
{
    private const int MaxStepsPerAdvance = 16;

    /// <summary>Slack for summed frame times: a clip n frames long ends on frame n, not n + 1.</summary>
    private const float TimeEpsilon = 1e-5f;

    private AnimatorController? controller;
    private float[] values = Array.Empty<float>();

    /// <summary>Per parameter: how many times a bool has been set true (a fresh rise even when it already was).</summary>
    private int[] raises = Array.Empty<int>();

    /// <summary>Per any-state transition that fires on a rise: -1 while armed, else the raises seen when it was taken.</summary>
    private int[] spent = Array.Empty<int>();
    private HashSet<string>? warned;
    private Rig? rig;

    private AnimatorState? current;
    private float time;
    private int loops;
    private int nextEvent;
    private int stateVersion;

    private AnimatorState? previous;
    private float previousTime;
    private float blendElapsed;
    private float blendDuration;

    private float speed = 1f;
    private float consumed;

    internal AnimationSystem? RegisteredWith { get; set; }

    /// <summary>The state graph played; setting it restarts at the default state with default parameter values.</summary>
    public AnimatorController? Controller
    {
        get => controller;
        set
        {
            controller = value;
            values = value == null ? Array.Empty<float>() : new float[value.Parameters.Count];
            raises = new int[values.Length];
            spent = value == null ? Array.Empty<int>() : new int[value.AnyStateTransitions.Count];
            Array.Fill(spent, -1);
            if (value != null)
            {
                for (int i = 0; i < values.Length; i++)
                {
                    values[i] = value.Parameters[i].DefaultValue;
                }
            }

            previous = null;
            current = null;
            if (value?.DefaultState != null)
            {
                Enter(value.DefaultState, 0);
            }
        }
    }

    /// <summary>Playback multiplier of the whole animator (0 holds it still).</summary>
    public float Speed
    {
        get => speed;
        set => speed = float.IsFinite(value) && value >= 0 ? value : 0;
    }

    public AnimatorState? CurrentState => current;

    public string CurrentStateName => current?.Name ?? string.Empty;

    /// <summary>Seconds of clip time into the current state's clip (within the current loop).</summary>
    public float StateTime => time;

    /// <summary>How far the current clip has played in its current loop, 0 to 1.</summary>
    public float NormalizedTime
    {
        get
        {
            if (current == null)
            {
                return 0;
            }

            float len = current.Clip.Length;
            return len > 0 ? time / len : 1f;
        }
    }

    /// <summary>Whole loops a looping clip has completed in the current state.</summary>
    public int LoopCount => loops;

    /// <summary>True while the pose of the previous state still blends into the current one.</summary>
    public bool IsBlending => previous != null;

    /// <summary>The bones posed by the clips (created on first use).</summary>
    public Rig Rig => rig ??= new Rig(SceneObject);

    public bool IsInState(string stateName) => current != null && string.Equals(current.Name, stateName, StringComparison.Ordinal);

    // ---- parameters ---------------------------------------------------------------------------

    public void SetBool(string name, bool value)
    {
        int i = Index(name, AnimatorParameterKind.Bool);
        if (i >= 0)
        {
            values[i] = value ? 1 : 0;
            if (value)
            {
                raises[i] = (raises[i] + 1) & int.MaxValue;
            }
        }
    }

    public bool GetBool(string name)
    {
        int i = Index(name, AnimatorParameterKind.Bool);
        return i >= 0 && values[i] != 0;
    }

    public void SetFloat(string name, float value)
    {
        int i = Index(name, AnimatorParameterKind.Float);
        if (i >= 0)
        {
            values[i] = float.IsNaN(value) ? 0 : value;
        }
    }

    public float GetFloat(string name)
    {
        int i = Index(name, AnimatorParameterKind.Float);
        return i >= 0 ? values[i] : 0;
    }

    /// <summary>Sets the trigger; it stays set until a transition that tests it is taken, or <see cref="ResetTrigger"/>.</summary>
    public void SetTrigger(string name)
    {
        int i = Index(name, AnimatorParameterKind.Trigger);
        if (i >= 0)
        {
            values[i] = 1;
        }
    }

    public void ResetTrigger(string name)
    {
        int i = Index(name, AnimatorParameterKind.Trigger);
        if (i >= 0)
        {
            values[i] = 0;
        }
    }

    /// <summary>Whether the trigger is set and not yet consumed.</summary>
    public bool IsTriggerSet(string name)
    {
        int i = Index(name, AnimatorParameterKind.Trigger);
        return i >= 0 && values[i] != 0;
    }

    // ---- playing --------------------------------------------------------------------------------

    /// <summary>Starts the state at once from its beginning (a cut; <paramref name="blend"/> seconds fade the pose).</summary>
    public void Play(string stateName, float blend = 0f)
    {
        var state = controller?.FindState(stateName);
        if (state == null)
        {
            Warn(stateName, $"Animator on '{SceneObject.Name}': no state '{stateName}'.");
            return;
        }

        Enter(state, float.IsFinite(blend) && blend > 0 ? blend : 0);
    }

    protected internal override void OnCreated() => Loop.GetSystem<AnimationSystem>()?.Register(this);

    /// <summary>Moves the animator on by <paramref name="deltaTime"/> seconds of game time (called by the animation system).</summary>
    internal void Advance(float deltaTime)
    {
        if (current == null || !(deltaTime > 0))
        {
            return;
        }

        SyncParameters();
        consumed = 0;
        TryTransitions();
        int version = stateVersion;
        float remaining = deltaTime;
        for (int step = 0; step < MaxStepsPerAdvance && remaining > 0; step++)
        {
            float rate = StateRate(current!);
            if (rate <= 0)
            {
                break;
            }

            float target = time + remaining * rate;
            var exit = FindExitCrossing(target, out float exitAt);
            if (exit == null)
            {
                RunTo(target, exiting: false);
                break;
            }

            RunTo(exitAt, exiting: true);
            if (!StillRunning(version))
            {
                return;
            }

            remaining = target > exitAt ? (target - exitAt) / rate : 0;
            consumed = deltaTime - remaining;
            Take(exit);
            TryTransitions();
            version = stateVersion;
        }

        consumed = 0;
        if (!StillRunning(version))
        {
            return;
        }

        AdvanceBlend(deltaTime);
        ApplyPose();
    }

    private bool StillRunning(int version) => stateVersion == version && IsActiveAndEnabled;

    private float StateRate(AnimatorState state)
    {
        float rate = state.Speed * state.Clip.Speed * speed;
        int p = state.SpeedParameterIndex;
        if (p >= 0)
        {
            rate *= p < values.Length ? values[p] : 0;
        }

        return rate > 0 && float.IsFinite(rate) ? rate : 0;
    }

    /// <summary>
    /// Runs the current clip forward to <paramref name="target"/> seconds (past its end for a loop),
    /// sending events on the way. When <paramref name="exiting"/> at the end of a loop, the clip stops
    /// there rather than starting the next loop (whose first events belong to a loop that never plays).
    /// </summary>
    private void RunTo(float target, bool exiting)
    {
        var clip = current!.Clip;
        float len = clip.Length;
        int version = stateVersion;
        if (!clip.Loop || len <= 0)
        {
            float end = target < len - TimeEpsilon ? target : len;
            SendUpTo(end, version);
            if (stateVersion == version)
            {
                time = end;
            }

            return;
        }

        while (target >= len - TimeEpsilon)
        {
            if (exiting && target <= len + TimeEpsilon)
            {
                SendUpTo(len, version);
                if (stateVersion == version)
                {
                    time = len;
                }

                return;
            }

            SendUpTo(len, version);
            if (!StillRunning(version))
            {
                return;
            }

            target = target > len ? target - len : 0;
            loops++;
            nextEvent = 0;
            time = 0;
            if (target >= len * 64)
            {
                // A frame many loops long (a stalled frame on a very short clip): skip whole loops.
                int skipped = (int)(target / len) - 1;
                loops += skipped;
                target -= skipped * len;
            }
        }

        SendUpTo(target, version);
        if (stateVersion == version)
        {
            time = target;
        }
    }

    private void SendUpTo(float clipTime, int version)
    {
        var events = current!.Clip.EventList;
        while (nextEvent < events.Count && events[nextEvent].Time <= clipTime + TimeEpsilon)
        {
            var e = events[nextEvent++];
            time = e.Time;
            Send(e.Name);
            if (!StillRunning(version))
            {
                return;
            }
        }
    }

    private void Send(string name)
    {
        var components = SceneObject.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c is IAnimationEventReceiver receiver && c.IsAlive)
            {
                try
                {
                    receiver.OnAnimationEvent(name);
                }
                catch (Exception ex)
                {
                    Loop.ReportError(ex, $"{c.GetType().Name} animation event '{name}'");
                }
            }
        }
    }

    /// <summary>Takes the first transition whose conditions hold now (exit-time ones only once their point has passed on a clip that holds at its end).</summary>
    private void TryTransitions()
    {
        var state = current;
        if (state == null || controller == null)
        {
            return;
        }

        var any = controller.AnyStateList;
        RearmRises(any);
        for (int i = 0; i < any.Count; i++)
        {
            if (ReadyNow(any[i]))
            {
                Take(any[i]);
                return;
            }
        }

        var own = state.TransitionList;
        for (int i = 0; i < own.Count; i++)
        {
            if (ReadyNow(own[i]))
            {
                Take(own[i]);
                return;
            }
        }
    }

    /// <summary>Arms again every rise transition whose conditions have let go, or whose bools were set again, since it was taken.</summary>
    private void RearmRises(List<AnimatorTransition> any)
    {
        if (spent.Length < any.Count)
        {
            int old = spent.Length;
            Array.Resize(ref spent, any.Count);
            Array.Fill(spent, -1, old, any.Count - old);
        }

        for (int i = 0; i < any.Count; i++)
        {
            var t = any[i];
            if (t.OnlyOnRise && spent[i] >= 0 && (!ConditionsHold(t) || RaisesOf(t) != spent[i]))
            {
                spent[i] = -1;
            }
        }
    }

    private int RaisesOf(AnimatorTransition t)
    {
        int sum = 0;
        var conditions = t.ConditionList;
        for (int i = 0; i < conditions.Count; i++)
        {
            var c = conditions[i];
            if (c.Mode == AnimatorConditionMode.IsTrue && c.ParameterIndex < raises.Length)
            {
                sum = (sum + raises[c.ParameterIndex]) & int.MaxValue;
            }
        }

        return sum;
    }

    /// <summary>A rise transition already taken for the present rise of its conditions.</summary>
    private bool Spent(AnimatorTransition t) => t.OnlyOnRise && t.AnyIndex >= 0 && t.AnyIndex < spent.Length && spent[t.AnyIndex] >= 0;

    private bool ReadyNow(AnimatorTransition t)
    {
        if (t.From == null && ((t.To == current && !t.CanTransitionToSelf) || Spent(t)))
        {
            return false;
        }

        if (t.HasExitTime)
        {
            var clip = current!.Clip;
            if (clip.Loop && clip.Length > 0)
            {
                return false;
            }

            if (time < t.ExitTime * clip.Length - TimeEpsilon)
            {
                return false;
            }
        }

        return ConditionsHold(t);
    }

    /// <summary>The exit-time transition whose point comes first on the way to <paramref name="target"/>, if any.</summary>
    private AnimatorTransition? FindExitCrossing(float target, out float exitAt)
    {
        AnimatorTransition? best = null;
        exitAt = float.MaxValue;
        var any = controller!.AnyStateList;
        for (int i = 0; i < any.Count; i++)
        {
            Consider(any[i], target, ref best, ref exitAt);
        }

        var own = current!.TransitionList;
        for (int i = 0; i < own.Count; i++)
        {
            Consider(own[i], target, ref best, ref exitAt);
        }

        return best;
    }

    private void Consider(AnimatorTransition t, float target, ref AnimatorTransition? best, ref float bestAt)
    {
        if (!t.HasExitTime || (t.From == null && ((t.To == current && !t.CanTransitionToSelf) || Spent(t))))
        {
            return;
        }

        var clip = current!.Clip;
        float len = clip.Length;
        float point = t.ExitTime * len;
        float at;
        if (clip.Loop && len > 0)
        {
            at = point > time ? point : point + len;
            if (at > target + TimeEpsilon)
            {
                return;
            }
        }
        else
        {
            if (point > target + TimeEpsilon)
            {
                return;
            }

            at = point > time ? point : time;
        }

        if (at < bestAt && ConditionsHold(t))
        {
            best = t;
            bestAt = at;
        }
    }

    private bool ConditionsHold(AnimatorTransition t)
    {
        var conditions = t.ConditionList;
        for (int i = 0; i < conditions.Count; i++)
        {
            var c = conditions[i];
            float v = c.ParameterIndex < values.Length ? values[c.ParameterIndex] : 0;
            bool ok = c.Mode switch
            {
                AnimatorConditionMode.IsTrue => v != 0,
                AnimatorConditionMode.IsFalse => v == 0,
                AnimatorConditionMode.Greater => v > c.Threshold,
                AnimatorConditionMode.Less => v < c.Threshold,
                AnimatorConditionMode.Triggered => v != 0,
                _ => false,
            };
            if (!ok)
            {
                return false;
            }
        }

        return true;
    }

    private void Take(AnimatorTransition t)
    {
        if (t.From == null && t.OnlyOnRise && t.AnyIndex >= 0 && t.AnyIndex < spent.Length)
        {
            spent[t.AnyIndex] = RaisesOf(t);
        }

        var conditions = t.ConditionList;
        for (int i = 0; i < conditions.Count; i++)
        {
            if (conditions[i].Mode == AnimatorConditionMode.Triggered && conditions[i].ParameterIndex < values.Length)
            {
                values[conditions[i].ParameterIndex] = 0;
            }
        }

        Enter(t.To, t.BlendDuration);
    }

    private void Enter(AnimatorState state, float blend)
    {
        if (blend > 0 && current != null)
        {
            previous = current;
            previousTime = time;
            blendDuration = blend;

            // The blend counts from the moment in the frame the state changed.
            blendElapsed = -consumed;
        }
        else
        {
            previous = null;
        }

        current = state;
        time = 0;
        loops = 0;
        nextEvent = 0;
        stateVersion++;
    }

    private void AdvanceBlend(float deltaTime)
    {
        if (previous == null)
        {
            return;
        }

        blendElapsed += deltaTime;
        if (blendElapsed >= blendDuration)
        {
            previous = null;
            return;
        }

        var clip = previous.Clip;
        previousTime += deltaTime * StateRate(previous);
        if (clip.Loop && clip.Length > 0)
        {
            previousTime %= clip.Length;
        }
        else if (previousTime > clip.Length)
        {
            previousTime = clip.Length;
        }
    }

    private void ApplyPose()
    {
        if (current == null)
        {
            return;
        }

        var from = previous?.Clip;
        if (current.Clip.Pose == null && from?.Pose == null && (rig == null || rig.BoneCount == 0))
        {
            return;
        }

        float weight = previous == null ? 1f : Math.Clamp(blendElapsed / blendDuration, 0f, 1f);
        Rig.Apply(from, previousTime, current.Clip, time, weight, Loop);
    }

    private void SyncParameters()
    {
        if (controller != null && values.Length < controller.Parameters.Count)
        {
            // Parameters declared after this animator started: give them their defaults.
            int old = values.Length;
            Array.Resize(ref values, controller.Parameters.Count);
            Array.Resize(ref raises, controller.Parameters.Count);
            for (int i = old; i < values.Length; i++)
            {
                values[i] = controller.Parameters[i].DefaultValue;
            }
        }
    }

    private int Index(string name, AnimatorParameterKind kind)
    {
        if (controller == null)
        {
            return -1;
        }

        SyncParameters();
        int i = controller.FindParameter(name);
        if (i < 0)
        {
            Warn(name, $"Animator on '{SceneObject.Name}': no parameter '{name}'.");
            return -1;
        }

        if (controller.Parameters[i].Kind != kind)
        {
            Warn(name, $"Animator on '{SceneObject.Name}': parameter '{name}' is a {controller.Parameters[i].Kind}, not a {kind}.");
            return -1;
        }

        return i;
    }

    private void Warn(string key, string message)
    {
        warned ??= new HashSet<string>(StringComparer.Ordinal);
        if (warned.Add(key))
        {
            Log.Write(message);
        }
    }
}
