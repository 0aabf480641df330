using System.Numerics;
using BossIsland.Content;
using BossIsland.Tests.Support;
using Engine.Input;
using Engine.Physics;
using Engine.Rendering;

namespace BossIsland.Tests.Player;

/// <summary>Where the island's ground ends is drawn, and it is where the hero drops.</summary>
public class IslandEdgeTests
{
    public static TheoryData<int> Stages => new() { 1, 2, 3, 4, 5 };

    [Theory]
    [MemberData(nameof(Stages))]
    public void Every_island_draws_a_lip_of_its_own_colour_round_the_rim_of_its_walkable_ground(int stage)
    {
        using var f = new GameFixture().StartBattle(stage);
        f.Frames(1);
        var floor = f.Gm.island[stage - 1]!.FindChild("Floor")!;
        var mesh = floor.GetComponent<MeshRenderer>()!.Mesh!;
        var ground = floor.GetComponent<CylinderCollider>()!;
        var (lip, _) = IslandModels.Edge(stage);

        float lipInner = float.MaxValue;
        float lipOuter = 0;
        float topOuter = 0;
        for (int i = 0; i < mesh.Positions.Length; i++)
        {
            var p = mesh.Positions[i];
            float r = new Vector2(p.X, p.Z).Length();
            if (p.Y > -0.01f && p.Y < 0.1f && mesh.Normals[i].Y > 0.99f)
            {
                topOuter = MathF.Max(topOuter, r);
                // The lip lies flat just above the ground (lava cracks of the same colour stand higher).
                if (mesh.Colors[i] == lip && MathF.Abs(p.Y - 0.04f) < 0.002f)
                {
                    lipInner = MathF.Min(lipInner, r);
                    lipOuter = MathF.Max(lipOuter, r);
                }
            }
        }

        // The drawn top ends at the floor collider's rim, and the lip runs round its outer edge.
        Assert.Equal(ground.Radius, topOuter, 2);
        Assert.Equal(ground.Radius, lipOuter, 2);
        Assert.Equal(ground.Radius - IslandModels.LipWidth, lipInner, 2);
    }

    [Theory]
    [InlineData(Key.W)]
    [InlineData(Key.S)]
    [InlineData(Key.A)]
    [InlineData(Key.D)]
    public void A_hero_running_off_the_island_drops_at_the_rim_instead_of_running_on_over_the_sky(Key key)
    {
        using var f = new GameFixture().StartBattle(1);
        f.WithoutBoss();
        f.RunUntil(6.3f);
        var hero = f.Gm.playerMovement!;
        var middle = f.Gm.island[0]!.Transform.Position;
        f.Loop.Input.SetKey(key, true);
        float? reachWhenDown = null;
        for (int i = 0; i < 60 * 10 && reachWhenDown == null; i++)
        {
            f.Frames(1);
            var p = hero.Transform.Position - middle;
            if (p.Y < -2f)
            {
                reachWhenDown = new Vector2(p.X, p.Z).Length();
            }
        }

        // A body length (2 units) below the top, the hero is at most a couple of units past the rim
        // (running on at full speed it was five, some three body lengths, out over the sky).
        Assert.NotNull(reachWhenDown);
        Assert.InRange(reachWhenDown!.Value, IslandModels.Radius, IslandModels.Radius + 2f);
    }
}
