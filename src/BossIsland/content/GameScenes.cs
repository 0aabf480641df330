using BossIsland.Data;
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
        loop.RegisterScene(Logo, s => Paced(s, battle: false, LogoScene.Build));
        loop.RegisterScene(Title, s => Paced(s, battle: false, TitleScreens.BuildTitle));
        loop.RegisterScene(Battle, BuildBattle);
    }

    /// <summary>The battle scene as the loop builds it (a replay's loop builds it once).</summary>
    public static void BuildBattle(Scene s) => Paced(s, battle: true, BattleScene.Build);

    /// <summary>The game-speed assist slows the battle only; the menus always run at full speed.</summary>
    private static void Paced(Scene s, bool battle, Action<Scene> build)
    {
        s.Loop.Clock.GameSpeed = battle ? GameOptions.Of(s.Loop).GameSpeed / 100f : 1f;
        build(s);
        UiScaling.Apply(s);
    }
}
