using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace BossIsland.Content;

/// <summary>The five floating islands, each one merged mesh: a walkable top, a rocky underside and its decorations.</summary>
public static class IslandModels
{
    /// <summary>Radius of the walkable top of every island.</summary>
    public const float Radius = 24f;

    /// <summary>Thickness of the ground slab whose top is at y = 0.</summary>
    public const float Thickness = 2f;

    /// <summary>Width of the lip that marks the rim of the walkable top, inside <see cref="Radius"/>.</summary>
    public const float LipWidth = 0.9f;

    /// <summary>The lip lies just above the ground and its patches.</summary>
    private const float LipHeight = 0.04f;

    /// <summary>How deep the ground's own colour goes at the slab's side before the earth band.</summary>
    private const float TopLayer = 0.4f;

    /// <summary>The lip round the top and the earth of the slab's side, by stage.</summary>
    public static (Color Lip, Color Side) Edge(int stage) => stage switch
    {
        2 => (Palette.Ice, Palette.IceDeep),
        3 => (Palette.SandDark, Palette.Dirt),
        4 => (Color.Lerp(Palette.Jungle, Color.White, 0.35f), Palette.Dirt),
        5 => (Palette.Lava, Palette.Lava * 0.8f),
        _ => (Color.Lerp(Palette.Grass, Color.White, 0.4f), Palette.Dirt),
    };

    /// <summary>A tall decoration kept out of the island's mesh so it can fade when it hides the hero.</summary>
    public readonly record struct Prop(Mesh Mesh, Vector3 Base, float Radius, float Height);

    /// <summary>The whole island in one mesh, decorations included (the title scene's).</summary>
    public static Mesh Build(int stage) => Build(stage, null);

    /// <summary>The island's ground colours: the walkable top, its rim and the two rock shades below.</summary>
    public static (Color Top, Color Rim, Color Rock, Color RockDark) Colors(int stage) => stage switch
    {
        2 => (Palette.Snow, Palette.Ice, Palette.IceDeep, Palette.RockDark),
        3 => (Palette.Sand, Palette.SandDark, Palette.Dirt, Palette.RockDark),
        4 => (Palette.Jungle, Palette.JungleDark, Palette.Dirt, Palette.RockDark),
        5 => (Palette.Basalt, Palette.BasaltDark, Palette.BasaltDark, new Color(0.2f, 0.12f, 0.1f)),
        _ => (Palette.Grass, Palette.GrassDark, Palette.Dirt, Palette.Rock),
    };

    /// <summary>
    /// The island; with <paramref name="props"/> its tall decorations (trees, spires, cacti) go there
    /// instead, each as its own mesh around its base, so the battle can fade the ones that hide the hero.
    /// </summary>
    public static Mesh Build(int stage, List<Prop>? props)
    {
        var b = new MeshBuilder();
        var tall = new Tall(b, props);
        var (top, rim, rock, rockDark) = Colors(stage);
        var (lip, side) = Edge(stage);

        // Walkable slab: a thin layer of the ground's own colour over a band of earth, so its side never
        // reads as more ground; a light lip round the top marks where the walkable ground ends (the
        // floor collider's radius). Under it the rim, then a jagged underside made of stacked cones.
        b.AddCylinder(new Vector3(0, -TopLayer / 2, 0), new Vector3(Radius * 2, TopLayer, Radius * 2), top, segments: 40);
        b.AddCylinder(new Vector3(0, -(TopLayer + Thickness) / 2, 0), new Vector3(Radius * 2, Thickness - TopLayer, Radius * 2), side, segments: 40);
        b.AddRing(new Vector3(0, LipHeight, 0), Radius - LipWidth, Radius, lip, segments: 40);
        b.AddCylinder(new Vector3(0, -Thickness - 0.8f, 0), new Vector3(Radius * 2 - 0.5f, 1.6f, Radius * 2 - 0.5f), rim, segments: 40, topScale: 1f);
        b.AddCone(new Vector3(0, -Thickness - 1.6f - 7f, 0), new Vector3(Radius * 1.9f, 14f, Radius * 1.9f), rock, RotX180, 20);
        b.AddCone(new Vector3(4, -Thickness - 13f, -3), new Vector3(14f, 12f, 14f), rockDark, RotX180, 10);
        b.AddCone(new Vector3(-6, -Thickness - 10f, 5), new Vector3(12f, 10f, 12f), rockDark, RotX180, 10);

        var rng = new GameRandom(1000 + stage);
        Patches(b, rng, Color.Lerp(top, rim, 0.45f));
        switch (stage)
        {
            case 2: Frozen(b, tall, rng); break;
            case 3: Desert(b, tall, rng); break;
            case 4: Jungle(b, tall, rng); break;
            case 5: Volcanic(b, tall, rng); break;
            default: Meadow(b, tall, rng); break;
        }

        return b.Build($"Island{stage}");
    }

    /// <summary>Where a tall decoration is built: into the island's mesh, or into a prop of its own.</summary>
    private sealed class Tall
    {
        private readonly MeshBuilder island;
        private readonly List<Prop>? props;
        private MeshBuilder? current;
        private Vector3 origin;

        public Tall(MeshBuilder island, List<Prop>? props)
        {
            this.island = island;
            this.props = props;
        }

        /// <summary>Starts a decoration standing at <paramref name="at"/>; returns the builder and the offset to add to its points.</summary>
        public MeshBuilder Begin(Vector3 at, out Vector3 offset)
        {
            if (props == null)
            {
                offset = Vector3.Zero;
                return island;
            }

            origin = at;
            offset = -at;
            current = new MeshBuilder();
            return current;
        }

        public void End(float radius, float height)
        {
            if (props != null && current != null)
            {
                props.Add(new Prop(current.Build($"Prop{props.Count}"), origin, radius, height));
                current = null;
            }
        }
    }

    private static readonly Quaternion RotX180 = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);

    /// <summary>A point near the rim, at angle <paramref name="deg"/>, leaving the middle free for the fight.</summary>
    private static Vector3 Rim(float deg, float radius) =>
        new(MathF.Sin(deg * MathUtil.Deg2Rad) * radius, 0, MathF.Cos(deg * MathUtil.Deg2Rad) * radius);

    /// <summary>Irregular flat patches of a second shade, so the ground reads as a surface and not a flat colour.</summary>
    private static void Patches(MeshBuilder b, GameRandom rng, Color shade)
    {
        for (int i = 0; i < 26; i++)
        {
            float a = rng.Range(0f, MathF.PI * 2);
            float r = rng.Range(2f, Radius - 3f);
            var p = new Vector3(MathF.Sin(a) * r, 0.015f + i * 0.0005f, MathF.Cos(a) * r);
            float size = rng.Range(1.2f, 3.2f);
            b.AddDisc(p, size, shade, Quaternion.CreateFromAxisAngle(Vector3.UnitY, a), 9);
        }
    }

    private static void Meadow(MeshBuilder b, Tall tall, GameRandom rng)
    {
        for (int i = 0; i < 9; i++)
        {
            var p = Rim(i * 40 + rng.Range(-10f, 10f), Radius - rng.Range(1.5f, 3f));
            float h = rng.Range(2.5f, 4f);
            var t = tall.Begin(p, out var o);
            t.AddCylinder(p + o + new Vector3(0, h / 2, 0), new Vector3(0.6f, h, 0.6f), Palette.Wood, segments: 8);
            t.AddSphere(p + o + new Vector3(0, h + 1.2f, 0), new Vector3(3.2f, 2.8f, 3.2f), i % 2 == 0 ? Palette.Leaf : Palette.GrassDark, null, 10, 6);
            tall.End(1.5f, h + 2.6f);
        }

        // Boulders: props too, so the ones close in front of the camera fade like the trees.
        for (int i = 0; i < 10; i++)
        {
            var p = Rim(i * 36 + 18, Radius - rng.Range(3f, 6f));
            var size = new Vector3(rng.Range(1f, 2f), rng.Range(0.8f, 1.4f), rng.Range(1f, 2f));
            var t = tall.Begin(p, out var o);
            t.AddSphere(p + o + new Vector3(0, 0.3f, 0), size, Palette.Rock, null, 8, 5);
            tall.End(MathF.Max(size.X, size.Z) / 2, 0.3f + size.Y / 2);
        }
    }

    private static void Frozen(MeshBuilder b, Tall tall, GameRandom rng)
    {
        for (int i = 0; i < 12; i++)
        {
            var p = Rim(i * 30 + rng.Range(-8f, 8f), Radius - rng.Range(1.5f, 4f));
            float h = rng.Range(2f, 5f);
            var tilt = Quaternion.CreateFromYawPitchRoll(rng.Range(0f, 6f), rng.Range(-0.3f, 0.3f), rng.Range(-0.3f, 0.3f));
            var t = tall.Begin(p, out var o);
            t.AddCone(p + o + new Vector3(0, h / 2, 0), new Vector3(1.2f, h, 1.2f), i % 3 == 0 ? Palette.IceDeep : Palette.Ice, tilt, 6);
            tall.End(0.6f + h * 0.15f, h);
        }

        for (int i = 0; i < 6; i++)
        {
            var p = Rim(i * 60 + 30, Radius - 6f);
            b.AddSphere(p + new Vector3(0, 0.2f, 0), new Vector3(2.5f, 0.8f, 2.5f), Palette.Snow, null, 10, 5);
        }
    }

    private static void Desert(MeshBuilder b, Tall tall, GameRandom rng)
    {
        for (int i = 0; i < 8; i++)
        {
            var p = Rim(i * 45 + rng.Range(-10f, 10f), Radius - rng.Range(2f, 4f));
            float h = rng.Range(2.5f, 3.8f);
            var t = tall.Begin(p, out var o);
            t.AddCapsule(p + o + new Vector3(0, h / 2, 0), 0.45f, h, Palette.Leaf);
            t.AddCapsule(p + o + new Vector3(0.7f, h * 0.6f, 0), 0.3f, 1.4f, Palette.Leaf);
            tall.End(1.0f, h + 0.2f);
        }

        for (int i = 0; i < 7; i++)
        {
            var p = Rim(i * 51 + 20, Radius - rng.Range(5f, 8f));
            b.AddSphere(p, new Vector3(rng.Range(4f, 6f), 1.4f, rng.Range(3f, 5f)), Palette.SandDark, null, 10, 5);
        }

        // Bones of something big, half buried.
        for (int i = 0; i < 5; i++)
        {
            var p = Rim(200, Radius - 5f) + new Vector3(i * 0.9f - 1.8f, 0.4f, 0);
            b.AddCylinder(p, new Vector3(0.3f, 1.8f, 0.3f), Palette.Snow, Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.9f), 6);
        }
    }

    private static void Jungle(MeshBuilder b, Tall tall, GameRandom rng)
    {
        for (int i = 0; i < 10; i++)
        {
            var p = Rim(i * 36 + rng.Range(-8f, 8f), Radius - rng.Range(1.5f, 3.5f));
            float h = rng.Range(1.2f, 2.2f);
            var t = tall.Begin(p, out var o);
            t.AddCylinder(p + o + new Vector3(0, h / 2, 0), new Vector3(0.5f, h, 0.5f), Palette.Snow, segments: 8);
            t.AddSphere(p + o + new Vector3(0, h, 0), new Vector3(2.4f, 1.2f, 2.4f), i % 2 == 0 ? Palette.Pink : Palette.Purple, null, 10, 5);
            tall.End(1.2f, h + 0.6f);
        }

        for (int i = 0; i < 12; i++)
        {
            var p = Rim(i * 30 + 15, Radius - rng.Range(3f, 6f));
            var t = tall.Begin(p, out var o);
            t.AddCone(p + o + new Vector3(0, 0.9f, 0), new Vector3(1.6f, 1.8f, 1.6f), Palette.JungleDark, null, 6);
            tall.End(0.8f, 1.8f);
        }
    }

    private static void Volcanic(MeshBuilder b, Tall tall, GameRandom rng)
    {
        for (int i = 0; i < 7; i++)
        {
            var p = Rim(i * 52 + rng.Range(-10f, 10f), Radius - rng.Range(2f, 4f));
            float h = rng.Range(3f, 6f);
            var t = tall.Begin(p, out var o);
            t.AddCone(p + o + new Vector3(0, h / 2, 0), new Vector3(2.6f, h, 2.6f), Palette.BasaltDark, null, 7);
            tall.End(1.3f, h);
        }

        // Glowing cracks of lava across the floor.
        for (int i = 0; i < 6; i++)
        {
            var p = Rim(i * 60 + 10, Radius - 7f);
            var yaw = Quaternion.CreateFromAxisAngle(Vector3.UnitY, i * 1.1f);
            b.AddBox(p + new Vector3(0, 0.03f, 0), new Vector3(0.6f, 0.06f, 6f), Palette.Lava, yaw);
        }

    }
}
