/*
 * Builds the whole file in one array sized up front: a fixed 44-byte header, then the samples,
 * each number written little-endian at its own offset.
 */
using System.Buffers.Binary;

namespace Engine.Audio;

/// <summary>Writes a clip as a 16-bit mono PCM WAV file image.</summary>
public static class WavEncoder
{
    public static byte[] Encode(SoundClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        int dataBytes = clip.Samples.Length * 2;
        var bytes = new byte[44 + dataBytes];
        var span = bytes.AsSpan();
        "RIFF"u8.CopyTo(span);
        // The RIFF size leaves out the first 8 bytes, hence 36 rather than 44; 100 samples give
        // 236.
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], 36 + dataBytes);
        "WAVE"u8.CopyTo(span[8..]);
        "fmt "u8.CopyTo(span[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(span[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(span[22..], 1);
        BinaryPrimitives.WriteInt32LittleEndian(span[24..], clip.SampleRate);
        // Bytes per second for one channel of 2-byte samples: 44100 gives 88200.
        BinaryPrimitives.WriteInt32LittleEndian(span[28..], clip.SampleRate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[32..], 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[34..], 16);
        "data"u8.CopyTo(span[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[40..], dataBytes);
        // An empty clip skips this loop and yields just the header.
        for (int i = 0; i < clip.Samples.Length; i++)
        {
            BinaryPrimitives.WriteInt16LittleEndian(span[(44 + i * 2)..], clip.Samples[i]);
        }

        return bytes;
    }
}
