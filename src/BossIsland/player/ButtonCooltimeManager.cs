using Engine.Core;
using Engine.UI;

namespace BossIsland.Player;

/// <summary>Shows the cooldown of the four action buttons as fill images (slots: attack, roll, skill 1, skill 2).</summary>
public sealed class ButtonCooltimeManager : Component
{
    public float[] coolTime = new float[4];
    public float[] leftTime = new float[4];
    public UIImage?[] btnImg = new UIImage?[4];
}
