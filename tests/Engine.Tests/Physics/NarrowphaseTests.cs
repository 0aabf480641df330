/*
 * Checks Narrowphase.Overlap and Narrowphase.Penetration in two ways: against Gjk.Intersect on
 * seeded random pairs, and against upright placements whose answer can be worked out by hand.
 * Random pairs travel as Placement recipes instead of finished shapes, so a test can rebuild the
 * same pair slightly smaller or larger through Make. The random tests gather their mismatches in a
 * list and also demand a minimum number of useful pairs, so they cannot pass by skipping nearly
 * everything.
 */
using System.Numerics;
using Engine.Physics;

namespace Engine.Tests.Physics;

public sealed class NarrowphaseTests
{
    /// <summary>
    /// The meaning of size depends on the kind: a box takes full edge lengths and halves them,
    /// while round kinds take X as the radius and Y as the half height, with Z ignored. Size (1, 2,
    /// 1) is thus a box 1 wide, but a cylinder 2 wide.
    /// </summary>
    private static WorldShape Make(ShapeKind kind, Vector3 center, Quaternion rotation, Vector3 size, float grow = 1)
    {
        var s = new WorldShape();
        switch (kind)
        {
            case ShapeKind.Box:
                s.HalfExtents = size * 0.5f * grow;
                break;
            case ShapeKind.Sphere:
                s.Radius = size.X * grow;
                break;
            default:
                s.Radius = size.X * grow;
                s.HalfHeight = size.Y * grow;
                break;
        }

        s.Place(kind, center, rotation);
        return s;
    }

    private readonly record struct Placement(ShapeKind Kind, Vector3 Center, Quaternion Rotation, Vector3 Size)
    {
        /// <summary>
        /// Builds a new shape on each call; grow scales the dimensions and leaves the center where
        /// it is.
        /// </summary>
        public WorldShape Shape(float grow = 1) => Make(Kind, Center, Rotation, Size, grow);
    }

    /// <summary>
    /// The fixed seed makes a failing pair come back on the next run. Adding, removing or
    /// reordering a draw changes the pairs that follow it.
    /// </summary>
    private static IEnumerable<(Placement A, Placement B)> RandomPairs(int count, int seed)
    {
        var random = new Random(seed);
        float R(float lo, float hi) => lo + ((float)random.NextDouble() * (hi - lo));
        Placement One()
        {
            var kind = (ShapeKind)random.Next(4);
            // An all-zero draw has no direction and would normalize to NaN; the small offset gives
            // it one.
            var axis = Vector3.Normalize(new Vector3(R(-1, 1), R(-1, 1), R(-1, 1)) + new Vector3(1e-3f));
            return new Placement(
                kind,
                new Vector3(R(-1.5f, 1.5f), R(-1.5f, 1.5f), R(-1.5f, 1.5f)),
                Quaternion.CreateFromAxisAngle(axis, R(0, MathF.PI)),
                new Vector3(R(0.2f, 1.2f), R(0.1f, 1.2f), R(0.2f, 1.2f)));
        }

        for (int i = 0; i < count; i++)
        {
            yield return (One(), One());
        }
    }

    [Fact]
    public void Overlap_agrees_with_the_simplex_search_on_random_placements()
    {
        int checkedPairs = 0;
        var disagreements = new List<string>();
        foreach (var (a, b) in RandomPairs(6000, 11))
        {
            // Too close to touching to tell: growing or shrinking by 1% changes the answer.
            if (Gjk.Intersect(a.Shape(0.99f), b.Shape(0.99f)) != Gjk.Intersect(a.Shape(1.01f), b.Shape(1.01f)))
            {
                continue;
            }

            checkedPairs++;
            var expected = Gjk.Intersect(a.Shape(), b.Shape());
            // Both argument orders are asked, so an answer that depends on which shape comes first
            // counts as a disagreement.
            if (Narrowphase.Overlap(a.Shape(), b.Shape()) != expected || Narrowphase.Overlap(b.Shape(), a.Shape()) != expected)
            {
                disagreements.Add($"{a.Kind} vs {b.Kind}: expected {expected}");
            }
        }

        // Fewer than 1000 of the 6000 pairs may be dropped as too close to call.
        Assert.True(checkedPairs > 5000);
        Assert.Empty(disagreements);
    }

    /// <summary>
    /// The normal is the direction in which the first shape must move to leave the second, so the
    /// test moves a and keeps b still.
    /// </summary>
    [Fact]
    public void Pushing_along_the_reported_normal_by_the_depth_separates_the_shapes()
    {
        var failures = new List<string>();
        int overlapping = 0;
        foreach (var (a, b) in RandomPairs(6000, 12))
        {
            var sa = a.Shape();
            var sb = b.Shape();
            if (!Narrowphase.Penetration(sa, sb, out var normal, out var depth))
            {
                continue;
            }

            overlapping++;
            Assert.Equal(1f, normal.Length(), 3);
            // The push goes slightly past the depth to absorb rounding: a depth of 0.5 moves the
            // shape by 0.512.
            sa.Translate(normal * ((depth * 1.02f) + 2e-3f));
            if (Gjk.Intersect(sa, sb))
            {
                failures.Add($"{a.Kind} vs {b.Kind}: depth {depth}");
            }
        }

        Assert.True(overlapping > 1000);
        Assert.Empty(failures);
    }

    // Shape kinds by number (the kinds are internal): 0 sphere, 1 box, 2 capsule, 3 cylinder.
    [Theory]
    [InlineData(0, 0, 0.99f, true)]
    [InlineData(0, 0, 1.01f, false)]
    [InlineData(1, 1, 0.99f, true)]
    [InlineData(1, 1, 1.01f, false)]
    [InlineData(3, 3, 0.99f, true)]
    [InlineData(3, 3, 1.01f, false)]
    [InlineData(3, 1, 0.99f, true)]
    [InlineData(3, 1, 1.01f, false)]
    [InlineData(2, 3, 0.99f, true)]
    [InlineData(2, 3, 1.01f, false)]
    [InlineData(2, 1, 0.99f, true)]
    [InlineData(2, 1, 1.01f, false)]
    public void Side_by_side_shapes_overlap_only_when_closer_than_their_widths(int kindA, int kindB, float x, bool overlaps)
    {
        // Every shape is 1 wide and upright; b sits at (x, 0, 0), a at the origin.
        static Vector3 SizeOf(ShapeKind k) => k == ShapeKind.Box ? new Vector3(1, 2, 1) : new Vector3(0.5f, 1, 0.5f);
        var a = Make((ShapeKind)kindA, Vector3.Zero, Quaternion.Identity, SizeOf((ShapeKind)kindA));
        var b = Make((ShapeKind)kindB, new Vector3(x, 0, 0), Quaternion.Identity, SizeOf((ShapeKind)kindB));
        Assert.Equal(overlaps, Narrowphase.Overlap(a, b));
        if (overlaps)
        {
            Assert.True(Narrowphase.Penetration(a, b, out var normal, out var depth));
            // At x = 0.99 the widths overlap by 0.01 along X, far less than the overlap in height,
            // so X is the shortest way out. The normal points to -X because a lies on that side of
            // b.
            Assert.Equal(1 - x, depth, 3);
            Assert.Equal(-1f, normal.X, 3);
        }
    }

    [Fact]
    public void A_box_corner_just_outside_a_cylinder_rim_does_not_overlap()
    {
        // The box's corner points at the rim diagonally: every face and axis test overlaps, yet the shapes are apart.
        var cylinder = Make(ShapeKind.Cylinder, Vector3.Zero, Quaternion.Identity, new Vector3(1, 0.5f, 1));
        // The nearest box edge is 1.03 from the cylinder's axis, 0.03 beyond its radius of 1, yet
        // its X and Z are each about 0.728 and so within the radius.
        var corner = 1.03f / MathF.Sqrt(2);
        var box = Make(ShapeKind.Box, new Vector3(corner + 0.25f, 0, corner + 0.25f), Quaternion.Identity, new Vector3(0.5f, 0.5f, 0.5f));
        Assert.False(Narrowphase.Overlap(cylinder, box));
        Assert.False(Narrowphase.Overlap(box, cylinder));
    }
}
