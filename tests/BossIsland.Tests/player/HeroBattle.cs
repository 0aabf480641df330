using System.Numerics;
using BossIsland.Battle;
using BossIsland.Data;
using BossIsland.Player;
using BossIsland.Tests.Support;
using Engine.Core;
using Engine.Input;

namespace BossIsland.Tests.Player;

/// <summary>
/// A stage 1 battle run headless up to just after "Action!", with the four action buttons bound to the
/// hero as the battle HUD binds them. Time helpers count scaled game time.
/// </summary>
internal sealed class HeroBattle : IDisposable
{
    private readonly GameFixture game;

    public HeroBattle(Action<SaveManger>? record = null, RuntimePlatform platform = RuntimePlatform.Other, bool bindButtons = true, Action<GameOptions>? options = null)
    {
        game = new GameFixture();
        game.Loop.Platform = platform;
        options?.Invoke(GameOptions.Of(game.Loop));
        if (record != null)
        {
            game.WithRecord(record);
        }

        game.StartBattle(1);

        // The hero's own rules are checked on an empty island: no boss comes to knock it down.
        game.Gm.enemy[0] = null;
        if (bindButtons)
        {
            Hero.attackBtn!.AddListener(Hero.BasicAttack);
            Hero.skillAttack1Btn!.AddListener(Hero.SkillAttackOne);
            Hero.skillAttack2Btn!.AddListener(Hero.SkillAttackTwo);
            Hero.dashBtn!.AddListener(Hero.Roll);
        }

        // "Action!" comes at 6 s; the camera follows briskly from 5 s.
        game.RunUntil(6.2f);
    }

    public FrameLoop Loop => game.Loop;

    public GameFixture Game => game;

    public PlayerMovement Hero => game.Gm.playerMovement!;

    public PlayerHealth Health => game.Gm.playerHealth!;

    public SaveManger Store => game.Store;

    public Vector3 Position => Hero.Transform.Position;

    public float Time => Loop.Clock.Time;

    public void Frames(int n) => game.Frames(n);

    /// <summary>Runs whole frames until <paramref name="seconds"/> of game time have passed from now.</summary>
    public void Run(float seconds)
    {
        double end = Loop.Clock.TimeExact + seconds - 1e-4;
        while (Loop.Clock.TimeExact < end)
        {
            game.Frame();
        }
    }

    /// <summary>Runs frames until <paramref name="done"/> holds (at most <paramref name="limit"/> seconds); returns the game time it took.</summary>
    public float RunUntil(Func<bool> done, float limit = 10f)
    {
        double start = Loop.Clock.TimeExact;
        while (!done())
        {
            if (Loop.Clock.TimeExact - start > limit)
            {
                throw new Xunit.Sdk.XunitException($"Condition not met within {limit} s.");
            }

            game.Frame();
        }

        return (float)(Loop.Clock.TimeExact - start);
    }

    /// <summary>Presses a key for one frame, as a player's tap.</summary>
    public void Tap(Key key)
    {
        Loop.Input.Tap(key);
        game.Frame();
    }

    public string SavedText => game.SavedText;

    public void Dispose() => game.Dispose();
}
