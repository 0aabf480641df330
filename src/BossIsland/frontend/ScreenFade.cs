using Engine.Core;
using Engine.Tweening;
using Engine.UI;

namespace BossIsland.Frontend;

/// <summary>A full-screen overlay that fades its image from one alpha to another each time it is shown.</summary>
public sealed class ScreenFade : Component
{
    public float fromAlpha = 1f;
    public float toAlpha;
    public float duration = 1f;
    private UIImage? image;

    protected override void OnCreated() => image = GetComponent<UIImage>();

    protected override void OnEnabled()
    {
        if (image == null)
        {
            return;
        }

        image.Alpha = fromAlpha;
        image.TweenFade(toAlpha, duration);
    }
}
