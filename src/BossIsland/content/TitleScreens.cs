/*
 * Builds the title scene in code: a camera and sun, a turning island, then the save, audio and
 * interface objects. BuildTitle gets its camera from Backdrop and re-aims it. The save store and
 * audio are created before the menus because the later builders take them, and the shared
 * interface, as arguments.
 */
using System.Numerics;
using BossIsland.Data;
using BossIsland.Effects;
using BossIsland.Frontend;
using Engine.Core;
using Engine.Rendering;

namespace BossIsland.Content;

/// <summary>The title scene (its menus are laid out by <see cref="TitleMenus"/>).</summary>
public static class TitleScreens
{
    public static void BuildTitle(Scene s)
    {
        var cam = Backdrop(s, Color.FromBytes(120, 180, 235));
        cam.Transform.Position = new Vector3(0, 22, -78);
        // Aim after placing, since the direction depends on the position: 24 units down over 78
        // forward tilts the view about 17 degrees.
        cam.Transform.LookAt(new Vector3(0, -2, 0));
        var sun = s.CreateObject("Sun");
        sun.AddComponent<DirectionalLight>();
        sun.Transform.Rotation = MathUtil.FromEulerDegrees(new Vector3(50, 30, 0));

        // A slowly turning island behind the menus, small enough that its rocky underside shows whole.
        var island = s.CreateObject("TitleIsland");
        island.Transform.Position = new Vector3(0, 2, 0);
        island.Transform.LocalScale = new Vector3(0.72f);
        island.AddComponent<MeshRenderer>().Mesh = KeptContent.TitleIsland;
        var turn = island.AddComponent<AmbientDrift>();
        // A full turn takes 360 / 5 = 72 seconds.
        turn.degreesPerSecond = 5f;
        turn.bobHeight = 0.5f;

        var store = s.CreateObject("SaveManager").AddComponent<SaveManger>();
        var audio = SceneAudio.Build(s);
        var common = CommonUi.Build(s, store);
        TitleMenus.Build(s, store, audio, common);
        CloudSavePanel.Join(s, store, common);
        ReplayPanel.Join(s);
        OperatorTools.Build(s);
        s.Create(Templates.DevOverlay);
    }

    private static SceneObject Backdrop(Scene s, Color sky)
    {
        var cam = s.CreateObject("Main Camera");
        cam.Tag = "MainCamera";
        var c = cam.AddComponent<Camera>();
        c.Background = sky;
        c.FieldOfView = 50f;
        // Only a starting position; BuildTitle replaces it through the returned object.
        cam.Transform.Position = new Vector3(0, 0, -10);
        return cam;
    }
}
