/*
 * Builds the jointed dragon that the boss fight animates: its meshes, its object tree and its
 * animation graph. BuildModel hangs one named object per part under a root, and the clips pose
 * those parts by the same names, so a renamed part must be renamed in the clips too. Meshes and
 * the graph are lazy statics, made on first use and then shared by all dragons. The timing
 * constants feed both the pose curves and the clip events, which keeps the movement and the
 * reported moment together when one is changed.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Rendering;

namespace BossIsland.Content;

/// <summary>
/// The red dragon's body and clips. The body is a heavy torso on four legs with a long neck, a
/// horned head with a jaw that opens, two membrane wings and a two-part tail, each pivoted at its
/// joint. Every damaging moment comes at least 1.5 s after its warning appears and every attack clip
/// ends with "TurnIdle"; the breath holds its loop until the controller ends it.
/// </summary>
public static class DragonContent
{
    /// <summary>When the jaws close on the warned spot (the explosion and the ring volume), in seconds into the clip.</summary>
    public const float BiteHit = 1.55f;
    /// <summary>
    /// Length of the bite clip, leaving 1.05 s after the hit for the dragon to recover.
    /// </summary>
    public const float BiteEnd = 2.6f;

    /// <summary>When the flames leave the mouth, 1.8 s into the breath: as its line warning goes.</summary>
    public const float BreathFlames = 1.8f;
    /// <summary>
    /// Slightly longer than BreathFlames, so the flame event is reached before the clip gives way
    /// to the loop.
    /// </summary>
    public const float BreathStartLength = 1.9f;
    /// <summary>
    /// One cycle of the breathing loop; the loop repeats until the graph leaves it.
    /// </summary>
    public const float BreathLoopLength = 0.9f;
    /// <summary>
    /// Length of the closing clip, counted from the moment the loop is left.
    /// </summary>
    public const float BreathEndLength = 1.1f;

    /// <summary>The roar that marks the flame-strike points, and the slam that calls the strikes down 2.5 s later.</summary>
    public const float FlameStrikeEffect = 0.5f;
    /// <summary>
    /// Comes to 3.0 s into the clip, and moves along when FlameStrikeEffect is changed.
    /// </summary>
    public const float FlameStrikeHit = FlameStrikeEffect + 2.5f;
    /// <summary>
    /// Must stay above FlameStrikeHit + 0.4, the time of the last key before the end in RearUp.
    /// </summary>
    public const float FlameStrikeEnd = 4.2f;

    public static readonly Color Scale = Color.FromBytes(196, 38, 34);
    public static readonly Color ScaleDark = Color.FromBytes(128, 22, 24);
    public static readonly Color Belly = Color.FromBytes(240, 170, 92);
    public static readonly Color Horn = Color.FromBytes(236, 222, 196);
    public static readonly Color Eye = Color.FromBytes(255, 226, 70);
    public static readonly Color Membrane = Color.FromBytes(168, 44, 36);
    public static readonly Color Claw = Color.FromBytes(40, 30, 30);

    /// <summary>Height of the hips (the body's middle) above the ground at rest.</summary>
    public const float HipHeight = 2.3f;

    /// <summary>Builds the model under <paramref name="root"/>: "Hips" with "Torso", "Neck" → "Head" → "Jaw", "WingL", "WingR", "Tail" → "TailEnd" and four legs.</summary>
    public static void BuildModel(Scene s, SceneObject root)
    {
        // The other parts hang from the hips, so moving or turning this one object carries the
        // whole body.
        var hips = s.CreateObject("Hips", root);
        hips.Transform.LocalPosition = new Vector3(0, HipHeight, 0);
        Part(s, hips, "Torso", Vector3.Zero, Torso.Value);
        var neck = Part(s, hips, "Neck", new Vector3(0, 0.9f, 2.4f), NeckMesh.Value);
        // The head's pivot is the point where the neck mesh ends. At rest that is y 2.3 + 0.9 +
        // 2.5 = 5.7 and z 2.4 + 1.6 = 4.0 from the root.
        var head = Part(s, neck, "Head", NeckTip, HeadMesh.Value);
        Part(s, head, "Jaw", new Vector3(0, -0.3f, 0.45f), JawMesh.Value);
        Part(s, hips, "WingL", new Vector3(-1.1f, 1.2f, 0.7f), WingLeft.Value);
        Part(s, hips, "WingR", new Vector3(1.1f, 1.2f, 0.7f), WingRight.Value);
        var tail = Part(s, hips, "Tail", new Vector3(0, 0.1f, -2.6f), TailMesh.Value);
        Part(s, tail, "TailEnd", TailTip, TailEndMesh.Value);
        // The leg heights of -0.4 in front and -0.3 behind are repeated in Leg, which makes each
        // mesh just long enough to reach the ground. Change them in both places.
        Part(s, hips, "LegFL", new Vector3(-1.35f, -0.4f, 1.5f), FrontLeg.Value);
        Part(s, hips, "LegFR", new Vector3(1.35f, -0.4f, 1.5f), FrontLeg.Value);
        Part(s, hips, "LegBL", new Vector3(-1.45f, -0.3f, -1.4f), BackLeg.Value);
        Part(s, hips, "LegBR", new Vector3(1.45f, -0.3f, -1.4f), BackLeg.Value);
    }

    /// <summary>Where the neck ends (the head's pivot), in the neck's space.</summary>
    private static readonly Vector3 NeckTip = new(0, 2.5f, 1.6f);

    /// <summary>
    /// End of the tail's first part and pivot of "TailEnd", in the tail's space. Mesh and joint
    /// both use it, so they can't drift apart.
    /// </summary>
    private static readonly Vector3 TailTip = new(0, -1.2f, -3.4f);

    /// <summary>
    /// Makes a child object whose origin is the joint: the position is in the parent's space, and
    /// the mesh must be modelled around that pivot.
    /// </summary>
    private static SceneObject Part(Scene s, SceneObject parent, string name, Vector3 at, Mesh mesh)
    {
        var o = s.CreateObject(name, parent);
        o.Transform.LocalPosition = at;
        o.AddComponent<MeshRenderer>().Mesh = mesh;
        return o;
    }

    // ---- meshes ------------------------------------------------------------------------------

    /// <summary>A capsule from <paramref name="a"/> to <paramref name="b"/>.</summary>
    private static MeshBuilder Limb(this MeshBuilder b, Vector3 a, Vector3 to, float radius, Color c, int segments = 10)
    {
        // The two ends must differ, since a zero length would make the division below give NaN.
        var d = to - a;
        float len = d.Length();
        var rot = DragonTemplates.FromTo(Vector3.UnitY, d / len);
        // The capsule's length includes its round caps, so two radii are added and each cap's
        // centre lies on an end point. The shoulder-to-elbow limb is 2.91 long and gets a 3.43
        // capsule; caps of joined limbs overlap and hide the seam.
        return b.AddCapsule((a + to) * 0.5f, radius, len + radius * 2, c, rot, segments);
    }

    /// <summary>A tapering tube from <paramref name="a"/> (radius <paramref name="ra"/>) to <paramref name="to"/> (radius <paramref name="rb"/>).</summary>
    private static MeshBuilder Taper(this MeshBuilder b, Vector3 a, Vector3 to, float ra, float rb, Color c, int segments = 10)
    {
        // As in Limb, the ends must differ; the starting radius must also not be zero, because the
        // top scale divides by it.
        var d = to - a;
        float len = d.Length();
        var rot = DragonTemplates.FromTo(Vector3.UnitY, d / len);
        // The cylinder is as wide as the starting radius asks, and its far end is scaled by rb /
        // ra. A horn from 0.2 to 0.04 gets a scale of 0.2.
        return b.AddCylinder((a + to) * 0.5f, new Vector3(ra * 2, len, ra * 2), c, rot, segments, rb / ra);
    }

    /// <summary>
    /// The position is the cone's centre, not its base. A positive tilt leans the tip towards the
    /// tail, a negative one towards the head, as on the wing's wrist.
    /// </summary>
    private static MeshBuilder Spike(this MeshBuilder b, Vector3 at, float size, Color c, float tiltBack = 0.5f) =>
        b.AddCone(at, new Vector3(size * 0.6f, size, size * 0.6f), c, Quaternion.CreateFromAxisAngle(Vector3.UnitX, -tiltBack), 5);

    /// <summary>
    /// Lazy runs the builder once, on first use, and hands the same mesh to each dragon after that,
    /// so changing the mesh would change them all.
    /// </summary>
    private static readonly Lazy<Mesh> Torso = new(() =>
    {
        // Overlapping spheres form the body. The belly sphere reaches down to y -1.35 and the
        // scaled one only to -1.25, which is why the lighter colour shows underneath.
        var b = new MeshBuilder()
            .AddSphere(new Vector3(0, 0.2f, 0), new Vector3(3.5f, 2.9f, 5.8f), Scale, null, 16, 10)
            .AddSphere(new Vector3(0, -0.35f, 0.5f), new Vector3(2.7f, 2.0f, 4.4f), Belly, null, 14, 8)
            .AddSphere(new Vector3(0, 0.5f, 2.0f), new Vector3(2.9f, 2.5f, 2.6f), Scale, null, 14, 8)
            .AddSphere(new Vector3(0, -0.1f, 2.3f), new Vector3(2.0f, 1.8f, 1.8f), Belly, null, 12, 8)
            .AddSphere(new Vector3(0, 0.1f, -2.2f), new Vector3(2.8f, 2.2f, 2.4f), Scale, null, 12, 8);
        // Ridge of spikes along the back.
        for (int i = 0; i < 6; i++)
        {
            // The spikes run from z 2.2 at the neck to -2.3 at the tail, 0.9 apart.
            float z = 2.2f - i * 0.9f;
            // The height drops with the distance from the middle to follow the rounded back: 1.60
            // at z 0.4 but 1.39 at z 2.2. The spikes also shrink from 0.75 to 0.5 towards the
            // tail.
            b.Spike(new Vector3(0, 1.65f - MathF.Abs(z) * 0.12f, z), 0.75f - i * 0.05f, ScaleDark);
        }

        // Belly plates.
        for (int i = 0; i < 4; i++)
        {
            // The four plates rise by 0.05 each as they go back, following the curve of the belly.
            b.AddBox(new Vector3(0, -1.28f + i * 0.05f, 1.8f - i * 0.9f), new Vector3(1.4f, 0.12f, 0.6f), Color.Lerp(Belly, Horn, 0.3f));
        }

        return b.Build("DragonTorso");
    });

    private static readonly Lazy<Mesh> NeckMesh = new(() =>
    {
        // The second piece starts a little before the first ends, so the bend has no gap, and it
        // finishes at NeckTip, where the head is attached.
        var b = new MeshBuilder()
            .Taper(new Vector3(0, -0.2f, -0.4f), new Vector3(0, 1.2f, 0.7f), 0.95f, 0.7f, Scale)
            .Taper(new Vector3(0, 1.1f, 0.6f), NeckTip, 0.72f, 0.55f, Scale)
            .Taper(new Vector3(0, -0.3f, 0.1f), new Vector3(0, 2.2f, 1.75f), 0.55f, 0.4f, Belly);
        for (int i = 0; i < 4; i++)
        {
            // Dividing by 3.5 rather than 3 stops the last spike at t 0.86, short of the head.
            float t = i / 3.5f;
            b.Spike(Vector3.Lerp(new Vector3(0, 0.5f, -0.3f), NeckTip + new Vector3(0, 0.3f, -0.6f), t) + new Vector3(0, 0.6f, -0.2f), 0.5f, ScaleDark, 0.9f);
        }

        return b.Build("DragonNeck");
    });

    /// <summary>
    /// The origin is the neck's end and the snout points along +Z. The upper teeth are cones turned
    /// by half a turn so that their tips point down.
    /// </summary>
    private static readonly Lazy<Mesh> HeadMesh = new(() => new MeshBuilder()
        .AddSphere(new Vector3(0, 0.1f, 0.1f), new Vector3(1.5f, 1.2f, 1.5f), Scale, null, 12, 8)
        .AddBox(new Vector3(0, 0.05f, 1.1f), new Vector3(1.05f, 0.55f, 1.7f), Scale)
        .AddBox(new Vector3(0, 0.36f, 0.9f), new Vector3(0.8f, 0.2f, 1.3f), ScaleDark)
        .AddBox(new Vector3(-0.4f, 0.3f, 1.9f), new Vector3(0.12f, 0.12f, 0.12f), Claw)
        .AddBox(new Vector3(0.4f, 0.3f, 1.9f), new Vector3(0.12f, 0.12f, 0.12f), Claw)
        // Glowing eyes under heavy brows.
        .AddSphere(new Vector3(-0.55f, 0.35f, 0.55f), new Vector3(0.3f, 0.22f, 0.3f), Eye, null, 8, 5)
        .AddSphere(new Vector3(0.55f, 0.35f, 0.55f), new Vector3(0.3f, 0.22f, 0.3f), Eye, null, 8, 5)
        .AddBox(new Vector3(-0.5f, 0.55f, 0.55f), new Vector3(0.5f, 0.14f, 0.45f), ScaleDark, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -0.3f))
        .AddBox(new Vector3(0.5f, 0.55f, 0.55f), new Vector3(0.5f, 0.14f, 0.45f), ScaleDark, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.3f))
        // Two swept-back horns and a pair of small ones.
        .Taper(new Vector3(-0.45f, 0.55f, -0.1f), new Vector3(-0.8f, 1.3f, -1.3f), 0.2f, 0.04f, Horn, 8)
        .Taper(new Vector3(0.45f, 0.55f, -0.1f), new Vector3(0.8f, 1.3f, -1.3f), 0.2f, 0.04f, Horn, 8)
        .Taper(new Vector3(-0.65f, 0.1f, -0.1f), new Vector3(-1.05f, 0.2f, -0.7f), 0.1f, 0.02f, Horn, 6)
        .Taper(new Vector3(0.65f, 0.1f, -0.1f), new Vector3(1.05f, 0.2f, -0.7f), 0.1f, 0.02f, Horn, 6)
        // Upper teeth.
        .AddCone(new Vector3(-0.38f, -0.3f, 1.7f), new Vector3(0.12f, 0.25f, 0.12f), Horn, Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI), 5)
        .AddCone(new Vector3(0.38f, -0.3f, 1.7f), new Vector3(0.12f, 0.25f, 0.12f), Horn, Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI), 5)
        .AddCone(new Vector3(-0.4f, -0.3f, 1.2f), new Vector3(0.12f, 0.22f, 0.12f), Horn, Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI), 5)
        .AddCone(new Vector3(0.4f, -0.3f, 1.2f), new Vector3(0.12f, 0.22f, 0.12f), Horn, Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI), 5)
        .Build("DragonHead"));

    /// <summary>
    /// The jaw reaches forward from its hinge at the origin, so a positive turn about X lowers its
    /// front and opens the mouth. Its teeth point up, slightly inside the upper ones.
    /// </summary>
    private static readonly Lazy<Mesh> JawMesh = new(() => new MeshBuilder()
        .AddBox(new Vector3(0, -0.05f, 0.75f), new Vector3(0.95f, 0.3f, 1.6f), Scale)
        .AddBox(new Vector3(0, 0.08f, 0.75f), new Vector3(0.75f, 0.05f, 1.4f), Color.FromBytes(150, 40, 50))
        .AddCone(new Vector3(-0.35f, 0.2f, 1.35f), new Vector3(0.1f, 0.2f, 0.1f), Horn, null, 5)
        .AddCone(new Vector3(0.35f, 0.2f, 1.35f), new Vector3(0.1f, 0.2f, 0.1f), Horn, null, 5)
        .AddCone(new Vector3(-0.37f, 0.2f, 0.8f), new Vector3(0.1f, 0.18f, 0.1f), Horn, null, 5)
        .AddCone(new Vector3(0.37f, 0.2f, 0.8f), new Vector3(0.1f, 0.18f, 0.1f), Horn, null, 5)
        .Build("DragonJaw"));

    /// <summary>
    /// The wings are separate meshes, mirrored by the side argument, not one mesh drawn twice.
    /// </summary>
    private static readonly Lazy<Mesh> WingLeft = new(() => Wing(-1, "DragonWingL"));
    private static readonly Lazy<Mesh> WingRight = new(() => Wing(1, "DragonWingR"));

    /// <summary>A bat-like wing on the side <paramref name="side"/> (−1 left, +1 right): an arm, a hand and three fingers with the membrane between.</summary>
    private static Mesh Wing(int side, string name)
    {
        // Mirrors a point written for the right wing by flipping x, so both wings share one set of
        // numbers.
        Vector3 S(float x, float y, float z) => new(x * side, y, z);
        var shoulder = Vector3.Zero;
        var elbow = S(2.6f, 1.3f, -0.2f);
        var wrist = S(5.0f, 1.9f, -0.6f);
        // Finger tips from the outermost to the one nearest the body; the membrane's outline
        // relies on this order.
        var tips = new[] { S(7.4f, 0.6f, -1.6f), S(6.0f, -0.4f, -3.2f), S(3.8f, -0.6f, -3.6f) };
        // Where the membrane's trailing edge meets the body.
        var root = S(0.6f, -0.3f, -2.6f);

        var b = new MeshBuilder()
            .Limb(shoulder, elbow, 0.26f, Scale)
            .Limb(elbow, wrist, 0.2f, Scale)
            .Spike(wrist + S(0, 0.25f, 0.1f), 0.45f, Horn, -0.2f);
        foreach (var tip in tips)
        {
            b.Limb(wrist, tip, 0.09f, ScaleDark, 6);
        }

        // Membrane: from the wrist to each finger tip, then along the trailing edge back to the body.
        var outline = new List<Vector3> { elbow, wrist, tips[0], Sag(tips[0], tips[1], side), tips[1], Sag(tips[1], tips[2], side), tips[2], root, shoulder };
        // The fan's centre, the wrist, is itself in the outline. The pairs elbow-wrist and
        // wrist-first tip therefore have no area and are skipped, which leaves six pairs, or
        // twelve triangles with both sides.
        var membrane = Fan(outline, wrist, Membrane);
        // The identity matrix adds the membrane unmoved, so the whole wing becomes one mesh that
        // turns about the shoulder.
        return b.AddMesh(membrane, Matrix4x4.Identity).Build(name);
    }

    /// <summary>The membrane's edge between two finger tips hangs a little towards the body.</summary>
    private static Vector3 Sag(Vector3 a, Vector3 b, int side) => (a + b) * 0.5f + new Vector3(-0.6f * side, -0.2f, 0.5f);

    /// <summary>A two-sided triangle fan from <paramref name="centre"/> around <paramref name="outline"/>.</summary>
    private static Mesh Fan(List<Vector3> outline, Vector3 centre, Color c)
    {
        var pos = new List<Vector3>();
        var nrm = new List<Vector3>();
        var col = new List<Color>();
        var idx = new List<int>();
        // Walks neighbouring pairs of the outline. The last point isn't joined to the first, and
        // an outline of fewer than two points gives an empty mesh.
        for (int i = 0; i + 1 < outline.Count; i++)
        {
            var a = outline[i];
            var bb = outline[i + 1];
            var n = Vector3.Cross(a - centre, bb - centre);
            // A pair in line with the centre has no normal; normalizing its zero cross product
            // would put NaN into the mesh.
            if (n.LengthSquared() < 1e-8f)
            {
                continue;
            }

            n = Vector3.Normalize(n);
            // Each side gets its own three vertices, because the normals and colours differ
            // between the two faces.
            foreach (var sign in new[] { 1f, -1f })
            {
                int start = pos.Count;
                pos.Add(centre);
                pos.Add(a);
                pos.Add(bb);
                nrm.Add(n * sign);
                nrm.Add(n * sign);
                nrm.Add(n * sign);
                // The second side is blended a quarter of the way to the belly colour, which sets
                // the two faces apart.
                var shade = sign > 0 ? c : Color.Lerp(c, Belly, 0.25f);
                col.Add(shade);
                col.Add(shade);
                col.Add(shade);
                if (sign > 0)
                {
                    idx.Add(start);
                    idx.Add(start + 1);
                    idx.Add(start + 2);
                }
                else
                {
                    // The reversed order turns the winding to match the flipped normal, so this
                    // face isn't culled when seen from its side.
                    idx.Add(start);
                    idx.Add(start + 2);
                    idx.Add(start + 1);
                }
            }
        }

        return new Mesh("Membrane", pos.ToArray(), nrm.ToArray(), col.ToArray(), idx.ToArray());
    }

    private static readonly Lazy<Mesh> TailMesh = new(() =>
    {
        // The tail starts at z 0.6, ahead of its pivot, so its thick end stays buried in the torso
        // while it sways.
        var b = new MeshBuilder()
            .Taper(new Vector3(0, 0.2f, 0.6f), new Vector3(0, -0.5f, -1.8f), 1.05f, 0.7f, Scale)
            .Taper(new Vector3(0, -0.5f, -1.7f), TailTip, 0.7f, 0.45f, Scale);
        for (int i = 0; i < 3; i++)
        {
            // The spikes sit at 0, 0.4 and 0.8 of the way and shrink from 0.5 to 0.34, leaving the
            // joint to the tail's end free.
            b.Spike(Vector3.Lerp(new Vector3(0, 1.0f, -0.4f), TailTip + new Vector3(0, 0.45f, 0), i / 2.5f), 0.5f - i * 0.08f, ScaleDark, 1.0f);
        }

        return b.Build("DragonTail");
    });

    /// <summary>
    /// Starts at the pivot with radius 0.45, the same as the end of the first part, so the two meet
    /// without a step.
    /// </summary>
    private static readonly Lazy<Mesh> TailEndMesh = new(() => new MeshBuilder()
        .Taper(Vector3.Zero, new Vector3(0, -0.7f, -2.6f), 0.45f, 0.15f, Scale)
        .Taper(new Vector3(0, -0.7f, -2.5f), new Vector3(0, -0.9f, -3.4f), 0.15f, 0.05f, ScaleDark)
        // A spade at the tip.
        .AddBox(new Vector3(0, -0.85f, -3.3f), new Vector3(0.9f, 0.1f, 0.9f), ScaleDark, Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4))
        .Spike(new Vector3(0, 0.35f, -0.7f), 0.4f, ScaleDark, 1.0f)
        .Build("DragonTailEnd"));

    /// <summary>
    /// One leg mesh serves both left and right, because it is symmetrical about x = 0.
    /// </summary>
    private static readonly Lazy<Mesh> FrontLeg = new(() => Leg(front: true));
    private static readonly Lazy<Mesh> BackLeg = new(() => Leg(front: false));

    /// <summary>A leg hanging from its hip to the ground ((0, −hip, 0) at rest), with a clawed foot.</summary>
    private static Mesh Leg(bool front)
    {
        // Distance from the leg's pivot to the ground: 2.3 - 0.4 = 1.9 in front and 2.3 - 0.3 =
        // 2.0 behind. The foot box ends exactly at -drop.
        float drop = HipHeight + (front ? -0.4f : -0.3f);
        // The knee bends forward on the front legs and backward on the hind legs.
        var knee = new Vector3(0, -drop * 0.5f, front ? 0.25f : -0.45f);
        var ankle = new Vector3(0, -drop + 0.35f, front ? 0f : 0.1f);
        var b = new MeshBuilder()
            .AddSphere(new Vector3(0, -0.1f, 0), new Vector3(front ? 1.1f : 1.4f, 1.3f, 1.3f), Scale, null, 10, 6)
            .Limb(new Vector3(0, -0.2f, 0), knee, front ? 0.42f : 0.5f, Scale)
            .Limb(knee, ankle, 0.34f, Scale)
            .AddBox(new Vector3(0, -drop + 0.2f, ankle.Z + 0.3f), new Vector3(0.9f, 0.4f, 1.0f), ScaleDark);
        for (int i = -1; i <= 1; i++)
        {
            // Three claws side by side; the quarter turn points their tips forward instead of up.
            b.AddCone(new Vector3(i * 0.3f, -drop + 0.12f, ankle.Z + 0.9f), new Vector3(0.14f, 0.35f, 0.14f), Claw, Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2), 5);
        }

        return b.Build(front ? "DragonFrontLeg" : "DragonBackLeg");
    }

    // ---- clips -------------------------------------------------------------------------------

    private static readonly Lazy<AnimatorController> Graph = new(Build);

    /// <summary>
    /// The dragon's state graph, driven by the bools "idle", "move", "fireBreathAttack",
    /// "fireBreathAttackExtended", "biteAttack", "flameStrikeAttack" and "death". The breath is three
    /// clips: the wind-up (whose end lets the flames out), the breathing loop, and the close that
    /// "fireBreathAttackExtended" starts.
    /// </summary>
    public static AnimatorController Controller => Graph.Value;

    /// <summary>
    /// Runs once through the lazy Graph, so all dragons share this controller. State names and clip
    /// names differ in places: the "Bite" state plays the clip "BiteAttack".
    /// </summary>
    private static AnimatorController Build()
    {
        var g = new AnimatorController("RedDragon");
        g.AddState("Idle", Idle());
        g.AddState("Move", Walk());
        g.AddState("FireBreathStart", BreathStart());
        g.AddState("FireBreathLoop", BreathLoop());
        g.AddState("FireBreathEnd", BreathEnd());
        g.AddState("Bite", Bite());
        g.AddState("FlameStrike", FlameStrike());
        g.AddState("Death", Death());
        g.SetDefaultState("Idle");
        // These transitions can fire from whichever state is playing. Nothing in the graph sets
        // the bools; that is left to the code that drives the animator.
        g.AddAnyStateTransition("Death").WhenBool("death", true);
        g.AddAnyStateTransition("Bite").WhenBool("biteAttack", true);
        g.AddAnyStateTransition("FlameStrike").WhenBool("flameStrikeAttack", true);
        g.AddAnyStateTransition("Move").WhenBool("move", true);
        g.AddAnyStateTransition("Idle").WhenBool("idle", true);

        // The breath is entered from the rest or the chase only, so its own clips do not restart it.
        g.AddTransition("Idle", "FireBreathStart").WhenBool("fireBreathAttack", true);
        g.AddTransition("Move", "FireBreathStart").WhenBool("fireBreathAttack", true);
        // Playing the wind-up to its end leads into the loop, which has no exit time of its own
        // and so repeats until a bool moves it on.
        g.AddTransition("FireBreathStart", "FireBreathLoop").AtExitTime();
        // Lets the breath be closed during the wind-up too. If that happens before 1.8 s, the clip
        // is left before its flame event.
        g.AddTransition("FireBreathStart", "FireBreathEnd").WhenBool("fireBreathAttackExtended", true);
        g.AddTransition("FireBreathLoop", "FireBreathEnd").WhenBool("fireBreathAttackExtended", true);
        g.AddBool("idle").AddBool("move").AddBool("fireBreathAttack").AddBool("fireBreathAttackExtended")
            .AddBool("biteAttack").AddBool("flameStrikeAttack").AddBool("death");
        return g;
    }

    /// <summary>
    /// One full turn in radians, used to make sines complete whole cycles within a clip.
    /// </summary>
    private const float TwoPi = MathF.PI * 2;

    /// <summary>Both wings raised by <paramref name="up"/> degrees and swept back by <paramref name="back"/>.</summary>
    private static void Wings(Rig rig, float up, float back = 0f)
    {
        // The wings are mirrored, so the same movement needs opposite signs on the two sides.
        rig.Rotate("WingL", new Vector3(0, back, -up));
        rig.Rotate("WingR", new Vector3(0, -back, up));
    }

    private static void Tail(Rig rig, float sway, float lift = 0f)
    {
        // The end part sways 1.4 times as far and lifts half as far, on top of what it inherits
        // from the first, which gives the tail a curl. A positive lift raises it.
        rig.Rotate("Tail", new Vector3(lift, sway, 0));
        rig.Rotate("TailEnd", new Vector3(lift * 0.5f, sway * 1.4f, 0));
    }

    private static AnimationClip Idle() => new AnimationClip("Idle", 2.6f, loop: true).WithPose((rig, t) =>
    {
        // One whole sine per clip length, so the pose at 2.6 s equals the one at 0 and the loop
        // has no jump.
        float b = MathF.Sin(t / 2.6f * TwoPi);
        rig.Offset("Hips", new Vector3(0, b * 0.1f, 0));
        rig.RotateX("Neck", b * 3f);
        // The head's turn runs at half the speed: 0 at the start, 8 degrees at 1.3 s and 0 again
        // at the end. It looks to one side only, and still meets itself at the seam.
        rig.Rotate("Head", new Vector3(-b * 4f, MathF.Sin(t / 2.6f * TwoPi * 0.5f) * 8f, 0));
        rig.RotateX("Jaw", 4f + b * 3f);
        // Folded wings, breathing with the body.
        Wings(rig, -25f + b * 5f, 35f);
        // The shift of 0.8 radians keeps the tail out of step with the breathing.
        Tail(rig, MathF.Sin(t / 2.6f * TwoPi + 0.8f) * 12f);
    });

    private static AnimationClip Walk() => new AnimationClip("Move", 1.2f, loop: true).WithPose((rig, t) =>
    {
        float p = t / 1.2f * TwoPi;
        float s = MathF.Sin(p);
        // Diagonal legs swing together, front left with back right, and the other pair goes the
        // opposite way.
        rig.RotateX("LegFL", s * 26f);
        rig.RotateX("LegBR", s * 26f);
        rig.RotateX("LegFR", -s * 26f);
        rig.RotateX("LegBL", -s * 26f);
        // The absolute cosine gives two bobs per stride: the hips are highest as the legs pass
        // under the body and lowest when they are spread.
        rig.Offset("Hips", new Vector3(0, MathF.Abs(MathF.Cos(p)) * 0.16f, 0));
        rig.Rotate("Torso", new Vector3(0, s * 3f, s * 2f));
        rig.RotateX("Neck", 10f + MathF.Sin(p * 2) * 3f);
        rig.RotateX("Head", -8f);
        Wings(rig, -18f + MathF.Sin(p * 2) * 6f, 30f);
        Tail(rig, -s * 20f);
    });

    /// <summary>
    /// Keys are pairs of time and degrees. The neck draws back to -30, then swings to 24 by the
    /// flame moment. The last keys of these curves (26, 16, 36 and 12) are the values BreathLoop
    /// starts from; keep them equal or the pose jumps.
    /// </summary>
    private static readonly PoseCurve BreathNeck = new((0f, 0f), (1.2f, -28f), (1.55f, -30f), (BreathFlames, 24f), (BreathStartLength, 26f));
    private static readonly PoseCurve BreathHead = new((0f, 0f), (1.2f, -20f), (1.55f, -22f), (BreathFlames, 14f), (BreathStartLength, 16f));
    private static readonly PoseCurve BreathJaw = new((0f, 4f), (1.2f, 2f), (1.6f, 0f), (BreathFlames, 34f), (BreathStartLength, 36f));
    private static readonly PoseCurve BreathWings = new((0f, -25f), (1.2f, 20f), (BreathStartLength, 12f));

    /// <summary>
    /// The event tells the listener to let the flames out, at the same time the curves have the jaw
    /// nearly fully open.
    /// </summary>
    private static AnimationClip BreathStart() => new AnimationClip("FireBreathStart", BreathStartLength)
        .AddEvent(BreathFlames, "FireBreathEnable")
        .WithPose((rig, t) =>
        {
            // Draws a deep breath, chest swelling, then thrusts the head forward with the jaws wide.
            float swell = MathF.Min(1f, t / 1.2f);
            // The chest rises smoothly, but the forward shift of 0.4 comes in one step after 1.6
            // s, with the thrust of the head. Height and shift end at the 0.3 and 0.4 that the
            // loop holds.
            rig.Offset("Hips", new Vector3(0, swell * 0.3f, t > 1.6f ? 0.4f : 0f));
            // Swells the chest by up to 6 percent in width and height, not in length.
            rig.SetScale("Torso", new Vector3(1f + swell * 0.06f, 1f + swell * 0.06f, 1f));
            rig.RotateX("Neck", BreathNeck.Evaluate(t));
            rig.RotateX("Head", BreathHead.Evaluate(t));
            rig.RotateX("Jaw", BreathJaw.Evaluate(t));
            Wings(rig, BreathWings.Evaluate(t), 20f);
            Tail(rig, 0f, -swell * 10f);
        });

    private static AnimationClip BreathLoop() => new AnimationClip("FireBreathLoop", BreathLoopLength, loop: true).WithPose((rig, t) =>
    {
        // The sines below use one, two and three times this phase, all whole cycles, so each
        // returns to its start when the loop repeats.
        float p = t / BreathLoopLength * TwoPi;
        rig.Offset("Hips", new Vector3(0, 0.3f + MathF.Sin(p * 2) * 0.05f, 0.4f));
        rig.Rotate("Neck", new Vector3(26f + MathF.Sin(p) * 3f, MathF.Sin(p) * 4f, 0));
        rig.RotateX("Head", 16f + MathF.Sin(p * 2) * 2f);
        rig.RotateX("Jaw", 36f + MathF.Sin(p * 3) * 4f);
        Wings(rig, 12f + MathF.Sin(p) * 6f, 20f);
        Tail(rig, MathF.Sin(p) * 10f, -10f);
    });

    private static AnimationClip BreathEnd() => new AnimationClip("FireBreathEnd", BreathEndLength)
        .AddEvent(BreathEndLength - 0.02f, "TurnIdle")
        .WithPose((rig, t) =>
        {
            // Falls from 1 to 0 over the first 85 percent, about 0.94 s, and then holds the rest
            // pose until the clip ends.
            float k = 1f - MathF.Min(1f, t / (BreathEndLength * 0.85f));
            rig.Offset("Hips", new Vector3(0, 0.3f * k, 0.4f * k));
            rig.RotateX("Neck", 26f * k);
            rig.RotateX("Head", 16f * k - 4f * (1 - k));
            rig.RotateX("Jaw", 36f * k + 4f);
            // Blends from the loop's wings (12 up, 20 back) to the folded ones of Idle (-25 and
            // 35), so the return to rest is smooth.
            Wings(rig, 12f * k - 25f * (1 - k), 20f + 15f * (1 - k));
            Tail(rig, 0f, -10f * k);
        });

    /// <summary>
    /// After the slow draw back, the neck swings from -36 to 58 degrees in the 0.2 s before
    /// BiteHit, holds low until about 2.0 s, and returns to zero.
    /// </summary>
    private static readonly PoseCurve BiteNeck = new((0f, 0f), (1.1f, -34f), (1.35f, -36f), (BiteHit, 58f), (2.0f, 52f), (BiteEnd, 0f));
    private static readonly PoseCurve BiteHead = new((0f, 0f), (1.1f, -20f), (1.35f, -22f), (BiteHit, 28f), (2.0f, 24f), (BiteEnd, 0f));
    /// <summary>
    /// The jaw is widest at 1.45 s and reaches 0, fully shut, exactly at BiteHit, when the damage
    /// event fires.
    /// </summary>
    private static readonly PoseCurve BiteJaw = new((0f, 4f), (1.1f, 40f), (1.45f, 44f), (BiteHit, 0f), (2.0f, 2f), (BiteEnd, 4f));
    /// <summary>
    /// Forward travel of the body: negative while it rears back, positive in the lunge. Bite also
    /// derives the torso, leg, wing and tail angles from it.
    /// </summary>
    private static readonly PoseCurve BiteLunge = new((0f, 0f), (1.1f, -0.5f), (1.35f, -0.6f), (BiteHit, 1.2f), (2.0f, 1.0f), (BiteEnd, 0f));

    private static AnimationClip Bite() => new AnimationClip("BiteAttack", BiteEnd)
        .AddEvent(BiteHit, "BiteAttackEnable")
        .AddEvent(BiteEnd - 0.02f, "TurnIdle")
        .WithPose((rig, t) =>
        {
            // Rears back with the jaws open, then lunges down and snaps them shut on the warned spot.
            float lunge = BiteLunge.Evaluate(t);
            // The body rises while drawing back and sinks while lunging: -0.6 lifts it by 0.24,
            // and 1.2 lowers it by 0.3.
            rig.Offset("Hips", new Vector3(0, lunge < 0 ? -lunge * 0.4f : -lunge * 0.25f, lunge));
            rig.RotateX("Torso", lunge * 6f);
            rig.RotateX("Neck", BiteNeck.Evaluate(t));
            rig.RotateX("Head", BiteHead.Evaluate(t));
            rig.RotateX("Jaw", BiteJaw.Evaluate(t));
            rig.RotateX("LegFL", -lunge * 12f);
            rig.RotateX("LegFR", -lunge * 12f);
            Wings(rig, -10f + lunge * 8f, 30f);
            Tail(rig, lunge * 10f, -lunge * 8f);
        });

    /// <summary>
    /// 1 is fully reared and 0 is standing. It holds 1 from 0.5 s to 2.7 s, drops to -0.15 at the
    /// slam so the body dips below its rest height, and settles 0.4 s later.
    /// </summary>
    private static readonly PoseCurve RearUp = new((0f, 0f), (FlameStrikeEffect, 1f), (FlameStrikeHit - 0.3f, 1f), (FlameStrikeHit, -0.15f), (FlameStrikeHit + 0.4f, 0f), (FlameStrikeEnd, 0f));

    private static AnimationClip FlameStrike() => new AnimationClip("FlameStrikeAttack", FlameStrikeEnd)
        .AddEvent(FlameStrikeEffect, "FlameStrikeAttackEffect")
        .AddEvent(FlameStrikeHit, "FlameStrikeAttackEnable")
        .AddEvent(FlameStrikeEnd - 0.02f, "TurnIdle")
        .WithPose((rig, t) =>
        {
            // Rears up on its hind legs, wings beating, and roars; then slams down and the fire falls.
            float up = RearUp.Evaluate(t);
            // The wings beat 1.2 times a second between 0.25 s and the slam. Taking off 0.25
            // starts the sine at zero, so the beat begins without a jerk.
            float beat = t > FlameStrikeEffect * 0.5f && t < FlameStrikeHit ? MathF.Sin((t - 0.25f) * TwoPi * 1.2f) : 0f;
            rig.Offset("Hips", new Vector3(0, up * 1.1f, -up * 0.6f));
            rig.RotateX("Hips", -up * 24f);
            rig.RotateX("Neck", -up * 22f);
            rig.RotateX("Head", -up * 24f);
            rig.RotateX("Jaw", up * 38f);
            rig.RotateX("LegFL", -up * 45f);
            rig.RotateX("LegFR", -up * 40f);
            rig.RotateX("LegBL", up * 20f);
            rig.RotateX("LegBR", up * 20f);
            // The slam takes the curve below zero; the clamp keeps the wings from folding past
            // their rest pose then.
            float spread = MathF.Max(0f, up);
            // Mixes folded wings (-25 up, 35 back) with spread ones (25 up, 0 back). The beat is
            // scaled by the spread, so it has died away by the slam even though its sine hasn't.
            Wings(rig, -25f * (1 - spread) + spread * (25f + beat * 30f), 35f * (1 - spread));
            Tail(rig, MathF.Sin(t * 3f) * 8f, up * 18f);
        });

    /// <summary>
    /// Neither loops nor raises an event, so nothing in the clip asks for a return to rest.
    /// </summary>
    private static AnimationClip Death() => new AnimationClip("Death", 2.2f).WithPose((rig, t) =>
    {
        // Staggers, then collapses onto its side, wings and neck falling limp.
        float k = MathF.Min(1f, t / 1.6f);
        // Squaring makes the fall start slowly and speed up: halfway through the 1.6 s only a
        // quarter of it is done.
        float e = k * k;
        rig.Offset("Hips", new Vector3(0, -1.1f * e, 0));
        rig.Rotate("Hips", new Vector3(0, 0, 24f * e));
        // The neck's shudder fades with 1 - k and is gone once the body lies still at 1.6 s.
        rig.RotateX("Neck", 40f * e + MathF.Sin(t * 8f) * 4f * (1 - k));
        rig.RotateX("Head", 30f * e);
        rig.RotateX("Jaw", 20f * e);
        Wings(rig, -10f - 30f * e, 20f);
        // Left and right legs turn in opposite directions and by different amounts, so they splay
        // as the body rolls 24 degrees to its side.
        rig.RotateZ("LegFL", -35f * e);
        rig.RotateZ("LegBL", -35f * e);
        rig.RotateZ("LegFR", 20f * e);
        rig.RotateZ("LegBR", 20f * e);
        Tail(rig, 25f * e, 10f * e);
    });
}
