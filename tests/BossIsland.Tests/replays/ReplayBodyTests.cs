/*
 * Writes a handful of frames through ReplayBodyWriter and reads them back with ReplayBodyReader,
 * expecting identical bits. Writer and reader must be given the same channels, and the reader also
 * needs the frame count.
 */
using System.Numerics;
using BossIsland.Replays;
using Engine.Input;

namespace BossIsland.Tests.Replays;

public class ReplayBodyTests
{
    [Fact]
    public void Every_kind_of_value_comes_back_bit_for_bit_and_an_idle_frame_costs_one_byte()
    {
        // Steps on and off the quantised grids: whole and half pixels, stick steps and arbitrary tilts,
        // a window's 0.1 ms frame times and the headless 1/60 s, negative zero, large and negative moves.
        var frames = new (float Step, Vector2 Pointer, Vector2 Stick, bool Key)[]
        {
            (1f / 60, new(0, 0), new(0, 0), false),
            (1f / 60, new(0, 0), new(0, 0), false),
            (0.0167f, new(640, 360), new(1024f / 4096, -0.5f), true),
            ((float)(167 / 10_000.0), new(640.5f, -0f), new(0.70710677f, -0.70710677f), true),
            (0.3333333f, new(-12000, 65535), new(-1, 1), false),
            (0, new(3, 4), new(0.2f, 0.2001f), false),
            (1f / 60, new(3, 4), new(0.2f, 0.2001f), false),
        };
        var writer = new ReplayBodyWriter(InputChannels.Frame);
        // One input object is reused for all frames, so the writer has to take its values during
        // Add.
        var input = new InputState();
        var lengths = new List<int>();
        foreach (var f in frames)
        {
            input.PointerPosition = f.Pointer;
            input.LeftStick = f.Stick;
            input.SetKey(Key.J, f.Key);
            writer.Add(f.Step, input);
            lengths.Add(writer.Length);
        }

        // The second frame repeats the first exactly, so the growth between them is the cost of an
        // idle frame.
        Assert.Equal(1, lengths[1] - lengths[0]);
        var reader = ReplayBodyReader.Open(writer.Compress(), frames.Length, InputChannels.Frame, out var reason)!;
        Assert.Null(reason);
        var back = new InputState();
        foreach (var f in frames)
        {
            Assert.True(reader.TryNext(out float step, out reason), reason);
            // Apply puts the frame just read into the input, so it must follow a successful
            // TryNext.
            reader.Apply(back);
            Assert.Equal(BitConverter.SingleToUInt32Bits(f.Step), BitConverter.SingleToUInt32Bits(step));
            // Ordinary float equality treats -0 and 0 as the same; comparing bits catches a lost
            // sign in the fourth frame's pointer.
            Assert.Equal(BitConverter.SingleToUInt32Bits(f.Pointer.Y), BitConverter.SingleToUInt32Bits(back.PointerPosition.Y));
            Assert.Equal((f.Pointer, f.Stick, f.Key), (back.PointerPosition, back.LeftStick, back.GetKey(Key.J)));
        }

        // After exactly as many reads as writes nothing may be left over.
        Assert.True(reader.AtEnd);
    }
}
