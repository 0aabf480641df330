/*
 * Assembles the playable battle scene in code: objects are created, given components and wired
 * together by assigning fields. Build runs the whole sequence and the private helpers each make
 * one piece, such as the hero, a hit volume, the drifting motes or a ring of hazard points. Order
 * matters, because a later step takes what an earlier one made: the HUD needs the hero's health,
 * the button bindings need the HUD, and the director, GameSceneGM, is filled near the end from
 * nearly all of it. Per-stage things sit in arrays indexed by stage − 1, which the director
 * receives whole. Objects that wait for their moment, such as treasures, ambient effects and spare
 * weapons, are created inactive.
 */
using System.Numerics;
using BossIsland.Audio;
using BossIsland.Battle;
using BossIsland.Bosses;
using BossIsland.Data;
using BossIsland.Effects;
using BossIsland.Frontend;
using BossIsland.Input;
using BossIsland.Pickups;
using BossIsland.Player;
using Engine.Animation;
using Engine.Audio;
using Engine.Core;
using Engine.Navigation;
using Engine.Physics;
using Engine.Rendering;
using Engine.UI;

namespace BossIsland.Content;

/// <summary>Builds "GameScene": the five islands, the hero, the boss templates, the managers and the HUD.</summary>
public static class BattleScene
{
    public const string Name = "GameScene";

    /// <summary>Where each stage's island floats; only the chosen one is active.</summary>
    public static Vector3 IslandPosition(int stage) => new((stage - 1) * 200f, 0, 0);

    public static readonly string[] BossNames = { "Red Golem", "Blue Golem", "Worm Queen", "Plant Monster", "Red Dragon" };

    /// <summary>
    /// Creates everything in one pass and returns nothing; the result lives in the scene. When
    /// adding a step, place it after the objects it refers to, since the references are plain
    /// locals handed on directly rather than looked up later.
    /// </summary>
    public static void Build(Scene s)
    {
        var camObj = s.CreateObject("Main Camera");
        camObj.Tag = "MainCamera";
        var cam = camObj.AddComponent<Camera>();
        cam.FieldOfView = 60f;
        cam.Background = Color.FromBytes(120, 180, 235);
        camObj.Transform.Position = new Vector3(0, 6, 2);

        var sun = s.CreateObject("Sun");
        sun.AddComponent<DirectionalLight>().Ambient = new Color(0.42f, 0.44f, 0.52f);
        sun.Transform.Rotation = MathUtil.FromEulerDegrees(new Vector3(55, 35, 0));

        var save = s.CreateObject("SaveManager").AddComponent<SaveManger>();

        // Stages count from 1 and these arrays from 0, so stage 3's island stands at x = 400 and
        // is stored at index 2. The four arrays must stay in step, because the director receives
        // them separately.
        var islands = new SceneObject?[StageRules.StageCount];
        var playerSpawns = new Transform?[StageRules.StageCount];
        var enemySpawns = new Transform?[StageRules.StageCount];
        var treasures = new SceneObject?[StageRules.StageCount];
        var treasurePictures = Templates.TreasurePictures();
        for (int stage = 1; stage <= StageRules.StageCount; stage++)
        {
            var island = s.CreateObject($"Island{stage}");
            island.Transform.Position = IslandPosition(stage);
            var floor = s.CreateObject("Floor", island);
            floor.Tag = "Island";
            var kept = KeptContent.Island(stage);
            floor.AddComponent<MeshRenderer>().Mesh = kept.Floor;
            Scenery(s, island, kept.Props);
            // The centre is lowered by half the thickness so that the top face lies at the
            // island's own y = 0. The spawn points below use local height 0 for the same reason;
            // moving the collider alone would leave them buried or in the air.
            var ground = floor.AddComponent<CylinderCollider>();
            ground.Radius = IslandModels.Radius;
            ground.Height = IslandModels.Thickness;
            ground.Center = new Vector3(0, -IslandModels.Thickness / 2, 0);

            // Bosses walk the middle of the island, clear of the trees and rocks near the rim.
            var walkable = s.CreateObject("WalkableArea", island);
            walkable.AddComponent<NavAreaSource>().Shapes.AddWalkableDisc(Vector3.Zero, IslandModels.Radius - 3f);

            // Whatever leaves the island falls into this volume far below it, however far it flew on the way.
            var deathZone = s.CreateObject("DeathZone", island);
            deathZone.Tag = "DeathZone";
            // With a height of 20 centred on −40, the volume spans −50 to −30, so a hero meets its
            // top 30 units below the ground. It reaches 600 units to each side while islands stand
            // 200 apart, so neighbouring zones overlap and only the active island's zone should be
            // in play.
            deathZone.Transform.LocalPosition = new Vector3(0, -40, 0);
            var zone = deathZone.AddComponent<BoxCollider>();
            zone.Size = new Vector3(DeathZoneWidth, 20, DeathZoneWidth);
            // As a trigger it reports what enters it instead of stopping the fall like a floor.
            zone.IsTrigger = true;
            var ps = s.CreateObject("PlayerSpawn", island);
            // Both spawn points are children of the island and so follow its position: on stage 2
            // the hero's is at (200, 0, −7) and the boss's at (200, 0, 5), 12 units apart.
            ps.Transform.LocalPosition = new Vector3(0, 0, -7);
            playerSpawns[stage - 1] = ps.Transform;
            var es = s.CreateObject("EnemySpawn", island);
            es.Transform.LocalPosition = new Vector3(0, 0, 5);
            enemySpawns[stage - 1] = es.Transform;

            var trophy = s.CreateObject("Treasure", island);
            // Height 4 is where the rise begins. TreasureManager tweens to the stage's height from
            // there, so stage 1 climbs 2 units to 6, stage 2 climbs 4 to 8 and stage 3 climbs 6 to
            // 10.
            trophy.Transform.LocalPosition = new Vector3(0, 4, 14);
            trophy.Transform.LocalScale = new Vector3(1.5f);
            trophy.AddComponent<MeshRenderer>().Mesh = treasurePictures[stage - 1];
            // The manager gets the full set, not just this island's picture, because it picks by
            // the saved stage when it first runs. The mesh set above remains if that entry is
            // missing or null.
            trophy.AddComponent<TreasureManager>().sprites = treasurePictures;
            trophy.AddComponent<AmbientDrift>().degreesPerSecond = 60f;
            trophy.SetActive(false);
            treasures[stage - 1] = trophy;
            islands[stage - 1] = island;
        }

        // The hero comes before the camera manager, HUD and director because all of them hold
        // references to it or its components.
        var hero = BuildHero(s, out var movement, out var health, out var pickup);
        movement.cam = cam;

        var cameraManager = s.CreateObject("CameraManager").AddComponent<CameraManager>();
        cameraManager.target = hero.Transform;
        cameraManager.player = hero;
        cameraManager.playerTrans = hero.Transform;
        cameraManager.smoothSpeed = new[] { 2f, 1.6f };
        var seeing = camObj.AddComponent<TransparentManager>();
        seeing.mainCam = cam;
        seeing.playerTrans = hero.Transform;

        var audio = SceneAudio.Build(s);

        var spots = s.CreateObject("CoinGemSpawnPoints");
        var spotList = new List<Transform>();
        for (int i = 0; i < 12; i++)
        {
            // Twelve spots 30° apart on a circle of radius 12, starting on the +Z axis and turning
            // towards +X: spot 0 is (0, 2, 12) and spot 3 is (12, 2, 0). The positions are
            // relative to the group, which the director also receives.
            float a = i * MathF.PI * 2 / 12;
            var spot = s.CreateObject($"Spot{i}", spots);
            spot.Transform.LocalPosition = new Vector3(MathF.Sin(a) * 12f, 2f, MathF.Cos(a) * 12f);
            spotList.Add(spot.Transform);
        }

        var coinGem = s.CreateObject("CoinGemManager").AddComponent<CoinGemManager>();
        coinGem.randomSpotsToSpawn = spotList.ToArray();

        var poolRoot = s.CreateObject("PooledObjects");
        var pool = s.CreateObject("ObjectPool").AddComponent<ObjectPoolingManager>();
        pool.pooledObjects = poolRoot;
        pool.pools.Add(new ObjectPoolingManager.Pool { tag = "Coin", prefab = Templates.Coin, size = 60 });
        pool.pools.Add(new ObjectPoolingManager.Pool { tag = "Gem", prefab = Templates.Gem, size = 40 });
        // Warnings live at most 2.5 s: eight flame-strike marks, a bite and two falling-object marks at once.
        pool.pools.Add(new ObjectPoolingManager.Pool { tag = "RoundProjector", prefab = Templates.RoundProjector, size = 14 });
        pool.pools.Add(new ObjectPoolingManager.Pool { tag = "CrossProjector", prefab = Templates.CrossProjector, size = 2 });
        pool.pools.Add(new ObjectPoolingManager.Pool { tag = "RhombusProjector", prefab = Templates.RhombusProjector, size = 2 });
        // Ten flame points are made below and four fifths of a point set are used at once, so 8
        // strikes fit in this pool of 10.
        pool.pools.Add(new ObjectPoolingManager.Pool { tag = "Flame Strike", prefab = Templates.FlameStrike, size = 10 });
        // SmallWormSpawnManager passes this exact tag when it places a worm, so a rename has to be
        // made in both places. Five worm points give 5 × 4 / 5 = 4 worms a wave, which leaves room
        // for two waves in 8.
        pool.pools.Add(new ObjectPoolingManager.Pool { tag = "Pink Small Worm", prefab = Templates.PinkSmallWorm, size = 8 });

        // The director moves this group onto the stage's island, with every hazard point under it.
        var hazards = s.CreateObject("ObjectSpawnPoints");
        // The counts here decide how many hazards appear, as only four fifths of the points are
        // used: 10 give 8 and 5 give 4. Changing one also means checking the matching pool sizes
        // above.
        var flamePoints = HazardPoints(s, hazards, "FlameStrikePoint", 10, 0f);
        var wormPoints = HazardPoints(s, hazards, "SmallWormPoint", 5, 0f);
        var launchPoints = HazardPoints(s, hazards, "FallingObjectPoint", 6, 30f);
        var ambient = new SceneObject?[2];
        ambient[0] = BuildAmbient(s, "Sparkles", 0);
        ambient[1] = BuildAmbient(s, "Snowfall", 1);
        ambient[0]!.SetActive(false);
        ambient[1]!.SetActive(false);

        // The HUD is built from the hero's health, while the health needs the HUD's hearts and
        // faces. The circle is broken by building the hero first and assigning the HUD parts to it
        // afterwards.
        var hud = Hud.Build(s, health, Data.GameOptions.Of(s.Loop).StartHearts);
        var floating = DamageTextHud.Build(s);
        // The search sees only objects that already exist, so it has to follow the HUD's
        // construction. Without a reflow component or a damage text, this wiring is skipped and
        // the rest of the build goes on.
        if (s.FindComponent<HudReflow>() is { } reflow && floating.DMGText != null)
        {
            reflow.floatingText = floating.DMGText.GetComponent<Engine.UI.RectTransform>();
            // Takes the third heart, or the last one when there are fewer: five hearts give index
            // 2, two give index 1, and none gives null instead of an index of −1.
            reflow.slotLeft = hud.Hearts.Length > 0 ? hud.Hearts[Math.Min(2, hud.Hearts.Length - 1)].GetComponent<Engine.UI.RectTransform>() : null;
            reflow.slotRight = hud.PurseIcon?.GetComponent<Engine.UI.RectTransform>();
        }
        health.healthIcon = hud.Hearts;
        health.TamoFaceIconEyesAlive = hud.FaceAlive;
        health.TamoFaceIconEyesDead = hud.FaceDead;
        health.redPanel = hud.RedPanel;
        // From here the hero's controls are tied to the screen. BuildHero leaves these fields
        // unset because the buttons and joystick do not exist when it runs.
        movement.attackBtn = hud.AttackButton;
        movement.skillAttack1Btn = hud.Skill1Button;
        movement.skillAttack2Btn = hud.Skill2Button;
        movement.dashBtn = hud.RollButton;
        movement.joystickManager = hud.Joystick;
        movement.BtnCooltimeScript = hud.Cooltime;
        cameraManager.viewPointIndexText = hud.ViewPointText;
        // A HUD without a drag area fails here, during the build, rather than later when the
        // player tries to turn the camera.
        hud.CameraDragArea!.cameraManager = cameraManager;
        var common = CommonUi.Build(s, save);
        var bindings = BuildButtonBindings(s, hud, movement, cameraManager, save);
        bindings.timeScaler = common.TimeScaler;
        // BuildButtonBindings puts the desktop controls on the same object as the bindings, which
        // is why this lookup can rely on finding them. Both must share one time scaler, so replace
        // the two assignments together.
        bindings.SceneObject.GetComponent<DesktopBattleControls>()!.timeScaler = common.TimeScaler;
        bindings.sceneTransition = common.Transition;

        var tweens = s.CreateObject("UITweenManager").AddComponent<UITweenManager>();
        tweens.top = hud.AnchorTop;
        tweens.center = hud.AnchorCenter;
        tweens.topCenter = hud.AnchorTopCenter;

        var gmObj = s.CreateObject("GameSceneGM");
        var gm = gmObj.AddComponent<GameSceneGM>();
        gm.enemy = Templates.Bosses();
        gm.enemySpawnEffectPrefab = Templates.SpawnEffect;
        gm.player = hero;
        // The same component goes into two fields, here and on the next line, so a replacement
        // hero script has to be set in both.
        gm.playerMovement = movement;
        gm.playerController = movement;
        gm.playerHealth = health;
        gm.playerPickup = pickup;
        gm.cameraManager = cameraManager;
        gm.audioManager = audio;
        gm.savedData = save;
        gm.coinGemManager = coinGem;
        gm.stars = hud.Stars;
        gm.gameOverPanel = hud.GameOverPanel;
        gm.victoryPanel = hud.VictoryPanel;
        gm.finalVictoryPanel = hud.FinalVictoryPanel;
        gm.gameOverCoinPickedUpText = hud.GameOverCoins;
        gm.gameOverGemPickedUpText = hud.GameOverGems;
        gm.playerHeartText = hud.HeartText;
        // Treasures, islands and both sets of spawn points must all have one entry per stage in
        // the same order, or a stage would mix parts of two islands.
        gm.treasure = treasures;
        gm.countDownText = hud.CountDown;
        gm.firstFightHint = hud.FirstFightHint;
        gm.assistNotes = hud.AssistNotes;
        gm.coinText = hud.Coins;
        gm.gemText = hud.Gems;
        gm.enemyNameText = hud.BossNames;
        gm.timeText = hud.Times;
        gm.island = islands;
        gm.playerSpawnPoints = playerSpawns;
        gm.enemySpawnPoints = enemySpawns;
        gm.environmentParticleEffects = ambient;
        gm.controllerCanvas = hud.ControllerCanvas;
        gm.enemyHealthSliderObj = hud.BossBar;
        gm.objectSpawnPoints = hazards;
        gm.flameStrikeSpawnPoints = flamePoints;
        gm.smallWormSpawnPoints = wormPoints;
        gm.coinGemSpawnPoints = spots;
        gm.treasurePrefab = Templates.Chest;

        // Rocks are thrown from the director's object; the exit summary reads the live boss's health.
        var falling = gmObj.AddComponent<FallingObjectSpawningManager>();
        falling.ObjToSpawn = Templates.FallingRock;
        falling.explosionEffect = Templates.RockImpact;
        falling.spawnPoints = launchPoints;
        falling.player = hero;
        falling.playerTrans = hero.Transform;
        s.Create(Templates.DevOverlay);
        // The probe is set on BattleSummary itself and not on an object of this scene, so it
        // outlasts the build. A rehearsal scene leaves it alone and so cannot replace the one a
        // real battle set.
        if (!s.IsRehearsal)
        {
            BattleSummary.BossHealthProbe = EnemyHealth.LiveBossHealth;
        }
    }

    /// <summary>
    /// Builds the hero with its origin at the feet and hands back the three components that the
    /// rest of the build wires up. It is complete except for the camera, buttons and joystick,
    /// which Build assigns later.
    /// </summary>
    private static SceneObject BuildHero(Scene s, out PlayerMovement movement, out PlayerHealth health, out PlayerPickUp pickup)
    {
        var hero = s.CreateObject("Player");
        hero.Tag = "Player";

        // A light body with strong ground drag: a roll (1500) slides about 4 units, the dash (2000) about 5.
        var body = hero.AddComponent<PhysicsBody>();
        body.Mass = HeroMass;
        body.Drag = 8f;
        // Contacts and pushes can then move the hero but not tip it over.
        body.FreezeRotation = true;
        var capsule = hero.AddComponent<CapsuleCollider>();
        // Height 2 centred at 1 puts the capsule between 0 and 2, so its bottom matches the hero's
        // origin and the spawn point's ground level.
        capsule.Radius = 0.45f;
        capsule.Height = 2f;
        capsule.Center = new Vector3(0, 1f, 0);
        hero.AddComponent<HeroFooting>();
        var animator = hero.AddComponent<Animator>();
        animator.Controller = HeroAnimations.Controller;

        movement = hero.AddComponent<PlayerMovement>();
        health = hero.AddComponent<PlayerHealth>();
        pickup = hero.AddComponent<PlayerPickUp>();
        // The two components refer to each other, so both have to exist before either link is
        // made.
        health.playerMovement = movement;
        movement.playerHealth = health;

        var model = KeptContent.Hero;
        var root = s.CreateObject("Model", hero);
        var hips = s.CreateObject("Hips", root);
        // Offsets add up through the parents: the legs hang from hip height 0.85, the arms from
        // 0.85 + 0.85 = 1.7, and the head sits at 1.85. Turning the torso carries the head and
        // arms along but not the legs.
        hips.Transform.LocalPosition = new Vector3(0, 0.85f, 0);
        var torso = Part(s, hips, "Torso", Vector3.Zero, model.Torso);
        var head = Part(s, torso, "Head", new Vector3(0, 1.0f, 0), model.Head);
        Part(s, torso, "ArmL", new Vector3(-0.55f, 0.85f, 0), model.ArmL);
        var armR = Part(s, torso, "ArmR", new Vector3(0.55f, 0.85f, 0), model.ArmR);
        Part(s, hips, "LegL", new Vector3(-0.22f, 0, 0), model.LegL);
        Part(s, hips, "LegR", new Vector3(0.22f, 0, 0), model.LegR);

        var hand = s.CreateObject("Hand", armR);
        hand.Transform.LocalPosition = new Vector3(0, -0.72f, 0.05f);
        // A quarter turn about X maps the hand's +Y onto the arm's +Z, so whatever is modelled
        // upright points forward when held.
        hand.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
        var equip = hero.AddComponent<PlayerItemEquipManager>();
        equip.weapon = new SceneObject?[7];
        // All seven weapons hang in the hand from the start and only the first is active, so a
        // change of weapon needs only a change of active object. The model must supply at least
        // seven meshes; index 0 is the object named Weapon1.
        for (int i = 0; i < 7; i++)
        {
            var w = Part(s, hand, $"Weapon{i + 1}", Vector3.Zero, model.Weapons[i]);
            w.SetActive(i == 0);
            equip.weapon[i] = w;
        }

        var crown = Part(s, head, "Crown", new Vector3(0, 0.82f, 0), model.Crown);
        crown.SetActive(false);
        equip.crown = crown;

        // What boss rays and the camera ray look for: a little wider than the body, clear of the feet.
        var rayTarget = s.CreateObject("PlayerRayCollider", hero);
        rayTarget.Tag = "PlayerRayCollider";
        var ray = rayTarget.AddComponent<CapsuleCollider>();
        // Radius 0.55 against the body's 0.45; height 2.1 centred at 1.12 spans 0.07 to 2.17,
        // which keeps the lower end just off the ground.
        ray.Radius = 0.55f;
        ray.Height = 2.1f;
        ray.Center = new Vector3(0, 1.12f, 0);

        // Drops and death zones are felt by this volume (its own tag keeps boss volumes from counting it as the hero).
        var feel = s.CreateObject("PickUpVolume", hero);
        var feelShape = feel.AddComponent<SphereCollider>();
        feelShape.IsTrigger = true;
        // Reaches 0.85 beyond the body's side (1.3 − 0.45), so drops are felt before the hero
        // stands on them.
        feelShape.Radius = 1.3f;
        feelShape.Center = new Vector3(0, 1f, 0);

        // The basic blow covers 0.1 to 2.9 units ahead of the hero. The second skill's sphere is
        // wider and closer, from 0.7 behind to 3.1 ahead, so it also catches what stands right
        // against the hero's back.
        movement.basicAttackSphereCollider = HitVolume(s, hero, "BasicAttackVolume", new Vector3(0, 1f, 1.5f), 1.4f, PlayerAttack.AttackType.Basic);
        movement.skillAttack2SphereCollider = HitVolume(s, hero, "SkillAttack2Volume", new Vector3(0, 1f, 1.2f), 1.9f, PlayerAttack.AttackType.Skill2);

        var muzzle = s.CreateObject("BulletStartPoint", hero);
        // The point lies 1.3 ahead, beyond both the body's radius of 0.45 and the ray capsule's
        // 0.55.
        muzzle.Transform.LocalPosition = new Vector3(0, 1.25f, 1.3f);
        movement.bulletStartPoint = muzzle.Transform;
        movement.bulletPrefab = HeroEffects.SkillBullet;
        movement.rollEffectPrefab = HeroEffects.RollEffect;
        movement.dashEffectPrefab = HeroEffects.DashEffect;

        var struck = s.CreateObject("HitPosition", hero);
        struck.Transform.LocalPosition = new Vector3(0, 1.3f, 0.2f);
        health.hitPosition = struck.Transform;
        health.hitEffect = HeroEffects.HitEffect;
        return hero;
    }

    /// <summary>
    /// Width of the death zone under each island. Open air barely slows the hero, so a roll, a dash and a
    /// knock-back taken after leaving the rim carry it some 300 units sideways before it is 30 units down:
    /// the zone reaches well past that, or a hero could fall past its side for ever.
    /// </summary>
    public const float DeathZoneWidth = 1200f;

    /// <summary>The hero's mass: the roll's and the dash's pushes are chosen for it.</summary>
    public const float HeroMass = 1f;

    /// <summary>
    /// Makes one melee volume in front of the hero and returns its sphere, so that the movement
    /// script and the PlayerAttack on the volume hold the same collider.
    /// </summary>
    private static SphereCollider HitVolume(Scene s, SceneObject hero, string name, Vector3 at, float radius, PlayerAttack.AttackType type)
    {
        var o = s.CreateObject(name, hero);
        o.Transform.LocalPosition = at;
        var sphere = o.AddComponent<SphereCollider>();
        sphere.IsTrigger = true;
        sphere.Radius = radius;
        // Starts switched off, so merely standing near a boss does not count as a blow; the volume
        // matters only while its collider is enabled.
        sphere.Enabled = false;
        var attack = o.AddComponent<PlayerAttack>();
        attack.attackType = type;
        // Despite the field's name this is whichever sphere was just made, the second skill's
        // included.
        attack.basicAttackSphereCollider = sphere;
        attack.hitTrans = o.Transform;
        attack.fireworkParticles = Templates.HitSparks;
        return sphere;
    }

    /// <summary>
    /// Hangs a mesh on a parent at an offset in the parent's space, and returns the object so that
    /// further parts can be attached to it.
    /// </summary>
    private static SceneObject Part(Scene s, SceneObject parent, string name, Vector3 at, Mesh mesh)
    {
        var o = s.CreateObject(name, parent);
        o.Transform.LocalPosition = at;
        o.AddComponent<MeshRenderer>().Mesh = mesh;
        return o;
    }

    private static SceneObject BuildAmbient(Scene s, string name, int kind)
    {
        var o = s.CreateObject(name);
        // The director places the root; the motes drift inside it.
        var motes = s.CreateObject("Motes", o);
        var mr = motes.AddComponent<MeshRenderer>();
        mr.Mesh = KeptContent.Ambient(kind);
        // Unlit keeps the motes at full brightness whatever the sun's angle.
        mr.Material = new Material(Color.White) { Unlit = true };
        var drift = motes.AddComponent<AmbientDrift>();
        // Kind 0 turns once in 90 s (360 / 4) and the other kind once in 36 s, with a taller bob.
        drift.degreesPerSecond = kind == 0 ? 4f : 10f;
        drift.bobHeight = kind == 0 ? 0.8f : 1.5f;
        return o;
    }

    /// <summary>The island's tall decorations, each its own object that fades while it hides the hero.</summary>
    private static void Scenery(Scene s, SceneObject island, IReadOnlyList<IslandModels.Prop> props)
    {
        foreach (var prop in props)
        {
            var o = s.CreateObject("Prop", island);
            // The prop's base is relative to the island, so one list of props works wherever the
            // stage's island floats.
            o.Transform.LocalPosition = prop.Base;
            o.AddComponent<MeshRenderer>().Mesh = prop.Mesh;
            var fade = o.AddComponent<SceneryFade>();
            fade.radius = prop.Radius;
            fade.height = prop.Height;
        }
    }

    /// <summary>The component that binds the HUD's buttons to the hero and the panels.</summary>
    private static GameSceneUIManager BuildButtonBindings(Scene s, Hud hud, PlayerMovement movement, CameraManager cameraManager, SaveManger save)
    {
        // Only copies references, so the HUD must be fully built by now. The time scaler and scene
        // transition are not among the arguments; the caller has to set them on the returned
        // component.
        var ui = s.CreateObject("GameSceneUIManager").AddComponent<GameSceneUIManager>();
        ui.playerMovement = movement;
        ui.cameraManager = cameraManager;
        ui.saveManger = save;
        ui.menuPanel = hud.MenuPanel;
        ui.gameOverPanel = hud.GameOverPanel;
        ui.victoryPanel = hud.VictoryPanel;
        ui.finalVictoryPanel = hud.FinalVictoryPanel;
        ui.controllerCanvas = hud.ControllerCanvas;
        ui.attackBtn = hud.AttackButton;
        ui.rollBtn = hud.RollButton;
        ui.skill1AttackBtn = hud.Skill1Button;
        ui.skill2AttackBtn = hud.Skill2Button;
        ui.menuBtn = hud.MenuButton;
        ui.viewPointBtn = hud.ViewPointButton;
        ui.menuHomeBtn = hud.MenuHomeButton;
        ui.menuResumeBtn = hud.MenuResumeButton;
        ui.gameoverHomeBtn = hud.GameOverHomeButton;
        ui.gameoverRetryBtn = hud.GameOverRetryButton;
        ui.victoryHomeBtn = hud.VictoryHomeButton;
        ui.victoryNextStageBtn = hud.VictoryNextStageButton;
        ui.finalVictoryOkBtn = hud.FinalVictoryOkButton;
        var desktop = ui.SceneObject.AddComponent<DesktopBattleControls>();
        desktop.ui = ui;
        desktop.cameraManager = cameraManager;
        return ui;
    }

    /// <summary>
    /// Points on the arena for one kind of hazard: flame-strike and worm points on the ground in two rings
    /// (an inner ring of up to four), launch points high above the island.
    /// </summary>
    private static Transform[] HazardPoints(Scene s, SceneObject group, string name, int count, float height)
    {
        var points = new Transform[count];
        // Ground hazards put up to half their points in the inner ring: 10 give 4 inside and 6
        // outside, 5 give 2 and 3. Any height above 0 means launch points, which form a single
        // ring.
        int inner = height > 0 ? 0 : Math.Min(4, count / 2);
        for (int i = 0; i < count; i++)
        {
            bool innerRing = i < inner;
            int ringCount = innerRing ? inner : count - inner;
            // Inner points fill the first indices, so k restarts at 0 for the outer ring: with 10
            // points, index 4 is the outer ring's first.
            int k = innerRing ? i : i - inner;
            // The inner ring is turned by half a step. With 10 points the inner four stand at 45°,
            // 135°, 225° and 315° and the outer six at 0°, 60° and so on, so the rings do not line
            // up. ringCount cannot be 0 here, as the loop runs only when the ring has a point.
            float a = (k + (innerRing ? 0.5f : 0f)) * MathF.PI * 2 / ringCount;
            float r = height > 0 ? 9f : innerRing ? 7f : 15f;
            var p = s.CreateObject($"{name}{i}", group);
            // Relative to the group, so the points travel with it when it is moved. Launch point 3
            // of 6, at 180°, lies at (0, 30, −9).
            p.Transform.LocalPosition = new Vector3(MathF.Sin(a) * r, height, MathF.Cos(a) * r);
            points[i] = p.Transform;
        }

        return points;
    }
}
