using BossIsland.Input;
using Engine.Core;
using Engine.Input;

namespace BossIsland.Frontend;

/// <summary>Opens the quit dialog and freezes the game while the back key (Escape) is down.</summary>
public sealed class EndApp : Component
{
    public SceneObject? EndAppPanel;

    /// <summary>True while this scene's quit dialog is open: nothing of the battle takes a key or a press meanwhile.</summary>
    public bool IsOpen => EndAppPanel != null && EndAppPanel.ActiveInHierarchy;

    /// <summary>True while the quit dialog of <paramref name="scene"/> is open.</summary>
    public static bool DialogOpen(Scene? scene) => scene?.FindComponent<EndApp>() is { IsOpen: true };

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
