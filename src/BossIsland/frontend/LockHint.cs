using Engine.Core;
using Engine.UI;

namespace BossIsland.Frontend;

/// <summary>
/// Says under a locked stage's button why it is locked ("Clear Stage 2 first"): the hint shows exactly
/// while the button takes no clicks, so it follows the stage list and the operator tools alike.
/// </summary>
public sealed class LockHint : Component
{
    public UIButton? button;
    public SceneObject? hint;

    /// <summary>The hint's English text for the stage <paramref name="stage"/> (2 to 5): the stage before it must be cleared.</summary>
    public static string TextFor(int stage) => $"Clear Stage {stage - 1} first";

    protected override void OnEnabled() => Refresh();

    protected override void OnFrame() => Refresh();

    private void Refresh()
    {
        bool locked = button != null && button.IsAlive && !button.Interactable;
        if (hint != null && hint.IsAlive && hint.ActiveSelf != locked)
        {
            hint.SetActive(locked);
        }
    }
}
