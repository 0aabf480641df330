/*
 * Adds looping to the library's one-shot playback by tracking what was asked for beside what the
 * device reports. Play sets a flag, and Update, which must be called repeatedly, restarts a
 * looping sound that has ended or clears the flag for one that is not looping. Stop clears the
 * flag, so no restart follows.
 */
using Raylib_cs;

namespace Engine.RaylibBackend;

/// <summary>One loaded sound: play, stop, volume, pitch and loop. Every call is ignored once the device or the sound is gone.</summary>
public sealed class RaylibSound : IDisposable
{
    private readonly RaylibAudio audio;
    private Sound sound;
    private float volume = 1f;
    private float pitch = 1f;
    private bool playing;

    internal RaylibSound(RaylibAudio audio, Sound sound)
    {
        this.audio = audio;
        this.sound = sound;
    }

    private bool Usable => audio.IsReady && !IsDisposed;

    public bool IsDisposed { get; private set; }

    /// <summary>Start again from the beginning each time the sound ends, until stopped.</summary>
    public bool Loop { get; set; }

    public float Volume
    {
        get => volume;
        set
        {
            // Math.Clamp returns NaN for NaN, so that becomes silence first; 1.5 becomes 1.
            volume = float.IsNaN(value) ? 0 : Math.Clamp(value, 0f, 1f);
            if (Usable)
            {
                Raylib.SetSoundVolume(sound, volume);
            }
        }
    }

    public float Pitch
    {
        get => pitch;
        set
        {
            // NaN, zero and negatives fall back to normal pitch; there is no upper limit.
            pitch = float.IsNaN(value) || value <= 0 ? 1f : value;
            if (Usable)
            {
                Raylib.SetSoundPitch(sound, pitch);
            }
        }
    }

    /// <summary>
    /// A looping sound still counts as playing between its end and the restart in Update.
    /// </summary>
    public bool IsPlaying => Usable && (Raylib.IsSoundPlaying(sound) || (Loop && playing));

    public void Play()
    {
        if (!Usable)
        {
            return;
        }

        playing = true;
        Raylib.PlaySound(sound);
    }

    public void Stop()
    {
        playing = false;
        if (Usable)
        {
            Raylib.StopSound(sound);
        }
    }

    internal void Update()
    {
        if (playing && Loop && !Raylib.IsSoundPlaying(sound))
        {
            Raylib.PlaySound(sound);
        }
        else if (playing && !Loop && !Raylib.IsSoundPlaying(sound))
        {
            playing = false;
        }
    }

    public void Dispose()
    {
        if (IsDisposed)
        {
            return;
        }

        if (audio.IsReady)
        {
            Raylib.StopSound(sound);
            Raylib.UnloadSound(sound);
        }

        // Set before Forget, so Usable is already false during that call.
        IsDisposed = true;
        audio.Forget(this);
    }
}
