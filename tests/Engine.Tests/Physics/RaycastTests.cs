/*
 * Checks PhysicsWorld.Raycast and OverlapSphere against distances, points and normals worked out
 * by hand. Each test builds its own PhysicsFixture, places colliders and queries the world without
 * stepping the loop. Block supplies plain cubes for the tests about order, layers and range, while
 * Make supplies one posed collider per Shape for the tests about geometry. The expected values in
 * ShapeRays are derived from the poses in Make, so the two must change together.
 */
using System.Numerics;
using Engine.Core;
using Engine.Physics;

namespace Engine.Tests.Physics;

public sealed class RaycastTests
{
    /// <summary>
    /// Adds a cube without a body, centered on position; with the default size its near face lies
    /// 0.5 in front of the center.
    /// </summary>
    private static SceneObject Block(PhysicsFixture f, string name, Vector3 position, float size = 1)
    {
        var o = f.Scene.CreateObject(name);
        o.Transform.Position = position;
        o.AddComponent<BoxCollider>().Size = new Vector3(size);
        return o;
    }

    /// <summary>
    /// The direction has length 3 on purpose: the distance must come back in world units, 5 - 0.5 =
    /// 4.5, and not as 1.5 multiples of the direction. The normal points back towards the ray's
    /// origin.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_nearest_of_two_colliders_in_line_is_hit_whatever_their_order(bool farFirst)
    {
        using var f = new PhysicsFixture();
        if (farFirst)
        {
            Block(f, "Far", new Vector3(0, 0, 10));
            Block(f, "Near", new Vector3(0, 0, 5));
        }
        else
        {
            Block(f, "Near", new Vector3(0, 0, 5));
            Block(f, "Far", new Vector3(0, 0, 10));
        }

        Assert.True(f.World.Raycast(Vector3.Zero, new Vector3(0, 0, 3), 100, out var hit));
        Assert.Equal("Near", hit.SceneObject.Name);
        Assert.Equal(4.5f, hit.Distance, 4);
        Assert.Equal(new Vector3(0, 0, 4.5f), hit.Point);
        Assert.Equal(-Vector3.UnitZ, hit.Normal);
    }

    [Fact]
    public void A_blocker_between_a_boss_and_the_hero_stops_the_detection_ray()
    {
        using var f = new PhysicsFixture();
        var hero = f.Scene.CreateObject("Hero");
        hero.Transform.Position = new Vector3(0, 1, 8);
        // The collider sits on a child while the body sits on the hero, so the tag check below
        // proves that a hit names the collider's own object and not the body's.
        var rayCollider = f.Scene.CreateObject("RayCollider", hero);
        rayCollider.Tag = "PlayerRayCollider";
        rayCollider.AddComponent<CapsuleCollider>();
        hero.AddComponent<PhysicsBody>();

        var boss = f.Scene.CreateObject("Boss");
        boss.Transform.Position = new Vector3(0, 1, 0);
        boss.AddComponent<CapsuleCollider>().Radius = 1;
        // The eye is at the center of the boss's own capsule, so the ray has to leave that
        // collider without reporting it.
        var eye = boss.Transform.Position;

        Assert.True(f.World.Raycast(eye, Vector3.UnitZ, 12, out var hit));
        Assert.True(hit.SceneObject.CompareTag("PlayerRayCollider"));
        // The hero's center is 8 away and its capsule has a radius of 0.5, which leaves 7.5; a
        // range of 4 therefore falls short.
        Assert.Equal(7.5f, hit.Distance, 3);

        // Out of range: no hit at all.
        Assert.False(f.World.Raycast(eye, Vector3.UnitZ, 4, out _));

        Block(f, "Rock", new Vector3(0, 1, 4));
        // Rock is created after rays have already been cast and no step runs in between, so the
        // world is synced by hand before the next ray.
        f.World.SyncTransforms();
        Assert.True(f.World.Raycast(eye, Vector3.UnitZ, 12, out hit));
        Assert.Equal("Rock", hit.SceneObject.Name);
    }

    /// <summary>
    /// Four cubes stand in line along +Z, each behind the one before, so the name returned shows
    /// exactly which of them the ray was told to skip.
    /// </summary>
    [Fact]
    public void Layer_masks_trigger_volumes_and_the_ignore_layer_decide_what_a_ray_sees()
    {
        using var f = new PhysicsFixture();
        var volume = Block(f, "Volume", new Vector3(0, 0, 2));
        volume.GetComponent<BoxCollider>()!.IsTrigger = true;
        var ignored = Block(f, "Ignored", new Vector3(0, 0, 4));
        ignored.Layer = PhysicsWorld.IgnoreRaycastLayer;
        var shield = Block(f, "Shield", new Vector3(0, 0, 6));
        shield.Layer = 8;
        Block(f, "Target", new Vector3(0, 0, 8));

        // Returns the name of the first object hit, or "none"; trigger volumes are left out unless
        // asked for.
        string First(int mask, bool triggers = false) =>
            f.World.Raycast(Vector3.Zero, Vector3.UnitZ, 50, mask, out var hit, triggers) ? hit.SceneObject.Name : "none";

        // The ray passes Volume because it is a trigger and Ignored because of its layer, and
        // stops at Shield.
        Assert.Equal("Shield", First(PhysicsWorld.DefaultRaycastLayers));
        // Clearing bit 8 takes Shield's layer out of the mask, so the ray goes on to Target.
        Assert.Equal("Target", First(PhysicsWorld.DefaultRaycastLayers & ~(1 << 8)));
        // With all layers on, the ignore layer counts too, but Volume is still passed because
        // triggers are a separate switch.
        Assert.Equal("Ignored", First(PhysicsWorld.AllLayers));
        Assert.Equal("Volume", First(PhysicsWorld.AllLayers, triggers: true));
        Assert.Equal("none", First(1 << 20));
    }

    /// <summary>
    /// Public because it is a parameter of public test methods, which an internal type could not
    /// be.
    /// </summary>
    public enum Shape
    {
        Sphere,
        Box,
        Capsule,
        Cylinder,
    }

    private static SceneObject Make(PhysicsFixture f, Shape shape)
    {
        var o = f.Scene.CreateObject(shape.ToString());
        switch (shape)
        {
            case Shape.Sphere:
                // Radius 1 scaled by 2 at (0, 0, 5).
                o.Transform.Position = new Vector3(0, 0, 5);
                // The scale is uneven so that the test fixes which axis counts: the largest one
                // gives radius 2, even for rays along the unscaled Y and Z.
                o.Transform.LocalScale = new Vector3(2, 1, 1);
                o.AddComponent<SphereCollider>().Radius = 1;
                break;
            case Shape.Box:
                // A unit box turned 45° about Y at (0, 0, 5).
                o.Transform.Position = new Vector3(0, 0, 5);
                o.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4);
                o.AddComponent<BoxCollider>();
                break;
            case Shape.Capsule:
                // Radius 0.5, 2 long, lying along X at (0, 0, 5).
                o.Transform.Position = new Vector3(0, 0, 5);
                // A quarter turn about Z lays the capsule's upright axis along X, putting its tips
                // at x = -1 and x = 1.
                o.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
                o.AddComponent<CapsuleCollider>();
                break;
            default:
                // A unit cylinder scaled (10, 0.2, 10) at the origin: radius 5, 0.2 thick.
                o.Transform.LocalScale = new Vector3(10, 0.2f, 10);
                o.AddComponent<CylinderCollider>();
                break;
        }

        return o;
    }

    public static TheoryData<Shape, Vector3, Vector3, float, Vector3> ShapeRays()
    {
        // Sine and cosine of 45°, used for the turned box. Its nearest edge is 0.5 / s, about
        // 0.707, in front of the center; at x = 0.2 the slanted face lies 0.2 further back, giving
        // a distance of about 4.493.
        var s = MathF.Sqrt(0.5f);
        // The second capsule ray passes 0.2 beside the axis, so it meets the surface at height
        // sqrt(0.25 - 0.04), about 0.458, and the normal is that offset divided by the radius: 0.2
        // / 0.5 = 0.4 along Z. The flat cylinder has its top at y = 0.1, hence 5 - 0.1 = 4.9 from
        // above, while the ray at y = 0.05 still meets its side.
        return new TheoryData<Shape, Vector3, Vector3, float, Vector3>
        {
            // shape, origin, direction, distance, normal
            { Shape.Sphere, Vector3.Zero, Vector3.UnitZ, 3, -Vector3.UnitZ },
            { Shape.Sphere, new Vector3(0, 10, 5), -Vector3.UnitY, 8, Vector3.UnitY },
            { Shape.Box, new Vector3(0.2f, 0, 0), Vector3.UnitZ, 5 - (0.5f / s) + 0.2f, new Vector3(s, 0, -s) },
            { Shape.Box, new Vector3(0, 3, 5), -Vector3.UnitY, 2.5f, Vector3.UnitY },
            { Shape.Capsule, Vector3.Zero, Vector3.UnitZ, 4.5f, -Vector3.UnitZ },
            { Shape.Capsule, new Vector3(0, 5, 5.2f), -Vector3.UnitY, 5 - MathF.Sqrt(0.25f - 0.04f), new Vector3(0, MathF.Sqrt(0.21f) / 0.5f, 0.4f) },
            { Shape.Capsule, new Vector3(5, 0, 5), -Vector3.UnitX, 4, Vector3.UnitX },
            { Shape.Cylinder, new Vector3(3, 5, 0), -Vector3.UnitY, 4.9f, Vector3.UnitY },
            { Shape.Cylinder, new Vector3(10, 0, 0), -Vector3.UnitX, 5, Vector3.UnitX },
            { Shape.Cylinder, new Vector3(0, 0.05f, 10), -Vector3.UnitZ, 5, Vector3.UnitZ },
        };
    }

    [Theory]
    [MemberData(nameof(ShapeRays))]
    public void Rays_meet_turned_and_scaled_shapes_at_the_right_distance_and_normal(Shape shape, Vector3 origin, Vector3 direction, float distance, Vector3 normal)
    {
        using var f = new PhysicsFixture();
        Make(f, shape);
        Assert.True(f.World.Raycast(origin, direction, 100, out var hit));
        Assert.Equal(distance, hit.Distance, 3);
        Assert.Equal(normal.X, hit.Normal.X, 3);
        Assert.Equal(normal.Y, hit.Normal.Y, 3);
        Assert.Equal(normal.Z, hit.Normal.Z, 3);
        // Ties the point to the distance: it must lie that far along the normalized ray, to within
        // 0.001.
        Assert.True(Vector3.Distance(origin + (Vector3.Normalize(direction) * distance), hit.Point) < 1e-3f);
    }

    /// <summary>
    /// Starting at the center of a shape must not give a hit at distance zero or on the far wall;
    /// the cube 20 further on has to be the answer.
    /// </summary>
    [Theory]
    [InlineData(Shape.Sphere)]
    [InlineData(Shape.Box)]
    [InlineData(Shape.Capsule)]
    [InlineData(Shape.Cylinder)]
    public void A_ray_that_starts_inside_a_collider_passes_it_and_finds_the_next(Shape shape)
    {
        using var f = new PhysicsFixture();
        var inside = Make(f, shape);
        Block(f, "Beyond", inside.Transform.Position + new Vector3(0, 0, 20));
        Assert.True(f.World.Raycast(inside.Transform.Position, Vector3.UnitZ, 100, out var hit));
        Assert.Equal("Beyond", hit.SceneObject.Name);
    }

    [Fact]
    public void Bad_rays_report_no_hit()
    {
        using var f = new PhysicsFixture();
        // A proper ray along +Z would hit this cube, so the failures below come from the zero
        // direction, the NaN values and the negative range, and not from an empty world.
        Block(f, "Block", new Vector3(0, 0, 5));
        Assert.False(f.World.Raycast(Vector3.Zero, Vector3.Zero, 100, out _));
        Assert.False(f.World.Raycast(Vector3.Zero, new Vector3(float.NaN, 0, 1), 100, out _));
        Assert.False(f.World.Raycast(new Vector3(float.NaN), Vector3.UnitZ, 100, out _));
        Assert.False(f.World.Raycast(Vector3.Zero, Vector3.UnitZ, -1, out _));
    }

    /// <summary>
    /// Reach is measured to the surface and not to the center: Near starts at 1.9 - 0.5 = 1.4,
    /// inside the radius of 1.5, while Far starts at 2.5. Volume starts at 1.0 but counts only when
    /// triggers are asked for.
    /// </summary>
    [Fact]
    public void Overlap_sphere_lists_the_colliders_within_reach()
    {
        using var f = new PhysicsFixture();
        Block(f, "Near", new Vector3(1.9f, 0, 0));
        Block(f, "Far", new Vector3(3, 0, 0));
        var volume = Block(f, "Volume", new Vector3(0, 1.5f, 0));
        volume.GetComponent<BoxCollider>()!.IsTrigger = true;
        var found = new List<Collider>();

        Assert.Equal(1, f.World.OverlapSphere(Vector3.Zero, 1.5f, found));
        Assert.Equal("Near", found[0].SceneObject.Name);
        // The same list is passed again, yet the result counts this query's two colliders and does
        // not add to the earlier one.
        Assert.Equal(2, f.World.OverlapSphere(Vector3.Zero, 1.5f, found, hitTriggers: true));
        Assert.Equal(0, f.World.OverlapSphere(Vector3.Zero, 1.5f, found, layerMask: 1 << 3));
    }

    [Fact]
    public void A_component_reaches_the_world_of_its_loop()
    {
        using var f = new PhysicsFixture();
        var c = f.Scene.CreateObject("Probe").AddComponent<SphereCollider>();
        Assert.Same(f.World, PhysicsWorld.Of(c));
    }
}
