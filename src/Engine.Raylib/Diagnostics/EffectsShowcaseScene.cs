using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;

namespace Engine.RaylibBackend.Diagnostics;

/// <summary>
/// A scene that shows what the effects layer draws, for screenshots and frame-cost measurements:
/// six ground tiles in the islands' colours (grass, snow, sand, jungle, basalt, basalt with a
/// scrolling lava river), each with a round (fov 25), a cross (fov 40) and a rhombus (fov 60)
/// warning; particle emitters (a spark burst, smoke, embers, snow, a fountain, a local aura); ten
/// sprites (a rising treasure star, labels that face the camera); two dissolving bodies, and a
/// see-through block standing on a warning.
/// Add a <see cref="ParticleSystem"/> to the loop for the particles to move.
/// </summary>
public static class EffectsShowcaseScene
{
    public const float TileSize = 20f;

    /// <summary>Warnings on the six tiles (three each) plus two more that straddle tile edges.</summary>
    public const int DecalCount = 20;

    public const int EmitterCount = 6;

    public const int SpriteCount = 10;

    private static readonly Color[] Grounds =
    {
        Color.FromBytes(96, 168, 78),   // grass
        Color.FromBytes(226, 232, 238), // snow
        Color.FromBytes(222, 200, 142), // sand
        Color.FromBytes(34, 84, 44),    // jungle
        Color.FromBytes(52, 46, 48),    // basalt
        Color.FromBytes(44, 38, 40),    // basalt by the lava
    };

    /// <summary>Builds the scene; with <paramref name="effects"/> false only the meshes are made (the baseline of a cost comparison).</summary>
    public static void Build(Scene scene, bool effects = true)
    {
        ArgumentNullException.ThrowIfNull(scene);

        var cam = scene.CreateObject("Main Camera");
        cam.Tag = "MainCamera";
        var camera = cam.AddComponent<Camera>();
        camera.FieldOfView = 50f;
        cam.Transform.Position = new Vector3(0, 36, -44);
        cam.Transform.LookAt(new Vector3(0, 0, 1));

        var sun = scene.CreateObject("Sun");
        sun.AddComponent<DirectionalLight>();
        sun.Transform.Rotation = MathUtil.FromEulerDegrees(new Vector3(55, 25, 0));

        // Tiles: the near row grass, snow, sand; the far row jungle, basalt, lava.
        for (int i = 0; i < 6; i++)
        {
            var center = TileCenter(i);
            var tile = new MeshBuilder().AddBox(new Vector3(0, -0.5f, 0), new Vector3(TileSize, 1, TileSize), Grounds[i]).Build($"tile-{i}");
            Add(scene, $"Tile {i}", tile, center);
        }

        // The river is built along its own Z (the stripes' axis) and turned to run along X.
        var lava = Add(scene, "Lava", new MeshBuilder().AddBox(Vector3.Zero, new Vector3(4f, 0.1f, TileSize), Color.White).Build("lava"), TileCenter(5) + new Vector3(0, 0.01f, 2f));
        lava.Transform.Rotation = MathUtil.YawDegrees(90);
        lava.GetComponent<MeshRenderer>()!.Material = new Material(Color.FromBytes(255, 120, 30))
        {
            Unlit = true,
            Pattern = MaterialPattern.Stripes,
            PatternScale = 2.5f,
            PatternStrength = 0.45f,
        };
        lava.AddComponent<PatternScroll>().Speed = new Vector2(0, 0.4f);

        var pool = Add(scene, "Pool", new MeshBuilder().AddBox(Vector3.Zero, new Vector3(7f, 0.1f, 4f), Color.White).Build("pool"), TileCenter(3) + new Vector3(0, 0.01f, 7.5f));
        pool.GetComponent<MeshRenderer>()!.Material = new Material(Color.FromBytes(60, 140, 220))
        {
            Pattern = MaterialPattern.Noise,
            PatternScale = 3f,
            PatternStrength = 0.5f,
        };
        pool.AddComponent<PatternScroll>().Speed = new Vector2(0.05f, 0.12f);

        // Something standing on the warnings, to see that decals lie under bodies.
        var pillar = new MeshBuilder().AddCylinder(Vector3.Zero, new Vector3(1.2f, 3, 1.2f), Color.FromBytes(200, 200, 215)).Build("pillar");
        Add(scene, "Pillar", pillar, TileCenter(0) + new Vector3(0, 1.5f, 4));

        // A see-through block over a warning: the warning shows beneath it.
        var glass = Add(scene, "Glass", new MeshBuilder().AddBox(Vector3.Zero, new Vector3(3, 3, 3), Color.White).Build("glass"), TileCenter(0) + new Vector3(-5.5f, 1.5f, -5));
        glass.GetComponent<MeshRenderer>()!.Material = new Material(new Color(0.55f, 0.85f, 1f, 0.45f));

        // Dissolving bodies: half gone and nearly whole.
        var body = new MeshBuilder().AddCapsule(Vector3.Zero, 1.3f, 4.5f, Color.FromBytes(150, 90, 200)).Build("body");
        var half = Add(scene, "Dissolve 0.5", body, TileCenter(3) + new Vector3(-6, 2.25f, 6));
        half.GetComponent<MeshRenderer>()!.Material.SetFloat("_DissolveValue", 0.5f);
        var most = Add(scene, "Dissolve 0.2", body, TileCenter(3) + new Vector3(6, 2.25f, 6));
        most.GetComponent<MeshRenderer>()!.Material.SetFloat("_DissolveValue", 0.2f);

        if (effects)
        {
            AddWarnings(scene);
            AddEmitters(scene);
            AddSprites(scene);
        }
    }

    public static Vector3 TileCenter(int i) => new((i % 3 - 1) * TileSize, 0, (i / 3 == 0 ? -0.5f : 0.5f) * TileSize);

    private static void AddWarnings(Scene scene)
    {
        int made = 0;
        for (int i = 0; i < 6; i++)
        {
            var c = TileCenter(i);
            // The pool hangs projectors 10 units above the point they mark.
            Warning(scene, ProjectorShape.Round, 25, c + new Vector3(-5.5f, 10, -5), 0);
            Warning(scene, ProjectorShape.Cross, 40, c + new Vector3(4.5f, 10, -4.5f), 30 + i * 10);
            Warning(scene, ProjectorShape.Rhombus, 60, c + new Vector3(0, 10, 3.5f), i * 15);
            made += 3;
        }

        // Two more across the seams between tiles.
        Warning(scene, ProjectorShape.Round, 59, TileCenter(0) + new Vector3(TileSize * 0.5f, 10, TileSize * 0.5f), 0);
        Warning(scene, ProjectorShape.Round, 27, TileCenter(1) + new Vector3(TileSize * 0.5f, 10, 0), 0);
        made += 2;
        System.Diagnostics.Debug.Assert(made == DecalCount);
    }

    private static void Warning(Scene scene, ProjectorShape shape, float fov, Vector3 at, float yaw)
    {
        var o = scene.CreateObject($"{shape} {fov}");
        var p = o.AddComponent<GroundProjector>();
        p.Shape = shape;
        p.FieldOfView = fov;
        o.Transform.Position = at;
        o.Transform.Rotation = MathUtil.FromEulerDegrees(new Vector3(90, yaw, 0));
    }

    private static void AddEmitters(Scene scene)
    {
        // A hit burst: sparks thrown every way, falling.
        var sparks = Emitter(scene, "Sparks", TileCenter(4) + new Vector3(3, 2, -6));
        sparks.BurstCount = 100;
        sparks.RatePerSecond = 0;
        sparks.SpreadAngle = 180;
        sparks.SpeedMin = 3;
        sparks.SpeedMax = 9;
        sparks.LifetimeMin = 0.8f;
        sparks.LifetimeMax = 1.6f;
        sparks.Gravity = new Vector3(0, -9.81f, 0);
        sparks.Drag = 0.8f;
        sparks.StartSize = 0.6f;
        sparks.EndSize = 0.1f;
        sparks.StartColor = new Color(1f, 0.85f, 0.3f);
        sparks.EndColor = new Color(1f, 0.25f, 0.05f, 0f);
        sparks.Blend = ParticleBlend.Additive;
        sparks.SceneObject.AddComponent<Replay>().Every = 1.7f;

        // Smoke rising from the sand.
        var smoke = Emitter(scene, "Smoke", TileCenter(2) + new Vector3(-5, 0.5f, 3));
        smoke.RatePerSecond = 40;
        smoke.SpreadAngle = 20;
        smoke.SpeedMin = 1;
        smoke.SpeedMax = 2.2f;
        smoke.LifetimeMin = 2f;
        smoke.LifetimeMax = 2.5f;
        smoke.StartSize = 1.0f;
        smoke.EndSize = 3.2f;
        smoke.StartColor = new Color(0.35f, 0.32f, 0.3f, 0.6f);
        smoke.EndColor = new Color(0.6f, 0.6f, 0.62f, 0f);

        // Embers over the lava.
        var embers = Emitter(scene, "Embers", TileCenter(5) + new Vector3(0, 0.3f, 2));
        embers.RatePerSecond = 50;
        embers.Shape = EmitterShape.Disc;
        embers.ShapeRadius = 6;
        embers.SpreadAngle = 15;
        embers.SpeedMin = 1.5f;
        embers.SpeedMax = 3.5f;
        embers.LifetimeMin = 1.2f;
        embers.LifetimeMax = 2f;
        embers.StartSize = 0.35f;
        embers.EndSize = 0.05f;
        embers.StartColor = new Color(1f, 0.6f, 0.15f);
        embers.EndColor = new Color(1f, 0.2f, 0f, 0f);
        embers.Blend = ParticleBlend.Additive;

        // Snow over the snow tile.
        var snow = Emitter(scene, "Snow", TileCenter(1) + new Vector3(0, 12, 3));
        snow.RatePerSecond = 30;
        snow.Shape = EmitterShape.Disc;
        snow.ShapeRadius = 9;
        snow.Direction = -Vector3.UnitY;
        snow.SpreadAngle = 10;
        snow.SpeedMin = 2.5f;
        snow.SpeedMax = 3.5f;
        snow.LifetimeMin = 3.3f;
        snow.LifetimeMax = 3.3f;
        snow.StartSize = 0.3f;
        snow.EndSize = 0.3f;
        snow.StartColor = new Color(1f, 1f, 1f, 0.95f);
        snow.EndColor = new Color(1f, 1f, 1f, 0.6f);

        // A fountain of green drops on the jungle.
        var fountain = Emitter(scene, "Fountain", TileCenter(3) + new Vector3(0, 0.3f, -4));
        fountain.RatePerSecond = 60;
        fountain.SpreadAngle = 12;
        fountain.SpeedMin = 7;
        fountain.SpeedMax = 9;
        fountain.LifetimeMin = 1.5f;
        fountain.LifetimeMax = 1.6f;
        fountain.Gravity = new Vector3(0, -9.81f, 0);
        fountain.StartSize = 0.45f;
        fountain.EndSize = 0.3f;
        fountain.StartColor = new Color(0.5f, 1f, 0.6f, 0.9f);
        fountain.EndColor = new Color(0.2f, 0.8f, 1f, 0.2f);

        // An aura turning with its object (local space).
        var auraObject = scene.CreateObject("Aura");
        auraObject.Transform.Position = TileCenter(4) + new Vector3(-5, 2, 5);
        auraObject.AddComponent<Spin>().DegreesPerSecond = 90;
        var aura = auraObject.AddComponent<ParticleEmitter>();
        aura.Space = ParticleSpace.Local;
        aura.RatePerSecond = 60;
        aura.Direction = Vector3.UnitX;
        aura.SpreadAngle = 8;
        aura.SpeedMin = 2.5f;
        aura.SpeedMax = 3f;
        aura.LifetimeMin = 1.5f;
        aura.LifetimeMax = 1.6f;
        aura.StartSize = 0.5f;
        aura.EndSize = 0.2f;
        aura.StartColor = new Color(0.5f, 0.7f, 1f);
        aura.EndColor = new Color(0.8f, 0.4f, 1f, 0f);
        aura.Blend = ParticleBlend.Additive;
    }

    private static ParticleEmitter Emitter(Scene scene, string name, Vector3 at)
    {
        var o = scene.CreateObject(name);
        o.Transform.Position = at;
        return o.AddComponent<ParticleEmitter>();
    }

    private static void AddSprites(Scene scene)
    {
        // The treasure: a star that rises and falls, facing the camera.
        var treasure = Sprite(scene, "Treasure", ImageShape.Star, Color.FromBytes(255, 215, 50), new Vector2(4, 4), TileCenter(4) + new Vector3(4, 5, 4), facing: true);
        treasure.SceneObject.AddComponent<Bob>().Amplitude = 1.5f;

        var shapes = new[] { ImageShape.Heart, ImageShape.Circle, ImageShape.Diamond, ImageShape.Ring, ImageShape.Triangle, ImageShape.RoundedRectangle, ImageShape.Rectangle };
        var colors = new[]
        {
            Color.FromBytes(235, 60, 80), Color.FromBytes(80, 200, 255), Color.FromBytes(120, 240, 140), Color.FromBytes(255, 160, 40),
            Color.FromBytes(250, 250, 250), Color.FromBytes(60, 60, 70, 200), Color.FromBytes(255, 255, 255, 140),
        };
        for (int i = 0; i < shapes.Length; i++)
        {
            var at = new Vector3(-21 + i * 7, 4.5f, -22);
            Sprite(scene, $"Label {i}", shapes[i], colors[i], new Vector2(2.2f, 2.2f), at, facing: true);
        }

        // Two that keep their object's rotation: an upright sign and one lying flat on the grass.
        var sign = Sprite(scene, "Sign", ImageShape.Diamond, Color.FromBytes(255, 230, 60), new Vector2(3, 3), TileCenter(0) + new Vector3(6, 2, 6), facing: false);
        sign.Transform.Rotation = MathUtil.FromEulerDegrees(new Vector3(0, 20, 0));
        var flat = Sprite(scene, "Flat", ImageShape.Heart, Color.FromBytes(255, 80, 120), new Vector2(3, 3), TileCenter(2) + new Vector3(5, 0.06f, -5), facing: false);
        flat.Transform.Rotation = MathUtil.FromEulerDegrees(new Vector3(90, 0, 0));
    }

    private static SpriteRenderer Sprite(Scene scene, string name, ImageShape shape, Color color, Vector2 size, Vector3 at, bool facing)
    {
        var o = scene.CreateObject(name);
        o.Transform.Position = at;
        var s = o.AddComponent<SpriteRenderer>();
        s.Shape = shape;
        s.Color = color;
        s.Size = size;
        s.FacingCamera = facing;
        return s;
    }

    private static SceneObject Add(Scene scene, string name, Mesh mesh, Vector3 position)
    {
        var o = scene.CreateObject(name);
        o.AddComponent<MeshRenderer>().Mesh = mesh;
        o.Transform.Position = position;
        return o;
    }

    /// <summary>Scrolls the material's pattern with game time.</summary>
    private sealed class PatternScroll : Component
    {
        public Vector2 Speed { get; set; }

        protected internal override void OnFrame()
        {
            var r = GetComponent<MeshRenderer>();
            if (r != null)
            {
                r.Material.TextureOffset = Speed * Time.Time;
            }
        }
    }

    /// <summary>Plays the emitter again every few seconds.</summary>
    private sealed class Replay : Component
    {
        private float next;

        public float Every { get; set; } = 2f;

        protected internal override void OnFrame()
        {
            if (Time.Time >= next)
            {
                next = Time.Time + Every;
                GetComponent<ParticleEmitter>()?.Play();
            }
        }
    }

    private sealed class Spin : Component
    {
        public float DegreesPerSecond { get; set; }

        protected internal override void OnFrame() => Transform.Rotate(new Vector3(0, DegreesPerSecond * Time.DeltaTime, 0));
    }

    private sealed class Bob : Component
    {
        private Vector3 start;

        public float Amplitude { get; set; } = 1f;

        protected internal override void OnFirstRun() => start = Transform.Position;

        protected internal override void OnFrame() => Transform.Position = start + new Vector3(0, Amplitude * MathF.Sin(Time.Time * 1.5f), 0);
    }
}
