/*
 * Checks the mixer's output frame by frame, without a sound device. Sources are real components in
 * an empty scene, and their clips hold one constant value, so the expected level of any mix can be
 * worked out by hand. A test plays or stops sources on a mixer, pulls frames with Mix and then
 * looks at both the buffer and IsPlaying, because a sound advances only as frames are pulled. The
 * last test moves the pulling to a second thread while the test thread plays and stops.
 */
using Engine.Audio;
using Engine.Core;

namespace Engine.Tests.Audio;

/// <summary>The game's mixer, driven by hand as the device's thread would drive it.</summary>
public sealed class SoundMixerTests : IDisposable
{
    /// <summary>
    /// The output level of a Flat clip at its default value and full volume: 0.5.
    /// </summary>
    private const float Half = 16384 / 32768f;

    /// <summary>
    /// Gives the sources a scene to live in. It is never stepped here, so no frame update takes
    /// part in the results.
    /// </summary>
    private readonly FrameLoop loop = new(1);

    public SoundMixerTests()
    {
        loop.RegisterScene("S", _ => { });
        loop.LoadSceneNow("S");
    }

    public void Dispose() => loop.Dispose();

    private static SoundClip Flat(string name, int samples, short value = 16384, int rate = 22050) =>
        new(name, Enumerable.Repeat(value, samples).ToArray(), rate);

    private AudioSource Source(SoundClip clip, bool looping = false, float volume = 1f, float pitch = 1f)
    {
        var source = loop.Scene.CreateObject("Source").AddComponent<AudioSource>();
        source.Clip = clip;
        source.Looping = looping;
        source.Volume = volume;
        source.Pitch = pitch;
        return source;
    }

    private static float[] Mix(SoundMixer mixer, int frames)
    {
        var buffer = new float[frames];
        mixer.Mix(buffer);
        return buffer;
    }

    [Fact]
    public void A_loop_wraps_inside_the_mix_without_a_gap_until_it_is_stopped()
    {
        var mixer = new SoundMixer();
        var music = Source(Flat("Music", 100), looping: true);
        mixer.Play(music);
        Assert.True(mixer.IsPlaying(music));
        // 100 samples at half the mixer's rate are 200 frames: fifty passes with nothing but the tone.
        var heard = Mix(mixer, 10_000);
        Assert.All(heard, v => Assert.Equal(Half, v, 4));
        Assert.True(mixer.IsPlaying(music));

        mixer.Stop(music);
        Assert.False(mixer.IsPlaying(music));
        Assert.All(Mix(mixer, 500), v => Assert.Equal(0f, v));
    }

    [Theory]
    [InlineData(1f, 1f, 882)] // 441 samples at 22.05 kHz fill 882 frames at 44.1 kHz
    [InlineData(2f, 0.5f, 441)] // twice the pitch, half the time
    [InlineData(0.5f, 1f, 1764)]
    public void A_clip_plays_once_at_its_pitch_and_volume_and_then_counts_as_ended(float pitch, float volume, int frames)
    {
        var mixer = new SoundMixer();
        var hit = Source(Flat("Hit", 441), volume: volume, pitch: pitch);
        mixer.Play(hit);
        var heard = Mix(mixer, 3000);
        // The 3000 frames outlast the longest case, 1764, so the clip's end always falls inside
        // the buffer and the nonzero frames give its exact length.
        Assert.Equal(frames, heard.Count(v => v != 0));
        // The last sounding frame is left out of the level check; the count above only asks that
        // it is not zero.
        Assert.All(heard.Take(frames - 1), v => Assert.Equal(Half * volume, v, 4));
        Assert.All(heard.Skip(frames), v => Assert.Equal(0f, v));
        Assert.False(mixer.IsPlaying(hit));

        // Playing it again starts from the beginning.
        mixer.Play(hit);
        Assert.True(mixer.IsPlaying(hit));
        Assert.Equal(frames, Mix(mixer, 3000).Count(v => v != 0));
    }

    [Fact]
    public void A_play_still_counts_as_playing_before_the_device_has_mixed_any_of_it()
    {
        var mixer = new SoundMixer();
        var hit = Source(Flat("Hit", 441));
        mixer.Play(hit);
        // Runs the 882 frames of the clip to their end first, so the next Play has to override a
        // state that already says ended.
        Mix(mixer, 3000);
        mixer.Play(hit); // the device has not caught up with this play yet
        Assert.True(mixer.IsPlaying(hit));
        mixer.Stop(hit);
        mixer.Play(hit);
        mixer.Stop(hit); // a play stopped before any mix is never heard
        Assert.All(Mix(mixer, 3000), v => Assert.Equal(0f, v));
        Assert.False(mixer.IsPlaying(hit));
    }

    [Fact]
    public void The_pause_mutes_everything_while_sounds_go_on_underneath()
    {
        var mixer = new SoundMixer();
        var hit = Source(Flat("Hit", 441));
        var music = Source(Flat("Music", 100), looping: true);
        mixer.Play(hit);
        mixer.Play(music);
        mixer.SetPaused(true);
        // The hit needs 882 frames and the mix pulls 2000, so it finishes during the pause, while
        // the loop has no end to reach.
        Assert.All(Mix(mixer, 2000), v => Assert.Equal(0f, v));
        Assert.False(mixer.IsPlaying(hit)); // ran out while muted
        Assert.True(mixer.IsPlaying(music));
        mixer.SetPaused(false);
        // Only the loop is left: had the hit merely been held back by the pause, the two would add
        // up to 1.
        Assert.All(Mix(mixer, 100), v => Assert.Equal(Half, v, 4));
    }

    [Fact]
    public void Loud_sums_are_clipped_and_broken_clips_or_settings_end_at_once()
    {
        var mixer = new SoundMixer();
        mixer.Play(Source(Flat("A", 1000, short.MaxValue), looping: true));
        mixer.Play(Source(Flat("B", 1000, short.MaxValue), looping: true));
        // Each source gives 32767 / 32768, so the raw sum is almost 2; the limit must bring it to
        // exactly 1.
        Assert.All(Mix(mixer, 100), v => Assert.Equal(1f, v));

        var quiet = new SoundMixer();
        var empty = Source(new SoundClip("Empty", Array.Empty<short>(), 22050), looping: true);
        var noRate = Source(Flat("NoRate", 100, rate: 0));
        var odd = Source(Flat("Odd", 100), volume: float.NaN, pitch: float.NaN);
        var none = Source(Flat("None", 1));
        none.Clip = null;
        foreach (var s in new[] { empty, noRate, odd, none })
        {
            quiet.Play(s);
        }

        Assert.All(Mix(quiet, 1000), v => Assert.Equal(0f, v)); // NaN volume is silence
        Assert.False(quiet.IsPlaying(empty));
        Assert.False(quiet.IsPlaying(noRate));
        // 100 samples at pitch 1 last 200 frames, well within the 1000 mixed above.
        Assert.False(quiet.IsPlaying(odd)); // NaN pitch plays at 1 and ends
        Assert.False(quiet.IsPlaying(none));
    }

    [Fact]
    public void Playing_stopping_and_mixing_allocate_nothing_even_for_a_clip_never_played_before()
    {
        var sources = Enumerable.Range(0, 40).Select(i => Source(Flat($"Clip{i}", 300), looping: i % 2 == 0)).ToArray();
        var buffer = new float[441];
        // The runtime may compile on this thread in a pass; an allocation in the mixer shows in every pass.
        long quietest = long.MaxValue;
        for (int pass = 0; pass < 3; pass++)
        {
            // A new mixer for each pass has met none of the clips before, and making it ahead of
            // the first reading keeps its own setup out of the count.
            var mixer = new SoundMixer();
            long before = GC.GetAllocatedBytesForCurrentThread();
            foreach (var s in sources)
            {
                mixer.Play(s);
                // 300 samples last 600 frames, so after these 441 the Stop below meets a sound
                // that is still going, looping or not.
                mixer.Mix(buffer);
                _ = mixer.IsPlaying(s);
                mixer.Stop(s);
            }

            quietest = Math.Min(quietest, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        Assert.Equal(0, quietest);
    }

    [Fact]
    public void More_clips_than_voices_made_up_front_still_play()
    {
        var mixer = new SoundMixer();
        var sources = Enumerable.Range(0, 100).Select(i => Source(Flat($"Many{i}", 100, 100), looping: true)).ToArray();
        foreach (var s in sources)
        {
            mixer.Play(s);
        }

        // A hundred voices at 100 / 32768 add up to about 0.305. One missing voice would give
        // 0.302, which three decimals still tell apart.
        Assert.All(Mix(mixer, 50), v => Assert.Equal(100 * 100 / 32768f, v, 3));
        Assert.All(sources, s => Assert.True(mixer.IsPlaying(s)));
    }

    [Fact]
    public void The_game_thread_and_the_device_thread_never_wait_for_each_other_or_break_the_mix()
    {
        var mixer = new SoundMixer();
        // Clips of 50 to 280 samples, a third of them looping, make some sounds run out by
        // themselves while others go on until stopped.
        var sources = Enumerable.Range(0, 24).Select(i => Source(Flat($"C{i}", 50 + i * 10), looping: i % 3 == 0)).ToArray();
        using var stop = new CancellationTokenSource();
        Exception? failure = null;
        long mixes = 0;
        var device = new Thread(() =>
        {
            var buffer = new float[441];
            try
            {
                while (!stop.IsCancellationRequested)
                {
                    mixer.Mix(buffer);
                    foreach (var v in buffer)
                    {
                        // All 24 sources at half level could reach 12, so this also checks the
                        // limit under load.
                        Assert.InRange(v, -1f, 1f);
                    }

                    Interlocked.Increment(ref mixes);
                }
            }
            catch (Exception ex)
            {
                // An exception left to escape a thread would end the whole process, so it is kept
                // here and asserted after the join.
                failure = ex;
            }
        });
        device.Start();
        // New clips appear (the voice list grows) while the device mixes; plays and stops cross its mixes.
        for (int i = 0; i < 20_000; i++)
        {
            var s = sources[i % sources.Length];
            // 5 and 24 share no factor, so every 120 rounds each source gets four plays and one
            // stop.
            if (i % 5 == 4)
            {
                mixer.Stop(s);
            }
            else
            {
                mixer.Play(s);
            }
        }

        foreach (var s in sources)
        {
            mixer.Stop(s);
        }

        // Once the device has seen every stop it mixes silence.
        long seen = Interlocked.Read(ref mixes);
        // The mix under way when the count was read may have begun before the last stop, so later
        // ones are waited for. The IsAlive check ends the wait if the device thread has failed.
        while (Interlocked.Read(ref mixes) < seen + 3 && device.IsAlive)
        {
            Thread.Yield();
        }

        stop.Cancel();
        device.Join();
        Assert.Null(failure);
        // The device thread has ended by now, so this thread is the only one calling Mix.
        Assert.All(Mix(mixer, 441), v => Assert.Equal(0f, v));
        Assert.All(sources, s => Assert.False(mixer.IsPlaying(s)));
    }
}
