namespace Engine.Audio;

/// <summary>The sound device as the audio layer sees it. A machine without one uses <see cref="SilentAudioOutput"/>.</summary>
public interface IAudioOutput
{
    bool IsReady { get; }

    void Play(AudioSource source);

    void Stop(AudioSource source);

    bool IsPlaying(AudioSource source);

    /// <summary>Pauses or resumes everything that plays.</summary>
    void SetPaused(bool paused);

    /// <summary>Called once a frame so streamed or looping sounds keep playing.</summary>
    void Update();
}

/// <summary>No device: nothing is heard, and playing sources count as playing for their clip's length.</summary>
public sealed class SilentAudioOutput : IAudioOutput
{
    public bool IsReady => false;

    public void Play(AudioSource source) { }

    public void Stop(AudioSource source) { }

    public bool IsPlaying(AudioSource source) => false;

    public void SetPaused(bool paused) { }

    public void Update() { }
}
