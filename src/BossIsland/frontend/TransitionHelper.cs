using Engine.Core;

namespace BossIsland.Frontend;

/// <summary>A reusable routine that drives a progress function from 0 to 1 over a fixed time, then calls back.</summary>
public sealed class TransitionHelper : Component
{
    public StepRoutine Transition(float totalTime, Action<float> transition, Action? callback) =>
        StartRoutine(Run(totalTime, transition, callback));

    private IEnumerator<Wait> Run(float totalTime, Action<float> transition, Action? callback)
    {
        double start = Time.TimeExact;
        double end = start + totalTime;
        if (!(totalTime > 0))
        {
            transition(1f);
            callback?.Invoke();
            yield break;
        }

        while (Time.TimeExact <= end)
        {
            transition((float)((Time.TimeExact - start) / totalTime));
            yield return Wait.EndOfFrame;
        }

        transition(1f);
        callback?.Invoke();
    }
}
