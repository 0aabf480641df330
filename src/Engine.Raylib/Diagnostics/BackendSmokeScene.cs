/*
 * Fills a caller's scene with fixed objects whose places and colours can be checked by eye in a
 * rendered frame. Build adds the camera and light, then the world meshes through Add, then
 * optional cubes, and last the canvas through BuildCanvas, where Ui places a rectangle and the two
 * Set extensions fill in its image or text. No state is kept between calls, and the class neither
 * steps nor renders the scene. The fixed label literals are repeated in Texts, so a changed label
 * needs the same change there.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;

namespace Engine.RaylibBackend.Diagnostics;

/// <summary>
/// A small scene that exercises the backend: a floor, lit primitives, markers on +X (white pillar)
/// and +Z (purple block), a see-through box, and a canvas with every image shape, a radial fill and
/// English and Korean labels. Extra meshes and labels load it up for frame-cost measurements.
/// </summary>
public static class BackendSmokeScene
{
    /// <summary>Every label text of the scene (for the font atlas).</summary>
    public static readonly string[] Texts =
    {
        "Backend smoke", "준비", "승리", "+X →", "Left aligned", "Right aligned", "Label 00", "LV: 12\nStrengh: 24",
    };

    public static void Build(Scene scene, int extraMeshes = 0, int extraLabels = 0)
    {
        ArgumentNullException.ThrowIfNull(scene);

        var cam = scene.CreateObject("Main Camera");
        cam.Tag = "MainCamera";
        cam.AddComponent<Camera>();
        // The camera stands 18 up and 18 back, so it looks down at 45 degrees towards +Z; the
        // position is set first because LookAt aims from where the object stands.
        cam.Transform.Position = new Vector3(0, 18, -18);
        cam.Transform.LookAt(Vector3.Zero);

        var sun = scene.CreateObject("Sun");
        sun.AddComponent<DirectionalLight>();
        sun.Transform.Rotation = MathUtil.FromEulerDegrees(new Vector3(50, 30, 0));

        // The box is centred at y -0.5 and is 1 high, so the floor's top lies at y 0; solids below
        // are raised by half their height to stand on it, such as the sphere of radius 1.5 at y
        // 1.5.
        Add(scene, "Floor", new MeshBuilder().AddBox(new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20), Color.FromBytes(90, 160, 80)).Build("floor"), Vector3.Zero);
        Add(scene, "Sphere", new MeshBuilder().AddSphere(Vector3.Zero, 1.5f, Color.FromBytes(220, 60, 50), 24, 16).Build("sphere"), new Vector3(-5, 1.5f, 0));
        Add(scene, "Cylinder", new MeshBuilder().AddCylinder(Vector3.Zero, new Vector3(2.5f, 3, 2.5f), Color.FromBytes(60, 110, 220), segments: 24).Build("cylinder"), new Vector3(0, 1.5f, 0));
        Add(scene, "Capsule", new MeshBuilder().AddCapsule(Vector3.Zero, 1f, 4f, Color.FromBytes(240, 200, 40)).Build("capsule"), new Vector3(5, 2f, 0));
        // From this camera +X belongs on the right and +Z at the far side, so a mirrored or
        // swapped axis shows as a misplaced marker.
        Add(scene, "+X marker", new MeshBuilder().AddBox(Vector3.Zero, new Vector3(1, 4, 1), Color.White).Build("x-marker"), new Vector3(9, 2, 0));
        Add(scene, "+Z marker", new MeshBuilder().AddBox(Vector3.Zero, new Vector3(3, 1, 1), Color.FromBytes(150, 70, 200)).Build("z-marker"), new Vector3(0, 0.5f, 9));
        var glass = Add(scene, "Glass", new MeshBuilder().AddBox(Vector3.Zero, new Vector3(3, 3, 3), Color.White).Build("glass"), new Vector3(-2.5f, 1.5f, -5));
        glass.GetComponent<MeshRenderer>()!.Material = new Material(new Color(0.6f, 0.9f, 1f, 0.45f));
        // Raised 0.05 above the floor so that the flat ring does not share its plane and flicker.
        var glow = Add(scene, "Unlit ring", new MeshBuilder().AddRing(Vector3.Zero, 1.2f, 1.8f, Color.White).Build("ring"), new Vector3(5, 0.05f, -5));
        glow.GetComponent<MeshRenderer>()!.Material = new Material(new Color(1f, 0.3f, 0.2f)) { Unlit = true };

        if (extraMeshes > 0)
        {
            // One mesh serves all the extra cubes while each gets its own material, so the load
            // grows in objects and materials, not in distinct meshes.
            var cube = new MeshBuilder().AddBox(Vector3.Zero, new Vector3(0.6f), Color.FromBytes(200, 200, 210)).Build("small-cube");
            // The smallest square grid that holds the count: 10 cubes give side 4, columns 6 apart
            // from -9 to 9, and rows at z -9, -3 and 3. With one cube, side - 1 is 0 and Math.Max
            // keeps the divisor at 1.
            int side = (int)MathF.Ceiling(MathF.Sqrt(extraMeshes));
            for (int i = 0; i < extraMeshes; i++)
            {
                float x = -9 + 18f * (i % side) / Math.Max(1, side - 1);
                float z = -9 + 18f * (i / side) / Math.Max(1, side - 1);
                var o = Add(scene, $"Cube {i}", cube, new Vector3(x, 0.3f, z));
                o.GetComponent<MeshRenderer>()!.Material = new Material(Color.Lerp(Color.FromBytes(255, 140, 60), Color.FromBytes(60, 200, 255), (float)i / extraMeshes));
            }
        }

        BuildCanvas(scene, extraLabels);
    }

    private static SceneObject Add(Scene scene, string name, Mesh mesh, Vector3 position)
    {
        var o = scene.CreateObject(name);
        o.AddComponent<MeshRenderer>().Mesh = mesh;
        o.Transform.Position = position;
        return o;
    }

    private static void BuildCanvas(Scene scene, int extraLabels)
    {
        var canvas = scene.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();

        // Offsets are signed to move inward from the anchor, here 20 right and 20 down from the
        // top-left corner.
        var panel = Ui(scene, canvas, "Panel", new Vector2(0, 1), new Vector2(20, -20), new Vector2(380, 230));
        panel.AddComponent<UIImage>().Set(new Color(0.1f, 0.12f, 0.2f, 0.75f), ImageShape.RoundedRectangle);
        var title = Ui(scene, panel, "Title", new Vector2(0.5f, 1), new Vector2(0, -12), new Vector2(360, 44));
        title.AddComponent<UIText>().Set("Backend smoke", 34, TextAlign.Center);
        var star = Ui(scene, panel, "Star", new Vector2(0, 0), new Vector2(20, 20), new Vector2(90, 90));
        star.AddComponent<UIImage>().Set(Color.FromBytes(255, 215, 40), ImageShape.Star);
        var heart = Ui(scene, panel, "Heart", new Vector2(0.5f, 0), new Vector2(0, 20), new Vector2(96, 86));
        heart.AddComponent<UIImage>().Set(Color.FromBytes(235, 50, 70), ImageShape.Heart);
        var dial = Ui(scene, panel, "Radial", new Vector2(1, 0), new Vector2(-20, 20), new Vector2(90, 90));
        var dialImage = dial.AddComponent<UIImage>().Set(Color.FromBytes(80, 220, 120), ImageShape.Circle);
        dialImage.FillMethod = FillMethod.Radial360;
        dialImage.FillAmount = 0.5f;

        var ready = Ui(scene, canvas, "Ready", new Vector2(0.5f, 0.5f), new Vector2(0, 40), new Vector2(400, 100));
        ready.AddComponent<UIText>().Set("준비", 80, TextAlign.Center);
        var win = Ui(scene, canvas, "Victory", new Vector2(0.5f, 0.5f), new Vector2(0, -60), new Vector2(400, 80));
        win.AddComponent<UIText>().Set("승리", 60, TextAlign.Center).Color = Color.FromBytes(255, 220, 60);
        var right = Ui(scene, canvas, "PlusX", new Vector2(1, 0.5f), new Vector2(-20, 0), new Vector2(220, 50));
        right.AddComponent<UIText>().Set("+X →", 40, TextAlign.Right);

        var bar = Ui(scene, canvas, "Bar", new Vector2(0.5f, 0), new Vector2(0, 30), new Vector2(500, 36));
        bar.AddComponent<UIImage>().Set(new Color(0, 0, 0, 0.5f), ImageShape.RoundedRectangle);
        // 10 smaller than the bar in both directions, which leaves a border of 5 round the fill
        // area.
        var fill = Ui(scene, bar, "Fill", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(490, 26));
        var fillImage = fill.AddComponent<UIImage>().Set(Color.FromBytes(220, 60, 60), ImageShape.RoundedRectangle);
        fillImage.FillAmount = 0.7f;
        var barText = Ui(scene, bar, "BarText", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(490, 36));
        barText.AddComponent<UIText>().Set("LV: 12\nStrengh: 24", 14, TextAlign.Center);

        var shapes = new[] { ImageShape.Rectangle, ImageShape.Circle, ImageShape.Ring, ImageShape.Diamond, ImageShape.Triangle };
        for (int i = 0; i < shapes.Length; i++)
        {
            // Shapes run leftwards from the top-right corner, 70 apart and 60 wide, so 10 stays
            // between neighbours; the fifth has x -300.
            var s = Ui(scene, canvas, $"Shape {i}", new Vector2(1, 1), new Vector2(-20 - i * 70, -20), new Vector2(60, 60));
            // Dividing by 4f brings the last of the five shapes to the end colour, so the divisor
            // must follow the array's length.
            var img = s.AddComponent<UIImage>().Set(Color.Lerp(Color.FromBytes(90, 200, 255), Color.FromBytes(255, 120, 200), i / 4f), shapes[i]);
            if (i == 0)
            {
                img.FillMethod = FillMethod.Vertical;
                img.FillAmount = 0.4f;
            }
        }

        for (int i = 0; i < extraLabels; i++)
        {
            // Eight labels to a row, with rows going upwards: label 10 is column 2, row 1, at
            // (320, 114).
            var l = Ui(scene, canvas, $"Label {i}", new Vector2(0, 0), new Vector2(20 + (i % 8) * 150, 80 + (i / 8) * 34), new Vector2(140, 30));
            l.AddComponent<UIText>().Set($"Label {i:00}", 22, TextAlign.Left);
        }
    }

    private static SceneObject Ui(Scene scene, SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var o = scene.CreateObject(name, parent);
        o.AddComponent<RectTransform>().Place(anchor, position, size);
        return o;
    }

    private static UIImage Set(this UIImage image, Color color, ImageShape shape)
    {
        image.Color = color;
        image.Shape = shape;
        return image;
    }

    /// <summary>
    /// Leaves the colour alone and returns the text, so a caller can set a colour in the same
    /// statement.
    /// </summary>
    private static UIText Set(this UIText text, string value, float size, TextAlign align)
    {
        text.Text = value;
        text.FontSize = size;
        text.Align = align;
        return text;
    }
}
