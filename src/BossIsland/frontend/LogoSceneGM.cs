using Engine.Core;

namespace BossIsland.Frontend;

/// <summary>The logo scene's director; for now it only marks the coming title visit as the first of this run.</summary>
public sealed class LogoSceneGM : Component
{
    /// <summary>True from launch (and every logo scene) until the title's touch-to-start screen is passed.</summary>
    public static bool firstLogin = true;

    protected override void OnFirstRun() => firstLogin = true;
}
