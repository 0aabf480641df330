using System.Numerics;
using BossIsland.Battle;
using BossIsland.Content;
using BossIsland.Frontend;
using BossIsland.Player;
using BossIsland.Tests.Controls;
using BossIsland.Tests.Support;
using Engine.Input;
using Engine.Physics;

namespace BossIsland.Tests.Player;

/// <summary>
/// Random play at and beyond the rim of every island: runs in every direction, rolls, dashes, swings,
/// casts, knock-downs, the pause menu (button, key, a window left) and the quit dialog, by keys and by
/// clicks on the HUD. Whatever the hero does, once its body is past the rim it must be below the island
/// within a second of game time, and the battle must end in game over.
/// </summary>
public class FallOffTests
{
    /// <summary>Seeded runs, shared out over <see cref="Batches"/>; each plays at most <see cref="RunSeconds"/> after "Action!".</summary>
    private const int Runs = 160;
    private const int BatchCount = 4;
    private const float RunSeconds = 14f;

    /// <summary>Past this distance from the island's middle no part of the hero's body is over the ground.</summary>
    private const float BeyondRim = IslandModels.Radius + 0.5f;

    private static readonly Key[] Moves = { Key.W, Key.A, Key.S, Key.D };

    public static TheoryData<int> Batches()
    {
        var data = new TheoryData<int>();
        for (int batch = 0; batch < BatchCount; batch++)
        {
            data.Add(batch);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Batches))]
    public void A_hero_past_the_rim_falls_below_the_island_within_a_second_and_the_battle_is_lost(int batch)
    {
        var faults = new List<string>();
        int fell = 0;
        for (int run = batch; run < Runs; run += BatchCount)
        {
            var (left, fault) = PlayOneRun(seed: 1000 + run);
            fell += left ? 1 : 0;
            if (fault != null)
            {
                faults.Add(fault);
            }
        }

        Assert.True(faults.Count == 0, string.Join(Environment.NewLine, faults));

        // The random play must really take the hero over the edge, or the check above proves nothing.
        Assert.True(fell >= Runs / BatchCount / 4, $"only {fell} runs left the island");
    }

    /// <summary>One seeded run: whether the hero left the island, and what went wrong (null: nothing).</summary>
    private static (bool Left, string? Fault) PlayOneRun(int seed)
    {
        int stage = 1 + (seed % 5);
        using var game = new GameFixture(seed);
        game.StartBattle(stage);
        if (seed % 2 == 0)
        {
            game.WithoutBoss();
        }

        game.RunUntil(6.3f);
        var rng = new Random(seed);
        var loop = game.Loop;
        var gm = game.Gm;
        var hero = gm.playerMovement!;
        var health = gm.playerHealth!;
        var ui = loop.Scene.FindComponent<GameSceneUIManager>()!;
        var quitDialog = loop.Scene.FindComponent<GlobalUIManager>()!;
        var pointer = new PointerDriver(loop);
        var middle = gm.island[stage - 1]!.Transform.Position;

        // Start somewhere between the middle and the rim, facing anywhere.
        float angle = (float)(rng.NextDouble() * Math.PI * 2);
        float radius = 12f + ((float)rng.NextDouble() * 11.5f);
        hero.Transform.Position = middle + new Vector3(MathF.Sin(angle) * radius, 0, MathF.Cos(angle) * radius);
        hero.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, (float)(rng.NextDouble() * Math.PI * 2));

        double start = loop.Clock.TimeExact;
        double? leftAt = null;
        bool below = false;
        bool hit = false;
        var did = new List<string>();

        void Frame()
        {
            loop.Step(GameFixture.Dt);
            var p = hero.Transform.Position;
            var away = new Vector2(p.X - middle.X, p.Z - middle.Z).Length();
            if (leftAt == null && away > BeyondRim && p.Y > -IslandModels.Thickness)
            {
                leftAt = loop.Clock.TimeExact;
            }
            else if (leftAt != null && !below && away <= BeyondRim)
            {
                // Stepped back onto the rim before sinking past it.
                leftAt = null;
            }

            if (leftAt != null && p.Y < -IslandModels.Thickness)
            {
                below = true;
            }
        }

        string Where()
        {
            var p = hero.Transform.Position;
            var body = hero.GetComponent<PhysicsBody>()!;
            return $"seed {seed}, stage {stage}: at {p} moving {body.Velocity}, drag {body.Drag}, state {hero.animator!.CurrentStateName}, "
                + $"alive {PlayerMovement.alive}, gameover {GameSceneGM.gameover}; did {string.Join(", ", did)}";
        }

        while (loop.Clock.TimeExact - start < RunSeconds && !GameSceneGM.gameover)
        {
            // Steer: none, one or two of the four keys, held for a while.
            foreach (var k in Moves)
            {
                loop.Input.SetKey(k, false);
            }

            int held = rng.Next(4);
            for (int i = 0; i < held && i < 2; i++)
            {
                loop.Input.SetKey(Moves[rng.Next(Moves.Length)], true);
            }

            switch (rng.Next(15))
            {
                case 0:
                    did.Add("roll");
                    loop.Input.Tap(Key.Space);
                    break;
                case 1:
                    did.Add("dash");
                    loop.Input.Tap(Key.L);
                    break;
                case 2:
                    did.Add("cast");
                    loop.Input.Tap(Key.K);
                    break;
                case 3:
                    did.Add("swing");
                    loop.Input.Tap(Key.J);
                    break;
                case 4:
                    // The same actions by clicking the HUD's buttons.
                    var button = rng.Next(4) switch
                    {
                        0 => ui.rollBtn!,
                        1 => ui.skill2AttackBtn!,
                        2 => ui.skill1AttackBtn!,
                        _ => ui.attackBtn!,
                    };
                    did.Add("click " + button.SceneObject.Name);
                    pointer.Click(button);
                    break;
                case 5:
                    // The pause menu, with keys held and pressed while it is open.
                    did.Add("pause");
                    pointer.Click(ui.menuBtn!);
                    pointer.Hold(rng.Next(1, 30));
                    if (rng.Next(2) == 0)
                    {
                        loop.Input.Tap(Key.Space);
                    }

                    pointer.Click(ui.menuResumeBtn!);
                    break;
                case 6:
                    // The quit dialog freezes time too; "no" lets it run again.
                    did.Add("quit dialog");
                    loop.Input.Tap(Key.Escape);
                    pointer.Hold(rng.Next(1, 20));
                    pointer.Click(quitDialog.endAppNoBtn!);
                    break;
                case 7:
                    // The pause key, pressed again to resume.
                    did.Add("pause key");
                    loop.Input.Tap(Key.P);
                    pointer.Hold(rng.Next(1, 20));
                    loop.Input.Tap(Key.P);
                    break;
                case 8:
                    // The window loses the focus (the battle pauses itself), then the player comes back and resumes.
                    did.Add("away");
                    loop.Input.WindowFocused = false;
                    pointer.Hold(rng.Next(1, 20));
                    loop.Input.WindowFocused = true;
                    pointer.Hold(1);
                    loop.Input.Tap(Key.P);
                    break;
                case 9 when !hit:
                    // One knock-down from a random side.
                    hit = true;
                    did.Add("hit");
                    float a = (float)(rng.NextDouble() * Math.PI * 2);
                    health.Hit(1, new Vector3(MathF.Sin(a), 0, MathF.Cos(a)));
                    break;
            }

            int frames = rng.Next(1, 25);
            for (int i = 0; i < frames; i++)
            {
                Frame();
                if (leftAt != null && !below && loop.Clock.TimeExact - leftAt > 1.0)
                {
                    return (true, "still level with the island a second after leaving it: " + Where());
                }
            }
        }

        if (leftAt == null)
        {
            return (false, null);
        }

        // From the rim to the death zone far below takes about three seconds of falling.
        while (!GameSceneGM.gameover && loop.Clock.TimeExact - leftAt < 8)
        {
            Frame();
        }

        bool lost = GameSceneGM.gameover && !PlayerMovement.alive;
        return (true, lost ? null : "fell without losing the battle: " + Where());
    }
}
