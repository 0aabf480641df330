/*
 * Drives a small test stick with scripted pointer input and checks the values it works out from
 * screen positions. The script sets the input for a frame, the UI scene steps and delivers pointer
 * events, and Stick turns each position into a fraction of its own rectangle. Several window
 * shapes show that the result does not depend on the canvas scale.
 */
using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>The on-screen stick's path through the UI layer: events, screen-to-local, the rectangle's size.</summary>
public class JoystickFlowTests
{
    private sealed class Stick : Component, IPointerDownHandler, IDragHandler, IPointerUpHandler
    {
        public Vector2 Value { get; private set; }

        public List<Vector2> Seen { get; } = new();

        public void OnPointerDown(PointerEventData e) => OnDrag(e);

        public void OnDrag(PointerEventData e)
        {
            var rect = GetComponent<RectTransform>()!;
            var local = rect.ScreenToLocal(e.Position, e.ScreenSize);
            var (_, size) = rect.LocalRect(e.ScreenSize);
            // Local coordinates start at the pivot, here the centre, so half the size gives 1. On
            // the 300-unit stick a local x of 150 gives 1 and 300 gives 2; nothing is clamped.
            Value = new Vector2(2 * local.X / size.X, 2 * local.Y / size.Y);
            Seen.Add(Value);
        }

        public void OnPointerUp(PointerEventData e) => Value = Vector2.Zero;
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(1000, 1000)]
    public void DragToTheRimGivesOne_TwiceAsFarGivesTwo_ReleaseResets(float w, float h)
    {
        Stick stick = null!;
        var screen = new Vector2(w, h);
        using var ui = new UITestScene(t =>
        {
            var o = t.Scene.CreateObject("joystick", t.AddCanvas("controls"));
            o.AddComponent<RectTransform>().Place(Vector2.Zero, new Vector2(250, 250), new Vector2(300, 300));
            // Set after Place, which puts the pivot on the anchor; with a corner pivot the centre
            // would not read as zero.
            o.GetComponent<RectTransform>()!.Pivot = new Vector2(0.5f, 0.5f);
            o.AddComponent<UIImage>().Shape = ImageShape.Circle;
            stick = o.AddComponent<Stick>();
        }, screen);
        var rect = stick.GetComponent<RectTransform>()!.GetScreenRect(screen);
        var centre = rect.Center;
        float radius = rect.Width / 2;

        // The second leg ends outside the stick's rectangle, so drag events must keep going to the
        // component that took the press.
        var script = new ScriptedInput(ui.Loop.Input).DragPath(4, centre, centre + new Vector2(radius, 0), centre + new Vector2(2 * radius, 0));
        // These frames take the pointer to the end of the path but not to its release, since Value
        // must still read 2. The script's Run below plays the rest.
        for (int i = 0; i < 9; i++)
        {
            script.ApplyFrame();
            ui.Step();
        }

        Assert.Equal(0f, stick.Seen[0].X, 3);                // pointer down at the centre
        Assert.Contains(stick.Seen, v => MathF.Abs(v.X - 1) < 1e-3f && MathF.Abs(v.Y) < 1e-3f);
        Assert.Equal(2f, stick.Value.X, 3);

        script.Run(ui.Loop, 1f / 60);
        Assert.Equal(Vector2.Zero, stick.Value);
    }
}
