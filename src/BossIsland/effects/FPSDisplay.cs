using System.Globalization;
using Engine.Core;
using Engine.UI;

namespace BossIsland.Effects;

/// <summary>A frames-per-second counter for development builds; any other build removes its panel.</summary>
public sealed class FPSDisplay : Component
{
    private float deltaTime;
    private int shown = -1;
    public SceneObject? FPSDisplayPanel;
    public UIText? fpsDisplayTxt;

    protected override void OnCreated()
    {
        if (Loop.IsEditor)
        {
            Time.TargetFrameRate = 60;
            return;
        }

        Enabled = false;
        if (FPSDisplayPanel != null)
        {
            Destroy(FPSDisplayPanel);
        }
    }

    protected override void OnFrame()
    {
        // Real frames per second: the game-speed assist slows the unscaled time too, so take it back out.
        deltaTime += (Time.UnscaledDeltaTime / Time.GameSpeed - deltaTime) * 0.1f;
        if (deltaTime <= 0 || fpsDisplayTxt == null)
        {
            return;
        }

        // The label changes only when the whole number does.
        int fps = (int)MathF.Round(1f / deltaTime, MidpointRounding.AwayFromZero);
        if (fps != shown)
        {
            shown = fps;
            fpsDisplayTxt.Text = fps.ToString(CultureInfo.InvariantCulture);
        }
    }
}
