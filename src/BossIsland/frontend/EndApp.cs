using BossIsland.Input;
using Engine.Core;
using Engine.Input;

namespace BossIsland.Frontend;

/// <summary>Opens the quit dialog and freezes the game while the back key (Escape) is down.</summary>
public sealed class EndApp : Component
{
    public SceneObject? EndAppPanel;

    protected override void OnFrame()
    {
        // While the controls panel waits for a key, Escape gives up the wait instead.
        if (GameBindings.Of(Loop).Capturing)
        {
            return;
        }

        if (Loop.Input.GetKeyDown(Key.Escape) || Loop.Input.GetKey(Key.Escape))
        {
            EndAppPanel?.SetActive(true);
            Time.TimeScale = 0f;
        }
    }

    public void QuitApp() => Loop.Quit();
}
