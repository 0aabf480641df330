using Engine.Core;

namespace BossIsland.Effects;

/// <summary>
/// Switches its object off 5 s after every activation, or sooner through <see cref="SetActiveFalse"/>.
/// Whichever wait ends first wins; switching off ends the others, so none reaches the object's next use.
/// </summary>
public sealed class SetActiveFalseOverTime : Component
{
    public const float DefaultTime = 5f;

    protected override void OnEnabled() => StartRoutine(CSetActiveFalse(DefaultTime));

    /// <summary>Switches the object off <paramref name="t"/> seconds of game time from now.</summary>
    public void SetActiveFalse(float t) => StartRoutine(CSetActiveFalse(t));

    public IEnumerator<Wait> CSetActiveFalse(float time)
    {
        yield return Wait.ForSeconds(time);
        SceneObject.SetActive(false);
    }
}
