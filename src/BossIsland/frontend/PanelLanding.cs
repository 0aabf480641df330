using Engine.Core;
using Engine.UI;

namespace BossIsland.Frontend;

/// <summary>Where a panel comes to rest when it drops down, when that is not the scene's centre anchor.</summary>
public sealed class PanelLanding : Component
{
    public RectTransform? anchor;
}
