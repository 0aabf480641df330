/*
 * Checks how a NavArea, built from walkable and blocked shapes, answers questions about standing,
 * nearest ground, rays and paths. Three tests share the layout from Arena, which builds a fresh
 * area on each call; the others build their own small layouts, chosen so that the expected numbers
 * follow from plain geometry. A radius passed to a query acts as clearance: obstacles grow by it
 * and the rim shrinks by it. Distances between points are compared in the X/Z plane through
 * NavFixture.Flat, so height plays no part in them.
 */
using System.Numerics;
using Engine.Navigation;

namespace Engine.Tests.Navigation;

public sealed class NavAreaTests
{
    /// <summary>An island of radius 24 with a rock at +X, a turned crate at −X and a crystal sitting on the rim at +Z.</summary>
    private static NavArea Arena() => new NavAreaBuilder()
        .AddWalkableDisc(Vector3.Zero, 24f)
        .AddBlockedDisc(new Vector3(8, 0, 0), 2f)
        .AddBlockedBox(new Vector3(-8, 0, 0), new Vector2(4, 2), 45f)
        .AddBlockedDisc(new Vector3(0, 0, 23), 2.5f)
        .Build();

    /// <summary>
    /// The crate's own X axis after its 45° turn. The crate reaches 2 along this axis and 1 along
    /// CrateForward, so 1.5 along it is inside while 1.2 along the other is 0.2 outside.
    /// </summary>
    private static readonly Vector3 CrateRight = new(MathF.Cos(MathF.PI / 4), 0, -MathF.Sin(MathF.PI / 4));
    private static readonly Vector3 CrateForward = new(MathF.Sin(MathF.PI / 4), 0, MathF.Cos(MathF.PI / 4));

    /// <summary>
    /// Pairs sit 0.1 either side of a limit. The rock's edge is at 8 + 2 = 10, so a clearance of
    /// 0.5 moves the limit to 10.5, between 10.4 and 10.6; the rim's limit is 24 − 0.5 = 23.5. The
    /// first point is 5 units up and still walkable, because height is ignored.
    /// </summary>
    public static TheoryData<string, Vector3, float, bool> WalkableCases() => new()
    {
        { "open ground", new Vector3(0, 5, 0), 0f, true },
        { "in the rock", new Vector3(8, 0, 0), 0f, false },
        { "too close to the rock", new Vector3(10.4f, 0, 0), 0.5f, false },
        { "clear of the rock", new Vector3(10.6f, 0, 0), 0.5f, true },
        { "too close to the rim", new Vector3(-23.6f, 0, 0), 0.5f, false },
        { "clear of the rim", new Vector3(-23.4f, 0, 0), 0.5f, true },
        { "off the island", new Vector3(30, 0, 0), 0f, false },
        { "in the crate along its long side", new Vector3(-8, 0, 0) + (CrateRight * 1.5f), 0f, false },
        { "just past the crate's short side", new Vector3(-8, 0, 0) + (CrateForward * 1.2f), 0f, true },
        { "too close to the crate's short side", new Vector3(-8, 0, 0) + (CrateForward * 1.2f), 0.5f, false },
        { "not a point", new Vector3(float.NaN, 0, 0), 0f, false },
    };

    [Theory]
    [MemberData(nameof(WalkableCases))]
    public void Tells_walkable_ground_from_obstacles_and_the_rim_for_a_clearance(string where, Vector3 point, float radius, bool expected)
    {
        // Compared inside Assert.True so that the case's name can be given as the failure message.
        Assert.True(expected == Arena().IsWalkable(point, radius), where);
    }

    /// <summary>
    /// Compares the answer with a brute-force search: for each start point, a fine grid around it
    /// must hold no walkable point clearly nearer than the one returned.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(0.5f)]
    [InlineData(1.5f)]
    public void The_closest_walkable_point_has_no_walkable_point_nearer_than_it(float radius)
    {
        var area = Arena();
        // The fixed seed repeats the same points on each run, so a failure can be reproduced.
        var rng = new Random(7);
        var points = new List<Vector3>
        {
            new(8, 0, 0.3f),                  // inside the rock
            new(-8, 0, 0.2f),                 // inside the crate
            new(28, 0, 5),                    // off the island
            new(1.5f, 0, 23.5f),              // where the crystal meets the rim
            new(0, 0, 24.5f),                 // beyond the crystal
        };
        for (int i = 0; i < 25; i++)
        {
            // Anywhere on the island or just off it.
            double a = rng.NextDouble() * Math.PI * 2;
            // The square root spreads the points evenly over the disc instead of crowding them at
            // the centre. The disc reaches 26.5, so some points fall up to 2.5 beyond the rim.
            double d = Math.Sqrt(rng.NextDouble()) * 26.5;
            points.Add(new Vector3((float)(Math.Sin(a) * d), 0, (float)(Math.Cos(a) * d)));
        }

        foreach (var p in points)
        {
            Assert.True(area.TryClosestWalkablePoint(p, radius, out var q), $"{p}");
            Assert.True(area.IsWalkable(q, radius), $"{p} → {q}");
            float d = NavFixture.Flat(p, q);
            if (area.IsWalkable(p, radius))
            {
                // A point that is already walkable must come back as its own answer, and needs no
                // search.
                Assert.Equal(0, d, 5);
                continue;
            }

            // Look for any walkable point clearly nearer than the answer.
            const float Step = 0.04f;
            // The 0.03 margin keeps rounding at the boundary from failing the search. From (8, 0,
            // 0.3) with radius 0 the rock's edge is 1.7 away, so the grid covers 1.67. When d is
            // below 0.03 the reach is negative and the loops do not run.
            float reach = d - 0.03f;
            for (float x = -reach; x <= reach; x += Step)
            {
                for (float z = -reach; z <= reach; z += Step)
                {
                    // Skips the corners of the square grid, which lie farther away than the reach.
                    if ((x * x) + (z * z) <= reach * reach)
                    {
                        Assert.False(area.IsWalkable(p + new Vector3(x, 0, z), radius), $"{p}: {q} at {d}, but {p + new Vector3(x, 0, z)} is nearer");
                    }
                }
            }
        }
    }

    [Fact]
    public void Raycast_reports_where_the_ground_ends_or_an_obstacle_begins()
    {
        var area = Arena();

        // The rock's near edge is at 8 − 2 = 6; the clearance of 0.5 stops the ray at 5.5, with
        // the normal pointing back at the start.
        Assert.True(area.Raycast(Vector3.Zero, new Vector3(20, 0, 0), out var rock, 0.5f));
        Assert.Equal(5.5f, rock.Position.X, 2);
        Assert.Equal(5.5f, rock.Distance, 2);
        Assert.True(Vector3.Distance(rock.Normal, -Vector3.UnitX) < 1e-3f);

        // No obstacle lies this way, so the ray ends at the rim less its clearance: 24 − 1 = 23.
        Assert.True(area.Raycast(Vector3.Zero, new Vector3(0, 0, -30), out var rim, 1f));
        Assert.Equal(-23f, rim.Position.Z, 2);

        // An unblocked ray returns false but still fills in the hit, whose position is the ray's
        // end.
        Assert.False(area.Raycast(Vector3.Zero, new Vector3(0, 0, -10), out var clear, 1f));
        Assert.Equal(new Vector3(0, 0, -10), clear.Position);

        // This ray starts at the rock's centre, so it counts as blocked at once, at distance 0.
        Assert.True(area.Raycast(new Vector3(8, 0, 0), new Vector3(0, 0, 0), out var inside));
        Assert.Equal(0, inside.Distance);

        // A ray that grazes past the rock's grown edge is not stopped by it.
        Assert.False(area.Raycast(new Vector3(0, 0, 2.51f), new Vector3(16, 0, 2.51f), out _, 0.5f));
    }

    [Fact]
    public void A_path_round_a_long_wall_is_a_few_clear_corners_close_to_the_shortest_way()
    {
        // The ground spans −20 to 20 on both axes. The wall covers z from −15 to 20 and so touches
        // the far edge, which leaves the gap below z = −15 as the one way across.
        var area = new NavAreaBuilder()
            .AddWalkableBox(Vector3.Zero, new Vector2(40, 40))
            .AddBlockedBox(new Vector3(0, 0, 2.5f), new Vector2(1, 35))
            .Build();
        var corners = new List<Vector3>();
        const float R = 0.5f;

        Assert.True(area.FindPath(new Vector3(-10, 0, 10), new Vector3(10, 0, 10), corners, R));

        // Both ends count as corners, so a bent path has at least 3.
        Assert.InRange(corners.Count, 3, 6);
        Assert.Equal(new Vector3(-10, 0, 10), corners[0]);
        Assert.Equal(new Vector3(10, 0, 10), corners[^1]);
        float length = 0;
        for (int i = 1; i < corners.Count; i++)
        {
            length += NavFixture.Flat(corners[i - 1], corners[i]);
            for (float t = 0; t <= 1; t += 0.02f)
            {
                // Walks each leg in steps of 2% to prove that the straight lines between corners
                // are clear too. The 0.05 taken off the radius allows for small errors at the
                // grown edges.
                var p = Vector3.Lerp(corners[i - 1], corners[i], t);
                Assert.True(area.IsWalkable(p, R - 0.05f), $"leg {i} at {p}");
            }
        }

        // Round the wall's end (corners at z = −15): no shorter than through the corners themselves,
        // and close to the way through the points half a unit below them.
        float throughCorners = (2 * MathF.Sqrt((9.5f * 9.5f) + (25f * 25f))) + 1f;
        // The bounds come to about 54.49 through the corners and 55.42 half a unit below them; the
        // 4% allowance raises the upper limit to about 57.64.
        float belowCorners = (2 * MathF.Sqrt((9.5f * 9.5f) + (25.5f * 25.5f))) + 1f;
        Assert.InRange(length, throughCorners, belowCorners * 1.04f);
    }

    // The nearest reachable places: the yard's shrunk corner (6.5, 5.5) for the other island, and a gap
    // of the fence (posts 0.8 thick, 4 from the middle, plus the clearance) for the fenced middle.
    [Theory]
    [InlineData("the other island", 10f, 0f, 6.52f)]
    [InlineData("inside a fence", 0f, 12f, 5.16f)]
    public void A_goal_that_cannot_be_reached_gives_a_partial_path_to_the_nearest_reachable_place(string why, float gx, float gz, float expectedGap)
    {
        // The yard spans x −7 to 7 and z 5 to 19, and a strip joins it to the left island. The
        // right island touches neither: the yard's corner (7, 5) is 5.83 from its centre, beyond
        // its radius of 5.
        var b = new NavAreaBuilder()
            .AddWalkableDisc(new Vector3(-10, 0, 0), 5f)
            .AddWalkableDisc(new Vector3(10, 0, 0), 5f)
            .AddWalkableBox(new Vector3(0, 0, 12), new Vector2(14, 14), 0)
            .AddWalkableBox(new Vector3(-6, 0, 4), new Vector2(3, 10)); // from the left island to the yard
        for (int i = 0; i < 24; i++)
        {
            // A closed ring of posts round the yard's middle.
            float a = i * MathF.PI / 12;
            // Neighbouring posts stand 15° apart, about 1.04 between centres, which is less than
            // their 1.6 diameter, so the ring has no opening. With clearance each post grows to
            // 1.3, and two grown posts meet 3.97 + 1.19 = 5.16 from the middle.
            b.AddBlockedDisc(new Vector3(MathF.Sin(a) * 4, 0, 12 + (MathF.Cos(a) * 4)), 0.8f);
        }

        var area = b.Build();
        var corners = new List<Vector3>();
        var goal = new Vector3(gx, 0, gz);

        // False means the goal was not reached, yet the list still holds a usable route.
        Assert.False(area.FindPath(new Vector3(-10, 0, 0), goal, corners, 0.5f), why);
        Assert.True(corners.Count >= 2);
        foreach (var c in corners)
        {
            Assert.True(area.IsWalkable(c, 0.5f), $"{why}: {c}");
        }

        // For the other island the gap is √(3.5² + 5.5²) = 6.52. Little may be missing from it,
        // since that would mean standing on forbidden ground, but the end may lie up to 0.3
        // farther out.
        Assert.InRange(NavFixture.Flat(corners[^1], goal), expectedGap - 0.05f, expectedGap + 0.3f);
    }

    [Fact]
    public void Bad_shapes_are_left_out_with_a_line_each_and_the_rest_still_works()
    {
        var b = new NavAreaBuilder()
            .AddWalkableDisc(Vector3.Zero, 10)
            .AddWalkableDisc(new Vector3(50, 0, 0), -1)
            .AddBlockedDisc(new Vector3(float.NaN, 0, 0), 1)
            .AddBlockedBox(new Vector3(3, 0, 0), new Vector2(0, 2))
            .AddWalkablePolygon(new[] { Vector3.Zero, Vector3.UnitX })
            .AddBlockedPolygon(new[] { new Vector3(-4, 0, -1), new Vector3(-2, 0, -1), new Vector3(-3, 0, -0.5f), new Vector3(-2, 0, 1), new Vector3(-4, 0, 1) });
        var area = b.Build(cellSize: -3);

        // Four shapes are dropped (negative radius, NaN centre, zero width, two-point polygon),
        // the dented polygon is replaced by its hull, and the negative cell size falls back to the
        // default: six lines.
        Assert.Equal(6, area.Problems.Count);
        Assert.Contains(area.Problems, p => p.Contains("convex hull", StringComparison.Ordinal));
        Assert.Equal(NavArea.DefaultCellSize, area.CellSize);
        Assert.Equal(1, area.WalkableRegionCount);
        Assert.Equal(1, area.BlockedRegionCount);
        // At z = 0 the dented outline ends at x ≈ −2.67, but the hull reaches −2, so −2.2 is
        // blocked by the hull.
        Assert.False(area.IsWalkable(new Vector3(-2.2f, 0, 0))); // in the notch: inside the hull only
        // This is the centre of the rejected box, which must leave no obstacle behind.
        Assert.True(area.IsWalkable(new Vector3(3, 0, 0)));
    }

    [Fact]
    public void An_empty_area_answers_every_query_without_throwing()
    {
        var area = new NavAreaBuilder().Build();
        // Starts with an entry in it to show that a failed search empties the list.
        var corners = new List<Vector3> { Vector3.One };

        Assert.True(area.IsEmpty);
        Assert.Single(area.Problems);
        Assert.False(area.IsWalkable(Vector3.Zero));
        Assert.False(area.TryClosestWalkablePoint(new Vector3(1, 2, 3), 0, out var q));
        // With no ground to offer, the query hands back the point it was given, height included.
        Assert.Equal(new Vector3(1, 2, 3), q);
        Assert.True(area.Raycast(Vector3.Zero, Vector3.UnitX, out _));
        Assert.False(area.FindPath(Vector3.Zero, Vector3.UnitX, corners));
        Assert.Empty(corners);
    }

    [Fact]
    public void A_polygon_region_and_a_wider_radius_shrink_the_ground_as_expected()
    {
        // A triangle with corners given clockwise; the path finder works on its shrunk inside.
        var area = new NavAreaBuilder()
            .AddWalkablePolygon(new[] { new Vector3(0, 1, 0), new Vector3(0, 1, 20), new Vector3(20, 1, 0) })
            .Build();

        // The point is exactly 1 from both straight sides; a distance equal to the radius still
        // counts as walkable.
        Assert.True(area.IsWalkable(new Vector3(1, 0, 1), 1f));
        Assert.False(area.IsWalkable(new Vector3(1, 0, 1), 1.1f));
        var q = area.ClosestWalkablePoint(new Vector3(20, 0, 20), 1f);
        // The height comes from the polygon, at y = 1, not from the query point at y = 0.
        Assert.Equal(1f, q.Y);
        Assert.Equal(1f, area.Clearance(q), 3);
        // The slanted side is x + z = 20 with its middle at (10, 10). Moving 1 unit inward takes
        // 1/√2 off each axis, giving about 9.29.
        Assert.True(Vector3.Distance(q, new Vector3(10 - (1 / MathF.Sqrt(2)), 1, 10 - (1 / MathF.Sqrt(2)))) < 1e-3f, $"{q}");
    }
}
