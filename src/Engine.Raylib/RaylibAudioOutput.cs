using Engine.Audio;
using Raylib_cs;

namespace Engine.RaylibBackend;

/// <summary>Plays the audio layer's sources on the raylib sound device; each clip is loaded once.</summary>
public sealed class RaylibAudioOutput : IAudioOutput
{
    private readonly RaylibAudio audio;
    private readonly Dictionary<SoundClip, RaylibSound?> sounds = new();

    public RaylibAudioOutput(RaylibAudio audio) => this.audio = audio;

    public bool IsReady => audio.IsReady;

    private RaylibSound? SoundOf(AudioSource source)
    {
        var clip = source.Clip;
        if (clip == null || !audio.IsReady)
        {
            return null;
        }

        if (!sounds.TryGetValue(clip, out var sound))
        {
            sound = audio.LoadSound(WavEncoder.Encode(clip), clip.Name);
            sounds[clip] = sound;
        }

        return sound;
    }

    public void Play(AudioSource source)
    {
        var sound = SoundOf(source);
        if (sound == null)
        {
            return;
        }

        sound.Loop = source.Looping;
        sound.Volume = source.Volume;
        sound.Pitch = source.Pitch;
        sound.Play();
    }

    public void Stop(AudioSource source)
    {
        if (source.Clip != null && sounds.TryGetValue(source.Clip, out var sound))
        {
            sound?.Stop();
        }
    }

    public bool IsPlaying(AudioSource source) =>
        source.Clip != null && sounds.TryGetValue(source.Clip, out var sound) && sound != null && sound.IsPlaying;

    /// <summary>The global pause silences the whole output; sounds keep their place.</summary>
    public void SetPaused(bool paused)
    {
        if (audio.IsReady)
        {
            Raylib.SetMasterVolume(paused ? 0f : 1f);
        }
    }

    /// <summary>The window host already updates the device once a frame.</summary>
    public void Update()
    {
    }
}
