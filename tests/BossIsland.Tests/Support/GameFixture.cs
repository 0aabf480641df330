using BossIsland.Battle;
using BossIsland.Content;
using BossIsland.Data;
using Engine.Core;
using Engine.Services;

namespace BossIsland.Tests.Support;

/// <summary>
/// The one test fixture: a headless frame loop over a private data folder, stepped by one frame step of
/// a fixed length. By default the loop is the game's own (<see cref="GameBoot.CreateLoop"/>: every
/// engine system and the real scenes); <see cref="Bare"/> gives an empty loop for a single component,
/// <see cref="Arena"/> a small combat arena and <see cref="Services"/> the scenes with a chosen platform
/// and game-services mode. Every fixture starts from the launch values of the game's statics.
/// </summary>
internal sealed partial class GameFixture : IDisposable
{
    /// <summary>The frame length of the real scenes' fixtures, 1/60 s.</summary>
    public const float Dt = 1f / 60f;

    public GameFixture(int seed = 7, bool autoplay = false)
        : this(new Settings(seed, autoplay))
    {
    }

    private GameFixture(Settings settings)
    {
        SceneServices.ResetStatics();
        DataDir = Directory.CreateTempSubdirectory("bossisland-tests-").FullName;
        settings.Plant?.Invoke(DataDir);
        FrameTime = settings.FrameTime;
        Loop = settings.Bare
            ? new FrameLoop(settings.Seed) { DataPath = DataDir, PersistentDataPath = Path.Combine(DataDir, "persistent") }
            : GameBoot.CreateLoop(new BootSettings
            {
                Seed = settings.Seed,
                DataDir = DataDir,
                Autoplay = settings.Autoplay,
                Platform = settings.Platform,
                Editor = settings.Editor,
                Services = settings.Services,
                ServicesUrl = settings.ServicesUrl,
                PlayerName = settings.PlayerName,
            });
        Loop.RegisterScene("Boot", s => s.CreateObject("SaveManager").AddComponent<SaveManger>());
    }

    /// <summary>How a fixture's loop is made.</summary>
    private readonly record struct Settings(
        int Seed,
        bool Autoplay = false,
        RuntimePlatform Platform = RuntimePlatform.Other,
        bool Editor = false,
        LocalServicesMode Services = LocalServicesMode.SignedIn,
        bool Bare = false,
        float FrameTime = Dt,
        Action<string>? Plant = null,
        Uri? ServicesUrl = null,
        string? PlayerName = null);

    /// <summary>An empty loop (no engine systems, no scenes) for a component tried on its own.</summary>
    public static GameFixture Bare(int seed = 1) => new(new Settings(seed, Bare: true));

    /// <summary>The real scenes on a chosen platform, with the game-services emulator in <paramref name="mode"/>.</summary>
    public static GameFixture Services(LocalServicesMode mode = LocalServicesMode.SignedIn, RuntimePlatform platform = RuntimePlatform.Android, bool editor = false) =>
        new(new Settings(5, Platform: platform, Editor: editor, Services: mode));

    /// <summary>
    /// The real scenes over a data folder that <paramref name="plant"/> has filled before the game starts on
    /// it (files the game did not write), on the desktop or, with <paramref name="platform"/>, a phone.
    /// </summary>
    public static GameFixture Planted(Action<string> plant, RuntimePlatform platform = RuntimePlatform.Other) =>
        new(new Settings(platform == RuntimePlatform.Other ? 7 : 5, Platform: platform, Plant: plant));

    public FrameLoop Loop { get; }

    public string DataDir { get; }

    /// <summary>The data folder (the name the single-component tests know it by).</summary>
    public string Folder => DataDir;

    /// <summary>The length of every frame this fixture steps.</summary>
    public float FrameTime { get; }

    public Scene Scene => Loop.Scene;

    public string[] LogLines => Loop.Log.Lines.ToArray();

    public bool Logged(string line) => Loop.Log.Lines.Contains(line);

    /// <summary>Where the save store writes on the loop's platform.</summary>
    public string SavePath => Loop.Platform == RuntimePlatform.Other
        ? Path.Combine(DataDir, "Saves", "data.json")
        : Loop.PersistentDataPath + "data.text";

    public GameSceneGM Gm => GameSceneGM.instance!;

    public SaveManger Store => SaveManger.instance!;

    /// <summary>Edits the saved record before a scene starts (through a store of its own, then saved).</summary>
    public GameFixture WithRecord(Action<SaveManger> edit)
    {
        Loop.LoadSceneNow("Boot");
        edit(SaveManger.instance!);
        SaveManger.instance!.Save();
        return this;
    }

    /// <summary>Writes <paramref name="stage"/> into the record and opens the battle scene.</summary>
    public GameFixture StartBattle(int stage)
    {
        WithRecord(s => s.CurrentStage = stage);
        Loop.LoadSceneNow(GameScenes.Battle);
        return this;
    }

    /// <summary>When set, hits never wear the hero down: hearts and the hit switch are restored after every frame.</summary>
    public bool ToughHero { get; set; }

    /// <summary>Takes the boss out of the battle about to start (for checks that a boss would disturb).</summary>
    public GameFixture WithoutBoss()
    {
        for (int i = 0; i < Gm.enemy.Length; i++)
        {
            Gm.enemy[i] = null;
        }

        return this;
    }

    public void Frame() => Step();

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++)
        {
            Step();
        }
    }

    /// <summary>Runs the whole frames that make up about <paramref name="seconds"/> of unscaled time.</summary>
    public void Seconds(float seconds) => Frames((int)MathF.Round(seconds / FrameTime));

    /// <summary>The same as <see cref="Seconds"/>.</summary>
    public void StepSeconds(float seconds) => Seconds(seconds);

    /// <summary>The frame step every helper goes through.</summary>
    private void Step()
    {
        Loop.Step(FrameTime);
        if (ToughHero && GameSceneGM.instance is { IsAlive: true, playerHealth: { } health } && health.health < 3 && !GameSceneGM.gameover)
        {
            health.health = 3;
            BossIsland.Player.PlayerHealth.hitable = true;
        }
    }

    /// <summary>Runs whole frames until <paramref name="seconds"/> of game time have passed since the battle began.</summary>
    public void RunUntil(float seconds)
    {
        while (Loop.Clock.Time + 1e-4f < seconds + StartTime)
        {
            Step();
        }
    }

    public float StartTime { get; set; }

    public string SavedText => File.ReadAllText(SavePath);

    public void Dispose()
    {
        Loop.Dispose();
        try
        {
            Directory.Delete(DataDir, recursive: true);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}
