namespace Engine.Audio;

/// <summary>
/// The game's own mixer: one voice per clip, mixed into a mono float stream by the sound device's
/// thread (<see cref="Mix"/>). The game thread only writes a voice's wishes (play with this loop,
/// volume and pitch, or stop) and reads back whether a play has ended; neither side ever waits for
/// the other, so no frame waits on the device and the device never waits on a frame. Looping voices
/// wrap inside the mix, so music does not run dry however long a frame takes.
/// </summary>
/// <remarks>
/// Threads: <see cref="Play"/>, <see cref="Stop"/>, <see cref="IsPlaying"/>, <see cref="SetPaused"/>
/// belong to the game thread; <see cref="Mix"/> to one device thread. A wish is one integer
/// (a serial with the kind in its low bit), so the mixer sees each one whole; voices are made up
/// front and handed to clips as they first play (the mixer reads only those below the count).
/// </remarks>
public sealed class SoundMixer : IAudioOutput
{
    /// <summary>The rate of the mixed stream (twice the synthesised clips' rate).</summary>
    public const int SampleRate = 44100;

    /// <summary>Voices made up front, so the first play of a clip allocates nothing in the frame.</summary>
    private const int PreparedVoices = 64;

    private readonly Dictionary<SoundClip, Voice> voiceOf = new(PreparedVoices);
    private Voice[] voices = new Voice[PreparedVoices];
    private int voiceCount;
    private volatile bool muted;
    private long mixedFrames;

    /// <summary>True once a device pulls sound from the mixer; until then nothing is heard.</summary>
    public bool IsReady { get; set; }

    /// <summary>Frames mixed since the start (read from any thread).</summary>
    public long MixedFrames => Interlocked.Read(ref mixedFrames);

    /// <summary>Starts the source's clip from the beginning with the source's loop, volume and pitch.</summary>
    public void Play(AudioSource source)
    {
        ArgumentNullException.ThrowIfNull(source);
        if (source.Clip == null)
        {
            return;
        }

        var voice = VoiceOf(source.Clip);
        voice.Volume = float.IsNaN(source.Volume) ? 0f : Math.Clamp(source.Volume, 0f, 1f);
        voice.Pitch = float.IsNaN(source.Pitch) || source.Pitch <= 0 ? 1f : Math.Min(source.Pitch, 8f);
        voice.Loop = source.Looping;
        voice.Wish(play: true);
    }

    public void Stop(AudioSource source)
    {
        ArgumentNullException.ThrowIfNull(source);
        if (source.Clip != null && voiceOf.TryGetValue(source.Clip, out var voice))
        {
            voice.Wish(play: false);
        }
    }

    /// <summary>True from a play until it is stopped or, unless it loops, until the mixer has played it to its end.</summary>
    public bool IsPlaying(AudioSource source)
    {
        ArgumentNullException.ThrowIfNull(source);
        return source.Clip != null && voiceOf.TryGetValue(source.Clip, out var voice) && voice.PlayingAsSeenByGame;
    }

    /// <summary>The global pause mutes the whole output; sounds go on underneath (a muted music keeps its time).</summary>
    public void SetPaused(bool paused) => muted = paused;

    /// <summary>Nothing to do once a frame: loops wrap in the mix.</summary>
    public void Update()
    {
    }

    public SoundMixer()
    {
        for (int i = 0; i < voices.Length; i++)
        {
            voices[i] = new Voice();
        }
    }

    private Voice VoiceOf(SoundClip clip)
    {
        if (voiceOf.TryGetValue(clip, out var voice))
        {
            return voice;
        }

        if (voiceCount == voices.Length)
        {
            // More clips than voices made up front: a longer list replaces the one the mixer reads.
            var grown = new Voice[voices.Length * 2];
            Array.Copy(voices, grown, voices.Length);
            for (int i = voices.Length; i < grown.Length; i++)
            {
                grown[i] = new Voice();
            }

            Volatile.Write(ref voices, grown);
        }

        voice = voices[voiceCount];
        voice.Assign(clip);
        voiceOf.Add(clip, voice);
        // The mixer reads voices below the count only, and this one is ready before the count takes it in.
        Volatile.Write(ref voiceCount, voiceCount + 1);
        return voice;
    }

    /// <summary>Fills <paramref name="output"/> with the next stretch of sound (called by the device's thread; no allocation).</summary>
    public void Mix(Span<float> output)
    {
        output.Clear();
        int count = Volatile.Read(ref voiceCount);
        var list = Volatile.Read(ref voices);
        for (int i = 0; i < count && i < list.Length; i++)
        {
            list[i].MixInto(output);
        }

        if (muted)
        {
            output.Clear();
        }
        else
        {
            for (int i = 0; i < output.Length; i++)
            {
                output[i] = Math.Clamp(output[i], -1f, 1f);
            }
        }

        Interlocked.Add(ref mixedFrames, output.Length);
    }

    private sealed class Voice
    {
        private short[] samples = Array.Empty<short>();
        private double baseStep;

        // Written by the game thread: serial << 1 | 1 for a play, serial << 1 for a stop.
        private int wish;

        // Written by the mixer: the last wish it acted on, and the play that ran to its end.
        private int seen;
        private int ended = -1;
        private bool sounding;
        private double position;

        /// <summary>Gives an unused voice its clip (before the mixer can see it).</summary>
        public void Assign(SoundClip clip)
        {
            samples = clip.Samples;
            baseStep = clip.SampleRate > 0 ? clip.SampleRate / (double)SampleRate : 0;
        }

        public volatile float Volume = 1f;
        public volatile float Pitch = 1f;
        public volatile bool Loop;

        public bool PlayingAsSeenByGame
        {
            get
            {
                int w = wish;
                return (w & 1) == 1 && Volatile.Read(ref ended) != w;
            }
        }

        public void Wish(bool play)
        {
            int serial = (wish >> 1) + 1;
            Volatile.Write(ref wish, (serial << 1) | (play ? 1 : 0));
        }

        public void MixInto(Span<float> output)
        {
            int w = Volatile.Read(ref wish);
            if (w != seen)
            {
                seen = w;
                sounding = (w & 1) == 1;
                position = 0;
            }

            if (!sounding)
            {
                return;
            }

            int length = samples.Length;
            double step = baseStep * Pitch;
            if (length == 0 || step <= 0)
            {
                Finish();
                return;
            }

            float gain = Volume / 32768f;
            bool loop = Loop;
            double pos = position;
            for (int i = 0; i < output.Length; i++)
            {
                int at = (int)pos;
                float frac = (float)(pos - at);
                int next = at + 1 < length ? at + 1 : (loop ? 0 : at);
                output[i] += (samples[at] + (samples[next] - samples[at]) * frac) * gain;
                pos += step;
                if (pos >= length)
                {
                    if (!loop)
                    {
                        Finish();
                        return;
                    }

                    pos %= length;
                }
            }

            position = pos;
        }

        private void Finish()
        {
            sounding = false;
            Volatile.Write(ref ended, seen);
        }
    }
}
