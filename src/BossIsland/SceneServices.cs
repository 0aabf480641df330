using BossIsland.Battle;
using BossIsland.Bosses;
using BossIsland.Frontend;
using BossIsland.Player;
using BossIsland.Services;
using Engine.Core;

namespace BossIsland;

/// <summary>
/// The one way to reach a scene's unique components. Each keeps itself in its static <c>instance</c>,
/// which outlives its scene; a reference wired when the scene was built is preferred while it lives.
/// Also the one place where every static of the game goes back to its value at launch.
/// </summary>
public static class SceneServices
{
    /// <summary><paramref name="instance"/> while its component lives, else null (one destroyed with its scene counts as none).</summary>
    public static T? Live<T>(T? instance) where T : Component => instance != null && instance.IsAlive ? instance : null;

    /// <summary>The wired reference while it lives, else the live <paramref name="instance"/>, else null.</summary>
    public static T? Resolve<T>(T? wired, T? instance) where T : Component => Live(wired) ?? Live(instance);

    /// <summary>
    /// Every static field of the game at its launch value: the singletons empty, the battle's flags down,
    /// the logo's first-login flag up. A new frame loop is a new launch, so <see cref="GameBoot.CreateLoop"/>
    /// calls this; the owners still set their flags when their scenes run.
    /// </summary>
    public static void ResetStatics()
    {
        GameSceneGM.instance = null;
        GameSceneGM.victory = false;
        GameSceneGM.gameover = false;
        GameSceneGM.enemyActivated = false;
        PlayerMovement.alive = false;
        PlayerMovement.controllerActive = false;
        PlayerMovement.comboAttackNum = 0;
        PlayerHealth.hitable = false;
        TransparentManager.transparentActivation = false;
        EnemyDissolveManager.isDissolving = true;
        LogoSceneGM.firstLogin = true;
        GooglePlayManager.isAuthenticated = false;
        Data.SaveManger.instance = null;
        CameraManager.instance = null;
        DamageTextManager.instance = null;
        Pickups.CoinGemManager.instance = null;
        Pickups.ObjectPoolingManager.instance = null;
        Audio.AudioManager.instance = null;
        UITweenManager.instance = null;
        Localization.LocalizationManager.instance = null;
        GooglePlayCloudSaveManager.instance = null;
    }
}
