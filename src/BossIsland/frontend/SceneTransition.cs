using BossIsland.Data;
using BossIsland.Player;
using Engine.Core;

namespace BossIsland.Frontend;

/// <summary>Covers scene changes with the fade overlays and loads the next scene after a short delay; starts battles.</summary>
public sealed class SceneTransition : Component
{
    public new enum Scene
    {
        GameScene = 0,
        TitleScene = 1,
        LogoScene = 2,
    }

    public SceneObject? fadeIn;
    public SceneObject? fadeOut;
    public Scene scene = Scene.GameScene;
    public float waitingTime = 0.5f;
    public bool transitionEnabled;

    protected override void OnCreated() => fadeIn?.SetActive(true);

    protected override void OnFirstRun()
    {
        fadeOut?.SetActive(false);
        Invoke(nameof(TurnOffFadeIn), 2f);
        transitionEnabled = false;
    }

    public void FadeOut() => fadeOut?.SetActive(true);

    public void FadeIn() => fadeIn?.SetActive(true);

    public void TurnOffFadeIn() => fadeIn?.SetActive(false);

    public void GameScene()
    {
        scene = Scene.GameScene;
        StartRoutine(InvokeTransitions());
    }

    public void TitleScene()
    {
        if (scene == Scene.GameScene)
        {
            // The battle is being left: the hero can be neither hurt nor steered any more.
            PlayerHealth.hitable = false;
            PlayerMovement.controllerActive = false;
        }

        scene = Scene.TitleScene;
        StartRoutine(InvokeTransitions());
    }

    public void LogoScene()
    {
        scene = Scene.LogoScene;
        StartRoutine(InvokeTransitions());
    }

    /// <summary>Starts stage <paramref name="index"/> once per scene visit: record, save, then the battle scene.</summary>
    public void SelectStage(int index)
    {
        if (transitionEnabled)
        {
            return;
        }

        scene = Scene.GameScene;
        var store = SaveManger.instance;
        store?.ChooseStage(index);

        StartRoutine(InvokeTransitions());
        transitionEnabled = true;
    }

    public static string SceneName(Scene s) => s switch
    {
        Scene.TitleScene => "TitleScene",
        Scene.LogoScene => "LogoScene",
        _ => "GameScene",
    };

    public IEnumerator<Wait> InvokeTransitions()
    {
        yield return Wait.ForSeconds(waitingTime);
        Time.TimeScale = 1f;
        Loop.LoadScene(SceneName(scene));
        yield return Wait.NextFrame;
    }
}
