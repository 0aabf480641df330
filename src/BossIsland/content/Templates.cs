/*
 * Describes what the battle scene can spawn, each kind as a template holding a name and a function
 * that builds the object in a given scene. Meshes sit in Lazy fields, built at first use and then
 * shared by the objects that show them, while objects and components are made anew on each build.
 * Static fields initialise from top to bottom, so a mesh field passed directly to a template must
 * stand above it; one read inside a build function need not. Bosses and TreasurePictures return
 * arrays indexed by stage minus one. The remaining templates are reached as fields.
 */
using System.Numerics;
using BossIsland.Bosses;
using BossIsland.Effects;
using BossIsland.Pickups;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;
using Engine.UI;

namespace BossIsland.Content;

/// <summary>The spawn templates of the battle scene: bosses, effects, hazards, warnings, props and drops.</summary>
public static class Templates
{
    /// <summary>
    /// Indexed by stage minus one, in step with BattleScene.BossNames. Being lazy, a model is built
    /// only once something asks for its Value.
    /// </summary>
    private static readonly Lazy<Mesh>[] BossMeshes =
    {
        new(() => CharacterModels.Golem(Color.FromBytes(190, 70, 60), Color.FromBytes(255, 190, 80), "RedGolem")),
        new(() => CharacterModels.Golem(Color.FromBytes(70, 110, 190), Color.FromBytes(140, 240, 255), "BlueGolem")),
        new(CharacterModels.WormQueen),
        new(CharacterModels.PlantMonster),
        new(CharacterModels.RedDragon),
    };

    private static readonly Lazy<Mesh> ChestMesh = new(CharacterModels.Chest);
    private static readonly Lazy<Mesh> CoinMesh = new(CharacterModels.Coin);
    private static readonly Lazy<Mesh> GemMesh = new(CharacterModels.Gem);
    private static readonly Lazy<Mesh> BurstMesh = new(() => new MeshBuilder()
        .AddRing(Vector3.Zero, 2.5f, 4f, Color.FromBytes(190, 120, 255))
        .AddCylinder(new Vector3(0, 4, 0), new Vector3(2.5f, 8f, 2.5f), Color.FromBytes(220, 180, 255, 160), segments: 16, topScale: 0.2f)
        .Build("SpawnBurst"));

    /// <summary>One boss template per stage (index = stage − 1).</summary>
    public static SpawnTemplate?[] Bosses()
    {
        // The length comes from the mesh list, and the fixed assignments below need at least five
        // entries. Adding a mesh also calls for a matching name in BattleScene.BossNames, which
        // the loop reads by the same index.
        var list = new SpawnTemplate?[BossMeshes.Length];
        for (int i = 0; i < list.Length; i++)
        {
            // A fresh variable for each pass, because the lambda runs later: capturing i itself
            // would give every template the final value of the loop.
            int stage = i + 1;
            list[i] = new SpawnTemplate(BattleScene.BossNames[i], s => Boss(s, stage));
        }

        // Every boss has its own controller; the stand-in below is only for a stage without one.
        list[0] = GolemTemplates.Red;
        list[1] = GolemTemplates.Blue;
        list[2] = WormTemplates.Queen;
        list[3] = PlantTemplates.Plant;
        list[4] = DragonTemplates.Dragon;
        return list;
    }

    /// <summary>
    /// The root carries health and behaviour, while the child holds the model, its hit box and its
    /// fading. The two have different tags, "Enemy" and "EnemyBody", so a lookup by tag can tell
    /// them apart.
    /// </summary>
    private static SceneObject Boss(Scene s, int stage)
    {
        var mesh = BossMeshes[stage - 1].Value;
        var root = s.CreateObject(BattleScene.BossNames[stage - 1]);
        root.Tag = "Enemy";
        root.AddComponent<EnemyHealth>();
        // Stands in for the boss's controller until it has one: the victory when the health is gone.
        root.AddComponent<PlaceholderBossDeath>();
        var body = s.CreateObject("Body", root);
        body.Tag = "EnemyBody";
        var renderer = body.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        // Turns the model half round inside the root, so the root's own heading stays unchanged.
        body.Transform.LocalRotation = MathUtil.YawDegrees(180);

        // The hero's blows land on a box a little inside the model's bounds.
        var hull = body.AddComponent<BoxCollider>();
        // The collider sits on the same object as the mesh, so the mesh's own bounds can be used
        // directly and the half turn applies to both. The centre is the midpoint between the two
        // corners.
        hull.Center = (mesh.BoundsMin + mesh.BoundsMax) * 0.5f;
        // Keeps 85% of the width and depth and 95% of the height: a model 4 wide and 10 tall gets
        // a box 3.4 by 9.5.
        hull.Size = (mesh.BoundsMax - mesh.BoundsMin) * new Vector3(0.85f, 0.95f, 0.85f);

        var fade = body.AddComponent<EnemyTransparentManager>();
        fade.transparentMaterial = new Material(Color.White.WithAlpha(0.3f));
        var breathe = body.AddComponent<AmbientDrift>();
        // No turning, as a boss must keep its heading; only the gentle bob remains.
        breathe.degreesPerSecond = 0;
        breathe.bobHeight = 0.15f;
        breathe.bobPeriod = 2.5f;

        // The worm queen summons small worms and the dragon calls down flame strikes (their controllers trigger them).
        if (stage == 3)
        {
            root.AddComponent<SmallWormSpawnManager>();
        }
        else if (stage == 5)
        {
            root.AddComponent<FlameStrikeSpawnManager>();
        }

        return root;
    }

    /// <summary>
    /// BurstMesh is read while this field initialises, so it has to stay declared above this line
    /// or the template would receive null.
    /// </summary>
    public static readonly SpawnTemplate SpawnEffect = EffectBursts.Template("EnemySpawnEffect", BurstMesh, 2.5f, new Vector3(1.4f), alpha: 0.85f);

    /// <summary>
    /// The scale is set on the child, so the root stays at scale 1 and anything later attached to
    /// it is not enlarged.
    /// </summary>
    public static readonly SpawnTemplate Chest = new("TreasureChest", s =>
    {
        var o = s.CreateObject("TreasureChest");
        var model = s.CreateObject("Model", o);
        model.AddComponent<MeshRenderer>().Mesh = ChestMesh.Value;
        model.Transform.LocalScale = new Vector3(1.6f);
        return o;
    });

    public static readonly SpawnTemplate Coin = new("Coin", s => Drop(s, "Coin", CoinMesh.Value));

    public static readonly SpawnTemplate Gem = new("Gem", s => Drop(s, "Gem", GemMesh.Value));

    /// <summary>
    /// The one string serves as both object name and tag. Apart from the mesh it is all that
    /// separates a coin from a gem here, so the tag has to match what pickup code compares.
    /// </summary>
    private static SceneObject Drop(Scene s, string tag, Mesh mesh)
    {
        var o = s.CreateObject(tag);
        o.Tag = tag;
        o.AddComponent<MeshRenderer>().Mesh = mesh;
        // A kinematic body lets the drop's trigger meet the hero's pickup volume and the death zones.
        var body = o.AddComponent<PhysicsBody>();
        // Forces and gravity leave a kinematic body alone, so the drop moves only as its
        // components move it.
        body.IsKinematic = true;
        body.UseGravity = false;
        var volume = o.AddComponent<SphereCollider>();
        volume.Radius = 0.6f;
        // A trigger reports contact without pushing, so a drop neither blocks the hero nor is
        // knocked away.
        volume.IsTrigger = true;
        o.AddComponent<CoinGemMovement>();
        o.AddComponent<CoinGemCollider>();
        var spin = o.AddComponent<AmbientDrift>();
        // One full turn every 2 s.
        spin.degreesPerSecond = 180;
        spin.bobHeight = 0.2f;
        spin.bobPeriod = 1.2f;
        return o;
    }

    // ---- the hero's hits ---------------------------------------------------------------------

    /// <summary>Bursts where the hero's hits land: a melee blow, the skill 1 bullet and the skill 2 dash.</summary>
    public static readonly SpawnTemplate[] HitSparks =
    {
        Spark("HitSpark", Color.FromBytes(255, 236, 150)),
        Spark("BulletSpark", Color.FromBytes(120, 220, 255)),
        Spark("DashSpark", Color.FromBytes(210, 140, 255)),
    };

    private static SpawnTemplate Spark(string name, Color color)
    {
        // The mesh is built once per spark kind, when its Value is first read, and the lambda
        // keeps the name and colour until then.
        var mesh = new Lazy<Mesh>(() => SparkMesh(name, color));
        return EffectBursts.Template(name, mesh, 0.45f, new Vector3(1.8f), spin: 360f, alpha: 0.95f);
    }

    /// <summary>
    /// A white core with ten spokes of two beads each. The colour goes from white at the centre
    /// through a half blend to the full colour at the tips.
    /// </summary>
    private static Mesh SparkMesh(string name, Color color)
    {
        var b = new MeshBuilder();
        b.AddSphere(Vector3.Zero, 0.35f, Color.White, 8, 6);
        for (int i = 0; i < 10; i++)
        {
            // 2.4 radians is about 137.5 degrees, close to the golden angle, so successive spokes
            // spread around the centre without lining up.
            float yaw = i * 2.4f;
            // Cycles through -0.6, 0 and 0.6 radians as i % 3 goes 0, 1, 2, tilting spokes down,
            // level and up in turn.
            float pitch = (i % 3 - 1) * 0.6f;
            // Yaw and pitch give a direction of length 1, so the factors below are true distances
            // from the centre. For i = 1 the pitch is 0 and the direction is about (0.68, 0,
            // -0.74).
            var dir = new Vector3(MathF.Sin(yaw) * MathF.Cos(pitch), MathF.Sin(pitch), MathF.Cos(yaw) * MathF.Cos(pitch));
            b.AddSphere(dir * 0.8f, 0.14f, color, 5, 3);
            b.AddSphere(dir * 0.45f, 0.1f, Color.Lerp(color, Color.White, 0.5f), 5, 3);
        }

        return b.Build(name);
    }

    // ---- warnings on the ground (pooled) -----------------------------------------------------

    public static readonly SpawnTemplate RoundProjector = Projector("RoundProjector", ProjectorShape.Round, new Color(1f, 0.15f, 0.1f, 0.65f));

    public static readonly SpawnTemplate CrossProjector = Projector("CrossProjector", ProjectorShape.Cross, new Color(1f, 0.35f, 0.05f, 0.65f));

    /// <summary>Placed at the plant's feet with its heading: the projector inside hangs over the rhombus ahead.</summary>
    public static readonly SpawnTemplate RhombusProjector = new("RhombusProjector", s =>
    {
        // The projector sits on a child so that it can be offset from the root, which is placed
        // and turned with the plant.
        var o = s.CreateObject("RhombusProjector");
        var lamp = s.CreateObject("Projector", o);
        var projector = lamp.AddComponent<GroundProjector>();
        projector.Shape = ProjectorShape.Rhombus;
        projector.Color = new Color(1f, 0.2f, 0.3f, 0.65f);
        // The projector's placement comes from PlantTemplates, so a change to the rhombus belongs
        // there and not here.
        PlantTemplates.ShapeRhombusProjector(projector);
        // Warnings are pooled, so they are switched off when their time is up and not destroyed.
        o.AddComponent<SetActiveFalseOverTime>();
        return o;
    });

    /// <summary>
    /// The build function shared by the round and cross warnings. Here the projector sits on the
    /// root itself, as it needs no offset.
    /// </summary>
    private static SpawnTemplate Projector(string name, ProjectorShape shape, Color color) => new(name, s =>
    {
        var o = s.CreateObject(name);
        var projector = o.AddComponent<GroundProjector>();
        projector.Shape = shape;
        projector.Color = color;
        o.AddComponent<SetActiveFalseOverTime>();
        return o;
    });

    // ---- arena hazards -----------------------------------------------------------------------

    private static readonly Lazy<Mesh> FlameGlowMesh = new(() => new MeshBuilder()
        .AddDisc(new Vector3(0, 0.03f, 0), 0.5f, Color.FromBytes(255, 120, 30, 170))
        .AddRing(new Vector3(0, 0.04f, 0), 0.38f, 0.5f, Color.FromBytes(255, 220, 90))
        .Build("FlameGlow"));

    /// <summary>
    /// A wide orange column around a narrower and slightly taller yellow one, ringed at the top by
    /// five flame tips.
    /// </summary>
    private static readonly Lazy<Mesh> FlameColumnMesh = new(() =>
    {
        var b = new MeshBuilder();
        b.AddCylinder(new Vector3(0, 0.5f, 0), new Vector3(0.9f, 1f, 0.9f), Color.FromBytes(255, 90, 20, 200), segments: 14, topScale: 0.55f);
        b.AddCylinder(new Vector3(0, 0.55f, 0), new Vector3(0.5f, 1.1f, 0.5f), Color.FromBytes(255, 220, 80, 230), segments: 10, topScale: 0.4f);
        for (int i = 0; i < 5; i++)
        {
            // Spaces the tips 72 degrees apart.
            float a = i * MathF.PI * 2 / 5;
            // The i % 2 term lifts the second and fourth tips by 0.1, so the heights alternate
            // between 1.15 and 1.25 and the rim looks uneven.
            b.AddCone(new Vector3(MathF.Sin(a) * 0.25f, 1.15f + (i % 2) * 0.1f, MathF.Cos(a) * 0.25f), new Vector3(0.22f, 0.45f, 0.22f), Color.FromBytes(255, 160, 40, 220), null, 6);
        }

        return b.Build("FlameColumn");
    });

    /// <summary>A flame strike: a glow on the ground, then a column of fire that burns whoever it touches.</summary>
    public static readonly SpawnTemplate FlameStrike = new("Flame Strike", s =>
    {
        var o = s.CreateObject("Flame Strike");
        var glow = s.CreateObject("Glow", o);
        var glowRenderer = glow.AddComponent<MeshRenderer>();
        glowRenderer.Mesh = FlameGlowMesh.Value;
        // Unlit, so the glow keeps its brightness whatever the scene's lighting; the fire below is
        // treated the same way.
        glowRenderer.Material = new Material(Color.White.WithAlpha(0.9f)) { Unlit = true };
        var fire = s.CreateObject("Fire", o);
        var fireRenderer = fire.AddComponent<MeshRenderer>();
        fireRenderer.Mesh = FlameColumnMesh.Value;
        fireRenderer.Material = new Material(Color.White.WithAlpha(0.9f)) { Unlit = true };
        // The damaging volume is a child of its own so that HazardRise can control it apart from
        // the glow and the fire.
        var volume = s.CreateObject("AttackVolume", o);
        var shape = volume.AddComponent<CylinderCollider>();
        // Matches the outer column, which is 0.9 wide at its base. With height 1 and centre 0.5
        // the volume reaches from the ground to 1.
        shape.Radius = 0.45f;
        shape.Height = 1f;
        shape.Center = new Vector3(0, 0.5f, 0);
        shape.IsTrigger = true;
        // Pooled: a hit must neither destroy the strike nor its parent.
        var attack = volume.AddComponent<EnemyAttack>();
        attack.damageToGive = 1;
        attack.isDestroyed = false;
        // HazardRise gets the parts and the timing: 0.35 s of warning and then 0.2 s of rising, so
        // the column stands at full height after 0.55 s.
        var rise = o.AddComponent<HazardRise>();
        rise.warning = glow;
        rise.body = fire.Transform;
        rise.volume = volume;
        rise.warnTime = 0.35f;
        rise.riseTime = 0.2f;
        return o;
    });

    private static readonly Lazy<Mesh> WormHoleMesh = new(() => new MeshBuilder()
        .AddDisc(new Vector3(0, 0.02f, 0), 0.4f, Color.FromBytes(70, 45, 35))
        .AddRing(new Vector3(0, 0.03f, 0), 0.32f, 0.42f, Color.FromBytes(120, 85, 60))
        .Build("WormHole"));

    /// <summary>
    /// Five overlapping balls form the body, followed by two eyes and a mouth on the front of the
    /// top ball.
    /// </summary>
    private static readonly Lazy<Mesh> SmallWormMesh = new(() =>
    {
        var b = new MeshBuilder();
        for (int i = 0; i < 5; i++)
        {
            // Goes from 0 at the lowest ball to 1 at the top one, in quarters.
            float t = i / 4f;
            // Height grows evenly from 0.1 to 0.85 while the forward offset grows with the square
            // of t: 0.0625 at the middle ball and 0.25 at the top. That bends the worm forward
            // near its head.
            var p = new Vector3(0, 0.1f + t * 0.75f, t * t * 0.25f);
            // Narrows from 0.28 at the bottom to 0.22 at the head.
            float r = 0.28f - t * 0.06f;
            b.AddSphere(p, new Vector3(r * 2), i % 2 == 0 ? Palette.Pink : Color.FromBytes(210, 90, 140), null, 10, 6);
        }

        b.AddSphere(new Vector3(-0.09f, 0.92f, 0.42f), 0.05f, Color.Black, 6, 4);
        b.AddSphere(new Vector3(0.09f, 0.92f, 0.42f), 0.05f, Color.Black, 6, 4);
        // A flat disc for the mouth, tipped a quarter turn about X so that its round face looks
        // forward along Z and not up.
        b.AddCylinder(new Vector3(0, 0.84f, 0.43f), new Vector3(0.16f, 0.04f, 0.16f), Color.FromBytes(90, 20, 40), Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2), 8);
        return b.Build("SmallWorm");
    });

    /// <summary>A small worm of the queen's summons: it bursts out of a hole and bites whoever it touches.</summary>
    public static readonly SpawnTemplate PinkSmallWorm = new("Pink Small Worm", s =>
    {
        var o = s.CreateObject("Pink Small Worm");
        var hole = s.CreateObject("Hole", o);
        hole.AddComponent<MeshRenderer>().Mesh = WormHoleMesh.Value;
        var body = s.CreateObject("Body", o);
        body.AddComponent<MeshRenderer>().Mesh = SmallWormMesh.Value;
        var volume = s.CreateObject("AttackVolume", o);
        var shape = volume.AddComponent<CapsuleCollider>();
        shape.Radius = 0.25f;
        shape.Height = 1f;
        // Reaches from the ground to 1, and is moved 0.1 forward because the body leans that way.
        shape.Center = new Vector3(0, 0.5f, 0.1f);
        shape.IsTrigger = true;
        var attack = volume.AddComponent<EnemyAttack>();
        attack.damageToGive = 1;
        // As with the flame strike, a hit must leave the worm in place, since the queen's summons
        // retires it.
        attack.isDestroyed = false;
        // No warning object is assigned here, unlike the flame strike: the hole is an ordinary
        // child and shows from the start.
        var rise = o.AddComponent<HazardRise>();
        rise.body = body.Transform;
        rise.volume = volume;
        rise.warnTime = 0.15f;
        rise.riseTime = 0.25f;
        rise.swayDegrees = 18f;
        rise.swayPeriod = 0.7f;
        // Back into the hole just before the queen's summons retires it.
        rise.sinkAt = SmallWormSpawnManager.WormTime - 0.35f;
        // Sinking begins 0.35 s before WormTime and takes 0.3 s, so the worm is below ground 0.05
        // s before it is retired.
        rise.sinkTime = 0.3f;
        return o;
    });

    /// <summary>
    /// One large stone with two darker lumps that break up its outline and a glowing orange patch
    /// near the top.
    /// </summary>
    private static readonly Lazy<Mesh> RockMesh = new(() => new MeshBuilder()
        .AddSphere(Vector3.Zero, new Vector3(1.7f, 1.5f, 1.6f), Palette.Rock, null, 8, 6)
        .AddSphere(new Vector3(0.45f, 0.3f, 0.2f), new Vector3(0.9f, 0.8f, 0.9f), Palette.RockDark, null, 6, 4)
        .AddSphere(new Vector3(-0.4f, -0.25f, -0.3f), new Vector3(0.8f, 0.7f, 0.9f), Palette.RockDark, null, 6, 4)
        .AddSphere(new Vector3(-0.1f, 0.55f, -0.35f), new Vector3(0.6f, 0.5f, 0.6f), Color.FromBytes(255, 130, 50), null, 6, 4)
        .Build("FallingRock"));

    /// <summary>A rock thrown at the hero: it flies straight at where the hero stood and bursts on the island.</summary>
    public static readonly SpawnTemplate FallingRock = new("FallingObject", s =>
    {
        var o = s.CreateObject("FallingObject");
        o.AddComponent<MeshRenderer>().Mesh = RockMesh.Value;
        // Light and without gravity: the launch force alone sends it along the line to the warning.
        var body = o.AddComponent<PhysicsBody>();
        // The same force accelerates a lighter body more, so changing the mass also changes the
        // speed of the throw unless the launch force changes with it.
        body.Mass = 0.5f;
        body.UseGravity = false;
        var volume = o.AddComponent<SphereCollider>();
        // Half the 1.7 width of the main stone, so the volume fits the rock at its widest.
        volume.Radius = 0.85f;
        // As a trigger the rock reports what it touches without bouncing off it or shoving it.
        volume.IsTrigger = true;
        o.AddComponent<FallingObject>().damageToGive = 1;
        var spin = o.AddComponent<AmbientDrift>();
        spin.degreesPerSecond = 240f;
        // Spin only: a bob would be added to the flight and pull the rock off its line.
        spin.bobHeight = 0;
        return o;
    });

    /// <summary>
    /// Has to stay above RockImpact, which takes this field while it initialises itself.
    /// </summary>
    private static readonly Lazy<Mesh> ImpactMesh = new(() => new MeshBuilder()
        .AddRing(new Vector3(0, 0.05f, 0), 0.6f, 1.6f, Color.FromBytes(200, 170, 130, 200))
        .AddSphere(new Vector3(0, 0.5f, 0), new Vector3(1.6f, 1.2f, 1.6f), Color.FromBytes(255, 150, 50, 200), null, 10, 6)
        .AddSphere(new Vector3(0, 0.6f, 0), new Vector3(0.9f, 0.8f, 0.9f), Color.FromBytes(255, 235, 140), null, 8, 5)
        .Build("RockImpact"));

    /// <summary>Dust and fire where a thrown rock meets the island.</summary>
    public static readonly SpawnTemplate RockImpact = EffectBursts.Template("RockImpact", ImpactMesh, 0.8f, new Vector3(2.2f), spin: 90f);

    // ---- the treasure and the development overlay --------------------------------------------

    /// <summary>The treasure picture of each stage (index = stage − 1).</summary>
    public static Mesh?[] TreasurePictures()
    {
        // Sized by the boss names, so there is one picture per named stage; the trophies are
        // numbered from 1, hence i + 1.
        var list = new Mesh?[BattleScene.BossNames.Length];
        for (int i = 0; i < list.Length; i++)
        {
            list[i] = KeptContent.Trophy(i + 1);
        }

        return list;
    }

    /// <summary>The screenshot key everywhere, and a frame counter that only a development build keeps.</summary>
    public static readonly SpawnTemplate DevOverlay = new("DevOverlay", s =>
    {
        var o = UiKit.Canvas(s, "DevOverlay", 9);
        o.AddComponent<ScreenShotManager>();
        // Bottom-left corner: clear of the title's buttons and under the battle's joystick.
        var panel = UiKit.Image(o, "FPSPanel", UiKit.BottomLeft, new Vector2(8, 8), new Vector2(84, 30), new Color(0, 0, 0, 0.45f), ImageShape.RoundedRectangle);
        // The counter must not take clicks meant for what lies beneath it.
        panel.RaycastTarget = false;
        var label = UiKit.FillLabel(panel.SceneObject, "FPSText", string.Empty, 20, Palette.StarGold);
        // This component and the screenshot one sit on the canvas object and not on the panel, so
        // switching the panel off leaves both running.
        var fps = o.AddComponent<FPSDisplay>();
        fps.FPSDisplayPanel = panel.SceneObject;
        fps.fpsDisplayTxt = label;
        return o;
    });
}
