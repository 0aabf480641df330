/*
 * Draws the stage list from the save store's enemy list, whose entry i decides the state of row i.
 * The first run raises a highest stage of 0 to 1, then UpdateStageList locks the rows and reopens
 * them from the top, and UpdateClearText switches on the clear markers. The arrays run in parallel
 * by stage index.
 */
using BossIsland.Data;
using BossIsland.Localization;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;

namespace BossIsland.Frontend;

/// <summary>The stage list: which stages can be entered (strictly in order) and their clear markers.</summary>
public sealed class StageSelectingManager : Component
{
    public UIButton?[] stageBtn = Array.Empty<UIButton?>();
    public UIText?[] stageText = Array.Empty<UIText?>();
    /// <summary>
    /// Index 0 tints a locked row, index 1 an open one.
    /// </summary>
    public Color[] colorArray = { new(0.35f, 0.35f, 0.4f), new(0.25f, 0.6f, 0.95f) };
    public UIImage?[] stageBtnImg = Array.Empty<UIImage?>();
    public SceneObject?[] clearTxtObj = Array.Empty<SceneObject?>();
    public SceneObject?[] perfectClearTxt = Array.Empty<SceneObject?>();
    public SceneObject?[] threeStars = Array.Empty<SceneObject?>();

    private static List<EnemyData>? Bosses => SaveManger.instance?.EnemyList;

    protected override void OnFirstRun()
    {
        var store = SaveManger.instance;
        if (store != null && store.HighestStage <= 0)
        {
            store.HighestStage = 1;
        }

        UpdateStageList();
        UpdateClearText();
    }

    /// <summary>
    /// Doesn't check i against stageBtn itself, so callers must keep i below stageBtn.Length.
    /// </summary>
    private bool Complete(int i) =>
        i < stageText.Length && i < stageBtnImg.Length && stageText[i] != null && stageBtn[i] != null && stageBtnImg[i] != null;

    /// <summary>
    /// Locks first, then opens each cleared stage plus the first uncleared one. With stages 0 and 1
    /// cleared, rows 0 to 2 say "Enter" and row 3 stays "Locked".
    /// </summary>
    public void UpdateStageList()
    {
        for (int i = 0; i < stageBtn.Length; i++)
        {
            if (!Complete(i))
            {
                return;
            }

            stageText[i]!.Text = LocalizationManager.Localize("Locked");
            stageBtn[i]!.Interactable = false;
            stageBtnImg[i]!.Color = colorArray[0];
        }

        var bosses = Bosses;
        for (int i = 0; i < stageBtn.Length && Complete(i); i++)
        {
            stageText[i]!.Text = LocalizationManager.Localize("Enter");
            stageBtn[i]!.Interactable = true;
            stageBtnImg[i]!.Color = colorArray[1];
            // The test follows the opening, so row 0 opens even without a save store.
            if (bosses == null || i >= bosses.Count || !bosses[i].ifStagedCleared)
            {
                break;
            }
        }
    }

    public void UpdateClearText()
    {
        var bosses = Bosses;
        if (bosses == null)
        {
            return;
        }

        for (int i = 0; i < clearTxtObj.Length && i < bosses.Count; i++)
        {
            if (bosses[i].ifStagedCleared)
            {
                if (clearTxtObj[i] == null)
                {
                    return;
                }

                clearTxtObj[i]!.SetActive(true);
            }
        }

        // Markers are only switched on here; a row without the clear flag keeps its state from the
        // scene.
        for (int i = 0; i < threeStars.Length && i < bosses.Count; i++)
        {
            if (bosses[i].ifPerfectCleared)
            {
                if (threeStars[i] == null)
                {
                    break;
                }

                threeStars[i]!.SetActive(true);
                if (i < perfectClearTxt.Length)
                {
                    perfectClearTxt[i]?.SetActive(true);
                }
            }
        }
    }
}
