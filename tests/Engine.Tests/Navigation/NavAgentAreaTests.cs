/*
 * Walks agents over walkable areas and checks where they may go: round obstacles, up to the rim,
 * at the ground height, and on the right area when there are several or none. A test builds a
 * NavFixture, sends an agent off with SetDestination and steps frames until HasPath turns false; a
 * RunUntil result above zero means it got there. Agents keep their radius away from edges, so
 * expected limits are shape edges moved by it: an island of 24 ends at 23 for a radius of 1 and at
 * 23.5 for 0.5.
 */
using System.Numerics;
using Engine.Core;
using Engine.Navigation;

namespace Engine.Tests.Navigation;

public sealed class NavAgentAreaTests
{
    [Fact]
    public void Goes_round_an_obstacle_disc_between_start_and_goal()
    {
        using var f = new NavFixture(NavFixture.Island(b => b.AddBlockedDisc(Vector3.Zero, 3f)));
        var agent = f.Agent(new Vector3(-10, 0, 0), speed: 5, acceleration: 20, radius: 0.5f);
        var goal = new Vector3(10, 0, 0);
        agent.SetDestination(goal);
        // A straight walk needs only its two end points, so a third corner shows that the path
        // bends round the disc.
        Assert.True(agent.Corners.Count > 2);
        Assert.False(agent.IsPathPartial);

        float closest = float.MaxValue;
        float walked = 0;
        var last = agent.Transform.Position;
        float arrived = f.RunUntil(() => !agent.HasPath, eachFrame: () =>
        {
            var p = agent.Transform.Position;
            closest = MathF.Min(closest, NavFixture.FlatLength(p));
            walked += NavFixture.Flat(p, last);
            last = p;
        });

        Assert.True(arrived > 0);
        Assert.Equal(goal, agent.Transform.Position);
        // The nearest approach is the disc's 3 plus the agent's 0.5. The upper bound of 4.5
        // catches a detour that swings out too wide.
        Assert.InRange(closest, 3.5f - 0.01f, 4.5f);

        // The shortest way hugs the grown rock: two tangents of √(10² − 3.5²) and an arc of 3.5 × 0.715 rad.
        float shortest = (2 * MathF.Sqrt(100f - 12.25f)) + (3.5f * (MathF.PI - (2 * MathF.Acos(0.35f))));
        // The shortest way is about 18.73 + 2.50 = 21.24 units. The walk may be up to 6% longer,
        // about 22.5, which leaves room for a path made of straight pieces round the arc.
        Assert.InRange(walked, shortest - 0.01f, shortest * 1.06f);
    }

    [Theory]
    [InlineData(100f, 30f)]
    [InlineData(-60f, -60f)]
    [InlineData(0f, 24.2f)]
    [InlineData(30f, 0f)]
    public void Never_leaves_a_round_island_when_sent_far_outside_and_ends_on_the_rim(float x, float z)
    {
        using var f = new NavFixture(NavFixture.Island());
        var agent = f.Agent(new Vector3(0, 0, 5), speed: 12, acceleration: 11, radius: 1f);
        // The targets lie outside the shrunk rim of 23. At 24.2 one is barely past the island's
        // own edge, while 100, 30 is far out.
        var target = new Vector3(x, 0, z);
        agent.SetDestination(target);

        // Where it aims: the rim, shrunk by its radius, straight towards the target from the centre.
        var rim = Vector3.Normalize(target) * 23f;
        // The destination is already clamped when SetDestination returns, before any frame has
        // run.
        Assert.True(NavFixture.Flat(agent.Destination, rim) < 1e-3f);

        // The farthest point is taken over every frame, so a brief overshoot while braking at the
        // rim would fail even if the agent ended in the right place.
        float farthest = 0;
        Assert.True(f.RunUntil(() => !agent.HasPath, eachFrame: () =>
            farthest = MathF.Max(farthest, NavFixture.FlatLength(agent.Transform.Position))) > 0);

        Assert.InRange(farthest, 0, 23f + 1e-3f);
        Assert.True(NavFixture.Flat(agent.Transform.Position, rim) < 0.01f);

        // Chased out there every tick, it still holds the rim.
        for (int i = 0; i < 20; i++)
        {
            // The target shifts each round and the agent gets only six frames before the next one,
            // so it is replanned again and again while at the edge.
            agent.SetDestination(target + new Vector3(i, 0, -i));
            f.Frames(6);
            Assert.InRange(NavFixture.FlatLength(agent.Transform.Position), 0, 23f + 1e-3f);
        }
    }

    [Fact]
    public void Keeps_the_object_on_the_ground_height_of_the_region_it_walks_on()
    {
        // The strip, 4 wide and 1 higher, overlaps the disc and is added after it. Between x = −2
        // and 2 the agent has to stand at 3, elsewhere at 2.
        using var f = new NavFixture(b => b
            .AddWalkableDisc(new Vector3(0, 2, 0), 24f)
            .AddWalkableBox(new Vector3(0, 3, 0), new Vector2(4, 30)));
        var agent = f.Agent(new Vector3(-10, 0, 0), speed: 4, acceleration: 40);
        agent.SetDestination(new Vector3(10, 0, 0));

        f.Frames(1);
        // The agent is created at height 0; a single frame is enough to put it on the ground.
        Assert.Equal(2f, agent.Transform.Position.Y);
        var heights = new HashSet<float>();
        Assert.True(f.RunUntil(() => !agent.HasPath, eachFrame: () => heights.Add(agent.Transform.Position.Y)) > 0);
        // Exactly two heights may occur, so the object steps from one region to the other with no
        // values in between.
        Assert.Equal(new[] { 2f, 3f }, heights.Order());
        Assert.Equal(new Vector3(10, 2, 0), agent.Transform.Position);
    }

    [Fact]
    public void Agents_walk_on_the_active_source_nearest_them_placed_with_its_object()
    {
        NavAgent? agent = null;
        var sources = new List<NavAreaSource>();
        // The callback creates the agent together with the islands, so it is handed out through
        // the captured variable.
        using var f = new NavFixture(build: s =>
        {
            for (int stage = 1; stage <= 2; stage++)
            {
                var island = s.CreateObject($"Island{stage}");
                island.Transform.Position = new Vector3((stage - 1) * 200f, 1f, 0);
                island.Transform.Rotation = MathUtil.YawDegrees(90);
                var source = island.AddComponent<NavAreaSource>();
                sources.Add(source);
                source.Shapes.AddWalkableDisc(Vector3.Zero, 24f)
                    .AddBlockedBox(new Vector3(0, 0, 10), new Vector2(20, 2)); // local: a wall across +Z
                // Only the second island, 200 units along X, stays active. The first must be
                // ignored by the area lookup.
                island.SetActive(stage == 2);
            }

            var boss = s.CreateObject("Boss");
            boss.Transform.Position = new Vector3(200, 1, 5);
            agent = boss.AddComponent<NavAgent>();
            agent.Speed = 10;
            agent.Acceleration = 20;
        });

        // Turned by 90°, the wall lies across +X of the second island: x = 210, from z = −10 to 10.
        var area = f.Nav.AreaAt(new Vector3(200, 0, 0))!;
        Assert.False(area.IsWalkable(new Vector3(210, 0, 0)));
        // Without the turn the wall would lie here, 10 units along +Z, so this point being free
        // proves that the object's rotation was applied.
        Assert.True(area.IsWalkable(new Vector3(200, 0, 10)));
        Assert.Equal(1f, area.HeightAt(new Vector3(205, 0, 0)));

        agent!.SetDestination(new Vector3(400, 0, 0));
        Assert.True(f.RunUntil(() => !agent.HasPath) > 0);
        var end = agent.Transform.Position;
        // The island's edge is at 200 + 24 = 224, less the agent's 0.5. On the way from z = 5 it
        // also has to get round an end of the wall.
        Assert.True(NavFixture.Flat(end, new Vector3(223.5f, 0, 0)) < 0.02f, $"ended at {end}");
        Assert.Equal(1f, end.Y);
        Assert.Empty(f.Loop.Log.Lines);

        // Only the arena in use was baked.
        Assert.Null(sources[0].Area);
        Assert.Same(area, sources[1].Area);
    }

    [Fact]
    public void Without_any_area_an_agent_walks_straight_and_says_so_once()
    {
        using var f = new NavFixture();
        var agent = f.Agent(new Vector3(0, 3, 0));
        agent.SetDestination(new Vector3(50, 0, 0));
        Assert.True(f.RunUntil(() => !agent.HasPath) > 0);
        // With no area there is no ground height to take, so the agent keeps its own Y of 3 and
        // the target's 0 is not used.
        Assert.Equal(new Vector3(50, 3, 0), agent.Transform.Position);
        // Many frames pass during the walk, yet the message may appear only once.
        Assert.Single(f.Loop.Log.Lines, l => l.Contains("no walkable area", StringComparison.Ordinal));
    }

    [Fact]
    public void An_area_set_directly_is_used_instead_of_the_sources_until_the_scene_is_replaced()
    {
        using var f = new NavFixture(NavFixture.Island());
        f.Nav.Area = new NavAreaBuilder().AddWalkableBox(Vector3.Zero, new Vector2(10, 10)).Build();
        var agent = f.Agent(Vector3.Zero, speed: 10, acceleration: 50);
        agent.SetDestination(new Vector3(20, 0, 0));
        Assert.True(f.RunUntil(() => !agent.HasPath) > 0);
        // The box reaches 5 units from its centre, less the radius of 0.5. The island below it
        // would have let the agent go on to 20.
        Assert.Equal(new Vector3(4.5f, 0, 0), agent.Transform.Position);

        // Loading the scene again drops the area set by hand, and the lookup falls back to the
        // island source.
        f.Loop.LoadSceneNow("Nav");
        Assert.Null(f.Nav.Area);
        Assert.NotNull(f.Nav.AreaAt(Vector3.Zero));
    }

    [Fact]
    public void A_warm_chase_of_five_agents_allocates_nothing_per_frame()
    {
        using var f = new NavFixture(NavFixture.Island(b =>
        {
            b.AddBlockedDisc(Vector3.Zero, 3f);
            for (int i = 0; i < 8; i++)
            {
                float a = i * MathF.PI / 4;
                b.AddBlockedDisc(new Vector3(MathF.Sin(a) * 20, 0, MathF.Cos(a) * 20), 1.5f);
            }
        }));
        var agents = new NavAgent[5];
        for (int i = 0; i < agents.Length; i++)
        {
            agents[i] = f.Agent(new Vector3(-12 + (i * 6), 0, -12), speed: 9, acceleration: 10, radius: 1f);
        }

        var hero = new Vector3(0, 0, 10);
        int frame = 0;
        void Chase(int frames)
        {
            for (int k = 0; k < frames; k++, frame++)
            {
                // The hero circles the rock; every agent is sent after it on its own tick.
                float a = frame * 0.005f; // 3 units a second
                hero = new Vector3(MathF.Sin(a) * 10, 0, MathF.Cos(a) * 10);
                for (int i = 0; i < agents.Length; i++)
                {
                    // The agents replan every 6, 9, 12, 15 and 18 frames. The load is uneven as a
                    // result, and all five meet on one frame every 180.
                    if (frame % (6 + (3 * i)) == 0)
                    {
                        agents[i].SetDestination(hero);
                    }
                }

                f.Loop.Step(NavFixture.Dt);
            }
        }

        // The first 600 frames let buffers grow to their working size, so the measured run shows
        // only what a steady chase allocates. The frame counter lives outside Chase, so the hero
        // carries on from where it was.
        Chase(600);
        Assert.Equal(0, Allocations.Quietest(() => Chase(600)));
        // Guards against an empty success: agents that stood still would allocate nothing either.
        Assert.Contains(agents, a => NavFixture.Flat(a.Transform.Position, hero) < 6f);
    }
}
