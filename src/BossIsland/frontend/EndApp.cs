using Engine.Core;
using Engine.Input;

namespace BossIsland.Frontend;

/// <summary>Opens the quit dialog and freezes the game while the back key (Escape) is down.</summary>
public sealed class EndApp : Component
{
    public SceneObject? EndAppPanel;

    protected override void OnFrame()
    {
        if (Loop.Input.GetKeyDown(Key.Escape) || Loop.Input.GetKey(Key.Escape))
        {
            EndAppPanel?.SetActive(true);
            Time.TimeScale = 0f;
        }
    }

    public void QuitApp() => Loop.Quit();
}
