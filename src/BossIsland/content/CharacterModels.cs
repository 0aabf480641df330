/*
 * Builds fixed low-poly meshes for the hero, the bosses and the props by chaining primitives on a
 * MeshBuilder. Each public method starts a new builder, adds coloured boxes, spheres, cones,
 * cylinders or capsules, and ends with a named Build; nothing is cached, so each call does the
 * work again. Sizes given as vectors are full extents, +Y is up and faces look along +Z. Hero
 * parts hang from their own joint at the origin, while the bosses are built as one rigid piece
 * around y = 0.
 */
using System.Numerics;
using Engine.Rendering;

namespace BossIsland.Content;

/// <summary>Primitive-built models of the hero's body parts, the bosses and the props.</summary>
public static class CharacterModels
{
    /// <summary>
    /// A quarter turn about X takes +Y to +Z, so a cylinder turned by it shows its round face to
    /// the front. The worm's mouth and the coin use it.
    /// </summary>
    private static readonly Quaternion Flat = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);

    // ---- the hero: parts that move on their own, each pivoted at its joint --------------------

    public static Mesh HeroTorso() => new MeshBuilder()
        .AddCapsule(new Vector3(0, 0.45f, 0), 0.42f, 1.1f, Palette.HeroTunic)
        .AddBox(new Vector3(0, 0.05f, 0), new Vector3(0.9f, 0.16f, 0.6f), Palette.Wood)
        .AddSphere(new Vector3(0, 0.05f, 0.3f), 0.09f, Palette.Gold)
        .Build("HeroTorso");

    /// <summary>
    /// The hair is wider than the skin but sits higher and further back: beside the eyes it reaches
    /// about z 0.24 while the skin reaches about 0.345, so the face stays bare. The eyes at z 0.34
    /// lie on the skin's surface.
    /// </summary>
    public static Mesh HeroHead() => new MeshBuilder()
        .AddSphere(new Vector3(0, 0.38f, 0), new Vector3(0.78f, 0.78f, 0.74f), Palette.Skin, null, 14, 10)
        .AddSphere(new Vector3(0, 0.55f, -0.05f), new Vector3(0.84f, 0.5f, 0.8f), Palette.HeroHair, null, 12, 6)
        .AddSphere(new Vector3(-0.14f, 0.4f, 0.34f), 0.06f, Color.Black)
        .AddSphere(new Vector3(0.14f, 0.4f, 0.34f), 0.06f, Color.Black)
        .Build("HeroHead");

    /// <summary>
    /// The origin is the shoulder, so turning the part swings the arm. The sleeve runs from about y
    /// 0.06 down to -0.7, and the hand overlaps its lower end.
    /// </summary>
    public static Mesh HeroArm() => new MeshBuilder()
        .AddCapsule(new Vector3(0, -0.32f, 0), 0.14f, 0.75f, Palette.HeroTunic)
        .AddSphere(new Vector3(0, -0.72f, 0), 0.15f, Palette.Skin)
        .Build("HeroArm");

    /// <summary>
    /// The origin is the hip. The shoe's sole lies at -0.72 - 0.08 = -0.8, so a hip 0.8 above the
    /// ground puts the foot on it.
    /// </summary>
    public static Mesh HeroLeg() => new MeshBuilder()
        .AddCapsule(new Vector3(0, -0.35f, 0), 0.16f, 0.75f, Palette.HeroPants)
        .AddBox(new Vector3(0, -0.72f, 0.06f), new Vector3(0.3f, 0.16f, 0.42f), Palette.Wood)
        .Build("HeroLeg");

    /// <summary>The seven weapons, held in the right hand, blade along +Y.</summary>
    public static Mesh Weapon(int index)
    {
        var b = new MeshBuilder();
        // The index counts from zero. Index 0 and numbers outside 1 to 6 fall through to steel.
        var blade = index switch
        {
            1 => Color.FromBytes(170, 220, 255),
            2 => Color.FromBytes(120, 240, 140),
            3 => Color.FromBytes(255, 150, 60),
            4 => Color.FromBytes(200, 120, 255),
            5 => Color.FromBytes(255, 80, 90),
            6 => Palette.Gold,
            _ => Palette.Steel,
        };
        // The blade grows by 0.08 per step, from 0.9 at index 0 to 1.38 at index 6.
        float length = 0.9f + index * 0.08f;
        b.AddCylinder(new Vector3(0, 0.1f, 0), new Vector3(0.1f, 0.3f, 0.1f), Palette.Wood, segments: 6);
        b.AddBox(new Vector3(0, 0.27f, 0), new Vector3(0.42f, 0.07f, 0.12f), Palette.Gold);
        // Adding half the length keeps the blade's lower end at y 0.3 for each length: at index 6
        // the centre is 0.99 and the blade spans 0.3 to 1.68.
        b.AddBox(new Vector3(0, 0.3f + length / 2, 0), new Vector3(0.14f + index * 0.015f, length, 0.04f), blade);
        // The point is 0.16 high, so lifting its centre by 0.08 rests its base on the blade's end.
        // Its width repeats the blade's formula; change both together or the tip no longer fits.
        b.AddCone(new Vector3(0, 0.3f + length + 0.08f, 0), new Vector3(0.14f + index * 0.015f, 0.16f, 0.04f), blade, null, 4);
        // Only the later weapons, named Weapon5 and up, carry a gem on the guard.
        if (index >= 4)
        {
            b.AddSphere(new Vector3(0, 0.27f, 0.07f), 0.06f, Palette.Gem);
        }

        // Mesh names count from one, so index 0 gives "Weapon1".
        return b.Build($"Weapon{index + 1}");
    }

    /// <summary>
    /// The points start at y 0.06 while the band's top is at 0.09, so they sink in and leave no
    /// gap. The red stone sits on the band's front surface, at its radius of 0.25.
    /// </summary>
    public static Mesh Crown() => new MeshBuilder()
        .AddCylinder(Vector3.Zero, new Vector3(0.5f, 0.18f, 0.5f), Palette.Gold, segments: 12)
        .AddCone(new Vector3(0.18f, 0.16f, 0), new Vector3(0.12f, 0.2f, 0.12f), Palette.Gold, null, 4)
        .AddCone(new Vector3(-0.18f, 0.16f, 0), new Vector3(0.12f, 0.2f, 0.12f), Palette.Gold, null, 4)
        .AddCone(new Vector3(0, 0.16f, 0.18f), new Vector3(0.12f, 0.2f, 0.12f), Palette.Gold, null, 4)
        .AddCone(new Vector3(0, 0.16f, -0.18f), new Vector3(0.12f, 0.2f, 0.12f), Palette.Gold, null, 4)
        .AddSphere(new Vector3(0, 0.05f, 0.25f), 0.05f, Palette.HeartRed)
        .Build("Crown");

    // ---- bosses: one mesh each until their own rigs arrive --------------------------------------

    public static Mesh Golem(Color body, Color accent, string name)
    {
        // Shape and size are fixed; only the two colours and the mesh name come from the caller,
        // so one golem can serve in several looks.
        var b = new MeshBuilder();
        // The small positive turn about X leans the top of the torso forwards.
        b.AddBox(new Vector3(0, 3.2f, 0), new Vector3(3.2f, 2.8f, 2.2f), body, Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.1f));
        b.AddBox(new Vector3(0, 5.0f, 0.3f), new Vector3(1.6f, 1.3f, 1.4f), body);
        // The head's front face is at z 0.3 + 0.7 = 1.0. The eyes reach 1.035, so they stand proud
        // of it instead of flickering in the same plane.
        b.AddBox(new Vector3(-0.35f, 5.1f, 1.01f), new Vector3(0.3f, 0.2f, 0.05f), accent);
        b.AddBox(new Vector3(0.35f, 5.1f, 1.01f), new Vector3(0.3f, 0.2f, 0.05f), accent);
        // The opposite turns of the two arms bring the shoulders in and the lower ends out, to
        // about x ±2.44, where the fists at ±2.4 cover them.
        b.AddBox(new Vector3(-2.2f, 2.6f, 0.2f), new Vector3(1.1f, 3.2f, 1.1f), body, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -0.15f));
        b.AddBox(new Vector3(2.2f, 2.6f, 0.2f), new Vector3(1.1f, 3.2f, 1.1f), body, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.15f));
        b.AddBox(new Vector3(-2.4f, 0.9f, 0.3f), new Vector3(1.4f, 1.2f, 1.4f), accent);
        b.AddBox(new Vector3(2.4f, 0.9f, 0.3f), new Vector3(1.4f, 1.2f, 1.4f), accent);
        // The legs span y 0 to 1.8, which puts the model's origin on the ground between the feet.
        b.AddBox(new Vector3(-0.9f, 0.9f, 0), new Vector3(1.1f, 1.8f, 1.2f), body);
        b.AddBox(new Vector3(0.9f, 0.9f, 0), new Vector3(1.1f, 1.8f, 1.2f), body);
        b.AddSphere(new Vector3(0, 3.3f, 1.12f), new Vector3(0.8f, 0.8f, 0.2f), accent, null, 10, 6);
        return b.Build(name);
    }

    public static Mesh WormQueen()
    {
        var b = new MeshBuilder();
        for (int i = 0; i < 7; i++)
        {
            // Dividing by 6 makes the seven segments run from t = 0 to exactly t = 1.
            float t = i / 6f;
            // The body climbs from y 0.8 to 6.0, sways sideways with the sine, and bends slightly
            // back (about -0.22 near t 0.3) before it arches forward to z 1.0 under the head.
            var p = new Vector3(MathF.Sin(t * 3f) * 0.8f, 0.8f + t * 5.2f, -t * 1.5f + t * t * 2.5f);
            // The radius shrinks from 1.5 to 1.1, still more than the 0.87 rise between centres,
            // so neighbouring segments overlap.
            float r = 1.5f - t * 0.4f;
            b.AddSphere(p, new Vector3(r * 2), i % 2 == 0 ? Palette.Pink : Color.FromBytes(210, 90, 140), null, 12, 8);
        }

        b.AddSphere(new Vector3(0, 6.4f, 1.6f), new Vector3(2.6f, 2.2f, 2.4f), Palette.Pink, null, 14, 10);
        // The head's front ends at z 1.6 + 1.2 = 2.8, so half of this 0.3 thick disc shows as the
        // mouth.
        b.AddCylinder(new Vector3(0, 6.3f, 2.8f), new Vector3(1.2f, 0.3f, 1.2f), Color.FromBytes(90, 20, 40), Flat, 12);
        b.AddCone(new Vector3(-0.8f, 7.7f, 1.5f), new Vector3(0.3f, 1.2f, 0.3f), Palette.Gold, null, 5);
        b.AddCone(new Vector3(0, 7.9f, 1.5f), new Vector3(0.3f, 1.4f, 0.3f), Palette.Gold, null, 5);
        b.AddCone(new Vector3(0.8f, 7.7f, 1.5f), new Vector3(0.3f, 1.2f, 0.3f), Palette.Gold, null, 5);
        return b.Build("WormQueen");
    }

    public static Mesh PlantMonster()
    {
        var b = new MeshBuilder();
        b.AddCylinder(new Vector3(0, 0.3f, 0), new Vector3(4.5f, 0.6f, 4.5f), Palette.Dirt, segments: 16);
        for (int i = 0; i < 6; i++)
        {
            // Six leaves stand 60 degrees apart around the stem.
            var yaw = Quaternion.CreateFromAxisAngle(Vector3.UnitY, i * MathF.PI / 3);
            var tilt = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 1.2f);
            // The yawed forward vector gives the leaf's direction; the same yaw turns the leaf
            // itself, so position and heading agree.
            var dir = Vector3.Transform(Vector3.UnitZ, yaw);
            // In yaw * tilt the tilt acts first, in the leaf's own frame, and the yaw then carries
            // it round. Swapping them would tilt all leaves about the same world axis.
            b.AddSphere(dir * 2.2f + new Vector3(0, 0.5f, 0), new Vector3(1.6f, 0.3f, 3.2f), Palette.Leaf, yaw * tilt, 8, 5);
        }

        b.AddCylinder(new Vector3(0, 2.5f, 0), new Vector3(0.9f, 4f, 0.9f), Palette.JungleDark, segments: 10);
        b.AddSphere(new Vector3(0, 5.3f, 0.3f), new Vector3(3.4f, 2.6f, 3.2f), Color.FromBytes(200, 40, 70), null, 14, 10);
        b.AddSphere(new Vector3(0, 5.0f, 1.7f), new Vector3(2.2f, 1.0f, 0.8f), Color.FromBytes(250, 240, 220), null, 10, 6);
        for (int i = 0; i < 8; i++)
        {
            // Eight teeth sit 45 degrees apart on an ellipse around y 5.8. The cosine also moves
            // z, so the upper ones come forward by up to 0.3 and the lower ones go back.
            float a = i * MathF.PI / 4;
            b.AddSphere(new Vector3(MathF.Sin(a) * 1.4f, 5.8f + MathF.Cos(a) * 0.9f, MathF.Cos(a) * 0.3f), 0.25f, Palette.Snow);
        }

        return b.Build("PlantMonster");
    }

    public static Mesh RedDragon()
    {
        // This dragon is one rigid mesh, so its neck, jaw and wings can't move; DragonContent
        // builds the jointed one.
        var red = Color.FromBytes(200, 40, 36);
        var belly = Color.FromBytes(240, 170, 90);
        var b = new MeshBuilder();
        b.AddSphere(new Vector3(0, 3.2f, 0), new Vector3(3.4f, 3.0f, 5.4f), red, null, 14, 10);
        b.AddSphere(new Vector3(0, 2.8f, 0.6f), new Vector3(2.4f, 2.0f, 3.6f), belly, null, 12, 8);
        // Turned 0.7 radians forward, the neck's upper end comes to about y 6.2, z 3.8, inside the
        // head box.
        b.AddCapsule(new Vector3(0, 5.0f, 2.8f), 0.7f, 3.2f, red, Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.7f));
        b.AddBox(new Vector3(0, 6.4f, 4.2f), new Vector3(1.6f, 1.2f, 2.4f), red);
        b.AddBox(new Vector3(0, 6.0f, 5.3f), new Vector3(1.2f, 0.6f, 1.0f), belly);
        b.AddCone(new Vector3(-0.5f, 7.3f, 3.6f), new Vector3(0.3f, 1.0f, 0.3f), Palette.Snow, Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.5f), 5);
        b.AddCone(new Vector3(0.5f, 7.3f, 3.6f), new Vector3(0.3f, 1.0f, 0.3f), Palette.Snow, Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.5f), 5);
        // The mirrored turns slope both wings down from the body: the outer edge lies about 0.94
        // below the centre.
        b.AddBox(new Vector3(-3.8f, 4.6f, -0.2f), new Vector3(5.5f, 0.15f, 3.2f), Color.FromBytes(150, 30, 30), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.35f));
        b.AddBox(new Vector3(3.8f, 4.6f, -0.2f), new Vector3(5.5f, 0.15f, 3.2f), Color.FromBytes(150, 30, 30), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -0.35f));
        // The turn of -1.3 radians points the cone's tip backwards and slightly up, to about y
        // 3.0.
        b.AddCone(new Vector3(0, 2.4f, -4.2f), new Vector3(1.2f, 4.2f, 1.2f), red, Quaternion.CreateFromAxisAngle(Vector3.UnitX, -1.3f), 8);
        b.AddBox(new Vector3(-1.1f, 0.9f, 1.0f), new Vector3(0.9f, 1.8f, 1.0f), red);
        b.AddBox(new Vector3(1.1f, 0.9f, 1.0f), new Vector3(0.9f, 1.8f, 1.0f), red);
        b.AddBox(new Vector3(-1.1f, 0.9f, -1.2f), new Vector3(0.9f, 1.8f, 1.0f), red);
        b.AddBox(new Vector3(1.1f, 0.9f, -1.2f), new Vector3(0.9f, 1.8f, 1.0f), red);
        return b.Build("RedDragon");
    }

    // ---- props --------------------------------------------------------------------------------

    public static Mesh Chest() => new MeshBuilder()
        .AddBox(new Vector3(0, 0.45f, 0), new Vector3(1.6f, 0.9f, 1.1f), Palette.Wood)
        .AddCylinder(new Vector3(0, 0.95f, 0), new Vector3(1.1f, 1.6f, 1.1f), Color.FromBytes(140, 92, 52), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2), 12)
        .AddBox(new Vector3(0, 0.65f, 0.56f), new Vector3(0.3f, 0.35f, 0.06f), Palette.Gold)
        .AddBox(new Vector3(-0.6f, 0.7f, 0), new Vector3(0.12f, 1.0f, 1.16f), Palette.Gold)
        .AddBox(new Vector3(0.6f, 0.7f, 0), new Vector3(0.12f, 1.0f, 1.16f), Palette.Gold)
        .Build("Chest");

    /// <summary>The stage's treasure: a trophy that rises over the island after a win.</summary>
    public static Mesh Trophy(int stage)
    {
        // Stages 2 to 5 have gems of their own; stage 1 and other numbers get the orange one.
        var gem = stage switch
        {
            2 => Palette.Ice,
            3 => Palette.Pink,
            4 => Palette.Leaf,
            5 => Palette.HeartRed,
            _ => Color.FromBytes(255, 120, 60),
        };
        // Foot, stem, cup and gem are stacked so that each touches or overlaps the one below.
        // topScale widens the cup from 1.3 at the bottom to 1.82 at the rim.
        return new MeshBuilder()
            .AddCylinder(new Vector3(0, 0.1f, 0), new Vector3(1.2f, 0.2f, 1.2f), Palette.Gold, segments: 12)
            .AddCylinder(new Vector3(0, 0.6f, 0), new Vector3(0.25f, 0.8f, 0.25f), Palette.Gold, segments: 8)
            .AddCylinder(new Vector3(0, 1.35f, 0), new Vector3(1.3f, 0.8f, 1.3f), Palette.Gold, segments: 14, topScale: 1.4f)
            .AddSphere(new Vector3(0, 2.1f, 0), new Vector3(0.8f, 1f, 0.8f), gem, null, 8, 6)
            .Build($"Trophy{stage}");
    }

    /// <summary>
    /// The coin's face is at z 0.07 and the bright disc reaches 0.085, so it stands out. Only the
    /// +Z side has one.
    /// </summary>
    public static Mesh Coin() => new MeshBuilder()
        .AddCylinder(Vector3.Zero, new Vector3(0.8f, 0.14f, 0.8f), Palette.Gold, Flat, 14)
        .AddCylinder(new Vector3(0, 0, 0.075f), new Vector3(0.45f, 0.02f, 0.45f), Color.FromBytes(255, 230, 120), Flat, 10)
        .Build("Coin");

    /// <summary>
    /// Two cones meet base to base at y 0, the lower one turned upside down. They share width and
    /// segment count so the rims match.
    /// </summary>
    public static Mesh Gem() => new MeshBuilder()
        .AddCone(new Vector3(0, 0.2f, 0), new Vector3(0.7f, 0.4f, 0.7f), Palette.Gem, null, 6)
        .AddCone(new Vector3(0, -0.25f, 0), new Vector3(0.7f, 0.5f, 0.7f), Color.FromBytes(40, 160, 230), Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI), 6)
        .Build("Gem");
}
