using BossIsland.Data;
using Engine.Core;
using Engine.UI;

namespace BossIsland.Frontend;

/// <summary>The quit dialog's buttons: yes saves and quits, no closes the dialog and lets time run.</summary>
public sealed class GlobalUIManager : Component
{
    public SaveManger? saveManger;
    public TimeScaler? timeScaler;
    public SceneObject? endAppPanel;
    public UIButton? endAppYesBtn;
    public UIButton? endAppNoBtn;

    protected override void OnFirstRun()
    {
        endAppYesBtn?.AddListener(OnClickEndAppYesBtn);
        endAppNoBtn?.AddListener(OnClickEndAppNoBtn);
    }

    public void OnClickEndAppYesBtn()
    {
        SceneServices.Resolve(saveManger, SaveManger.instance)?.Save();
        Loop.Quit();
    }

    public void OnClickEndAppNoBtn()
    {
        endAppPanel?.SetActive(false);
        timeScaler?.ResumeTime();
    }
}
