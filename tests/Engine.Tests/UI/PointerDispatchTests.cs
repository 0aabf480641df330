/*
 * Drives the UI event system through whole frames and checks which objects receive clicks, presses
 * and drags. Each test builds its widgets in the callback given to UITestScene, which runs while
 * the constructor loads the scene, so variables assigned in the callback are ready afterwards. The
 * test then moves a simulated pointer: Pointer sets position and held state and steps one frame,
 * and Tap is a held frame followed by a released one. Results come back through click lists filled
 * by button listeners, through recording handler components, or through allocation counts. Pointer
 * positions are screen pixels with y down, while widget positions have y up from the parent's
 * centre.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Tests.UI;

public class PointerDispatchTests
{
    // Window 1280x720 at the reference resolution: canvas units are pixels; the centre is (640, 360).
    private static readonly Vector2 Centre = new(640, 360);

    /// <summary>
    /// Every tap adds at most one name to the shared list, so its order shows which button won each
    /// tap. The last two points lie left of "second", which starts at -330, so that sibling cannot
    /// interfere when "first" and its child are told apart.
    /// </summary>
    [Fact]
    public void TopmostButtonIsClicked_ByCanvasOrderThenChildOrder()
    {
        var clicks = new List<string>();
        using var ui = new UITestScene(t =>
        {
            // The canvas created first has the higher sort order, so it is on top of the later one.
            var top = t.AddCanvas("top", sortOrder: 1);
            var bottom = t.AddCanvas("bottom", sortOrder: 0);
            t.AddButton("under", bottom, Vector2.Zero, new(200, 200), clicks);
            t.AddButton("over", top, new(150, 0), new(200, 200), clicks);

            // Inside one canvas the later sibling is drawn over the earlier, and a child over its parent.
            var first = t.AddButton("first", bottom, new(-300, 0), new(100, 100), clicks);
            t.AddButton("second", bottom, new(-280, 0), new(100, 100), clicks);
            // The child's offset counts from the centre of "first", so its centre is at -300 - 30
            // = -330 from the canvas centre.
            t.AddButton("child", first.SceneObject, new(-30, 0), new(20, 20), clicks);
        });

        ui.Tap(Centre + new Vector2(100, 0));   // both canvases: the sort order wins
        ui.Tap(Centre + new Vector2(-50, 0));   // only the lower canvas
        ui.Tap(Centre + new Vector2(-290, 0));  // overlap of the two siblings
        ui.Tap(Centre + new Vector2(-345, 0));  // only "first" (it spans -350..-250, "second" -330..-230)
        ui.Tap(Centre + new Vector2(-337, 0));  // inside "first"'s child (-340..-320)

        Assert.Equal(new[] { "over", "under", "second", "first", "child" }, clicks);
    }

    /// <summary>
    /// Three buttons share the centre, from the bottom up "back", "hidden" and "glass". The three
    /// taps give only two clicks, since the last one is caught by an object whose button is off.
    /// </summary>
    [Fact]
    public void InactiveObjectsAndNonTargetImagesLetThePointerThrough()
    {
        var clicks = new List<string>();
        UIButton hidden = null!, glass = null!;
        using var ui = new UITestScene(t =>
        {
            var canvas = t.AddCanvas("canvas");
            t.AddButton("back", canvas, Vector2.Zero, new(300, 300), clicks);
            hidden = t.AddButton("hidden", canvas, Vector2.Zero, new(100, 100), clicks);
            glass = t.AddButton("glass", canvas, Vector2.Zero, new(100, 100), clicks);
        });
        // The image decides whether the pointer hits the object, so this makes "glass" transparent
        // to presses although its button component stays enabled.
        glass.GetComponent<UIImage>()!.RaycastTarget = false;

        ui.Tap(Centre);
        // An inactive object is skipped by the hit test altogether, so the next tap reaches
        // "back".
        hidden.SceneObject.SetActive(false);
        ui.Tap(Centre);
        hidden.SceneObject.SetActive(true);
        hidden.Enabled = false; // the button component off: the image still catches the press, nothing clicks
        ui.Tap(Centre);

        Assert.Equal(new[] { "hidden", "back" }, clicks);
    }

    /// <summary>
    /// Interactable governs clicks from the pointer and the tint, but not the hit test or a Click
    /// call from code.
    /// </summary>
    [Fact]
    public void NonInteractableButtonIgnoresClicksButBlocksAndStillRunsListenersFromCode()
    {
        var clicks = new List<string>();
        UIButton button = null!;
        using var ui = new UITestScene(t =>
        {
            var canvas = t.AddCanvas("canvas");
            t.AddButton("back", canvas, Vector2.Zero, new(300, 300), clicks);
            button = t.AddButton("attack", canvas, Vector2.Zero, new(100, 100), clicks);
        });
        var image = button.GetComponent<UIImage>()!;
        // A colour with four different components shows that the disabled look multiplies the
        // image's own colour instead of replacing it.
        image.Color = new Color(1f, 0.5f, 0.25f, 0.8f);

        button.Interactable = false;
        ui.Tap(Centre);
        // Empty means two things here: "attack" ignored the tap, and it also kept the tap from
        // falling through to "back".
        Assert.Empty(clicks);
        Assert.Equal(new Color(1f, 0.5f, 0.25f, 0.8f), image.Color);
        // The disabled tint halves the alpha, 0.8 * 0.5 = 0.4, in DrawColor only; Color keeps the
        // value set above.
        Assert.Equal(0.4f, image.DrawColor.A, 4);
        Assert.True(image.DrawColor.R < image.Color.R);

        button.Click();
        Assert.Equal(new[] { "attack" }, clicks);

        button.Interactable = true;
        // Exact equality holds only if the tint is back to a neutral white, with no remainder of
        // the disabled look.
        Assert.Equal(image.Color, image.DrawColor);
        ui.Tap(Centre);
        Assert.Equal(new[] { "attack", "attack" }, clicks);
    }

    [Fact]
    public void ClickNeedsTheReleaseOverTheSameButton_AndPressedTintFollowsThePointer()
    {
        var clicks = new List<string>();
        UIButton a = null!;
        using var ui = new UITestScene(t =>
        {
            var canvas = t.AddCanvas("canvas");
            a = t.AddButton("a", canvas, Vector2.Zero, new(100, 100), clicks);
            t.AddButton("b", canvas, new(200, 0), new(100, 100), clicks);
        });
        var image = a.GetComponent<UIImage>()!;

        // A single held frame is enough for the pressed state and its tint; the click waits for
        // the release.
        ui.Pointer(Centre, held: true);
        Assert.True(a.IsPressed);
        Assert.NotEqual(Color.White, image.TintMultiplier);
        ui.Pointer(Centre + new Vector2(200, 0), held: true); // slid onto "b"
        Assert.False(a.IsPressed);
        Assert.Equal(Color.White, image.TintMultiplier);
        // Neither button may click: "a" was pressed but not released over, and "b" was released
        // over but never pressed.
        ui.Pointer(Centre + new Vector2(200, 0), held: false);
        Assert.Empty(clicks);

        ui.Pointer(Centre, held: true);
        ui.Pointer(Centre + new Vector2(200, 0), held: true);
        // The press still belongs to "a" after the pointer has left it, so coming back makes a
        // click possible again. The point differs from the first one, since only the button must
        // match, not the position.
        ui.Pointer(Centre + new Vector2(10, 10), held: true); // back over "a"
        ui.Pointer(Centre + new Vector2(10, 10), held: false);
        Assert.Equal(new[] { "a" }, clicks);
        Assert.False(a.IsPressed);
        Assert.Equal(Color.White, image.TintMultiplier);
    }

    [Fact]
    public void ListenerThatThrowsIsReportedAndTheOthersStillRun()
    {
        var clicks = new List<string>();
        UIButton button = null!;
        using var ui = new UITestScene(t => button = t.AddButton("b", t.AddCanvas("c"), Vector2.Zero, new(100, 100), clicks));
        // With strict errors on, a faulty component makes the step throw, which would end the test
        // at the first tap. Off, the fault is counted and the frame goes on.
        ui.Loop.StrictErrors = false;
        // Drops the listener that AddButton registered, so "b" never appears in the click list.
        button.RemoveAllListeners();
        button.AddListener(() => throw new InvalidOperationException("boom"));
        button.AddListener(() => clicks.Add("second"));
        // This must be added last: the first tap runs the three listeners and then empties the
        // list. The second tap finds no listener, which is why "second" appears once and the error
        // count stays at 1.
        button.AddListener(() => button.RemoveAllListeners()); // changing the list while it runs

        ui.Tap(Centre);
        ui.Tap(Centre);

        Assert.Equal(new[] { "second" }, clicks);
        Assert.Equal(1, ui.Loop.ErrorCount);
        Assert.Equal(0, button.ListenerCount);
    }

    [Fact]
    public void HandlerThatThrowsIsReported_StrictlyOrInTheLog()
    {
        ThrowingHandler h = null!;
        using var ui = new UITestScene(t => h = t.AddImage("pad", t.AddCanvas("c"), Vector2.Zero, new(100, 100)).AddComponent<ThrowingHandler>());

        // The test loop starts out strict, so the handler's exception comes out of the frame step
        // wrapped in a ComponentFaultException.
        Assert.Throws<ComponentFaultException>(() => ui.Pointer(Centre, held: true));

        ui.Loop.StrictErrors = false;
        // This releases the press whose pointer down threw, so it already counts as the first of
        // the two pointer ups.
        ui.Pointer(Centre, held: false);
        ui.Pointer(Centre, held: true);
        ui.Pointer(Centre, held: false);

        Assert.Equal(2, h.Ups); // the press goes on after a faulty pointer down
        Assert.Contains(ui.Loop.Log.Lines, l => l.Contains("ThrowingHandler pointer Down", StringComparison.Ordinal));
    }

    /// <summary>
    /// Throws on each press but counts releases, so a test can tell whether a press survives the
    /// fault in its own pointer down.
    /// </summary>
    private sealed class ThrowingHandler : Component, IPointerDownHandler, IPointerUpHandler
    {
        public int Ups { get; private set; }

        public void OnPointerDown(PointerEventData e) => throw new InvalidOperationException("bad press");

        public void OnPointerUp(PointerEventData e) => Ups++;
    }

    [Fact]
    public void DragSequence_DownDragsEndUp_WithPositions()
    {
        PointerRecorder rec = null!;
        using var ui = new UITestScene(t =>
        {
            var pad = t.AddImage("pad", t.AddCanvas("c"), Vector2.Zero, new(400, 400));
            rec = pad.AddComponent<PointerRecorder>();
        });
        // Set explicitly because the positions below depend on it: a move of 3 pixels stays under
        // it and one of 10 exceeds it.
        ui.Events.DragThreshold = 5;

        ui.Pointer(new(600, 300), held: true);
        ui.Pointer(new(603, 300), held: true);  // under the threshold: no drag yet
        ui.Pointer(new(610, 300), held: true);  // drag begins
        ui.Pointer(new(610, 300), held: true);  // resting: no event
        ui.Pointer(new(620, 290), held: true);
        ui.Pointer(new(630, 290), held: false); // the release frame's move comes first
        ui.Pointer(new(700, 290), held: false);

        // The first drag reports 7,0 and not 10,0, because a delta runs from the previous frame's
        // position (603), while "begin" carries the press position (600). The frame at 630 yields
        // three events in the order drag, end, up, and the later unheld frame at 700 yields none.
        Assert.Equal(new[]
        {
            "down@600,300",
            "begin@610,300 from 600,300",
            "drag@610,300+7,0",
            "drag@620,290+10,-10",
            "drag@630,290+10,0",
            "end@630,290",
            "up@630,290",
        }, rec.Events);
    }

    [Fact]
    public void PressWithoutMovingIsNoDrag_AndAReleaseOffTheObjectStillEndsAndGoesUp()
    {
        PointerRecorder rec = null!;
        using var ui = new UITestScene(t => rec = t.AddImage("pad", t.AddCanvas("c"), Vector2.Zero, new(100, 100)).AddComponent<PointerRecorder>());

        ui.Tap(Centre);
        Assert.Equal(new[] { "down@640,360", "up@640,360" }, rec.Events);

        rec.Events.Clear();
        ui.Pointer(Centre, held: true);
        // The pad spans 590..690 by 310..410, so this is far outside it; the drag still goes to
        // the object that was pressed.
        ui.Pointer(new(20, 20), held: true);
        ui.Pointer(new(20, 20), held: false);
        // The release frame does not move the pointer, so no second drag precedes the end. In
        // "+-620,-340" the plus is the recorder's fixed separator and the minus belongs to the
        // delta.
        Assert.Equal(new[] { "down@640,360", "begin@20,20 from 640,360", "drag@20,20+-620,-340", "end@20,20", "up@20,20" }, rec.Events);
    }

    /// <summary>
    /// PressObject names the object that was hit, while events climb from it to the nearest
    /// ancestor that handles them. The knob has no handler, so its container receives them.
    /// </summary>
    [Fact]
    public void EventsGoToTheNearestHandlerAbove_AndADragAreaGetsNoPointerDown()
    {
        DragOnlyRecorder area = null!;
        PointerRecorder outer = null!;
        SceneObject knob = null!;
        using var ui = new UITestScene(t =>
        {
            var canvas = t.AddCanvas("c");
            var areaObj = t.AddImage("area", canvas, new(-300, 0), new(300, 300));
            area = areaObj.AddComponent<DragOnlyRecorder>();
            var container = t.AddImage("container", canvas, new(300, 0), new(300, 300));
            outer = container.AddComponent<PointerRecorder>();
            knob = t.AddImage("knob", container, Vector2.Zero, new(50, 50));
        });

        ui.Pointer(Centre + new Vector2(300, 0), held: true);   // on the knob, a child of the handler
        Assert.Same(knob, ui.Events.PressObject);
        ui.Pointer(Centre + new Vector2(300, 0), held: false);
        Assert.Equal(new[] { "down@940,360", "up@940,360" }, outer.Events);

        ui.Pointer(Centre - new Vector2(300, 0), held: true);
        ui.Pointer(Centre - new Vector2(250, 0), held: true);
        ui.Pointer(Centre - new Vector2(250, 0), held: false);
        // The area has no pointer down handler, yet it still gets the drag, the end and the
        // pointer up of a press that began on it.
        Assert.Equal(new[] { "drag", "end", "up" }, area.Events);
    }

    [Fact]
    public void PressOnEmptySpaceSendsNothing_EvenWhenReleasedOverAButton()
    {
        var clicks = new List<string>();
        using var ui = new UITestScene(t => t.AddButton("b", t.AddCanvas("c"), Vector2.Zero, new(100, 100), clicks));

        ui.Pointer(new(10, 10), held: true);
        // Allows the system to count the held pointer as a press, as long as no object is attached
        // to it.
        Assert.False(ui.Events.IsPressing && ui.Events.PressObject != null);
        // The pointer slides onto the button while still held, which must not start a press there.
        ui.Pointer(Centre, held: true);
        ui.Pointer(Centre, held: false);

        Assert.Empty(clicks);
    }

    /// <summary>
    /// Each string selects one branch of the switch in the test below, so a new entry needs a
    /// matching case or nothing would be removed.
    /// </summary>
    public static TheoryData<string> MidDragRemovals => new() { "deactivate", "deactivate and reactivate", "destroy", "disable component" };

    [Theory]
    [MemberData(nameof(MidDragRemovals))]
    public void HandlerRemovedMidDragGetsNoFurtherEvents(string how)
    {
        PointerRecorder rec = null!;
        using var ui = new UITestScene(t => rec = t.AddImage("pad", t.AddCanvas("c"), Vector2.Zero, new(200, 200)).AddComponent<PointerRecorder>());

        ui.Pointer(Centre, held: true);
        ui.Pointer(Centre + new Vector2(20, 0), held: true);
        // A copy is needed: comparing the live list with itself at the end would pass even if more
        // events arrived.
        var before = rec.Events.ToArray();

        switch (how)
        {
            case "deactivate":
                rec.SceneObject.SetActive(false);
                break;
            case "deactivate and reactivate":
                rec.SceneObject.SetActive(false);
                // A frame has to run while the object is inactive, so that the event system can
                // notice and drop the press; reactivating it must not bring the drag back.
                ui.Pointer(Centre + new Vector2(30, 0), held: true);
                rec.SceneObject.SetActive(true);
                break;
            case "destroy":
                ui.Scene.Destroy(rec.SceneObject);
                break;
            case "disable component":
                rec.Enabled = false;
                break;
        }

        ui.Pointer(Centre + new Vector2(40, 0), held: true);
        ui.Pointer(Centre + new Vector2(50, 0), held: false);

        Assert.Equal(new[] { "down@640,360", "begin@660,360 from 640,360", "drag@660,360+20,0" }, before);
        // The recorder remains readable as a plain object even after its scene object is
        // destroyed, so one check serves the four cases.
        Assert.Equal(before, rec.Events);
        Assert.False(ui.Events.IsPressing);
    }

    [Fact]
    public void SceneReplacedDuringAPressForgetsIt()
    {
        PointerRecorder rec = null!;
        using var ui = new UITestScene(t => rec = t.AddImage("pad", t.AddCanvas("c"), Vector2.Zero, new(200, 200)).AddComponent<PointerRecorder>());

        ui.Pointer(Centre, held: true);
        // Loading runs the build callback again, which points rec at the new scene's pad. The
        // pointer stays held meanwhile, and a button that is already down is no new press for that
        // pad.
        ui.Loop.LoadSceneNow("UI");
        var fresh = rec;
        ui.Pointer(Centre + new Vector2(40, 0), held: true);
        ui.Pointer(Centre + new Vector2(40, 0), held: false);

        Assert.False(ui.Events.IsPressing);
        Assert.Empty(fresh.Events); // the new scene's pad never saw a pointer down
    }

    [Fact]
    public void DispatchAllocatesNothingOnceWarm()
    {
        var clicks = 0;
        CountingHandler pad = null!;
        using var ui = new UITestScene(t =>
        {
            var c = t.AddCanvas("c");
            for (int i = 0; i < 20; i++)
            {
                // Buttons 40 wide at a spacing of 50 leave gaps, and at y 200 they lie above the
                // pad, whose top is at 150, so nothing overlaps.
                var b = t.AddImage("b" + i, c, new(-500 + 50 * i, 200), new(40, 40)).AddComponent<UIButton>();
                b.AddListener(() => clicks++);
            }

            pad = t.AddImage("pad", c, Vector2.Zero, new(300, 300)).AddComponent<CountingHandler>();
        });

        // One gesture makes one click on "b0" and one drag on the pad. The offset -500,-200 is the
        // button's -500,200 with y turned from up to down.
        void Gesture()
        {
            ui.Pointer(Centre + new Vector2(-500, -200), held: true);
            ui.Pointer(Centre + new Vector2(-500, -200), held: false);
            ui.Pointer(Centre, held: true);
            for (int i = 1; i <= 10; i++)
            {
                ui.Pointer(Centre + new Vector2(i * 3, 0), held: true);
            }

            ui.Pointer(Centre, held: false);
        }

        // The warm-up run takes the one-time allocations of first calls out of the measurement.
        Gesture();
        long allocated = Allocations.Quietest(Gesture);

        Assert.Equal(4, clicks);
        // Eleven frames move the pointer during the press, counting the return on release. The
        // first 3-pixel step is still under the drag threshold, which leaves 10 drags per gesture;
        // the clicks above confirm 4 gestures in all.
        Assert.Equal(4 * 10, pad.Drags);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void A_buttons_first_click_allocates_nothing()
    {
        var clicks = 0;
        UIButton warm = null!, fresh = null!;
        using var ui = new UITestScene(t =>
        {
            var c = t.AddCanvas("c");
            warm = t.AddImage("warm", c, new(-200, 0), new(40, 40)).AddComponent<UIButton>();
            fresh = t.AddImage("fresh", c, new(200, 0), new(40, 40)).AddComponent<UIButton>();
            warm.AddListener(() => clicks++);
            fresh.AddListener(() => clicks += 10);
        });

        // The code is compiled by the other button's click; the first click of this one is measured alone.
        warm.Click();
        // One pass only, since a second would no longer measure a first click.
        Assert.Equal(0, Allocations.Quietest(fresh.Click, passes: 1));
        // The different increments show that each button clicked exactly once: 1 + 10 = 11.
        Assert.Equal(11, clicks);
    }

    /// <summary>
    /// Handles the whole press and drag sequence without building strings, unlike PointerRecorder,
    /// so the handler adds no allocations of its own to the measured dispatch.
    /// </summary>
    private sealed class CountingHandler : Component, IPointerDownHandler, IDragHandler, IEndDragHandler, IPointerUpHandler
    {
        public int Drags { get; private set; }

        public void OnPointerDown(PointerEventData e) { }

        public void OnDrag(PointerEventData e) => Drags++;

        public void OnEndDrag(PointerEventData e) { }

        public void OnPointerUp(PointerEventData e) { }
    }

    [Fact]
    public void The_first_press_in_a_scene_of_many_canvases_allocates_nothing()
    {
        // The first scene runs the code once (the runtime's compiler may allocate at a first call); the
        // second one's event system makes its first press there, in what is a steady frame in the game.
        for (int run = 0; run < 2; run++)
        {
            var clicks = new List<string>();
            using var ui = new UITestScene(t =>
            {
                for (int i = 0; i < 12; i++)
                {
                    // The buttons are 30 wide and 20 apart, so neighbours overlap, but only b6, at
                    // 6 * 20 - 120 = 0, covers the centre (-15..15).
                    t.AddButton($"b{i}", t.AddCanvas($"c{i}", sortOrder: i), new(i * 20 - 120, 0), new(30, 30), clicks);
                }
            });
            // The input is set directly instead of through Pointer, so that the measured span
            // below holds a single step.
            ui.Loop.Input.PointerPosition = Centre;
            ui.Loop.Input.PointerHeld = true;
            // The window's renderer looks the canvases up every frame, so the scene's table of them is made.
            Canvas.CollectInDrawOrder(ui.Scene, new List<Canvas>());
            long before = GC.GetAllocatedBytesForCurrentThread();
            ui.Step();
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            ui.Pointer(Centre, held: false);

            // The click completes on the release, outside the measured span, and proves that the
            // measured frame really pressed a button.
            Assert.Single(clicks);
            if (run == 1)
            {
                Assert.Equal(0, allocated);
            }
        }
    }
}
