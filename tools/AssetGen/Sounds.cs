/*
 * Synthesises the game's sound clips from sine waves and filtered noise and saves them as WAV
 * files. WriteAll drives everything: it walks the clips from All, passes each through Finish and
 * hands the result to WriteWav. Each recipe, such as Win or Put, allocates a float buffer and adds
 * layers into it with Strike, Bell, NoiseBand and Thump or with its own loop, so layers may
 * overlap. Levels inside a recipe matter only relative to each other, because Finish rescales the
 * whole clip afterwards. All times are in seconds and become sample indexes through Rate.
 */
namespace AssetGen;

/// <summary>
/// The game's sound effects, synthesised as 16-bit mono WAV at 44100 Hz. Each clip starts and ends at silence
/// through short raised-cosine fades, and all clips are brought to the same short-term loudness.
/// </summary>
public static class Sounds
{
    /// <summary>
    /// Shared by the synthesis and the WAV header, so pitch and length stay right only while both
    /// use this one value.
    /// </summary>
    public const int Rate = 44100;
    /// <summary>
    /// Finish aims the loudest 50 ms of a clip at TargetRms, on a scale where 1 is full level;
    /// PeakLimit takes precedence when both cannot be met.
    /// </summary>
    private const float TargetRms = 0.16f, PeakLimit = 0.89f;

    // Piano tones of the foundation run: a C major scale from C5 upwards, one step per card collected.
    private static readonly float[] Scale = [523.25f, 587.33f, 659.26f, 698.46f, 783.99f, 880.00f, 987.77f, 1046.50f, 1174.66f, 1318.51f];

    /// <summary>
    /// Clips are synthesised one at a time as the caller advances, and again on a second
    /// enumeration. They are the raw mixes, which may exceed 1 until Finish has run. The names
    /// become file names, so they must stay unique.
    /// </summary>
    public static IEnumerable<(string Name, float[] Samples)> All()
    {
        yield return ("button", Button());
        yield return ("shuffle", Shuffle());
        yield return ("put", Put());
        yield return ("noplace", NoPlace());
        yield return ("flingcard1", Fling());
        // Numbering starts at 1, so the ten notes of Scale become piano1 to piano10; a longer
        // Scale adds files without other changes here.
        for (int i = 0; i < Scale.Length; i++)
            yield return ($"piano{i + 1}", Piano(Scale[i], 1.3f));
        yield return ("win", Win());
        yield return ("lost", Lost());
        yield return ("hint", Hint());
        yield return ("undo", Undo());
        yield return ("crown_drop", CrownDrop());
    }

    public static void WriteAll(string outDir)
    {
        var dir = Path.Combine(outDir, "Sound");
        Directory.CreateDirectory(dir);
        foreach (var (name, samples) in All())
            WriteWav(Path.Combine(dir, name + ".wav"), Finish(samples));
    }

    /// <summary>
    /// The length is cut down to whole samples, and the buffer starts as silence, which the
    /// generators rely on since they add to it.
    /// </summary>
    private static float[] Buffer(float seconds) => new float[(int)(seconds * Rate)];

    private static float T(int i) => i / (float)Rate;

    /// <summary>A struck tone: inharmonic partials that decay faster the higher they are, with a 2 ms attack.</summary>
    private static void Strike(float[] buf, float start, float freq, float amp, float decay, int partials = 8, float inharm = 0.0004f)
    {
        // A start beyond the buffer adds nothing, and a negative one would index before the array,
        // so start must be zero or more.
        int s0 = (int)(start * Rate);
        for (int i = s0; i < buf.Length; i++)
        {
            float t = T(i - s0);
            float attack = Math.Min(1, t / 0.002f);
            float v = 0;
            for (int n = 1; n <= partials; n++)
            {
                // Stiffness stretches the upper partials: with the default inharm the 8th lies at
                // 8 × 1.013 times the base frequency instead of exactly 8.
                float fn = freq * n * MathF.Sqrt(1 + inharm * n * n);
                // The frequency rises with n, so the first partial above 19845 Hz ends the loop;
                // anything past half the sample rate would fold back as a false tone.
                if (fn > Rate * 0.45f) break;
                // For n = 2 the level is about 0.38 of the fundamental and the decay time about
                // 0.59 of it.
                float an = MathF.Pow(n, -1.4f) * MathF.Exp(-t / (decay / MathF.Pow(n, 0.75f)));
                v += an * MathF.Sin(2 * MathF.PI * fn * t);
            }
            buf[i] += amp * attack * v;
        }
    }

    /// <summary>A bell: a sine with a bright, faster-decaying partial at 2.76 times its frequency.</summary>
    private static void Bell(float[] buf, float start, float freq, float amp, float decay)
    {
        int s0 = (int)(start * Rate);
        for (int i = s0; i < buf.Length; i++)
        {
            float t = T(i - s0);
            float attack = Math.Min(1, t / 0.003f);
            // There is no frequency cut-off here as in Strike, so freq must stay below about 4080
            // Hz to keep the 5.4 partial under half of Rate; 3400 Hz puts it at 18360 Hz.
            float v = MathF.Sin(2 * MathF.PI * freq * t) * MathF.Exp(-t / decay)
                      + 0.35f * MathF.Sin(2 * MathF.PI * freq * 2.76f * t) * MathF.Exp(-t / (decay * 0.35f))
                      + 0.15f * MathF.Sin(2 * MathF.PI * freq * 5.4f * t) * MathF.Exp(-t / (decay * 0.15f));
            buf[i] += amp * attack * v;
        }
    }

    /// <summary>A band of noise whose centre frequency follows <paramref name="centre"/> and whose level follows <paramref name="env"/>.</summary>
    private static void NoiseBand(float[] buf, float start, float length, Func<float, float> centre, Func<float, float> env, float q, float amp, uint seed)
    {
        // centre and env receive the progress through the burst, from 0 up to just under 1, not
        // seconds. A burst that overruns the buffer is cut off at its end.
        var rng = new Gfx.Rng(seed);
        int s0 = (int)(start * Rate), n = (int)(length * Rate);
        float x1 = 0, x2 = 0, y1 = 0, y2 = 0;
        for (int k = 0; k < n && s0 + k < buf.Length; k++)
        {
            float p = k / (float)n;
            // The band-pass coefficients are worked out anew for each sample because the centre
            // may move. The clamp keeps the angle above zero and below pi, where the filter
            // remains usable.
            float w0 = 2 * MathF.PI * Math.Clamp(centre(p), 40, Rate * 0.45f) / Rate;
            float alpha = MathF.Sin(w0) / (2 * q);
            float a0 = 1 + alpha;
            float b0 = alpha / a0, b2 = -alpha / a0, a1 = -2 * MathF.Cos(w0) / a0, a2 = (1 - alpha) / a0;
            float x = rng.Float() * 2 - 1;
            // The x1 term is missing because its coefficient is zero in this band-pass; x1 is
            // still kept, as it becomes x2 on the next sample.
            float y = b0 * x + b2 * x2 - a1 * y1 - a2 * y2;
            x2 = x1; x1 = x; y2 = y1; y1 = y;
            buf[s0 + k] += amp * env(p) * y;
        }
    }

    /// <summary>
    /// A low knock whose frequency factor starts at 1.6 and settles towards 1 with a 10 ms time
    /// constant: a freq of 130 begins at 208 Hz.
    /// </summary>
    private static void Thump(float[] buf, float start, float freq, float amp, float decay)
    {
        int s0 = (int)(start * Rate);
        for (int i = s0; i < buf.Length; i++)
        {
            float t = T(i - s0);
            float f = freq * (1 + 0.6f * MathF.Exp(-t / 0.01f));
            buf[i] += amp * Math.Min(1, t / 0.0015f) * MathF.Exp(-t / decay) * MathF.Sin(2 * MathF.PI * f * t);
        }
    }

    /// <summary>
    /// A short click: the tone's frequency term drops from 1600 towards 900 Hz, under 10 ms of
    /// noise that sharpens the onset.
    /// </summary>
    private static float[] Button()
    {
        var b = Buffer(0.09f);
        for (int i = 0; i < b.Length; i++)
        {
            float t = T(i);
            float f = 900 + 700 * MathF.Exp(-t / 0.008f);
            b[i] += Math.Min(1, t / 0.001f) * MathF.Exp(-t / 0.018f) * (MathF.Sin(2 * MathF.PI * f * t) + 0.25f * MathF.Sin(4 * MathF.PI * f * t));
        }
        NoiseBand(b, 0, 0.01f, _ => 3500, p => 1 - p, 1.2f, 0.3f, 7);
        return b;
    }

    private static float[] Shuffle()
    {
        var b = Buffer(0.85f);
        var rng = new Gfx.Rng(11);
        float t = 0.02f;
        int k = 0;
        // The riffle: quick flicks of card edges, closer together towards the middle, then the deck squared up.
        while (t < 0.62f)
        {
            // The level swells from about 0.55 to 1 at 0.31 s and falls back; the gaps between
            // flicks are random between 11 and 22 ms throughout.
            float level = 0.5f + 0.5f * MathF.Sin(MathF.PI * t / 0.62f);
            float centre = rng.Range(2500, 5200);
            // Each flick gets its own seed through k, so the bursts do not all start from the same
            // one.
            NoiseBand(b, t, 0.014f, _ => centre, p => MathF.Exp(-p * 4), 2.5f, 0.9f * level, (uint)(100 + k));
            t += rng.Range(0.011f, 0.022f);
            k++;
        }
        // The last flick starts before 0.62 s and lasts 14 ms, so it is over before the deck lands
        // at 0.66 s.
        NoiseBand(b, 0.66f, 0.06f, p => 1400 - 600 * p, p => MathF.Exp(-p * 5), 0.9f, 0.9f, 3);
        Thump(b, 0.66f, 130, 0.35f, 0.03f);
        return b;
    }

    private static float[] Put()
    {
        var b = Buffer(0.14f);
        NoiseBand(b, 0, 0.07f, p => 2600 - 1400 * p, p => MathF.Exp(-p * 6), 1.1f, 1.0f, 21);
        Thump(b, 0, 150, 0.55f, 0.025f);
        return b;
    }

    /// <summary>
    /// Two falling notes built from the 1st, 3rd and 5th harmonics; the second starts at 0.12 s
    /// over the first one's tail.
    /// </summary>
    private static float[] NoPlace()
    {
        var b = Buffer(0.32f);
        foreach (var (start, freq) in new[] { (0f, 349.23f), (0.12f, 261.63f) })
        {
            int s0 = (int)(start * Rate);
            for (int i = s0; i < b.Length; i++)
            {
                float t = T(i - s0);
                float env = Math.Min(1, t / 0.006f) * MathF.Exp(-t / 0.06f);
                float v = MathF.Sin(2 * MathF.PI * freq * t) + 0.3f * MathF.Sin(6 * MathF.PI * freq * t) + 0.12f * MathF.Sin(10 * MathF.PI * freq * t);
                b[i] += env * v * 0.6f;
            }
        }
        return b;
    }

    private static float[] Fling()
    {
        var b = Buffer(0.22f);
        // The band rises from 1200 to 5400 Hz, and the exponent 0.6 moves the loudest point
        // forward to about 31% of the sweep.
        NoiseBand(b, 0, 0.2f, p => 1200 + 4200 * p, p => MathF.Sin(MathF.PI * MathF.Pow(p, 0.6f)), 1.6f, 1f, 31);
        return b;
    }

    private static float[] Piano(float freq, float seconds)
    {
        var b = Buffer(seconds);
        Strike(b, 0, freq, 0.6f, 0.75f);
        NoiseBand(b, 0, 0.006f, _ => 2500, p => 1 - p, 0.8f, 0.12f, 41);
        return b;
    }

    private static float[] Win()
    {
        var b = Buffer(2.3f);
        float[] arp = [523.25f, 659.26f, 783.99f, 1046.50f];
        for (int i = 0; i < arp.Length; i++)
            Strike(b, i * 0.11f, arp[i], 0.45f, 0.5f);
        foreach (var f in new[] { 523.25f, 659.26f, 783.99f, 1046.50f, 1318.51f })
            Strike(b, 0.5f, f, 0.28f, 0.9f);
        var rng = new Gfx.Rng(51);
        // The nine bells start between 0.55 s and about 1.55 s, leaving some 0.75 s of the buffer
        // for the last to ring out.
        for (int i = 0; i < 9; i++)
            Bell(b, 0.55f + i * 0.12f + rng.Range(0, 0.04f), rng.Range(2000, 3400), 0.08f, 0.18f);
        return b;
    }

    private static float[] Lost()
    {
        var b = Buffer(1.6f);
        // Notes start every 0.26 s while still decaying, so they overlap; the last decays twice as
        // slowly to close the phrase.
        foreach (var (start, freq, decay) in new[] { (0f, 392.00f, 0.35f), (0.26f, 311.13f, 0.35f), (0.52f, 261.63f, 0.7f) })
        {
            int s0 = (int)(start * Rate);
            for (int i = s0; i < b.Length; i++)
            {
                float t = T(i - s0);
                float env = Math.Min(1, t / 0.02f) * MathF.Exp(-t / decay);
                float vib = 1 + 0.004f * MathF.Sin(2 * MathF.PI * 5 * t);
                b[i] += 0.5f * env * (MathF.Sin(2 * MathF.PI * freq * vib * t) + 0.25f * MathF.Sin(4 * MathF.PI * freq * vib * t));
            }
        }
        return b;
    }

    private static float[] Hint()
    {
        var b = Buffer(0.75f);
        Bell(b, 0, 1318.51f, 0.45f, 0.3f);
        Bell(b, 0.09f, 1975.53f, 0.4f, 0.35f);
        return b;
    }

    private static float[] Undo()
    {
        var b = Buffer(0.22f);
        // Roughly Fling turned round: the band falls from 4200 to 1200 Hz, and the exponent 1.4
        // puts the loudest point late, at about 61%.
        NoiseBand(b, 0, 0.2f, p => 4200 - 3000 * p, p => MathF.Sin(MathF.PI * MathF.Pow(p, 1.4f)), 1.6f, 1f, 61);
        Thump(b, 0.17f, 220, 0.15f, 0.015f);
        return b;
    }

    private static float[] CrownDrop()
    {
        var b = Buffer(1.4f);
        // A falling shimmer, then the crown lands with a soft knock and a bright chord.
        int n = (int)(0.38f * Rate);
        float phase = 0, phase2 = 0;
        for (int i = 0; i < n; i++)
        {
            float p = i / (float)n;
            float f = 2600 - 1300 * p;
            // The phase is summed sample by sample because f keeps falling. Using f times elapsed
            // time would slide the pitch twice as fast, down to 0 Hz at the end.
            phase += 2 * MathF.PI * f / Rate;
            phase2 += 2 * MathF.PI * f * 1.5f / Rate;
            float env = MathF.Sin(MathF.PI * p) * 0.22f;
            b[i] += env * (MathF.Sin(phase) + 0.5f * MathF.Sin(phase2)) * (0.7f + 0.3f * MathF.Sin(2 * MathF.PI * 18 * i / Rate));
        }
        Thump(b, 0.4f, 95, 0.7f, 0.06f);
        foreach (var f in new[] { 783.99f, 987.77f, 1174.66f })
            Bell(b, 0.4f, f, 0.22f, 0.55f);
        return b;
    }

    /// <summary>Brings a clip to the common loudness, keeps its peak under the limit and fades both ends to silence.</summary>
    public static float[] Finish(float[] s)
    {
        // Windows of 2205 samples move on by 551, so a short burst is caught almost whole by one
        // of them. A clip must have at least one sample, since Max throws on an empty array.
        int win = Rate / 20;
        double best = 0;
        for (int start = 0; start < s.Length; start += win / 4)
        {
            double sum = 0;
            int end = Math.Min(s.Length, start + win);
            for (int i = start; i < end; i++) sum += s[i] * s[i];
            // Dividing by the full window, even for a shortened one at the end, keeps a brief loud
            // tail from counting as a loud 50 ms.
            best = Math.Max(best, Math.Sqrt(sum / win));
        }
        float gain = best > 0 ? (float)(TargetRms / best) : 1;
        float peak = s.Max(v => Math.Abs(v)) * gain;
        // With best at 0.08 the gain is 2; a raw peak of 0.6 would reach 1.2, so the gain drops to
        // about 1.48 and the clip ends quieter than the target.
        if (peak > PeakLimit) gain *= PeakLimit / peak;
        var o = new float[s.Length];
        int fadeIn = (int)(0.0015f * Rate), fadeOut = (int)(0.015f * Rate);
        for (int i = 0; i < s.Length; i++)
        {
            float g = gain;
            if (i < fadeIn) g *= 0.5f - 0.5f * MathF.Cos(MathF.PI * i / fadeIn);
            int fromEnd = s.Length - 1 - i;
            if (fromEnd < fadeOut) g *= 0.5f - 0.5f * MathF.Cos(MathF.PI * fromEnd / fadeOut);
            o[i] = s[i] * g;
        }
        return o;
    }

    public static void WriteWav(string path, float[] samples)
    {
        using var fs = File.Create(path);
        using var w = new BinaryWriter(fs);
        int dataBytes = samples.Length * 2;
        w.Write("RIFF"u8);
        // The size counts all that follows this field: 4 bytes of WAVE, 24 of the format chunk, 8
        // of the data chunk's header, then the samples.
        w.Write(36 + dataBytes);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)1);
        w.Write(Rate);
        w.Write(Rate * 2);
        w.Write((short)2);
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(dataBytes);
        // Clamping before the cast stops a value beyond ±1 from wrapping round to the opposite
        // sign.
        foreach (var v in samples)
            w.Write((short)Math.Clamp((int)MathF.Round(v * 32767f), -32767, 32767));
    }
}
