/*
 * Holds the state of one tween and moves it along. TweenSystem fills the fields, then calls Step
 * each frame: it uses up the delay, lets Start read the start value, writes eased values through
 * Apply and finishes with WriteEnd. Numbers, vectors and colours travel as a Vector4, and Read and
 * Write translate that to the channel's accessor or transform property. Objects are reused, so
 * Clear must run before one goes back to the pool.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace Engine.Tweening;

/// <summary>What a tween reads and writes.</summary>
internal enum TweenChannel
{
    Float,
    Vector3,
    Color,
    FloatOn,
    Vector3On,
    ColorOn,
    Position,
    LocalPosition,
    LocalScale,
}

/// <summary>How a tween's value follows its progress.</summary>
internal enum TweenMotion
{
    /// <summary>From the start value to the end value.</summary>
    Lerp,

    /// <summary>Out along the punch vector and back, swinging smaller each time, ending at the start.</summary>
    Punch,

    /// <summary>Random jolts added on top of whatever else moves the value; the jolts add up to nothing at the end.</summary>
    Shake,
}

/// <summary>
/// Running tweens sit in the system's active list. Done ones stay there until the list is
/// compacted, so ending a tween in the middle of a pass does not shift the indexes; Clear then
/// makes them Free.
/// </summary>
internal enum TweenPhase
{
    Free,
    Running,
    Done,
}

/// <summary>The pooled state of one tween; reached by the public <see cref="Tween"/> handle while its id matches.</summary>
internal sealed class TweenCore
{
    /// <summary>
    /// Seconds by which summed frame times may fall short of the duration and still count as the
    /// end.
    /// </summary>
    private const float TimeEpsilon = 1e-5f;

    /// <summary>
    /// Corner offsets of a shake's path. The array survives Clear and only grows, so pointCount,
    /// not its length, tells how many entries belong to the current shake.
    /// </summary>
    private Vector3[] points = new Vector3[8];
    private int pointCount;
    /// <summary>
    /// The shake offset now contained in the target's value; it has to be taken out before another
    /// is added.
    /// </summary>
    private Vector3 applied;

    /// <summary>
    /// Raised by the system when the tween ends and left alone by Clear, so handles to an earlier
    /// use of this object no longer match.
    /// </summary>
    public int Id;
    public TweenPhase Phase;
    public TweenChannel Channel;
    public TweenMotion Motion;

    public object? Target;
    public SceneObject? OwnerObject;
    public Component? OwnerComponent;
    public Transform? Transform;

    /// <summary>Axes of a position a move writes (bit 0 x, 1 y, 2 z).</summary>
    public int Axes = 7;

    public Func<float>? GetFloat;
    public Action<float>? SetFloat;
    public Func<Vector3>? GetVector;
    public Action<Vector3>? SetVector;
    public Func<Color>? GetColor;
    public Action<Color>? SetColor;
    public Func<object, float>? GetFloatOn;
    public Action<object, float>? SetFloatOn;
    public Func<object, Vector3>? GetVectorOn;
    public Action<object, Vector3>? SetVectorOn;
    public Func<object, Color>? GetColorOn;
    public Action<object, Color>? SetColorOn;

    public Vector4 From;

    /// <summary>The end value (move, colour, fade), the punch vector (punch) or the strength (shake).</summary>
    public Vector4 End;

    public float Duration;
    public float Elapsed;
    /// <summary>
    /// Seconds still to wait; Step counts it down to 0.
    /// </summary>
    public float Delay;
    public Ease Ease;
    public bool Unscaled;
    public bool Snapping;
    public bool Started;
    public Action? OnComplete;

    public int Vibrato;
    public float Elasticity;
    public float Randomness;
    public bool FadeOut;

    public bool IsLive => Phase == TweenPhase.Running;

    /// <summary>
    /// A missing owner counts as alive, so a tween on plain delegates without a target is never
    /// stopped this way.
    /// </summary>
    public bool TargetAlive => (OwnerObject == null || OwnerObject.IsAlive) && (OwnerComponent == null || OwnerComponent.IsAlive);

    /// <summary>
    /// Compares references only. A scene object matches the tweens it owns as well as those made on
    /// it, because OwnerObject is filled in from the target's component.
    /// </summary>
    public bool Matches(object target) => ReferenceEquals(Target, target) || ReferenceEquals(OwnerObject, target) || ReferenceEquals(OwnerComponent, target);

    /// <summary>Moves the tween on by <paramref name="dt"/> seconds; true when it reached its end in this step.</summary>
    public bool Step(float dt, GameRandom random)
    {
        // Written as a negation so that NaN is turned away together with zero and negative steps.
        if (!(dt > 0))
        {
            return false;
        }

        if (Delay > 0)
        {
            Delay -= dt;
            if (Delay > 0)
            {
                return false;
            }

            // Time left over from the wait goes to the motion: with 0.01 s of delay left and a
            // step of 0.016 s, the tween runs 0.006 s in this frame.
            dt = -Delay;
            Delay = 0;
        }

        if (!Started)
        {
            Start(random);
        }

        Elapsed += dt;

        // A tween of n frames' length ends on frame n, whatever the rounding of the summed frame times.
        if (Elapsed >= Duration - TimeEpsilon)
        {
            // A duration of 0 ends here on the first step, which also keeps the division below
            // from meeting a zero.
            WriteEnd();
            return true;
        }

        Apply(Easing.Evaluate(Ease, Elapsed / Duration));
        return false;
    }

    /// <summary>Reads the start value (and lays out a shake's jolts) as the tween begins.</summary>
    public void Start(GameRandom random)
    {
        Started = true;
        From = Read();
        if (Motion == TweenMotion.Shake)
        {
            BuildShake(random);
        }
    }

    /// <summary>
    /// Needs Start to have run, since a punch returns to From. A move writes End itself rather than
    /// a computed value, and a shake removes only its own offset, so motion from elsewhere stays.
    /// </summary>
    public void WriteEnd()
    {
        switch (Motion)
        {
            case TweenMotion.Lerp:
                Write(End);
                break;
            case TweenMotion.Punch:
                Write(From);
                break;
            case TweenMotion.Shake:
                var now = Read();
                Write(now - new Vector4(applied, 0));
                applied = Vector3.Zero;
                break;
        }
    }

    /// <summary>
    /// Drops the references so a pooled object does not keep targets and closures alive. Channel,
    /// Motion and Ease are not reset here because the system sets them whenever it takes an object
    /// from the pool.
    /// </summary>
    public void Clear()
    {
        Phase = TweenPhase.Free;
        Target = null;
        OwnerObject = null;
        OwnerComponent = null;
        Transform = null;
        Axes = 7;
        GetFloat = null;
        SetFloat = null;
        GetVector = null;
        SetVector = null;
        GetColor = null;
        SetColor = null;
        GetFloatOn = null;
        SetFloatOn = null;
        GetVectorOn = null;
        SetVectorOn = null;
        GetColorOn = null;
        SetColorOn = null;
        OnComplete = null;
        From = End = Vector4.Zero;
        Duration = Elapsed = Delay = 0;
        Unscaled = Snapping = Started = FadeOut = false;
        Vibrato = 0;
        Elasticity = Randomness = 0;
        pointCount = 0;
        applied = Vector3.Zero;
    }

    private void Apply(float e)
    {
        switch (Motion)
        {
            case TweenMotion.Lerp:
                // An ease such as OutBack gives e above 1 for a while, which carries the value
                // past End.
                Write(From + (End - From) * e);
                break;
            case TweenMotion.Punch:
                Write(From + End * PunchCurve(e, HalfSwings(), Elasticity));
                break;
            case TweenMotion.Shake:
                var offset = ShakeOffset(e);
                var now = Read();
                // Adds just the change since the last frame to the current value: going from an
                // offset of 0.2 to 0.5 adds 0.3, and what others wrote in between is kept.
                Write(now + new Vector4(offset - applied, 0));
                applied = offset;
                break;
        }
    }

    /// <summary>
    /// Vibrato is per second, so 10 over 0.5 s gives 5. At least 2 are made, which leaves one swing
    /// out and one back even for a vibrato of 0.
    /// </summary>
    private int HalfSwings() => Math.Max(2, (int)(Vibrato * Duration));

    /// <summary>
    /// The punch's displacement as a share of the punch vector at progress <paramref name="t"/>:
    /// <paramref name="halfSwings"/> swings alternating out and back, each smaller than the last, the
    /// backward ones scaled by <paramref name="elasticity"/>; 0 at both ends.
    /// </summary>
    internal static float PunchCurve(float t, int halfSwings, float elasticity)
    {
        if (t <= 0f || t >= 1f)
        {
            return 0f;
        }

        float x = t * halfSwings;
        int k = (int)x;
        // Amplitude drops in steps, but only at whole x, where the sine is 0, so the curve has no
        // jump. With t = 0.3 and 5 half swings, x is 1.5, k is 1, the amplitude 0.8 and the sine
        // -1, giving -0.8 times the elasticity.
        float amplitude = (halfSwings - k) / (float)halfSwings;
        float s = MathF.Sin(x * MathF.PI);
        if (s < 0)
        {
            s *= elasticity;
        }

        return s * amplitude;
    }

    /// <summary>
    /// Lays out n segments between n + 1 points, the first and last being zero so the shake starts
    /// and ends without an offset. The minimum of 2 guarantees one jolt and keeps the divisor n - 1
    /// in the fade above 0.
    /// </summary>
    private void BuildShake(GameRandom random)
    {
        int n = Math.Max(2, (int)(Vibrato * Duration));
        if (points.Length < n + 1)
        {
            points = new Vector3[n + 1];
        }

        pointCount = n + 1;
        var strength = new Vector3(End.X, End.Y, End.Z);
        points[0] = Vector3.Zero;
        var dir = RandomDirection(random);
        for (int i = 1; i < n; i++)
        {
            if (i > 1)
            {
                // Each jolt heads back the way the last one came, turned by up to the randomness.
                var axis = Vector3.Cross(dir, RandomDirection(random));
                // Nearly parallel directions give no usable axis, and normalizing it would fail.
                // The replacement crosses with X, or with Y when dir already points mostly along
                // X.
                if (axis.LengthSquared() < 1e-8f)
                {
                    axis = Vector3.Cross(dir, MathF.Abs(dir.X) < 0.9f ? Vector3.UnitX : Vector3.UnitY);
                }

                float angle = random.Range(-Randomness, Randomness) * MathUtil.Deg2Rad;
                // The axis is perpendicular to dir, so the angle is the full turn away from
                // straight back.
                dir = Vector3.Normalize(Vector3.Transform(-dir, Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), angle)));
            }

            // With n = 5 the four jolts get 1, 0.75, 0.5 and 0.25 of the strength.
            float fade = FadeOut ? (n - i) / (float)(n - 1) : 1f;
            points[i] = dir * strength * fade;
        }

        points[n] = Vector3.Zero;
        applied = Vector3.Zero;
    }

    /// <summary>
    /// Draws again when a vector is too short to normalize reliably, and settles for the X axis
    /// after eight tries so that the loop must end.
    /// </summary>
    private static Vector3 RandomDirection(GameRandom random)
    {
        for (int tries = 0; tries < 8; tries++)
        {
            var v = random.InsideUnitSphere();
            if (v.LengthSquared() > 1e-4f)
            {
                return Vector3.Normalize(v);
            }
        }

        return Vector3.UnitX;
    }

    private Vector3 ShakeOffset(float t)
    {
        int segments = pointCount - 1;
        if (segments <= 0)
        {
            return Vector3.Zero;
        }

        float x = t * segments;
        // The clamp keeps k + 1 within the points even if an ease leaves 0..1; the interpolation
        // then runs on beyond the segment. For t = 0.5 and 5 segments, x is 2.5: halfway between
        // points 2 and 3.
        int k = Math.Clamp((int)x, 0, segments - 1);
        return Vector3.Lerp(points[k], points[k + 1], x - k);
    }

    private Vector4 Read()
    {
        switch (Channel)
        {
            case TweenChannel.Float:
                return new Vector4(GetFloat!(), 0, 0, 0);
            case TweenChannel.FloatOn:
                return new Vector4(GetFloatOn!(Target!), 0, 0, 0);
            case TweenChannel.Vector3:
                return new Vector4(GetVector!(), 0);
            case TweenChannel.Vector3On:
                return new Vector4(GetVectorOn!(Target!), 0);
            case TweenChannel.Color:
                return Pack(GetColor!());
            case TweenChannel.ColorOn:
                return Pack(GetColorOn!(Target!));
            case TweenChannel.Position:
                return new Vector4(Transform!.Position, 0);
            case TweenChannel.LocalPosition:
                return new Vector4(Transform!.LocalPosition, 0);
            case TweenChannel.LocalScale:
                return new Vector4(Transform!.LocalScale, 0);
            default:
                return Vector4.Zero;
        }
    }

    private void Write(Vector4 v)
    {
        // Colours are exempt because rounding components in 0..1 would leave only 0 or 1.
        if (Snapping && Channel != TweenChannel.Color && Channel != TweenChannel.ColorOn)
        {
            v = new Vector4(MathF.Round(v.X), MathF.Round(v.Y), MathF.Round(v.Z), v.W);
        }

        switch (Channel)
        {
            case TweenChannel.Float:
                SetFloat!(v.X);
                break;
            case TweenChannel.FloatOn:
                SetFloatOn!(Target!, v.X);
                break;
            case TweenChannel.Vector3:
                SetVector!(new Vector3(v.X, v.Y, v.Z));
                break;
            case TweenChannel.Vector3On:
                SetVectorOn!(Target!, new Vector3(v.X, v.Y, v.Z));
                break;
            case TweenChannel.Color:
                SetColor!(Unpack(v));
                break;
            case TweenChannel.ColorOn:
                SetColorOn!(Target!, Unpack(v));
                break;
            case TweenChannel.Position:
                // The current position is read again at each write, so axes outside the mask keep
                // what other code gave them.
                Transform!.Position = Masked(Transform.Position, v);
                break;
            case TweenChannel.LocalPosition:
                Transform!.LocalPosition = Masked(Transform.LocalPosition, v);
                break;
            case TweenChannel.LocalScale:
                Transform!.LocalScale = new Vector3(v.X, v.Y, v.Z);
                break;
        }
    }

    private Vector3 Masked(Vector3 current, Vector4 v)
    {
        if (Axes == 7)
        {
            return new Vector3(v.X, v.Y, v.Z);
        }

        // With Axes = 2, as a height-only move sets it, only y comes from the tween.
        return new Vector3((Axes & 1) != 0 ? v.X : current.X, (Axes & 2) != 0 ? v.Y : current.Y, (Axes & 4) != 0 ? v.Z : current.Z);
    }

    internal static Vector4 Pack(Color c) => new(c.R, c.G, c.B, c.A);

    /// <summary>
    /// Overshooting eases can push components outside 0..1, so they are clamped before the colour
    /// is built.
    /// </summary>
    private static Color Unpack(Vector4 v) => new(Clamp01(v.X), Clamp01(v.Y), Clamp01(v.Z), Clamp01(v.W));

    private static float Clamp01(float x) => x < 0 ? 0 : x > 1 ? 1 : x;
}
