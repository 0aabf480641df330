namespace Engine.Audio;

/// <summary>A sound as 16-bit mono PCM samples, synthesised or loaded once.</summary>
public sealed class SoundClip
{
    public SoundClip(string name, short[] samples, int sampleRate)
    {
        Name = name;
        Samples = samples;
        SampleRate = sampleRate;
    }

    public string Name { get; }

    public short[] Samples { get; }

    public int SampleRate { get; }

    public float LengthSeconds => SampleRate > 0 ? Samples.Length / (float)SampleRate : 0f;
}
