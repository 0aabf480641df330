using Engine.Core;
using Raylib_cs;

namespace Engine.RaylibBackend;

/// <summary>
/// The sound device. Opened once; when there is none the game runs silently and every call here is a
/// no-op. Sounds are made from 16-bit PCM WAV bytes (the game synthesises them in code).
/// </summary>
public sealed class RaylibAudio : IDisposable
{
    private readonly List<RaylibSound> sounds = new();
    private readonly EngineLog log;

    private RaylibAudio(EngineLog log, bool ready)
    {
        this.log = log;
        IsReady = ready;
    }

    public bool IsReady { get; private set; }

    /// <summary>Opens the default sound device; logs one line and stays silent when there is none.</summary>
    public static RaylibAudio Open(EngineLog log)
    {
        ArgumentNullException.ThrowIfNull(log);
        bool ready;
        try
        {
            // Without a device raylib and the system's sound library would each complain on the
            // console; the one line below says it instead.
            Raylib.SetTraceLogLevel(TraceLogLevel.Error);
            SoundLibraryQuiet.During(Raylib.InitAudioDevice);
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            ready = Raylib.IsAudioDeviceReady();
        }
        catch (DllNotFoundException)
        {
            ready = false;
        }

        if (!ready)
        {
            log.Write("Audio: no sound device, running silently.");
        }

        return new RaylibAudio(log, ready);
    }

    /// <summary>A sound from a WAV file's bytes; null when the device is missing or the bytes are not a WAV raylib can read.</summary>
    public unsafe RaylibSound? LoadSound(byte[] wavBytes, string name = "sound")
    {
        ArgumentNullException.ThrowIfNull(wavBytes);
        if (!IsReady)
        {
            return null;
        }

        if (wavBytes.Length < 44)
        {
            log.Write($"Audio: '{name}' is not a WAV file ({wavBytes.Length} bytes).");
            return null;
        }

        var wave = Raylib.LoadWaveFromMemory(".wav", wavBytes);
        if (!Raylib.IsWaveValid(wave))
        {
            log.Write($"Audio: '{name}' could not be decoded.");
            return null;
        }

        var sound = Raylib.LoadSoundFromWave(wave);
        Raylib.UnloadWave(wave);
        if (!Raylib.IsSoundValid(sound))
        {
            log.Write($"Audio: '{name}' could not be loaded.");
            return null;
        }

        var s = new RaylibSound(this, sound);
        sounds.Add(s);
        return s;
    }

    /// <summary>Restarts looping sounds that have reached their end; call once a frame.</summary>
    public void Update()
    {
        if (!IsReady)
        {
            return;
        }

        for (int i = 0; i < sounds.Count; i++)
        {
            sounds[i].Update();
        }
    }

    internal void Forget(RaylibSound sound) => sounds.Remove(sound);

    public void Dispose()
    {
        if (!IsReady)
        {
            return;
        }

        for (int i = sounds.Count - 1; i >= 0; i--)
        {
            sounds[i].Dispose();
        }

        sounds.Clear();
        Raylib.CloseAudioDevice();
        IsReady = false;
    }
}
