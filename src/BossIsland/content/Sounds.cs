/*
 * Computes the game's clips from formulas at the first lookup and keeps them in a dictionary by
 * name. Build lists the recipes, and Make turns each into samples by calling its wave function
 * once per sample with the time and the full length in seconds. Music combines chords, bass,
 * melody and drums into one such function and passes it to Make as well. The small helpers below
 * are the oscillators and volume curves that the recipes multiply together. Noise comes from
 * generators with constant seeds, drawn from in sample order.
 */
using Engine.Audio;
using Engine.Core;

namespace BossIsland.Content;

/// <summary>Every sound of the game, synthesised once from tones, sweeps and shaped noise (22.05 kHz, 16-bit mono).</summary>
public static class Sounds
{
    /// <summary>
    /// Sets both the number of samples and the time step between them, so changing it alters
    /// quality and memory but neither pitch nor duration.
    /// </summary>
    public const int Rate = 22050;

    /// <summary>
    /// Build runs at the first access to Value and its result is reused from then on, so the first
    /// lookup carries the cost of the whole set.
    /// </summary>
    private static readonly Lazy<Dictionary<string, SoundClip>> All = new(Build);

    /// <summary>The sound called <paramref name="name"/>, or null for a name the game does not have.</summary>
    public static SoundClip? Get(string name) => All.Value.TryGetValue(name, out var c) ? c : null;

    public static IReadOnlyCollection<SoundClip> Clips => All.Value.Values;

    private static Dictionary<string, SoundClip> Build()
    {
        // The recipes in the list share this generator and run in list order, so adding or moving
        // a noisy sound changes the noise that later ones draw. The music tracks have generators
        // of their own.
        var noise = new GameRandom(4242);
        // Each recipe takes the time t and the length d in seconds and returns a level, with the
        // last factor usually setting loudness. BossLoop swells exactly four times per pass, so
        // its volume at the end meets its volume at the start.
        var list = new[]
        {
            Make("Swing", 0.28f, (t, d) => Whoosh(noise, t, d, 1800f, 500f) * 0.55f),
            Make("Pickup", 0.2f, (t, d) => (t < 0.07f ? Sine(988f, t) : Sine(1319f, t)) * Env(t, d, 0.005f) * 0.45f),
            Make("Hit", 0.32f, (t, d) => (Sine(95f - 40f * t / d, t) * 0.8f + noise.Range(-1f, 1f) * 0.35f) * Env(t, d, 0.003f) * 0.8f),
            Make("Skill1", 0.6f, (t, d) => Sine(400f + 900f * t / d + 12f * MathF.Sin(t * 40f), t) * Env(t, d, 0.02f) * 0.4f
                + Sine(800f + 1800f * t / d, t) * Env(t, d, 0.02f) * 0.12f),
            Make("Skill2", 0.55f, (t, d) => Whoosh(noise, t, d, 900f, 240f) * 0.5f + Saw(70f, t) * Env(t, d, 0.01f) * 0.2f),
            Make("Roll", 0.3f, (t, d) => Whoosh(noise, t, d, 1400f, 700f) * 0.45f),
            Make("BossAttack", 0.65f, (t, d) => (Saw(75f + 25f * MathF.Sin(t * 9f), t) * 0.5f + noise.Range(-1f, 1f) * 0.25f) * Env(t, d, 0.03f) * 0.6f),
            Make("Explosion", 0.55f, (t, d) => (noise.Range(-1f, 1f) * MathF.Exp(-6f * t) + Sine(55f, t) * MathF.Exp(-4f * t) * 0.8f) * 0.5f),
            Make("BossLoop", 1.6f, (t, d) => (noise.Range(-1f, 1f) * 0.3f + Saw(62f, t) * 0.15f) * (0.75f + 0.25f * MathF.Sin(t * 2 * MathF.PI / d * 4f)), seamless: true),
            Make("Victory", 1.7f, (t, d) => Arpeggio(t, new[] { 523.25f, 659.25f, 783.99f, 1046.5f }, 0.18f, 0.9f) * 0.4f),
            Make("GameOver", 1.7f, (t, d) => Arpeggio(t, new[] { 392f, 349.23f, 311.13f, 261.63f }, 0.32f, 0.75f) * 0.4f),
            Make("Click1", 0.07f, (t, d) => Sine(1200f, t) * Env(t, d, 0.002f) * 0.4f),
            Make("Click2", 0.08f, (t, d) => Sine(900f, t) * Env(t, d, 0.002f) * 0.4f),
            Make("Click3", 0.1f, (t, d) => (Sine(660f, t) + Sine(1320f, t) * 0.4f) * Env(t, d, 0.002f) * 0.35f),
            Make("Success", 0.38f, (t, d) => (t < 0.12f ? Sine(784f, t) : Sine(1175f, t)) * Env(t, d, 0.005f) * 0.45f),
            Make("Fail", 0.38f, (t, d) => Square(180f - 60f * t / d, t) * Env(t, d, 0.005f) * 0.22f),
            Music("TitleMusic", 8f, calm: true),
            Music("BattleMusic", 8f, calm: false),
        };
        // Ordinal keys make lookups case-sensitive: "hit" does not find "Hit".
        var map = new Dictionary<string, SoundClip>(StringComparer.Ordinal);
        foreach (var c in list)
        {
            // If two recipes share a name, the later one silently replaces the earlier.
            map[c.Name] = c;
        }

        return map;
    }

    private static SoundClip Make(string name, float seconds, Func<float, float, float> wave, bool seamless = false)
    {
        // The fraction is dropped: 8 s gives 176400 samples.
        int n = (int)(seconds * Rate);
        var samples = new short[n];
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            float v = wave(t, seconds);
            // A looping clip skips the fade, since a dip at both ends would be heard on every
            // pass. Other clips rise over 3 ms and fall over the last 6 ms, so at 1.5 ms the gain
            // is 0.5.
            if (!seamless)
            {
                // A few milliseconds of fade at both ends so nothing clicks.
                v *= MathF.Min(1f, MathF.Min(t / 0.003f, (seconds - t) / 0.006f));
            }

            samples[i] = ToPcm(v);
        }

        return new SoundClip(name, samples, Rate);
    }

    /// <summary>A loop of four chords with a bass line and a melody; the battle one adds a beat.</summary>
    private static SoundClip Music(string name, float seconds, bool calm)
    {
        float[][] chords = calm
            ? new[] { new[] { 261.63f, 329.63f, 392f }, new[] { 220f, 261.63f, 329.63f }, new[] { 174.61f, 220f, 261.63f }, new[] { 196f, 246.94f, 293.66f } }
            : new[] { new[] { 220f, 261.63f, 329.63f }, new[] { 174.61f, 220f, 261.63f }, new[] { 196f, 246.94f, 293.66f }, new[] { 164.81f, 207.65f, 246.94f } };
        float[] melody = calm
            ? new[] { 659.25f, 587.33f, 523.25f, 587.33f, 523.25f, 440f, 392f, 440f }
            : new[] { 880f, 783.99f, 659.25f, 783.99f, 698.46f, 659.25f, 587.33f, 659.25f };
        var noise = new GameRandom(calm ? 1 : 2);
        // With 8 s and four chords a bar lasts 2 s and a beat 0.5 s; the eight melody notes last 1
        // s each, two to a chord.
        float bar = seconds / chords.Length;
        float beat = bar / 4f;
        return Make(name, seconds, (t, d) =>
        {
            // The clamp keeps rounding near the end of the clip from giving an index one past the
            // last chord; the melody index below is held the same way.
            int c = Math.Min(chords.Length - 1, (int)(t / bar));
            float inBar = t - c * bar;
            float pad = 0;
            foreach (var f in chords[c])
            {
                pad += Sine(f, t) * 0.12f;
            }

            // Swells between 0.4 and 1 once per bar and stands at 0.7 at both ends of it, so the
            // volume does not jump when the chord changes.
            pad *= 0.7f + 0.3f * MathF.Sin(2 * MathF.PI * inBar / bar);
            // The chord's first note an octave down, struck again on each beat because inBar %
            // beat returns to 0. Over a 0.5 s beat it falls to about 0.55 in the calm track and
            // 0.22 in the battle track.
            float bass = Sine(chords[c][0] / 2f, t) * (calm ? 0.18f : 0.28f) * Decay(inBar % beat, calm ? 1.2f : 3f);
            int m = Math.Min(melody.Length - 1, (int)(t / (seconds / melody.Length)));
            float inNote = t - m * (seconds / melody.Length);
            float lead = Sine(melody[m], t) * 0.12f * Decay(inNote, calm ? 1.5f : 2.5f);
            float drums = 0;
            if (!calm)
            {
                float inBeat = t % beat;
                // The drum's frequency argument drops from 180 towards 60 Hz. Timing it from
                // inBeat starts every stroke at the same phase.
                drums = Sine(60f * (1f + 2f * MathF.Exp(-30f * inBeat)), inBeat) * MathF.Exp(-18f * inBeat) * 0.5f;
                // Shifted by half a beat, so off returns to 0 at 0.25 s, 0.75 s and so on, which
                // puts the noise tick between the drum strokes.
                float off = (t + beat / 2f) % beat;
                drums += noise.Range(-1f, 1f) * MathF.Exp(-60f * off) * 0.12f;
            }

            // At their highest the battle parts add up to 0.36 + 0.28 + 0.12 + 0.5 + 0.12 = 1.38,
            // so this factor keeps the mix near 0.83 and clear of the clamp in ToPcm.
            return (pad + bass + lead + drums) * 0.6f;
        }, seamless: true);
    }

    private static float Sine(float freq, float t) => MathF.Sin(2 * MathF.PI * freq * t);

    private static float Saw(float freq, float t)
    {
        float p = freq * t;
        // The bracket is the distance to the nearest whole cycle, so the result runs from -1 to 1:
        // p = 0.25 gives 0.5 and p = 0.75 gives -0.5.
        return 2f * (p - MathF.Floor(p + 0.5f));
    }

    private static float Square(float freq, float t) => Sine(freq, t) >= 0 ? 1f : -1f;

    private static float Decay(float t, float rate) => MathF.Exp(-rate * t);

    /// <summary>Attack then a smooth fall to silence at the clip's end.</summary>
    private static float Env(float t, float d, float attack)
    {
        if (t < attack)
        {
            return t / attack;
        }

        // Runs from 0 at the end of the attack to 1 at the end of the clip, and the square below
        // makes the halfway level 0.25. The lower bound avoids a division by zero if the attack is
        // as long as the clip.
        float x = (t - attack) / MathF.Max(1e-4f, d - attack);
        return (1f - x) * (1f - x);
    }

    /// <summary>Noise through a sweeping resonance: the sound of something moving fast through air.</summary>
    private static float Whoosh(GameRandom noise, float t, float d, float fromHz, float toHz)
    {
        float f = fromHz + (toHz - fromHz) * t / d;
        // Squared below, this gives a hump that is 0 at both ends and 1 in the middle, so the
        // sound needs no separate envelope.
        float shape = MathF.Sin(MathF.PI * t / d);
        return (noise.Range(-1f, 1f) * 0.5f + Sine(f, t) * 0.5f * noise.Range(0.3f, 1f)) * shape * shape;
    }

    private static float Arpeggio(float t, float[] notes, float step, float lastLength)
    {
        float v = 0;
        for (int i = 0; i < notes.Length; i++)
        {
            float start = i * step;
            // Each note but the last sounds for 1.6 steps and so overlaps the next. In Victory,
            // with a step of 0.18, the first note lasts until 0.288 s while the second starts at
            // 0.18 s.
            float len = i == notes.Length - 1 ? lastLength : step * 1.6f;
            if (t >= start && t < start + len)
            {
                float lt = t - start;
                // The tone runs on the clip's time t, so a note can start in the middle of a wave;
                // the 10 ms rise hides that jump.
                v += (Sine(notes[i], t) + Sine(notes[i] * 2f, t) * 0.25f) * MathF.Exp(-2.5f * lt) * MathF.Min(1f, lt / 0.01f);
            }
        }

        return v;
    }

    private static short ToPcm(float v)
    {
        // Levels beyond ±1 are cut off first, so the scaled value stays within ±32000 and fits a
        // short.
        v = MathF.Max(-1f, MathF.Min(1f, v));
        return (short)(v * 32000f);
    }
}
