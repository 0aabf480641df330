using BossIsland.Battle;
using BossIsland.Frontend;
using BossIsland.Player;
using Engine.Audio;
using Engine.Core;
using Engine.Input;

namespace BossIsland.Input;

/// <summary>
/// What a desktop player expects of a battle beyond the touch controls: P or the pad's Start pauses
/// (and resumes from the pause menu), V or Select switches the view point, the right stick turns the
/// camera as the drag area does, and a window left for another one pauses the battle with its pause
/// menu and holds the music until the player is back. Phones keep the touch controls alone.
/// </summary>
public sealed class DesktopBattleControls : Component
{
    public GameSceneUIManager? ui;
    public CameraManager? cameraManager;
    public TimeScaler? timeScaler;

    private bool turning;
    private bool awayFrozeCountdown;
    private bool musicHeld;

    /// <summary>True while the pause menu is open.</summary>
    public bool Paused => ui?.menuPanel != null && ui.menuPanel.ActiveSelf;

    protected override void OnFirstRun()
    {
        if (Loop.Platform is RuntimePlatform.Android or RuntimePlatform.IPhone)
        {
            Enabled = false;
        }
    }

    protected override void OnFrame()
    {
        var input = Loop.Input;
        if (!input.WindowFocused)
        {
            WhileAway();
            return;
        }

        if (musicHeld || awayFrozeCountdown)
        {
            Back();
        }

        if (EndApp.DialogOpen(Scene))
        {
            // The quit dialog has the keys: a pause toggled under it would set the battle running again.
            StopTurning();
            return;
        }

        if (GameBindings.Pressed(input, GameAction.Pause))
        {
            TogglePause();
        }

        // V (or the pad's Select) presses the view-point button, as J/K/L press theirs.
        if (GameBindings.Pressed(input, GameAction.ViewPoint) && !Paused)
        {
            ui?.viewPointBtn?.Click();
        }

        TurnCamera(input);
    }

    /// <summary>Pauses as the pause button does; during the countdown (no pause menu yet) the clock is held instead.</summary>
    private void WhileAway()
    {
        var gm = GameSceneGM.instance;
        bool battleOver = GameSceneGM.victory || GameSceneGM.gameover;
        if (gm != null && gm.IsAlive && !battleOver)
        {
            if (gm.gameStarted)
            {
                if (!Paused)
                {
                    ui?.OnClickMenuBtn();
                }
            }
            else if (!awayFrozeCountdown && Time.TimeScale > 0)
            {
                awayFrozeCountdown = true;
                timeScaler?.FreezeTime();
            }
        }

        StopTurning();
        if (!musicHeld)
        {
            musicHeld = true;
            Loop.GetSystem<AudioSystem>()?.SetPaused(true);
        }
    }

    /// <summary>The player is back: the music plays on, the pause menu stays open for them to resume.</summary>
    private void Back()
    {
        if (musicHeld)
        {
            musicHeld = false;
            Loop.GetSystem<AudioSystem>()?.SetPaused(false);
        }

        if (awayFrozeCountdown)
        {
            awayFrozeCountdown = false;
            timeScaler?.ResumeTime();
        }
    }

    private void TogglePause()
    {
        if (ui == null)
        {
            return;
        }

        if (Paused)
        {
            ui.OnClickMenuResumeBtn();
        }
        else if (!GameSceneGM.victory && !GameSceneGM.gameover)
        {
            ui.OnClickMenuBtn();
        }
    }

    private void TurnCamera(InputState input)
    {
        float x = InputState.ApplyDeadZone(input.RightStick).X;
        if (x != 0 && input.GamepadConnected && !Paused && cameraManager != null)
        {
            cameraManager.RotateCameraAround(true, x);
            turning = true;
        }
        else
        {
            StopTurning();
        }
    }

    private void StopTurning()
    {
        if (turning)
        {
            turning = false;
            cameraManager?.RotateCameraAround(false, 0f);
        }
    }
}
