namespace Engine.Core;

/// <summary>A running step routine: a handle that tells whether it still runs and stops it.</summary>
public sealed class StepRoutine
{
    internal StepRoutine(Component owner, IEnumerator<Wait> body)
    {
        Owner = owner;
        Body = body;
    }

    public Component Owner { get; }

    internal IEnumerator<Wait> Body { get; }

    public bool IsRunning { get; private set; } = true;

    internal Wait Waiting { get; set; }

    internal double WaitStart { get; set; }

    internal long WaitFrame { get; set; }

    /// <summary>Stops the routine; it does not resume again.</summary>
    public void Stop() => Finish();

    internal void Finish()
    {
        if (!IsRunning)
        {
            return;
        }

        IsRunning = false;
        Owner.ForgetRoutine(this);
        Body.Dispose();
    }
}
