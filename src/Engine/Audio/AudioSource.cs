using Engine.Core;

namespace Engine.Audio;

/// <summary>Plays one clip; can loop and start by itself whenever it is enabled.</summary>
public sealed class AudioSource : Component
{
    public SoundClip? Clip { get; set; }

    public bool Looping { get; set; }

    /// <summary>Starts playing whenever the source becomes enabled and active.</summary>
    public bool PlayOnEnable { get; set; }

    public float Volume { get; set; } = 1f;

    public float Pitch { get; set; } = 1f;

    /// <summary>Times <see cref="Play"/> actually started the clip (for tests and the silent device).</summary>
    public int PlayCount { get; private set; }

    private AudioSystem? Audio => Loop.GetSystem<AudioSystem>();

    public bool IsPlaying => Audio?.IsPlaying(this) ?? false;

    /// <summary>Starts the clip from the beginning (a playing one restarts). Disabled sources stay silent.</summary>
    public void Play()
    {
        if (!IsActiveAndEnabled)
        {
            return;
        }

        PlayCount++;
        Audio?.Play(this);
    }

    public void Stop() => Audio?.Stop(this);

    protected internal override void OnEnabled()
    {
        if (PlayOnEnable)
        {
            Play();
        }
    }

    protected internal override void OnDisabled() => Stop();
}
