using Engine.Core;
using Engine.Tweening;
using Engine.UI;

namespace BossIsland.Effects;

/// <summary>Fades the image on its object to opaque (or to clear) over 2 s, once, from where its alpha stands.</summary>
public sealed class FadeInOrOutOverTime : Component
{
    public const float FadeTime = 2f;

    public bool fadeIn = true;

    protected override void OnFirstRun() => GetComponent<UIImage>()?.TweenFade(fadeIn ? 1f : 0f, FadeTime);
}
