using System.Diagnostics;
using System.Runtime.InteropServices;
using Engine.Audio;
using Engine.Core;
using Engine.RaylibBackend;

namespace Engine.Tests.Audio;

/// <summary>
/// The real sound path: the device opens (CI gives it a null ALSA device) and pulls the game's mixer
/// on its own thread, paced to real time; a synthesised clip plays and stops through the audio
/// layer. Without any device the game must stay silent and say so.
/// </summary>
public partial class SoundDeviceTests
{
    [Fact]
    public void A_clip_plays_on_the_device_which_mixes_at_the_pace_of_real_time_or_the_game_runs_silently()
    {
        var log = new EngineLog();
        var opened = Stopwatch.StartNew();
        using var audio = RaylibAudio.Open(log);
        if (!audio.IsReady)
        {
            Assert.Contains("Audio: no sound device, running silently.", log.Lines);
            Assert.False(audio.Mixer.IsReady);
            return;
        }

        var samples = new short[11025];
        for (int i = 0; i < samples.Length; i++)
        {
            samples[i] = (short)(Math.Sin(i * 2 * Math.PI * 440 / 22050) * 8000);
        }

        using var loop = new FrameLoop(1);
        loop.AddSystem(new AudioSystem(audio.Mixer));
        loop.RegisterScene("S", s =>
        {
            var src = s.CreateObject("Source").AddComponent<AudioSource>();
            src.Clip = new SoundClip("Beep", samples, 22050);
        });
        loop.LoadSceneNow("S");
        var source = loop.Scene.FindComponent<AudioSource>()!;
        source.Looping = true;
        source.Play();
        Assert.Equal(1, source.PlayCount);
        Assert.True(source.IsPlaying);

        // The device pulls the mix by itself; a sink that takes sound as fast as it is made (the
        // null device) is held to the clock, so the mix never runs far ahead of real time.
        long wanted = SoundMixer.SampleRate / 2;
        var waited = Stopwatch.StartNew();
        while (audio.Mixer.MixedFrames < wanted && waited.Elapsed < TimeSpan.FromSeconds(10))
        {
            Thread.Sleep(10);
        }

        double mixedSeconds = audio.Mixer.MixedFrames / (double)SoundMixer.SampleRate;
        Assert.True(mixedSeconds >= 0.5, $"the device mixed only {mixedSeconds:0.000} s");
        Assert.True(mixedSeconds <= opened.Elapsed.TotalSeconds + 0.25, $"{mixedSeconds:0.000} s mixed in {opened.Elapsed.TotalSeconds:0.000} s");
        Assert.True(source.IsPlaying);
        source.Stop();
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Opening_the_device_prints_nothing_on_the_console_but_the_games_own_line()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        // Everything the native side writes to the console goes to a file for the moment.
        var file = Path.Combine(Path.GetTempPath(), $"sound-open-{Guid.NewGuid():N}.txt");
        int savedOut = Dup(1), savedErr = Dup(2);
        int fd = Open(file, 0x1 | 0x40 | 0x200, 0x1A4); // write, create, truncate; rw-r--r--
        Assert.True(fd >= 0 && savedOut >= 0 && savedErr >= 0);
        var log = new EngineLog();
        bool ready;
        try
        {
            Assert.True(Dup2(fd, 1) >= 0 && Dup2(fd, 2) >= 0);
            using (var audio = RaylibAudio.Open(log))
            {
                ready = audio.IsReady;
            }

            _ = Fflush(0);
        }
        finally
        {
            _ = Dup2(savedOut, 1);
            _ = Dup2(savedErr, 2);
            _ = Close(fd);
            _ = Close(savedOut);
            _ = Close(savedErr);
        }

        var printed = File.ReadAllText(file);
        File.Delete(file);
        Assert.Equal("", printed);
        if (!ready)
        {
            Assert.Equal("Audio: no sound device, running silently.", Assert.Single(log.Lines));
        }
    }

    [LibraryImport("libc.so.6", EntryPoint = "dup")]
    private static partial int Dup(int fd);

    [LibraryImport("libc.so.6", EntryPoint = "dup2")]
    private static partial int Dup2(int fd, int target);

    [LibraryImport("libc.so.6", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags, int mode);

    [LibraryImport("libc.so.6", EntryPoint = "close")]
    private static partial int Close(int fd);

    [LibraryImport("libc.so.6", EntryPoint = "fflush")]
    private static partial int Fflush(nint stream);
}
