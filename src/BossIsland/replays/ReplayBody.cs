using System.IO.Compression;
using Engine.Core;
using Engine.Input;

namespace BossIsland.Replays;

/// <summary>
/// The body of a replay: frame after frame, a mask of what changed since the frame before (bit 0 the
/// time step, bit 1 + i the input channel i), then the changes as variable-length numbers: for bits and
/// flags the new value exclusive-or the old; for a float that falls on its channel's steps (whole pixels,
/// stick steps, the window's 0.1 ms frame times) the difference in steps, tagged 1 in the lowest bit,
/// otherwise its bits, tagged 0. An unchanged frame is one byte; the whole is compressed.
/// </summary>
internal static class ReplayCodec
{
    /// <summary>The steps per second the window host rounds its frame times to.</summary>
    public const int StepSteps = 10_000;

    /// <summary>True when the float of <paramref name="bits"/> is exactly <paramref name="q"/> steps of 1/<paramref name="steps"/>.</summary>
    public static bool TrySteps(uint bits, int steps, out long q)
    {
        float f = BitConverter.UInt32BitsToSingle(bits);
        q = 0;
        if (!float.IsFinite(f))
        {
            return false;
        }

        double r = Math.Round(f * (double)steps);
        if (Math.Abs(r) > int.MaxValue)
        {
            return false;
        }

        q = (long)r;
        return BitConverter.SingleToUInt32Bits(FromSteps(q, steps)) == bits;
    }

    public static float FromSteps(long q, int steps) => (float)(q / (double)steps);

    public static ulong Zigzag(long d) => (ulong)((d << 1) ^ (d >> 63));

    public static long Unzigzag(ulong z) => (long)(z >> 1) ^ -(long)(z & 1);
}

internal sealed class ReplayBodyWriter
{
    private readonly IReadOnlyList<InputChannel> channels;
    private readonly ulong[] last;
    private readonly long[] lastSteps;
    private readonly ulong[] current;
    private byte[] buffer;
    private int length;
    private uint lastStep;
    private long lastStepSteps;

    /// <param name="capacity">Bytes made room for at once; the body grows past them (a copy) when it must.</param>
    public ReplayBodyWriter(IReadOnlyList<InputChannel> channels, int capacity = 16 * 1024)
    {
        buffer = new byte[Math.Max(capacity, 2 * ReplayLimits.MaxFrameBytes)];
        if (channels.Count > 62)
        {
            throw new ArgumentException("A frame's mask holds at most 62 channels.", nameof(channels));
        }

        this.channels = channels;
        last = new ulong[channels.Count];
        lastSteps = new long[channels.Count];
        current = new ulong[channels.Count];
    }

    public int Frames { get; private set; }

    /// <summary>Unscaled game time of the frames so far.</summary>
    public double Seconds { get; private set; }

    public int Length => length;

    /// <summary>Keeps one frame: its time step (already as the clock takes it) and the input the host left.</summary>
    public void Add(float step, InputState input)
    {
        if (buffer.Length - length < ReplayLimits.MaxFrameBytes)
        {
            Array.Resize(ref buffer, buffer.Length * 2);
        }

        uint stepBits = BitConverter.SingleToUInt32Bits(step);
        ulong mask = stepBits != lastStep ? 1UL : 0UL;
        for (int i = 0; i < channels.Count; i++)
        {
            current[i] = channels[i].Read(input);
            if (current[i] != last[i])
            {
                mask |= 1UL << (i + 1);
            }
        }

        WriteNumber(mask);
        if ((mask & 1) != 0)
        {
            WriteFloat(stepBits, ReplayCodec.StepSteps, ref lastStepSteps);
            lastStep = stepBits;
        }

        for (int i = 0; i < channels.Count; i++)
        {
            if ((mask & (1UL << (i + 1))) != 0)
            {
                if (channels[i].Steps > 0)
                {
                    WriteFloat((uint)current[i], channels[i].Steps, ref lastSteps[i]);
                }
                else
                {
                    WriteNumber(current[i] ^ last[i]);
                }

                last[i] = current[i];
            }
        }

        Frames++;
        Seconds += step;
    }

    public byte[] Compress() => Compress(buffer, length);

    /// <summary>A copy of the body as written so far, uncompressed (compressed later by <see cref="Compress(byte[], int)"/>, off the frame).</summary>
    public byte[] Snapshot() => buffer.AsSpan(0, length).ToArray();

    /// <summary>The first <paramref name="count"/> bytes of a body, compressed as a replay file holds them.</summary>
    public static byte[] Compress(byte[] raw, int count)
    {
        using var output = new MemoryStream(count / 4 + 64);
        using (var brotli = new BrotliStream(output, CompressionLevel.SmallestSize, leaveOpen: true))
        {
            brotli.Write(raw, 0, count);
        }

        return output.ToArray();
    }

    private void WriteFloat(uint bits, int steps, ref long lastQ)
    {
        if (ReplayCodec.TrySteps(bits, steps, out long q))
        {
            WriteNumber((ReplayCodec.Zigzag(q - lastQ) << 1) | 1);
            lastQ = q;
        }
        else
        {
            WriteNumber((ulong)bits << 1);
        }
    }

    private void WriteNumber(ulong value)
    {
        while (value >= 0x80)
        {
            buffer[length++] = (byte)(value | 0x80);
            value >>= 7;
        }

        buffer[length++] = (byte)value;
    }
}

/// <summary>Reads a body back frame by frame, refusing anything the writer could not have written.</summary>
internal sealed class ReplayBodyReader
{
    private readonly byte[] data;
    private readonly IReadOnlyList<InputChannel> channels;
    private readonly ulong[] values;
    private readonly long[] valueSteps;
    private int position;
    private uint step;
    private long stepSteps;

    private ReplayBodyReader(byte[] data, IReadOnlyList<InputChannel> channels)
    {
        this.data = data;
        this.channels = channels;
        values = new ulong[channels.Count];
        valueSteps = new long[channels.Count];
    }

    public bool AtEnd => position >= data.Length;

    /// <summary>The body uncompressed, or null with the reason: never more than <paramref name="frames"/> frames could take.</summary>
    public static ReplayBodyReader? Open(ReadOnlySpan<byte> compressed, int frames, IReadOnlyList<InputChannel> channels, out string? reason)
    {
        long cap = (long)frames * ReplayLimits.MaxFrameBytes;
        try
        {
            using var input = new MemoryStream(compressed.ToArray(), writable: false);
            using var brotli = new BrotliStream(input, CompressionMode.Decompress);
            using var output = new MemoryStream();
            var chunk = new byte[16 * 1024];
            while (true)
            {
                int n = brotli.Read(chunk, 0, chunk.Length);
                if (n == 0)
                {
                    break;
                }

                if (output.Length + n > cap)
                {
                    reason = "damaged: the body holds more than its frames";
                    return null;
                }

                output.Write(chunk, 0, n);
            }

            reason = null;
            return new ReplayBodyReader(output.ToArray(), channels);
        }
        catch (InvalidDataException)
        {
            reason = "damaged: the body does not unpack";
            return null;
        }
    }

    /// <summary>Reads the next frame; false with the reason when the body ends early or holds an impossible value.</summary>
    public bool TryNext(out float frameStep, out string? reason)
    {
        frameStep = 0;
        if (!TryNumber(out ulong mask))
        {
            reason = "truncated: the body ends inside a frame";
            return false;
        }

        if (mask >> (channels.Count + 1) != 0)
        {
            reason = "damaged: a frame names an input that does not exist";
            return false;
        }

        if ((mask & 1) != 0)
        {
            if (!TryFloat(ReplayCodec.StepSteps, ref stepSteps, out step))
            {
                reason = "damaged: a frame's time step does not read";
                return false;
            }
        }

        float s = BitConverter.UInt32BitsToSingle(step);
        if (!(s >= 0 && s <= GameClock.MaxFrameDelta))
        {
            reason = "damaged: a frame's time step is out of range";
            return false;
        }

        for (int i = 0; i < channels.Count; i++)
        {
            if ((mask & (1UL << (i + 1))) == 0)
            {
                continue;
            }

            if (channels[i].Steps > 0)
            {
                if (!TryFloat(channels[i].Steps, ref valueSteps[i], out uint bits))
                {
                    reason = "truncated: the body ends inside a frame";
                    return false;
                }

                values[i] = bits;
            }
            else if (TryNumber(out ulong change))
            {
                values[i] ^= change;
            }
            else
            {
                reason = "truncated: the body ends inside a frame";
                return false;
            }

            if (!channels[i].IsValid(values[i]))
            {
                reason = $"damaged: a frame's {channels[i].Name} is out of range";
                return false;
            }
        }

        frameStep = s;
        reason = null;
        return true;
    }

    /// <summary>Writes the last frame's input into <paramref name="input"/>, channel by channel.</summary>
    public void Apply(InputState input)
    {
        for (int i = 0; i < channels.Count; i++)
        {
            channels[i].Write(input, values[i]);
        }
    }

    private bool TryFloat(int steps, ref long lastQ, out uint bits)
    {
        bits = 0;
        if (!TryNumber(out ulong n))
        {
            return false;
        }

        if ((n & 1) == 0)
        {
            if (n >> 1 > uint.MaxValue)
            {
                return false;
            }

            bits = (uint)(n >> 1);
            return true;
        }

        long q = lastQ + ReplayCodec.Unzigzag(n >> 1);
        if (Math.Abs(q) > int.MaxValue)
        {
            return false;
        }

        lastQ = q;
        bits = BitConverter.SingleToUInt32Bits(ReplayCodec.FromSteps(q, steps));
        return true;
    }

    private bool TryNumber(out ulong value)
    {
        value = 0;
        for (int shift = 0; shift < 64; shift += 7)
        {
            if (position >= data.Length)
            {
                return false;
            }

            byte b = data[position++];
            if (shift == 63 && b > 1)
            {
                return false;
            }

            value |= (ulong)(b & 0x7F) << shift;
            if (b < 0x80)
            {
                return true;
            }
        }

        return false;
    }
}
