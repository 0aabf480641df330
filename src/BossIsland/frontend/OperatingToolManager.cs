using BossIsland.Data;
using BossIsland.Localization;
using Engine.Core;
using Engine.Rendering;
using Engine.Storage;
using Engine.UI;

namespace BossIsland.Frontend;

/// <summary>
/// The developers' tools on the title scene: open every stage, wipe the save, add currency. They work
/// only in a development run (<c>--editor</c>); in any other run the tool canvas and this component are
/// removed when the scene first runs, and every tool does nothing.
/// </summary>
public sealed class OperatingToolManager : Component
{
    public const int GEMS_ADDED = 100;
    public const int COINS_ADDED = 1000;

    /// <summary>An open stage button's colour: opaque yellow (255, 221, 31).</summary>
    public static readonly Color OpenColor = Color.FromBytes(255, 221, 31);

    public SceneObject?[] stageBtns = Array.Empty<SceneObject?>();
    public SceneObject? toolCanvas;
    public StoreManager? storeManager;

    private bool Development => Loop.IsEditor;

    protected override void OnFirstRun()
    {
        if (Development)
        {
            OpenAllStage();
            return;
        }

        if (toolCanvas != null)
        {
            Destroy(toolCanvas);
        }

        Destroy(SceneObject);
    }

    /// <summary>Makes every stage button enterable: enabled, yellow, labelled "Enter".</summary>
    public void OpenAllStage()
    {
        if (!Development)
        {
            return;
        }

        foreach (var obj in stageBtns)
        {
            if (obj == null)
            {
                continue;
            }

            if (obj.GetComponent<UIButton>() is { } button)
            {
                button.Interactable = true;
            }

            if (obj.GetComponent<UIImage>() is { } image)
            {
                image.Color = OpenColor;
            }

            if (obj.GetComponentInChildren<UIText>() is { } label)
            {
                label.Text = LocalizationManager.Localize("Enter");
            }
        }
    }

    /// <summary>Deletes the save file and loads the title scene at once, which starts again from the default record.</summary>
    public void ResetAll()
    {
        if (!Development)
        {
            return;
        }

        var store = SaveManger.instance;
        if (store != null && store.IsAlive && !string.IsNullOrEmpty(store.currentFilePath) && !DataFiles.TryDelete(store.currentFilePath))
        {
            // Reloading would only read the old file again.
            Log.Write($"Save not reset: {store.currentFilePath} could not be deleted.");
            return;
        }

        Time.TimeScale = 1f;
        Loop.LoadScene(SceneTransition.SceneName(SceneTransition.Scene.TitleScene));
    }

    /// <summary>Adds 100 gems and 1000 coins (stopping at the largest count), saves, and refreshes the counters on screen.</summary>
    public void AddGemAndGold()
    {
        if (!Development || SceneServices.Live(SaveManger.instance) is not { } store)
        {
            return;
        }

        store.Gem = PlayerDataLimits.AddSaturating(store.Gem, GEMS_ADDED);
        store.Coin = PlayerDataLimits.AddSaturating(store.Coin, COINS_ADDED);
        store.Save();
        storeManager?.UpdateText();
        // The purse counters of the other panels would show the old amounts until the next visit.
        storeManager?.titleSceneGameManager?.UpdateText();
    }

}
