/*
 * Turns a sound name into 16-bit samples without any audio files. Generate hashes the name to seed
 * a Random, lets FamilyOf choose a maker, and then fades, normalises and converts the float buffer
 * the maker returns. Most makers mix calls to Tone into a buffer from Alloc, with pitches from
 * Note; Whoosh filters noise instead. No state is kept between calls, so the result rests on the
 * seed and on the order in which a maker draws from the Random: adding or moving a draw changes
 * the sound of the names in that family.
 */
namespace Brambleport.Desktop;

/// <summary>
/// Makes a short clip for a sound name. The name picks a family by keyword (clicks, swaps, pops,
/// blasts, chimes, sad notes, music) and seeds the details, so a name always sounds the same and two
/// names of one family still differ.
/// </summary>
public static class SoundSynth
{
    public const int SampleRate = 44100;

    public enum Family { Click, Whoosh, Pop, Boom, Chime, Sad, Soft, Music }

    /// <summary>
    /// The order of rows is the priority, since FamilyOf returns the first match. "LevelFail" is
    /// Sad and not Chime because the Sad row comes earlier.
    /// </summary>
    static readonly (string[] words, Family family)[] families =
    {
        (new[] { "music", "theme", "bgm", "loop" }, Family.Music),
        (new[] { "bomb", "explo", "blast", "boom", "lightning", "thunder" }, Family.Boom),
        (new[] { "lose", "fail", "wrong", "error", "outof", "nomove", "gameover", "sad" }, Family.Sad),
        (new[] { "win", "complete", "clear", "star", "bonus", "reward", "level", "coin", "gold", "unlock", "chest", "prize", "buy", "create" }, Family.Chime),
        (new[] { "swap", "swipe", "whoosh", "slide", "fly", "move", "drop", "fall" }, Family.Whoosh),
        (new[] { "match", "crush", "pop", "destroy", "break", "chip", "crash", "hit", "jam", "stone", "sugar" }, Family.Pop),
        (new[] { "click", "button", "tap", "select", "open", "close", "ui", "popup", "toggle", "back" }, Family.Click),
    };

    public static Family FamilyOf(string name)
    {
        // Dropping underscores and spaces lets joined keywords match: "Out_Of_Moves" becomes
        // "outofmoves" and hits "outof" before the later row's "move".
        var lower = name.ToLowerInvariant().Replace("_", "").Replace(" ", "");
        foreach (var (words, family) in families)
            foreach (var w in words)
                if (lower.Contains(w)) return family;
        // Names without a keyword land here, the empty name included.
        return Family.Soft;
    }

    /// <summary>
    /// FNV-1a over the UTF-16 characters, relying on uint overflow to wrap. string.GetHashCode
    /// would not do, as .NET varies it from run to run. Case counts here though FamilyOf ignores
    /// it, so "Pop" and "pop" share a family but not a seed.
    /// </summary>
    static uint Hash(string s)
    {
        uint h = 2166136261;
        foreach (char c in s) h = (h ^ c) * 16777619;
        return h;
    }

    // Major pentatonic steps, so every pitch the hash picks sits well with the others.
    static readonly int[] pentatonic = { 0, 2, 4, 7, 9 };

    /// <summary>
    /// Five steps make an octave. Step 8 on base 60 is octave 1, degree 3, so MIDI note 60 + 12 + 7
    /// = 79, about 784 Hz.
    /// </summary>
    static float Note(int step, int baseMidi)
    {
        int octave = step / 5, degree = ((step % 5) + 5) % 5;
        int midi = baseMidi + octave * 12 + pentatonic[degree];
        return 440f * MathF.Pow(2f, (midi - 69) / 12f);
    }

    /// <summary>Mono 16-bit samples at <see cref="SampleRate"/>.</summary>
    public static short[] Generate(string name)
    {
        uint h = Hash(name);
        var rng = new Random((int)h);
        var family = FamilyOf(name);
        float[] buf = family switch
        {
            Family.Click => Click(rng),
            Family.Whoosh => Whoosh(rng),
            Family.Pop => Pop(rng),
            Family.Boom => Boom(rng),
            Family.Chime => Chime(rng),
            Family.Sad => Sad(rng),
            Family.Music => Music(rng),
            _ => Soft(rng),
        };
        // Short fades at both ends keep clicks out; then normalise to a comfortable peak.
        int fade = Math.Min(buf.Length / 4, SampleRate / 400);
        // The fade is at most 110 samples (2.5 ms) and a quarter of the buffer, so the two ramps
        // cannot overlap. Under four samples it is 0 and the loop, with its division, is skipped.
        for (int i = 0; i < fade; i++) { float k = i / (float)fade; buf[i] *= k; buf[^(i + 1)] *= k; }
        // The tiny starting peak keeps the gain finite for a silent buffer. The peak is taken
        // after the fades, which may have lowered it.
        float peak = 1e-6f;
        foreach (var v in buf) peak = MathF.Max(peak, MathF.Abs(v));
        float gain = (family == Family.Music ? 0.35f : 0.7f) / peak;
        var pcm = new short[buf.Length];
        for (int i = 0; i < buf.Length; i++) pcm[i] = (short)Math.Clamp((int)(buf[i] * gain * 32767f), -32768, 32767);
        return pcm;
    }

    static float[] Alloc(float seconds) => new float[Math.Max(1, (int)(seconds * SampleRate))];

    /// <summary>
    /// Rises linearly to 1 over attack seconds, then falls to about 37% with each further decay
    /// seconds. It never reaches zero, so a tone's length has to cut it off.
    /// </summary>
    static float Env(float t, float attack, float decay) => t < attack ? t / attack : MathF.Exp(-(t - attack) / decay);

    /// <summary>
    /// Adds to what the buffer already holds, so calls can overlap, and stops quietly at the
    /// buffer's end. Harmonics is the level of the second harmonic; the third gets 0.4 of that.
    /// </summary>
    static void Tone(float[] b, float start, float freq, float len, float amp, float decay, float harmonics = 0.3f, float bend = 0f)
    {
        int s0 = (int)(start * SampleRate), n = (int)(len * SampleRate);
        double phase = 0;
        for (int i = 0; i < n && s0 + i < b.Length; i++)
        {
            float t = i / (float)SampleRate;
            // Bend is the share of the pitch gained or lost by the end of the tone: -0.6 takes 100
            // Hz down to 40 Hz.
            float f = freq * (1f + bend * t / len);
            // The phase is summed sample by sample so that a bending pitch glides smoothly; f * t
            // with a changing f would sweep too far.
            phase += 2 * Math.PI * f / SampleRate;
            float v = MathF.Sin((float)phase) + harmonics * MathF.Sin((float)(2 * phase)) + harmonics * 0.4f * MathF.Sin((float)(3 * phase));
            b[s0 + i] += v * amp * Env(t, 0.004f, decay);
        }
    }

    static float[] Click(Random r)
    {
        var b = Alloc(0.09f);
        float f = Note(r.Next(8, 14), 60);
        Tone(b, 0, f, 0.09f, 1f, 0.018f, 0.15f);
        Tone(b, 0, f * 2, 0.05f, 0.3f, 0.008f, 0f);
        return b;
    }

    static float[] Whoosh(Random r)
    {
        float len = 0.16f + (float)r.NextDouble() * 0.1f;
        var b = Alloc(len);
        bool up = r.Next(2) == 0;
        float lp = 0, bp = 0;
        for (int i = 0; i < b.Length; i++)
        {
            float t = i / (float)b.Length;
            float cutoff = 0.04f + 0.25f * (up ? t : 1 - t);
            float noise = (float)(r.NextDouble() * 2 - 1);
            // State-variable filter gives the airy band-passed sweep.
            lp += cutoff * bp;
            // The filter's lp and bp carry over between samples, and hp reads the lp just updated,
            // so these three steps must keep their order.
            float hp = noise - lp - 0.6f * bp;
            bp += cutoff * hp;
            // Half a sine wave over the clip swells the noise from silence and back; t is a share
            // of the clip here, not seconds.
            b[i] = bp * MathF.Sin(MathF.PI * t);
        }
        return b;
    }

    static float[] Pop(Random r)
    {
        var b = Alloc(0.16f);
        float f = Note(r.Next(5, 12), 60);
        Tone(b, 0, f, 0.16f, 1f, 0.05f, 0.25f, -0.35f);
        Tone(b, 0, f * 1.5f, 0.08f, 0.35f, 0.025f, 0f);
        return b;
    }

    static float[] Boom(Random r)
    {
        var b = Alloc(0.55f);
        float f = 70f + (float)r.NextDouble() * 40f;
        Tone(b, 0, f, 0.55f, 1f, 0.16f, 0.2f, -0.6f);
        float lp = 0;
        for (int i = 0; i < b.Length; i++)
        {
            float t = i / (float)SampleRate;
            // Moving only 12% of the way to each new noise value is a low-pass filter, which
            // leaves a rumble instead of a hiss.
            lp += 0.12f * ((float)(r.NextDouble() * 2 - 1) - lp);
            b[i] += lp * 1.6f * Env(t, 0.002f, 0.09f);
        }
        return b;
    }

    static float[] Chime(Random r)
    {
        int notes = 3 + r.Next(2);
        float step = 0.075f + (float)r.NextDouble() * 0.03f;
        // The last note starts at step * (notes - 1) and rings for 0.5 s, so it fits with one step
        // to spare.
        var b = Alloc(step * notes + 0.5f);
        int start = r.Next(5, 9);
        for (int i = 0; i < notes; i++)
        {
            // The stride of 1 or 2 is drawn anew for each note, so the tune can repeat a pitch or
            // step down: offsets 0, 2, 4, 3 are possible.
            float f = Note(start + i * (1 + r.Next(2)), 60);
            Tone(b, i * step, f, 0.5f, 0.8f, 0.18f, 0.45f);
            Tone(b, i * step, f * 2.01f, 0.3f, 0.15f, 0.08f, 0f);
        }
        return b;
    }

    static float[] Sad(Random r)
    {
        var b = Alloc(0.7f);
        float f = Note(r.Next(4, 7), 55);
        Tone(b, 0, f, 0.3f, 0.8f, 0.15f, 0.5f);
        // A factor of 0.84 is about three semitones down. This tone starts just before the first
        // ends and runs to the end of the buffer, 0.28 + 0.42 = 0.7 s.
        Tone(b, 0.28f, f * 0.84f, 0.42f, 0.8f, 0.2f, 0.5f, -0.04f);
        return b;
    }

    static float[] Soft(Random r)
    {
        var b = Alloc(0.3f);
        float f = Note(r.Next(3, 12), 60);
        Tone(b, 0, f, 0.3f, 1f, 0.08f, 0.35f);
        return b;
    }

    // An eight-second pad loop over four chords; the name picks the key and the order.
    static float[] Music(Random r)
    {
        var b = Alloc(8f);
        int key = 48 + r.Next(0, 7);
        // Semitones above the key, four chords of two seconds each. They must fill no more than
        // the 8-second buffer, because the pad loop below writes without a bounds check.
        int[][] chords = { new[] { 0, 4, 7 }, new[] { 9, 12, 16 }, new[] { 5, 9, 12 }, new[] { 7, 11, 14 } };
        if (r.Next(2) == 0) (chords[1], chords[2]) = (chords[2], chords[1]);
        for (int c = 0; c < 4; c++)
        {
            foreach (var n in chords[c])
            {
                float f = 440f * MathF.Pow(2f, (key + n - 69) / 12f);
                int s0 = c * 2 * SampleRate;
                for (int i = 0; i < 2 * SampleRate; i++)
                {
                    float t = i / (float)SampleRate;
                    // Each chord fades in and out over 0.4 s, so the pad is near silence at chord
                    // changes and where the loop restarts.
                    float env = MathF.Min(1f, t / 0.4f) * MathF.Min(1f, (2f - t) / 0.4f);
                    b[s0 + i] += 0.25f * env * (MathF.Sin(2 * MathF.PI * f * t) + 0.3f * MathF.Sin(2 * MathF.PI * f * 2.003f * t));
                }
            }
            // Four plucked notes per chord, half a second apart and two octaves above it; the last
            // starts at 7.5 s and ends with the buffer.
            for (int k = 0; k < 4; k++)
                Tone(b, c * 2f + k * 0.5f, 440f * MathF.Pow(2f, (key + 24 + chords[c][r.Next(3)] - 69) / 12f), 0.5f, 0.3f, 0.15f, 0.3f);
        }
        return b;
    }
}
