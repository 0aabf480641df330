/*
 * Checks how transforms combine position, rotation and scale through a parent, and how they aim
 * and orbit. The expected values are simple enough to work out by hand, with +Z as forward, +X as
 * right and +Y as up.
 */
using System.Numerics;
using Engine.Core;

namespace Engine.Tests.Core;

public class TransformTests
{
    /// <summary>
    /// Float rotations leave rounding errors, so positions are compared by distance, not for
    /// equality.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tol = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    [Fact]
    public void World_and_local_values_compose_through_parents()
    {
        using var f = new LoopFixture(_ => { });
        var parent = f.Scene.CreateObject("P");
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.Rotation = MathUtil.YawDegrees(90);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = f.Scene.CreateObject("C", parent);
        // The parent's scale doubles this to (0, 0, 2), its yaw turns it to (2, 0, 0), and its
        // position adds 10, giving x = 12.
        child.Transform.LocalPosition = new Vector3(0, 0, 1);

        // +90° of yaw takes forward (+Z) to the right (+X).
        Near(new Vector3(12, 0, 0), child.Transform.Position);
        Near(Vector3.UnitX, child.Transform.Forward);

        // Setting a world position works backwards: minus the parent's position it is (0, 4, 0),
        // and halved by the scale (0, 2, 0).
        child.Transform.Position = new Vector3(10, 4, 0);
        Near(new Vector3(0, 2, 0), child.Transform.LocalPosition);

        // Detaching keeps the world position and recomputes the local one.
        child.SetParent(null);
        Near(new Vector3(10, 4, 0), child.Transform.Position);
    }

    [Fact]
    public void LookAt_points_forward_at_the_target_with_up_kept_up()
    {
        using var f = new LoopFixture(_ => { });
        var cam = f.Scene.CreateObject("Cam").Transform;
        cam.Position = new Vector3(0, 18, -18);
        cam.LookAt(Vector3.Zero);
        Near(Vector3.Normalize(new Vector3(0, -18, 18)), cam.Forward);
        Assert.True(cam.Up.Y > 0);
        Near(Vector3.UnitX, cam.Right);
    }

    [Fact]
    public void RotateAround_turns_position_and_facing()
    {
        using var f = new LoopFixture(_ => { });
        var t = f.Scene.CreateObject("T").Transform;
        t.Position = new Vector3(0, 0, -10);
        t.LookAt(Vector3.Zero);
        // The quarter turn takes -Z to -X, and the facing turns along, so it still points at the
        // pivot.
        t.RotateAround(Vector3.Zero, Vector3.UnitY, 90);
        Near(new Vector3(-10, 0, 0), t.Position);
        Near(Vector3.UnitX, t.Forward);
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(0, 90, 0)]
    [InlineData(30, 200, 0)]
    [InlineData(10, 45, 20)]
    public void Euler_angles_round_trip(float x, float y, float z)
    {
        var q = MathUtil.FromEulerDegrees(new Vector3(x, y, z));
        var back = MathUtil.FromEulerDegrees(MathUtil.ToEulerDegrees(q));
        // Rotations are compared instead of angles, as different angles can mean the same turn. A
        // quaternion and its negative are also the same rotation, hence the absolute value.
        Assert.True(MathF.Abs(Quaternion.Dot(q, back)) > 0.9999f);
    }
}
