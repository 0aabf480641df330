namespace Engine.Animation;

/// <summary>
/// A value over clip time given by keys, for writing poses: <c>var swing = new PoseCurve((0, 0), (0.3f, -90), (0.6f, 30));</c>
/// then <c>rig.RotateX("ArmR", swing.Evaluate(t))</c>. Between keys the value eases in and out
/// (or runs straight when <see cref="Smooth"/> is false); before the first key and after the last it holds.
/// </summary>
public sealed class PoseCurve
{
    private readonly float[] times;
    private readonly float[] values;

    public PoseCurve(params (float Time, float Value)[] keys)
    {
        ArgumentNullException.ThrowIfNull(keys);
        var sorted = ((float Time, float Value)[])keys.Clone();
        Array.Sort(sorted, static (a, b) => a.Time.CompareTo(b.Time));
        times = new float[sorted.Length];
        values = new float[sorted.Length];
        for (int i = 0; i < sorted.Length; i++)
        {
            times[i] = sorted[i].Time;
            values[i] = sorted[i].Value;
        }
    }

    /// <summary>Smooth steps between keys (true) or straight lines (false).</summary>
    public bool Smooth { get; init; } = true;

    public int KeyCount => times.Length;

    public float Evaluate(float time)
    {
        int n = times.Length;
        if (n == 0)
        {
            return 0;
        }

        if (time <= times[0])
        {
            return values[0];
        }

        if (time >= times[n - 1])
        {
            return values[n - 1];
        }

        int hi = 1;
        while (times[hi] < time)
        {
            hi++;
        }

        int lo = hi - 1;
        float span = times[hi] - times[lo];
        float u = span > 0 ? (time - times[lo]) / span : 1f;
        if (Smooth)
        {
            u = u * u * (3f - 2f * u);
        }

        return values[lo] + (values[hi] - values[lo]) * u;
    }
}
