using BossIsland.Battle;
using BossIsland.Content;
using BossIsland.Data;
using Engine.Core;

namespace BossIsland.Tests.Support;

/// <summary>
/// The real game scenes on a headless loop with a private data folder. Stepped at a fixed 1/60 s.
/// </summary>
internal sealed class GameFixture : IDisposable
{
    public const float Dt = 1f / 60f;

    /// <param name="plant">Puts files into the data folder before the game starts on it.</param>
    public GameFixture(int seed = 7, bool autoplay = false, Action<string>? plant = null)
    {
        DataDir = Path.Combine(Path.GetTempPath(), "bossisland-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDir);
        plant?.Invoke(DataDir);
        Loop = GameBoot.CreateLoop(new BootSettings { Seed = seed, DataDir = DataDir, Autoplay = autoplay });
        Loop.RegisterScene("Boot", s => s.CreateObject("SaveManager").AddComponent<SaveManger>());
    }

    public FrameLoop Loop { get; }

    public string DataDir { get; }

    public string SavePath => Path.Combine(DataDir, "Saves", "data.json");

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

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++)
        {
            Step();
        }
    }

    private void Step()
    {
        Loop.Step(Dt);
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
    }
}
