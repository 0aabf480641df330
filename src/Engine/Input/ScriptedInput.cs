using System.Numerics;
using Engine.Core;

namespace Engine.Input;

/// <summary>
/// A script of key presses and pointer moves for tests and demos, played one frame at a time into an
/// <see cref="InputState"/>. Steps run one after another. A step that holds something (a key, the pointer)
/// ends with one frame in which it is released, so the next step's press is a fresh press.
/// Call <see cref="ApplyFrame"/> before each <see cref="FrameLoop.Step"/>, or let <see cref="Run"/> do both.
/// </summary>
public sealed class ScriptedInput
{
    private readonly InputState input;
    private readonly List<ScriptStep> steps = new();
    private int index;
    private int frame;

    public ScriptedInput(InputState input) => this.input = input;

    /// <summary>True once every step has been played.</summary>
    public bool IsDone => index >= steps.Count;

    /// <summary>Holds <paramref name="key"/> for <paramref name="frames"/> frames, then one frame released.</summary>
    public ScriptedInput HoldKey(Key key, int frames = 1)
    {
        int held = Math.Max(1, frames);
        steps.Add(new ScriptStep(StepKind.Key, key, null, held, held + 1));
        return this;
    }

    /// <summary>Holds a pad button for <paramref name="frames"/> frames, then one frame released (the pad counts as plugged in).</summary>
    public ScriptedInput HoldPad(PadButton button, int frames = 1)
    {
        int held = Math.Max(1, frames);
        steps.Add(new ScriptStep(StepKind.Pad, Key.None, null, held, held + 1, button));
        return this;
    }

    /// <summary>Tilts the left stick (or the right one) to <paramref name="tilt"/> for <paramref name="frames"/> frames, then one frame centred.</summary>
    public ScriptedInput TiltStick(Vector2 tilt, int frames, bool rightStick = false)
    {
        int held = Math.Max(1, frames);
        steps.Add(new ScriptStep(rightStick ? StepKind.RightStick : StepKind.LeftStick, Key.None, new[] { tilt }, held, held + 1));
        return this;
    }

    /// <summary>Leaves the input as it is for <paramref name="frames"/> frames.</summary>
    public ScriptedInput Wait(int frames)
    {
        if (frames > 0)
        {
            steps.Add(new ScriptStep(StepKind.Wait, Key.None, null, 0, frames));
        }

        return this;
    }

    /// <summary>Puts the pointer at <paramref name="to"/> without pressing, for <paramref name="frames"/> frames.</summary>
    public ScriptedInput MovePointer(Vector2 to, int frames = 1)
    {
        steps.Add(new ScriptStep(StepKind.Move, Key.None, new[] { to }, 0, Math.Max(1, frames)));
        return this;
    }

    /// <summary>Holds the pointer down at <paramref name="at"/> for <paramref name="frames"/> frames, then one frame released there.</summary>
    public ScriptedInput Press(Vector2 at, int frames = 1)
    {
        int held = Math.Max(1, frames);
        steps.Add(new ScriptStep(StepKind.Press, Key.None, new[] { at }, held, held + 1));
        return this;
    }

    /// <summary>A press and release at <paramref name="at"/> (two frames).</summary>
    public ScriptedInput Click(Vector2 at) => Press(at, 1);

    /// <summary>
    /// Presses at <paramref name="from"/>, moves in a straight line to <paramref name="to"/> over
    /// <paramref name="moveFrames"/> frames, and releases there on the frame after.
    /// </summary>
    public ScriptedInput Drag(Vector2 from, Vector2 to, int moveFrames) => DragPath(moveFrames, from, to);

    /// <summary>
    /// Presses at the first point, then runs through each next point over <paramref name="framesPerSegment"/>
    /// frames (reaching it on the last of them), and releases at the last point on the frame after.
    /// </summary>
    public ScriptedInput DragPath(int framesPerSegment, params Vector2[] points)
    {
        ArgumentNullException.ThrowIfNull(points);
        if (points.Length == 0)
        {
            return this;
        }

        int f = Math.Max(1, framesPerSegment);
        var copy = (Vector2[])points.Clone();
        steps.Add(new ScriptStep(StepKind.Drag, Key.None, copy, f, 1 + (copy.Length - 1) * f + 1));
        return this;
    }

    /// <summary>Sets the input for the coming frame and moves the script on by one frame.</summary>
    public void ApplyFrame()
    {
        if (IsDone)
        {
            return;
        }

        var step = steps[index];
        bool last = frame == step.Frames - 1;
        switch (step.Kind)
        {
            case StepKind.Key:
                input.SetKey(step.Key, !last);
                break;
            case StepKind.Pad:
                input.GamepadConnected = true;
                input.SetPadButton(step.Button, !last);
                break;
            case StepKind.LeftStick:
                input.GamepadConnected = true;
                input.LeftStick = last ? Vector2.Zero : step.Points![0];
                break;
            case StepKind.RightStick:
                input.GamepadConnected = true;
                input.RightStick = last ? Vector2.Zero : step.Points![0];
                break;
            case StepKind.Move:
                input.PointerPosition = step.Points![0];
                input.PointerHeld = false;
                break;
            case StepKind.Press:
                input.PointerPosition = step.Points![0];
                input.PointerHeld = !last;
                break;
            case StepKind.Drag:
                input.PointerPosition = DragPosition(step, frame);
                input.PointerHeld = !last;
                break;
        }

        if (++frame >= step.Frames)
        {
            index++;
            frame = 0;
        }
    }

    /// <summary>Plays the rest of the script, one loop step of <paramref name="delta"/> per frame; returns the frames run.</summary>
    public int Run(FrameLoop loop, float delta)
    {
        int n = 0;
        while (!IsDone)
        {
            ApplyFrame();
            loop.Step(delta);
            n++;
        }

        return n;
    }

    private static Vector2 DragPosition(in ScriptStep step, int t)
    {
        var p = step.Points!;
        if (t == 0)
        {
            return p[0];
        }

        int moving = (p.Length - 1) * step.Hold;
        if (t > moving)
        {
            return p[^1];
        }

        int seg = (t - 1) / step.Hold;
        float u = (float)((t - 1) % step.Hold + 1) / step.Hold;
        return Vector2.Lerp(p[seg], p[seg + 1], u);
    }

    private enum StepKind
    {
        Wait,
        Key,
        Move,
        Press,
        Drag,
        Pad,
        LeftStick,
        RightStick,
    }

    /// <summary>Hold: frames held (key, press) or frames per segment (drag). Frames: the whole step.</summary>
    private readonly record struct ScriptStep(StepKind Kind, Key Key, Vector2[]? Points, int Hold, int Frames, PadButton Button = PadButton.South);
}
