/*
 * Lets callers start a tween from the thing it moves, without fetching the system. Each starter
 * passes the target's scene object to Of, which finds the tween system through the scene's loop,
 * and then forwards its arguments to the matching system method. A null target or a missing system
 * yields the empty handle, on which further calls such as SetEase do nothing. KillTweens and
 * IsTweening look the system up themselves and write no log line.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Tweening;

/// <summary>
/// Shortcuts that start tweens on transforms, UI images and texts, renderers and UI rectangles
/// through the loop's <see cref="TweenSystem"/>: <c>Transform.TweenMove(center.Position, 0.5f)</c>.
/// Without a tween system in the loop they start nothing and write one log line.
/// </summary>
public static class TweenExtensions
{
    /// <summary>
    /// When Of returns null the call after it is skipped along with its arguments, which is why the
    /// null-forgiving transform is never used as null.
    /// </summary>
    public static Tween TweenMove(this Transform transform, Vector3 worldEnd, float duration, bool snapping = false) =>
        Of(transform?.SceneObject)?.MoveTo(transform!, worldEnd, duration, snapping) ?? default;

    /// <summary>
    /// The end is relative to the parent, so the object still follows a parent that moves
    /// meanwhile.
    /// </summary>
    public static Tween TweenMoveLocal(this Transform transform, Vector3 localEnd, float duration, bool snapping = false) =>
        Of(transform?.SceneObject)?.MoveLocalTo(transform!, localEnd, duration, snapping) ?? default;

    /// <summary>
    /// Writes only y, so it can run beside something else that drives x and z.
    /// </summary>
    public static Tween TweenMoveY(this Transform transform, float worldY, float duration, bool snapping = false) =>
        Of(transform?.SceneObject)?.MoveYTo(transform!, worldY, duration, snapping) ?? default;

    /// <summary>
    /// Drives the local scale, so a parent's scale still applies on top.
    /// </summary>
    public static Tween TweenScale(this Transform transform, Vector3 end, float duration) =>
        Of(transform?.SceneObject)?.ScaleTo(transform!, end, duration) ?? default;

    /// <summary>
    /// The vibrato counts swings per second: the default 10 over 0.5 s gives 5 swings, alternating
    /// out and back. An elasticity of 0 removes the backward ones.
    /// </summary>
    public static Tween TweenPunchPosition(this Transform transform, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f, bool snapping = false) =>
        Of(transform?.SceneObject)?.PunchPosition(transform!, punch, duration, vibrato, elasticity, snapping) ?? default;

    public static Tween TweenPunchScale(this Transform transform, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Of(transform?.SceneObject)?.PunchScale(transform!, punch, duration, vibrato, elasticity) ?? default;

    /// <summary>
    /// Applies the one strength to all three axes. The default 10 over 0.5 s gives 5 segments, so 4
    /// jolts between the resting ends.
    /// </summary>
    public static Tween TweenShakePosition(this Transform transform, float duration, float strength = 1f, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        Of(transform?.SceneObject)?.ShakePosition(transform!, duration, strength, vibrato, randomness, fadeOut) ?? default;

    /// <summary>
    /// Drives alpha along with the colour, so an end colour with another alpha also fades the
    /// image.
    /// </summary>
    public static Tween TweenColor(this UIImage image, Color end, float duration) =>
        Of(image?.SceneObject)?.ColorTo(image!, end, duration) ?? default;

    /// <summary>
    /// Reads and writes alpha alone.
    /// </summary>
    public static Tween TweenFade(this UIImage image, float alpha, float duration) =>
        Of(image?.SceneObject)?.FadeTo(image!, alpha, duration) ?? default;

    public static Tween TweenColor(this UIText text, Color end, float duration) =>
        Of(text?.SceneObject)?.ColorTo(text!, end, duration) ?? default;

    public static Tween TweenFade(this UIText text, float alpha, float duration) =>
        Of(text?.SceneObject)?.FadeTo(text!, alpha, duration) ?? default;

    /// <summary>Tweens the colour of the renderer's material; the tween ends with the renderer's object.</summary>
    public static Tween TweenColor(this MeshRenderer renderer, Color end, float duration) =>
        Of(renderer?.SceneObject)?.ColorTo(renderer!.Material, end, duration, renderer.SceneObject) ?? default;

    /// <summary>
    /// A material does not lead to a scene object, so the renderer's object is passed as owner.
    /// That lets KillTweens find the tween and stops it when the object is destroyed.
    /// </summary>
    public static Tween TweenFade(this MeshRenderer renderer, float alpha, float duration) =>
        Of(renderer?.SceneObject)?.FadeTo(renderer!.Material, alpha, duration, renderer.SceneObject) ?? default;

    public static Tween TweenAnchoredMove(this RectTransform rect, Vector2 end, float duration, bool snapping = false) =>
        Of(rect?.SceneObject)?.AnchoredMoveTo(rect!, end, duration, snapping) ?? default;

    /// <summary>Slides the rectangle onto <paramref name="anchor"/>'s place on screen (see <see cref="TweenSystem.AnchoredMoveOnto"/>).</summary>
    public static Tween TweenAnchoredMoveOnto(this RectTransform rect, RectTransform anchor, float duration, bool snapping = false) =>
        Of(rect?.SceneObject)?.AnchoredMoveOnto(rect!, anchor, duration, snapping) ?? default;

    /// <summary>
    /// Displaces the anchored position and returns it to the value read at the start, so a punch
    /// begun while another is under way takes the displaced position as its rest.
    /// </summary>
    public static Tween TweenAnchoredPunch(this RectTransform rect, Vector2 punch, float duration, int vibrato = 10, float elasticity = 1f, bool snapping = false) =>
        Of(rect?.SceneObject)?.AnchoredPunch(rect!, punch, duration, vibrato, elasticity, snapping) ?? default;

    /// <summary>Stops every tween the object owns (its transform's and its components'); returns how many.</summary>
    public static int KillTweens(this SceneObject sceneObject, bool complete = false) =>
        sceneObject == null ? 0 : sceneObject.Scene.Loop.GetSystem<TweenSystem>()?.KillAll(sceneObject, complete) ?? 0;

    /// <summary>
    /// A tween waiting out its delay counts too; a null object or a loop without the system gives
    /// false.
    /// </summary>
    public static bool IsTweening(this SceneObject sceneObject) =>
        sceneObject != null && (sceneObject.Scene.Loop.GetSystem<TweenSystem>()?.IsTweening(sceneObject) ?? false);

    /// <summary>
    /// A null owner returns quietly, while a missing system is logged with the object's name at
    /// each attempt.
    /// </summary>
    private static TweenSystem? Of(SceneObject? owner)
    {
        if (owner == null)
        {
            return null;
        }

        var loop = owner.Scene.Loop;
        var system = loop.GetSystem<TweenSystem>();
        if (system == null)
        {
            loop.Log.Write($"Tween not started on '{owner.Name}': the loop has no tween system.");
        }

        return system;
    }
}
