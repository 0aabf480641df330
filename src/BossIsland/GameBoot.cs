using BossIsland.Content;
using Engine.Animation;
using Engine.Audio;
using Engine.Core;
using Engine.Physics;
using Engine.Tweening;
using Engine.UI;

namespace BossIsland;

/// <summary>How a run of the game is set up: the platform, the data folder, the seed.</summary>
public sealed class BootSettings
{
    public int Seed { get; init; }

    public string DataDir { get; init; } = DefaultDataDir();

    public RuntimePlatform Platform { get; init; } = RuntimePlatform.Other;

    public bool Editor { get; init; }

    /// <summary>The user's data folder: $XDG_DATA_HOME/BossIsland or ~/.local/share/BossIsland.</summary>
    public static string DefaultDataDir()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var root = !string.IsNullOrEmpty(xdg) ? xdg : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(root, "BossIsland");
    }
}

/// <summary>Builds a frame loop with the engine layers and the game's scenes; the host adds its window, sound and input.</summary>
public static class GameBoot
{
    public static FrameLoop CreateLoop(BootSettings settings)
    {
        var loop = new FrameLoop(settings.Seed)
        {
            DataPath = settings.DataDir,
            PersistentDataPath = Path.Combine(settings.DataDir, "persistent"),
            Platform = settings.Platform,
            IsEditor = settings.Editor,
        };
        loop.Clock.TargetFrameRate = 60;
        loop.AddSystem(new UIEventSystem());
        loop.AddSystem(new PhysicsWorld());
        loop.AddSystem(new AnimationSystem());
        loop.AddSystem(new TweenSystem());
        loop.AddSystem(new AudioSystem());
        GameScenes.Register(loop);
        return loop;
    }

    /// <summary>Writes <paramref name="stage"/> into the saved record, as the stage list does, so the next battle plays it.</summary>
    public static void ChooseStage(FrameLoop loop, int stage)
    {
        loop.RegisterScene("StageSelect", s => s.CreateObject("SaveManager").AddComponent<Data.SaveManger>());
        loop.LoadSceneNow("StageSelect");
        var store = Data.SaveManger.instance!;
        store.CurrentStage = stage;
        store.Save();
    }
}
