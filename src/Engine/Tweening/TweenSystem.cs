using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Tweening;

/// <summary>
/// Runs the tweens: values driven from a start to an end over a duration (moves, scales, colours,
/// fades), punches and shakes. Tweens advance after the after-frame hooks (step 7 of the frame) on
/// scaled time unless a tween asks for real time, so a time scale of 0 freezes them.
/// </summary>
/// <remarks>
/// <para>A tween reads its start value when it starts (after its delay) and writes its target every
/// frame it runs; at its end it writes the end value exactly, then calls its completion callback once.
/// A tween whose scene object (or component) is destroyed stops silently: no callback, no error. A
/// scene load ends every tween the same way.</para>
/// <para>Tween objects are pooled; starting one reuses a finished one, so a running game allocates
/// nothing per frame. The forms that take getter and setter closures allocate the closures at the
/// call; the forms for transforms, images, texts, materials and <see cref="IColorTarget"/>, and the
/// <c>To(target, get, set, …)</c> forms with static lambdas, allocate nothing once the pool is warm.</para>
/// <para>Without an explicit ease, moves, scales, colours and fades use <see cref="DefaultEase"/>;
/// punches and shakes run linearly (their own shape carries the motion).</para>
/// </remarks>
public sealed class TweenSystem : EngineSystem
{
    private static readonly Func<object, Color> GetImageColor = static o => ((UIImage)o).Color;
    private static readonly Action<object, Color> SetImageColor = static (o, c) => ((UIImage)o).Color = c;
    private static readonly Func<object, float> GetImageAlpha = static o => ((UIImage)o).Color.A;
    private static readonly Action<object, float> SetImageAlpha = static (o, a) => ((UIImage)o).Alpha = a;
    private static readonly Func<object, Color> GetTextColor = static o => ((UIText)o).Color;
    private static readonly Action<object, Color> SetTextColor = static (o, c) => ((UIText)o).Color = c;
    private static readonly Func<object, float> GetTextAlpha = static o => ((UIText)o).Color.A;
    private static readonly Action<object, float> SetTextAlpha = static (o, a) => ((UIText)o).Alpha = a;
    private static readonly Func<object, Color> GetMaterialColor = static o => ((Material)o).Color;
    private static readonly Action<object, Color> SetMaterialColor = static (o, c) => ((Material)o).Color = c;
    private static readonly Func<object, float> GetMaterialAlpha = static o => ((Material)o).Color.A;
    private static readonly Action<object, float> SetMaterialAlpha = static (o, a) => { var m = (Material)o; m.Color = m.Color.WithAlpha(a); };
    private static readonly Func<object, Color> GetTargetColor = static o => ((IColorTarget)o).Color;
    private static readonly Action<object, Color> SetTargetColor = static (o, c) => ((IColorTarget)o).Color = c;
    private static readonly Func<object, float> GetTargetAlpha = static o => ((IColorTarget)o).Color.A;
    private static readonly Action<object, float> SetTargetAlpha = static (o, a) => { var t = (IColorTarget)o; t.Color = t.Color.WithAlpha(a); };
    private static readonly Func<object, Vector3> GetAnchored = static o => new Vector3(((RectTransform)o).AnchoredPosition, 0);
    private static readonly Action<object, Vector3> SetAnchored = static (o, v) => ((RectTransform)o).AnchoredPosition = new Vector2(v.X, v.Y);

    private readonly List<TweenCore> active = new(256);
    private readonly Stack<TweenCore> pool = new(256);

    /// <summary>The ease of moves, scales, colours and fades that do not set one.</summary>
    public Ease DefaultEase { get; set; } = Ease.OutQuad;

    /// <summary>Tweens running or waiting out a delay.</summary>
    public int ActiveCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < active.Count; i++)
            {
                if (active[i].IsLive)
                {
                    n++;
                }
            }

            return n;
        }
    }

    /// <summary>Finished tween objects kept for reuse.</summary>
    public int PooledCount => pool.Count;

    /// <summary>Tweens started since start (benchmarks count them as event frames: callers often pass closures).</summary>
    public long Started { get; private set; }

    public override void AfterFrame(float deltaTime, float unscaledDeltaTime)
    {
        var random = Loop.Random;

        // Tweens started by a completion callback during this pass begin on the next frame.
        int n = active.Count;
        for (int i = 0; i < n; i++)
        {
            var c = active[i];
            if (!c.IsLive)
            {
                continue;
            }

            if (!c.TargetAlive)
            {
                KillCore(c);
                continue;
            }

            bool ended;
            try
            {
                ended = c.Step(c.Unscaled ? unscaledDeltaTime : deltaTime, random);
            }
            catch (Exception ex)
            {
                KillCore(c);
                Loop.ReportError(ex, "tween");
                continue;
            }

            if (ended)
            {
                Finish(c);
            }
        }

        Compact();
    }

    public override void SceneUnloading(Scene scene) => KillAll();

    // ---- generic values --------------------------------------------------------------------

    /// <summary>Drives a float from <paramref name="get"/>'s value to <paramref name="end"/>. <paramref name="target"/> names the tween for <see cref="KillAll(object, bool)"/> and, when it is a scene object or component, stops it when that is destroyed.</summary>
    public Tween To(Func<float> get, Action<float> set, float end, float duration, object? target = null)
    {
        if (get == null || set == null)
        {
            return Refuse("a float tween needs a getter and a setter");
        }

        var c = Begin(TweenChannel.Float, TweenMotion.Lerp, target, duration);
        if (c == null)
        {
            return default;
        }

        c.GetFloat = get;
        c.SetFloat = set;
        c.End = new Vector4(end, 0, 0, 0);
        return Handle(c);
    }

    public Tween To(Func<Vector3> get, Action<Vector3> set, Vector3 end, float duration, object? target = null)
    {
        if (get == null || set == null)
        {
            return Refuse("a vector tween needs a getter and a setter");
        }

        var c = Begin(TweenChannel.Vector3, TweenMotion.Lerp, target, duration);
        if (c == null)
        {
            return default;
        }

        c.GetVector = get;
        c.SetVector = set;
        c.End = new Vector4(end, 0);
        return Handle(c);
    }

    public Tween To(Func<Color> get, Action<Color> set, Color end, float duration, object? target = null)
    {
        if (get == null || set == null)
        {
            return Refuse("a colour tween needs a getter and a setter");
        }

        var c = Begin(TweenChannel.Color, TweenMotion.Lerp, target, duration);
        if (c == null)
        {
            return default;
        }

        c.GetColor = get;
        c.SetColor = set;
        c.End = TweenCore.Pack(end);
        return Handle(c);
    }

    /// <summary>Drives a float of <paramref name="target"/> through accessors that take it; with static lambdas this allocates nothing.</summary>
    public Tween To(object target, Func<object, float> get, Action<object, float> set, float end, float duration)
    {
        if (target == null || get == null || set == null)
        {
            return Refuse("a float tween needs a target, a getter and a setter");
        }

        var c = Begin(TweenChannel.FloatOn, TweenMotion.Lerp, target, duration);
        if (c == null)
        {
            return default;
        }

        c.GetFloatOn = get;
        c.SetFloatOn = set;
        c.End = new Vector4(end, 0, 0, 0);
        return Handle(c);
    }

    public Tween To(object target, Func<object, Vector3> get, Action<object, Vector3> set, Vector3 end, float duration)
    {
        if (target == null || get == null || set == null)
        {
            return Refuse("a vector tween needs a target, a getter and a setter");
        }

        var c = Begin(TweenChannel.Vector3On, TweenMotion.Lerp, target, duration);
        if (c == null)
        {
            return default;
        }

        c.GetVectorOn = get;
        c.SetVectorOn = set;
        c.End = new Vector4(end, 0);
        return Handle(c);
    }

    public Tween To(object target, Func<object, Color> get, Action<object, Color> set, Color end, float duration)
    {
        if (target == null || get == null || set == null)
        {
            return Refuse("a colour tween needs a target, a getter and a setter");
        }

        var c = Begin(TweenChannel.ColorOn, TweenMotion.Lerp, target, duration);
        if (c == null)
        {
            return default;
        }

        c.GetColorOn = get;
        c.SetColorOn = set;
        c.End = TweenCore.Pack(end);
        return Handle(c);
    }

    // ---- transforms ------------------------------------------------------------------------

    /// <summary>Moves the transform to a world position.</summary>
    public Tween MoveTo(Transform transform, Vector3 end, float duration, bool snapping = false) =>
        TransformTween(transform, TweenChannel.Position, TweenMotion.Lerp, new Vector4(end, 0), duration, snapping);

    /// <summary>Moves the transform to a position local to its parent.</summary>
    public Tween MoveLocalTo(Transform transform, Vector3 end, float duration, bool snapping = false) =>
        TransformTween(transform, TweenChannel.LocalPosition, TweenMotion.Lerp, new Vector4(end, 0), duration, snapping);

    /// <summary>Moves only the world height of the transform; other motion of x and z goes on.</summary>
    public Tween MoveYTo(Transform transform, float y, float duration, bool snapping = false)
    {
        var c = TransformCore(transform, TweenChannel.Position, TweenMotion.Lerp, new Vector4(0, y, 0, 0), duration, snapping);
        if (c == null)
        {
            return default;
        }

        c.Axes = 2;
        return Handle(c);
    }

    public Tween ScaleTo(Transform transform, Vector3 end, float duration) =>
        TransformTween(transform, TweenChannel.LocalScale, TweenMotion.Lerp, new Vector4(end, 0), duration, false);

    /// <summary>
    /// Punches the local position by <paramref name="punch"/> and springs back: <paramref name="vibrato"/>
    /// swings per second, the backward swings scaled by <paramref name="elasticity"/> (0 to 1). Ends at the start.
    /// </summary>
    public Tween PunchPosition(Transform transform, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f, bool snapping = false) =>
        Punch(transform, TweenChannel.LocalPosition, punch, duration, vibrato, elasticity, snapping);

    /// <summary>Punches the local scale by <paramref name="punch"/> and springs back to the start scale.</summary>
    public Tween PunchScale(Transform transform, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Punch(transform, TweenChannel.LocalScale, punch, duration, vibrato, elasticity, false);

    /// <summary>
    /// Shakes the local position: <paramref name="vibrato"/> jolts per second of up to <paramref name="strength"/>,
    /// each heading back the way the last came, turned by up to <paramref name="randomness"/> degrees;
    /// with <paramref name="fadeOut"/> the jolts shrink to nothing. The jolts are added on top of other
    /// motion (a following camera keeps following) and add up to nothing at the end. Random draws come
    /// from the loop's random source.
    /// </summary>
    public Tween ShakePosition(Transform transform, float duration, float strength = 1f, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        ShakePosition(transform, duration, new Vector3(strength), vibrato, randomness, fadeOut);

    /// <summary>As <see cref="ShakePosition(Transform, float, float, int, float, bool)"/> with a strength per axis (0 keeps an axis still).</summary>
    public Tween ShakePosition(Transform transform, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true)
    {
        var c = TransformCore(transform, TweenChannel.LocalPosition, TweenMotion.Shake, new Vector4(strength, 0), duration, false);
        if (c == null)
        {
            return default;
        }

        c.Vibrato = Math.Max(0, vibrato);
        c.Randomness = float.IsFinite(randomness) ? Math.Clamp(randomness, 0f, 180f) : 90f;
        c.FadeOut = fadeOut;
        c.Ease = Ease.Linear;
        return Handle(c);
    }

    // ---- colours and fades -----------------------------------------------------------------

    public Tween ColorTo(IColorTarget target, Color end, float duration) =>
        target == null ? Refuse("no colour target") : To(target, GetTargetColor, SetTargetColor, end, duration);

    public Tween FadeTo(IColorTarget target, float alpha, float duration) =>
        target == null ? Refuse("no colour target") : To(target, GetTargetAlpha, SetTargetAlpha, alpha, duration);

    public Tween ColorTo(UIImage image, Color end, float duration) =>
        image == null ? Refuse("no image") : To(image, GetImageColor, SetImageColor, end, duration);

    /// <summary>Fades the image's alpha to <paramref name="alpha"/>, leaving its colour.</summary>
    public Tween FadeTo(UIImage image, float alpha, float duration) =>
        image == null ? Refuse("no image") : To(image, GetImageAlpha, SetImageAlpha, alpha, duration);

    public Tween ColorTo(UIText text, Color end, float duration) =>
        text == null ? Refuse("no text") : To(text, GetTextColor, SetTextColor, end, duration);

    public Tween FadeTo(UIText text, float alpha, float duration) =>
        text == null ? Refuse("no text") : To(text, GetTextAlpha, SetTextAlpha, alpha, duration);

    /// <summary>Tweens a material's colour; pass the object that shows it as <paramref name="owner"/> so the tween ends with it.</summary>
    public Tween ColorTo(Material material, Color end, float duration, SceneObject? owner = null)
    {
        if (material == null)
        {
            return Refuse("no material");
        }

        var c = OnCore(TweenChannel.ColorOn, material, owner, duration);
        if (c == null)
        {
            return default;
        }

        c.GetColorOn = GetMaterialColor;
        c.SetColorOn = SetMaterialColor;
        c.End = TweenCore.Pack(end);
        return Handle(c);
    }

    public Tween FadeTo(Material material, float alpha, float duration, SceneObject? owner = null)
    {
        if (material == null)
        {
            return Refuse("no material");
        }

        var c = OnCore(TweenChannel.FloatOn, material, owner, duration);
        if (c == null)
        {
            return default;
        }

        c.GetFloatOn = GetMaterialAlpha;
        c.SetFloatOn = SetMaterialAlpha;
        c.End = new Vector4(alpha, 0, 0, 0);
        return Handle(c);
    }

    /// <summary>Moves a UI rectangle's anchored position (canvas units).</summary>
    public Tween AnchoredMoveTo(RectTransform rect, Vector2 end, float duration, bool snapping = false)
    {
        if (rect == null)
        {
            return Refuse("no rectangle");
        }

        return To(rect, GetAnchored, SetAnchored, new Vector3(end, 0), duration).SetSnapping(snapping);
    }

    /// <summary>
    /// Slides a UI rectangle until its pivot sits on <paramref name="anchor"/>'s pivot on screen. The goal is
    /// read when the tween starts, in the rectangle's own anchoring, so the anchor may sit on another
    /// canvas, under other parents or with other anchors.
    /// </summary>
    public Tween AnchoredMoveOnto(RectTransform rect, RectTransform anchor, float duration, bool snapping = false)
    {
        if (rect == null)
        {
            return Refuse("no rectangle");
        }

        if (anchor == null)
        {
            return Refuse("no anchor");
        }

        return AnchoredMoveTo(rect, rect.AnchoredPositionOnto(anchor, Loop.Input.ScreenSize), duration, snapping);
    }

    /// <summary>Punches a UI rectangle's anchored position and springs back (see <see cref="PunchPosition"/>).</summary>
    public Tween AnchoredPunch(RectTransform rect, Vector2 punch, float duration, int vibrato = 10, float elasticity = 1f, bool snapping = false)
    {
        if (rect == null)
        {
            return Refuse("no rectangle");
        }

        var c = Begin(TweenChannel.Vector3On, TweenMotion.Punch, rect, duration);
        if (c == null)
        {
            return default;
        }

        c.GetVectorOn = GetAnchored;
        c.SetVectorOn = SetAnchored;
        c.End = new Vector4(punch, 0, 0);
        SetPunch(c, vibrato, elasticity);
        c.Snapping = snapping;
        return Handle(c);
    }

    // ---- control -----------------------------------------------------------------------------

    /// <summary>
    /// Ends every tween of <paramref name="target"/>: tweens made on it, and for a scene object or
    /// component, the tweens it owns (a scene object owns the tweens of its transform and components).
    /// Without <paramref name="complete"/> they stop where they are without callbacks. Returns how many.
    /// </summary>
    public int KillAll(object target, bool complete = false)
    {
        if (target == null)
        {
            return 0;
        }

        // Tweens that completion callbacks start during this call are left running.
        int n = 0;
        int count = active.Count;
        for (int i = 0; i < count; i++)
        {
            var c = active[i];
            if (c.IsLive && c.Matches(target))
            {
                n++;
                if (complete)
                {
                    CompleteCore(c);
                }
                else
                {
                    KillCore(c);
                }
            }
        }

        return n;
    }

    /// <summary>Stops every tween without callbacks.</summary>
    public void KillAll()
    {
        for (int i = 0; i < active.Count; i++)
        {
            if (active[i].IsLive)
            {
                KillCore(active[i]);
            }
        }
    }

    /// <summary>Whether a tween of <paramref name="target"/> (as <see cref="KillAll(object, bool)"/> counts them) is running or waiting.</summary>
    public bool IsTweening(object target)
    {
        if (target == null)
        {
            return false;
        }

        for (int i = 0; i < active.Count; i++)
        {
            if (active[i].IsLive && active[i].Matches(target))
            {
                return true;
            }
        }

        return false;
    }

    internal void KillCore(TweenCore c)
    {
        if (!c.IsLive)
        {
            return;
        }

        c.Phase = TweenPhase.Done;
        c.Id++;
        c.OnComplete = null;
    }

    internal void CompleteCore(TweenCore c)
    {
        if (!c.IsLive)
        {
            return;
        }

        if (!c.TargetAlive)
        {
            KillCore(c);
            return;
        }

        try
        {
            if (!c.Started)
            {
                c.Start(Loop.Random);
            }

            c.WriteEnd();
        }
        catch (Exception ex)
        {
            KillCore(c);
            Loop.ReportError(ex, "tween");
            return;
        }

        Finish(c);
    }

    private void Finish(TweenCore c)
    {
        var callback = c.OnComplete;
        KillCore(c);
        if (callback == null)
        {
            return;
        }

        try
        {
            callback();
        }
        catch (Exception ex)
        {
            Loop.ReportError(ex, "tween completion");
        }
    }

    private Tween Punch(Transform transform, TweenChannel channel, Vector3 punch, float duration, int vibrato, float elasticity, bool snapping)
    {
        var c = TransformCore(transform, channel, TweenMotion.Punch, new Vector4(punch, 0), duration, snapping);
        if (c == null)
        {
            return default;
        }

        SetPunch(c, vibrato, elasticity);
        return Handle(c);
    }

    private static void SetPunch(TweenCore c, int vibrato, float elasticity)
    {
        c.Vibrato = Math.Max(0, vibrato);
        c.Elasticity = Math.Clamp(float.IsFinite(elasticity) ? elasticity : 1f, 0f, 1f);
        c.Ease = Ease.Linear;
    }

    private Tween TransformTween(Transform transform, TweenChannel channel, TweenMotion motion, Vector4 end, float duration, bool snapping)
    {
        var c = TransformCore(transform, channel, motion, end, duration, snapping);
        return c == null ? default : Handle(c);
    }

    private TweenCore? TransformCore(Transform transform, TweenChannel channel, TweenMotion motion, Vector4 end, float duration, bool snapping)
    {
        if (transform == null)
        {
            Refuse("no transform");
            return null;
        }

        var c = Begin(channel, motion, transform, duration);
        if (c == null)
        {
            return null;
        }

        c.Transform = transform;
        c.End = end;
        c.Snapping = snapping;
        return c;
    }

    private TweenCore? OnCore(TweenChannel channel, object target, SceneObject? owner, float duration)
    {
        var c = Begin(channel, TweenMotion.Lerp, target, duration);
        if (c != null && owner != null)
        {
            if (!owner.IsAlive)
            {
                KillCore(c);
                return null;
            }

            c.OwnerObject = owner;
        }

        return c;
    }

    private TweenCore? Begin(TweenChannel channel, TweenMotion motion, object? target, float duration)
    {
        SceneObject? ownerObject = target switch
        {
            SceneObject o => o,
            Transform t => t.SceneObject,
            Component comp => comp.SceneObject,
            _ => null,
        };
        var ownerComponent = target as Component;
        if ((ownerObject != null && !ownerObject.IsAlive) || (ownerComponent != null && !ownerComponent.IsAlive))
        {
            return null;
        }

        var c = pool.Count > 0 ? pool.Pop() : new TweenCore();
        Started++;
        c.Phase = TweenPhase.Running;
        c.Channel = channel;
        c.Motion = motion;
        c.Target = target;
        c.OwnerObject = ownerObject;
        c.OwnerComponent = ownerComponent;
        c.Duration = float.IsFinite(duration) && duration > 0 ? duration : 0;
        c.Ease = DefaultEase;
        active.Add(c);
        return c;
    }

    private Tween Handle(TweenCore c) => new(c, this);

    private Tween Refuse(string why)
    {
        Loop?.Log.Write($"Tween not started: {why}.");
        return default;
    }

    private void Compact()
    {
        int w = 0;
        for (int i = 0; i < active.Count; i++)
        {
            var c = active[i];
            if (c.IsLive)
            {
                active[w++] = c;
            }
            else
            {
                c.Clear();
                pool.Push(c);
            }
        }

        if (w < active.Count)
        {
            active.RemoveRange(w, active.Count - w);
        }
    }
}
