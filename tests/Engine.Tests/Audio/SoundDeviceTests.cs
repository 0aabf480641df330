using Engine.Audio;
using Engine.Core;
using Engine.RaylibBackend;

namespace Engine.Tests.Audio;

/// <summary>
/// The real sound path: the device opens (CI gives it a null ALSA device), a synthesised clip is
/// loaded from WAV bytes, plays and stops. Without any device the game must stay silent and say so.
/// </summary>
public class SoundDeviceTests
{
    [Fact]
    public void A_clip_plays_on_the_device_or_the_game_runs_silently()
    {
        var log = new EngineLog();
        using var audio = RaylibAudio.Open(log);
        var samples = new short[11025];
        for (int i = 0; i < samples.Length; i++)
        {
            samples[i] = (short)(Math.Sin(i * 2 * Math.PI * 440 / 22050) * 8000);
        }

        var clip = new SoundClip("Beep", samples, 22050);
        if (!audio.IsReady)
        {
            Assert.Contains("Audio: no sound device, running silently.", log.Lines);
            Assert.Null(audio.LoadSound(WavEncoder.Encode(clip)));
            return;
        }

        var output = new RaylibAudioOutput(audio);
        using var loop = new FrameLoop(1);
        loop.AddSystem(new AudioSystem(output));
        loop.RegisterScene("S", s =>
        {
            var src = s.CreateObject("Source").AddComponent<AudioSource>();
            src.Clip = clip;
        });
        loop.LoadSceneNow("S");
        var source = loop.Scene.FindComponent<AudioSource>()!;
        // A looping source counts as playing until it is stopped (a null device may finish a short clip at once).
        source.Looping = true;
        source.Play();
        Assert.Equal(1, source.PlayCount);
        Assert.True(source.IsPlaying);
        source.Stop();
        Assert.False(source.IsPlaying);
        Assert.Null(audio.LoadSound(new byte[10], "broken"));
        Assert.Contains(log.Lines, l => l.Contains("broken", StringComparison.Ordinal));
    }
}
