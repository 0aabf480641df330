using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Engine.Audio;
using Engine.Core;
using Raylib_cs;

namespace Engine.RaylibBackend;

/// <summary>
/// The sound device. Opened once; when there is none the game runs silently. All the game's sounds
/// go through one stream whose callback, on the device's own thread, runs the game's
/// <see cref="SoundMixer"/>: after opening, the game thread makes no call into the sound library
/// (every such call would wait while the device thread mixes), so no frame ever waits on sound.
/// </summary>
public sealed unsafe class RaylibAudio : IDisposable
{
    private static volatile RaylibAudio? active;

    private readonly AudioPacer pacer = new(SoundMixer.SampleRate);
    private AudioStream stream;
    private volatile bool closing;

    private RaylibAudio(bool ready) => IsReady = ready;

    public bool IsReady { get; private set; }

    /// <summary>The mixer the device plays; the audio layer's output while <see cref="IsReady"/>.</summary>
    public SoundMixer Mixer { get; } = new();

    /// <summary>Stream callbacks so far and the sleeps the pacer took in them (diagnostics).</summary>
    public long Mixes => pacer.Mixes;

    public long PacerSleeps => pacer.Sleeps;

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

        var audio = new RaylibAudio(ready);
        if (ready && !audio.StartStream())
        {
            Raylib.CloseAudioDevice();
            audio.IsReady = false;
        }

        if (!audio.IsReady)
        {
            log.Write("Audio: no sound device, running silently.");
        }

        return audio;
    }

    private bool StartStream()
    {
        // Mono float samples at the mixer's rate; the library converts them to the device's format.
        stream = Raylib.LoadAudioStream(SoundMixer.SampleRate, 32, 1);
        if (!Raylib.IsAudioStreamValid(stream))
        {
            return false;
        }

        active = this;
        Raylib.SetAudioStreamCallback(stream, &OnStream);
        Raylib.PlayAudioStream(stream);
        Mixer.IsReady = true;
        return true;
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnStream(void* buffer, uint frames)
    {
        var output = new Span<float>(buffer, (int)frames);
        try
        {
            var audio = active;
            if (audio == null || audio.closing)
            {
                output.Clear();
                return;
            }

            audio.Mixer.Mix(output);
            audio.pacer.Mixed(frames);
        }
        catch (Exception)
        {
            // Nothing may escape into the sound library's thread.
            output.Clear();
        }
    }

    public void Dispose()
    {
        if (!IsReady)
        {
            return;
        }

        closing = true;
        Mixer.IsReady = false;
        Raylib.UnloadAudioStream(stream);
        active = null;
        Raylib.CloseAudioDevice();
        IsReady = false;
    }
}
