/*
 * Checks when bosses and scenery are drawn solid, see-through or not at all. The boss tests follow
 * one body through its dissolve on arrival, the see-through look while it stands between camera
 * and hero, and the fade after death. The static flag transparentActivation links the two halves:
 * the camera ray sets or clears it, and EnemyTransparentManager follows it with a short delay.
 * Tests that depend on the ray therefore freeze the boss and the camera, place everything by hand
 * and sync the physics world before running frames. The last two tests do the same for props that
 * hide the hero.
 */
using System.Numerics;
using BossIsland.Battle;
using BossIsland.Bosses;
using BossIsland.Effects;
using BossIsland.Tests.Support;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;

namespace BossIsland.Tests.Bosses;

public class BossVisualsTests
{
    /// <summary>
    /// Moves the hero in one step. Velocity is cleared so it does not drift on, body and transform
    /// get the same position, and the sync lets a raycast see the new place before another frame
    /// runs.
    /// </summary>
    private static void PutHero(GameFixture f, Vector3 at)
    {
        var body = f.Gm.player!.GetComponent<PhysicsBody>()!;
        body.Velocity = Vector3.Zero;
        body.MovePosition(at);
        f.Gm.player.Transform.Position = at;
        PhysicsWorld.Of(f.Gm)!.SyncTransforms();
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void Every_boss_materialises_over_about_three_and_a_third_seconds_and_the_swaps_wait_for_it(int stage)
    {
        using var f = new GameFixture { ToughHero = true }.StartBattle(stage);
        f.Frames(1);
        var boss = f.Gm.EnemySpawned!;
        var fade = boss.GetComponentInChildren<EnemyTransparentManager>()!;
        Assert.Same(fade, boss.GetComponent<EnemyHealth>()!.enemyTransparentManager);
        var sight = boss.GetComponent<BoxCollider>()!;
        Assert.Equal(BossVisuals.SightLayer, sight.Layer);
        Assert.True(boss.CompareTag("Enemy"));

        var dissolve = boss.GetComponentInChildren<EnemyDissolveManager>()!;
        var parts = new List<MeshRenderer>(dissolve.Look!.Renderers);
        // Keeps the materials worn before the dissolve, so the later reference checks can tell the
        // very same objects from equal-looking copies.
        var own = new List<Material>(dissolve.Look.Originals);
        Assert.NotEmpty(parts);
        f.Frames(1);
        float start = f.Loop.Clock.Time;
        Assert.All(parts, r => Assert.True(r.Material.GetFloat("_DissolveValue") > 0.95f));
        Assert.True(EnemyDissolveManager.isDissolving);

        // The transparency checks run from 3 s on, but leave the dissolving body alone.
        TransparentManager.transparentActivation = true;
        f.RunUntil(3.3f);
        // The flag has been on since the start of the dissolve, yet the alpha must still be full:
        // while the body materialises, the dissolve takes precedence over the see-through look.
        Assert.All(parts, r => Assert.True(r.Material.GetFloat("_DissolveValue") > 0f && r.Material.Color.A > 0.99f));
        Assert.True(EnemyDissolveManager.isDissolving);
        float done = start;
        while (EnemyDissolveManager.isDissolving)
        {
            f.Frames(1);
            done = f.Loop.Clock.Time;
        }

        // The clock is read once per frame, so the range leaves room for frame steps around three
        // and a third seconds.
        Assert.InRange(done - start, 3.3f, 3.45f);
        for (int i = 0; i < parts.Count; i++)
        {
            Assert.Same(own[i], parts[i].Material);
        }

        // Once solid, the flag is followed within a quarter second, both ways.
        TransparentManager.transparentActivation = true;
        // Sixteen frames at 60 per second are about 0.27 s, just over the quarter second the
        // change may take.
        f.Frames(16);
        Assert.True(fade.ShowsSeeThrough);
        Assert.All(parts, r => Assert.True(r.Material.Color.A < 0.5f));
        TransparentManager.transparentActivation = false;
        f.Frames(16);
        Assert.False(fade.ShowsSeeThrough);
        for (int i = 0; i < parts.Count; i++)
        {
            Assert.Same(own[i], parts[i].Material);
        }
    }

    [Fact]
    public void The_see_through_flag_follows_the_camera_ray()
    {
        using var f = new GameFixture { ToughHero = true }.StartBattle(1);
        f.RunUntil(7f);
        var boss = f.Gm.EnemySpawned!;
        // With its routines stopped and its agent off, the golem stays where the test puts it.
        boss.GetComponent<GolemController>()!.StopAllRoutines();
        boss.GetComponent<Engine.Navigation.NavAgent>()!.Enabled = false;
        // The camera must stop following the hero, or it would leave the positions set by hand
        // below.
        CameraManager.instance!.SetMode(CameraManager.Mode.DisableFollow);
        var cam = CameraManager.instance.mainCamTrans!;
        var island = f.Gm.island[0]!.Transform.Position;

        // The hero in the open before the camera: the ray meets its ray collider first.
        var hero = island + new Vector3(0, 0, -6);
        PutHero(f, hero);
        // Eighteen up and eighteen back makes the camera look down at the hero at 45 degrees.
        cam.Position = hero + new Vector3(0, 18, -18);
        cam.LookAt(hero);
        boss.Transform.Position = island + new Vector3(10, 0, 10);
        TransparentManager.transparentActivation = true;
        f.Frames(2);
        Assert.False(TransparentManager.transparentActivation);

        // The golem steps between: the ray meets it first.
        boss.Transform.Position = hero + new Vector3(0, 0, -3);
        // The golem was moved through its transform, so the physics world has to be synced for the
        // ray to meet it at the new place.
        PhysicsWorld.Of(f.Gm)!.SyncTransforms();
        f.Frames(2);
        Assert.True(TransparentManager.transparentActivation);
        f.Frames(16);
        Assert.True(boss.GetComponentInChildren<EnemyTransparentManager>()!.ShowsSeeThrough);

        // A ray that meets only the island (the hero moved away) leaves the flag as it was.
        boss.Transform.Position = island + new Vector3(10, 0, 10);
        PutHero(f, island + new Vector3(-12, 0, 0));
        f.Frames(2);
        Assert.True(TransparentManager.transparentActivation);

        // Back in front of the camera, the hero clears it.
        PutHero(f, hero);
        f.Frames(2);
        Assert.False(TransparentManager.transparentActivation);
    }

    [Theory]
    [InlineData(1, "ArmL")]
    [InlineData(2, "ArmR")]
    [InlineData(5, "WingL")]
    public void A_limb_reaching_past_the_trunk_between_the_camera_and_the_hero_turns_the_boss_see_through(int stage, string limb)
    {
        using var f = new GameFixture { ToughHero = true }.StartBattle(stage);
        f.RunUntil(8f);
        var boss = f.Gm.EnemySpawned!;
        // Stops the boss's own behaviour so it stays put during the measurement, but spares the
        // parts under test: the see-through and dissolve managers and the colliders.
        foreach (var c in boss.Components)
        {
            if (c is not EnemyTransparentManager and not EnemyDissolveManager and not Collider)
            {
                c.StopAllRoutines();
                c.Enabled = false;
            }
        }

        CameraManager.instance!.SetMode(CameraManager.Mode.DisableFollow);
        var cam = CameraManager.instance.mainCamTrans!;
        var island = f.Gm.island[stage - 1]!.Transform.Position;
        boss.Transform.Position = island;
        PhysicsWorld.Of(f.Gm)!.SyncTransforms();

        // The hero on the ground beside the limb's middle, the camera looking down at it through the limb
        // from the other side, along the trunk's flank.
        var part = BossLook.Gather(boss).Renderers.First(r => r.SceneObject.Name == limb);
        var mesh = part.Mesh!;
        // The mesh bounds are in the part's local space, so their centre is taken there and then
        // carried into the world.
        var middle = Vector3.Transform((mesh.BoundsMin + mesh.BoundsMax) * 0.5f, part.Transform.LocalToWorld);
        // Height is dropped before normalising, which leaves a unit vector pointing level from the
        // island's centre to the limb.
        var outward = Vector3.Normalize(new Vector3(middle.X - island.X, 0, middle.Z - island.Z));
        // A quarter turn of the outward direction on the ground: (1, 0, 0) becomes (0, 0, 1).
        // Moving along it keeps the line of sight beside the trunk and not through it.
        var along = new Vector3(-outward.Z, 0, outward.X);
        var hero = new Vector3(middle.X, island.Y, middle.Z) + along * 1.5f;
        PutHero(f, hero);
        // The camera goes on the line from the hero through the limb's middle, 14 units beyond it,
        // so looking at the hero means looking through the limb.
        cam.Position = middle + Vector3.Normalize(middle - hero) * 14f;
        cam.LookAt(hero);
        var world = PhysicsWorld.Of(f.Gm)!;
        world.SyncTransforms();

        // Only the limb is in the way: the trunk's boxes are not, the ray reaches the hero first.
        Assert.True(world.Raycast(cam.Position, cam.Forward, 100f, out var first));
        Assert.Equal("PlayerRayCollider", first.Collider!.SceneObject.Tag);
        // Starts from false, so the true expected two frames later can only come from the limb.
        // This is a case the plain ray above does not notice, since it reaches the hero first.
        TransparentManager.transparentActivation = false;
        f.Frames(2);
        Assert.True(TransparentManager.transparentActivation);
        f.Frames(16);
        Assert.True(boss.GetComponentInChildren<EnemyTransparentManager>()!.ShowsSeeThrough);
    }

    [Fact]
    public void The_plant_stays_solid_while_the_hero_stands_on_its_roots_in_front_of_it()
    {
        using var f = new GameFixture { ToughHero = true }.StartBattle(4);
        f.RunUntil(8f);
        var boss = f.Gm.EnemySpawned!;
        // The plant has to stay still too, because the hero's place and the view line are worked
        // out from the position of its roots.
        foreach (var c in boss.Components)
        {
            if (c is not EnemyTransparentManager and not EnemyDissolveManager and not Collider)
            {
                c.StopAllRoutines();
                c.Enabled = false;
            }
        }

        CameraManager.instance!.SetMode(CameraManager.Mode.DisableFollow);
        var cam = CameraManager.instance.mainCamTrans!;
        var island = f.Gm.island[3]!.Transform.Position;
        boss.Transform.Position = island;
        var world = PhysicsWorld.Of(f.Gm)!;
        world.SyncTransforms();

        // The hero well inside the roots' reach on the camera's side, the camera where it follows from.
        var roots = BossLook.Gather(boss).Renderers.First(r => r.SceneObject.Name == "Roots");
        // One corner of the roots' bounds in world space is enough here, as only its distance from
        // the centre is used.
        var reach = Vector3.Transform(roots.Mesh!.BoundsMin, roots.Transform.LocalToWorld);
        var toCamera = -Vector3.UnitZ;
        // Takes the larger of the corner's two ground distances and steps back 2 units: a corner 6
        // and 5 away from the centre gives 4, which is within the roots' reach.
        float r = MathF.Max(MathF.Abs(reach.X - island.X), MathF.Abs(reach.Z - island.Z)) - 2f;
        var hero = island + toCamera * r;
        PutHero(f, hero);
        cam.Position = hero + CameraManager.instance.basicOffset;
        cam.LookAt(hero);
        world.SyncTransforms();

        // The view ray meets the roots' box first, then the hero's volume just behind it.
        Assert.True(world.Raycast(cam.Position, cam.Forward, 100f, 1 << BossVisuals.SightLayer, out var part, hitTriggers: true));
        // The sight box hangs on a child object of the drawn part, so the part's name is found on
        // the collider's parent.
        Assert.Equal("Roots", part.Collider!.SceneObject.Parent!.Name);
        Assert.True(world.Raycast(cam.Position, cam.Forward, 100f, out var first));
        Assert.Equal("PlayerRayCollider", first.Collider!.SceneObject.Tag);
        // The roots are nearer to the camera than the hero's volume, so the flag clearing below
        // shows that being first on the sight layer is not enough to turn the plant see-through.
        Assert.True(part.Distance < first.Distance);

        // Starts from true, so that the flag must actively be cleared; left at false, the test
        // would pass even if nothing had happened.
        TransparentManager.transparentActivation = true;
        f.Frames(2);
        Assert.False(TransparentManager.transparentActivation);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void The_dead_boss_turns_see_through_then_fades_out_and_is_gone(int stage)
    {
        using var f = new GameFixture { ToughHero = true }.StartBattle(stage);
        // Five seconds are enough for the dissolve to finish, so the death starts from a solid
        // body.
        f.RunUntil(5f);
        var boss = f.Gm.EnemySpawned!;
        var fade = boss.GetComponentInChildren<EnemyTransparentManager>()!;
        var renderers = new List<MeshRenderer>();
        // Collected while the boss is still whole; after the fade the same renderers are asked
        // whether they are still drawn.
        boss.GetComponentsInChildren(renderers, includeInactive: false);
        var body = BossLook.Gather(fade.SceneObject).Renderers[0];
        TransparentManager.transparentActivation = false;
        // The damage is far above the boss's health, so one blow kills it.
        boss.GetComponent<EnemyHealth>()!.Hit(1_000_000);
        f.Frames(2);
        Assert.True(GameSceneGM.victory);
        f.StartTime = f.Loop.Clock.Time;
        // Times now count from the death. The looks at 1.4 s and 1.6 s enclose the change to
        // see-through, which the later steps take to be at 1.5 s.
        f.RunUntil(1.4f);
        Assert.False(fade.ShowsSeeThrough);
        f.RunUntil(1.6f);
        Assert.True(fade.ShowsSeeThrough);
        float seeThroughAlpha = body.Material.Color.A;

        // Half way through the fade the body is fainter than see-through; after it nothing of the boss is drawn.
        f.RunUntil(1.5f + (EnemyTransparentManager.DeathFadeSeconds / 2));
        // An even fade would be at half the see-through alpha here; 0.3 to 0.7 leaves room for the
        // frame on which it is read.
        Assert.InRange(body.Material.Color.A, seeThroughAlpha * 0.3f, seeThroughAlpha * 0.7f);
        Assert.False(fade.Gone);
        f.RunUntil(1.6f + EnemyTransparentManager.DeathFadeSeconds);
        Assert.True(fade.Gone);
        Assert.All(renderers, r => Assert.False(r.IsActiveAndEnabled));

        // The boss itself stays for what reads it: the summary's health and the chest placed where it stood.
        f.RunUntil(8f);
        Assert.True(boss.IsAlive);
        // Health is still read from the dead boss and must be zero, which is why the object may
        // not vanish along with its picture.
        Assert.Equal(0, EnemyHealth.LiveBossHealth(f.Loop.Scene));
        Assert.True(fade.ShowsSeeThrough);
    }

    /// <summary>
    /// For a prop of radius 1.5 and height 5 at the origin, the first line is at height 5.5 over
    /// the centre but sinks to about 4.8 at the far edge, so it still passes through. The third is
    /// still above 9 there and clears the top, the fourth runs 3 units to the side, and the fifth
    /// ends at the hero before reaching the prop.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, -10f, 0f, 1f, 10f, true)]
    [InlineData(0f, 10f, -10f, 0f, 1f, 3f, true)]
    [InlineData(0f, 30f, -10f, 0f, 1f, 6f, false)]
    [InlineData(3f, 10f, -10f, 3f, 1f, 10f, false)]
    [InlineData(0f, 10f, -10f, 0f, 1f, -8f, false)]
    public void A_prop_hides_the_hero_when_the_line_to_it_passes_through_the_prop(float eyeX, float eyeY, float eyeZ, float heroX, float heroY, float heroZ, bool hides)
    {
        using var f = new GameFixture();
        f.Loop.LoadSceneNow("Boot");
        var o = f.Loop.Scene.CreateObject("Tree");
        var prop = o.AddComponent<SceneryFade>();
        prop.radius = 1.5f;
        prop.height = 5f;
        Assert.Equal(hides, prop.Hides(new Vector3(eyeX, eyeY, eyeZ), new Vector3(heroX, heroY, heroZ)));
    }

    [Fact]
    public void A_tree_between_the_camera_and_the_hero_fades_and_comes_back()
    {
        using var f = new GameFixture { ToughHero = true }.StartBattle(1);
        f.RunUntil(7f);
        var props = new List<SceneryFade>();
        f.Loop.Scene.FindComponents(props);
        // Any active prop will do, since the hero and camera are placed relative to the one found.
        var tree = props.Find(p => p.IsActiveAndEnabled)!;
        Assert.NotNull(tree);
        CameraManager.instance!.SetMode(CameraManager.Mode.DisableFollow);
        var cam = CameraManager.instance.mainCamTrans!;
        var centre = f.Gm.island[0]!.Transform.Position;
        // Levelled and normalised, so the distances below are measured on the ground along the
        // line from the island's centre through the tree.
        var outward = Vector3.Normalize(new Vector3(tree.Transform.Position.X - centre.X, 0, tree.Transform.Position.Z - centre.Z));

        // The camera outside the rim looks in over the tree at the hero just inside it.
        var hero = tree.Transform.Position - outward * 3f;
        hero.Y = 0;
        PutHero(f, hero);
        // The camera is 6 units outside the tree and 3 above its base, with the hero 3 units
        // inside. For a tree based at height 0 the view line drops 3 over 9 units and crosses the
        // trunk at height 1.
        cam.Position = tree.Transform.Position + outward * 6f + new Vector3(0, 3f, 0);
        cam.LookAt(hero);
        f.Frames(30);
        Assert.Equal(SceneryFade.FadedAlpha, tree.Alpha, 2);
        Assert.True(tree.GetComponent<MeshRenderer>()!.Material.IsTransparent);

        // The hero walks away and the camera follows: the tree is solid again.
        PutHero(f, centre);
        cam.Position = centre + new Vector3(0, 18, -18);
        cam.LookAt(centre);
        f.Frames(30);
        Assert.Equal(1f, tree.Alpha);
        // Full alpha alone is not enough: the material must also stop being a transparent one once
        // the prop is solid again.
        Assert.False(tree.GetComponent<MeshRenderer>()!.Material.IsTransparent);
    }
}
