using Engine.Core;

namespace BossIsland.Content;

/// <summary>Registers the game's scenes with the frame loop.</summary>
public static class GameScenes
{
    public const string Logo = "LogoScene";
    public const string Title = "TitleScene";
    public const string Battle = BattleScene.Name;

    public static void Register(FrameLoop loop)
    {
        loop.RegisterScene(Logo, LogoScene.Build);
        loop.RegisterScene(Title, TitleScreens.BuildTitle);
        loop.RegisterScene(Battle, BattleScene.Build);
    }
}
