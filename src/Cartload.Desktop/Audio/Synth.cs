namespace Cartload.Desktop.Audio;

/// <summary>
/// The few building blocks our sounds are made of, written into float buffers at <see cref="Rate"/>:
/// soft bell and pluck notes (a handful of partials, the high ones dying first), falling sine thumps
/// and filtered noise. Every voice starts and ends at silence, so nothing clicks.
/// </summary>
internal static class Synth
{
    public const int Rate = 44100;

    private const float Attack = 0.008f;
    private const float Release = 0.03f;

    public static float[] Seconds(float seconds) => new float[(int)(seconds * Rate)];

    /// <summary>A note of <paramref name="length"/> s whose partials (1x, 2x, 3x ...) decay with <paramref name="decay"/> s; <paramref name="wrap"/> lets a loop's tail run round to its start.</summary>
    public static void Note(float[] into, float at, float freq, float length, float amp, float decay, ReadOnlySpan<float> partials, bool wrap = false, float attack = Attack)
    {
        var start = (int)(at * Rate);
        var n = (int)(length * Rate);
        var w = MathF.Tau * freq / Rate;
        for (var i = 0; i < n; i++)
        {
            var idx = start + i;
            if (idx >= into.Length)
            {
                if (!wrap)
                {
                    break;
                }

                idx %= into.Length;
            }

            var t = i / (float)Rate;
            var env = Envelope(t, length, attack) * MathF.Exp(-t / decay);
            var v = 0f;
            for (var k = 0; k < partials.Length; k++)
            {
                // Higher partials fade sooner: bright at the strike, round as it rings.
                v += partials[k] * MathF.Sin(w * (k + 1) * i) * MathF.Exp(-t * k * 2.5f / decay);
            }

            into[idx] += amp * env * v;
        }
    }

    /// <summary>A sine that slides from <paramref name="from"/> to <paramref name="to"/> Hz as it fades: thumps, pops and booms.</summary>
    public static void Slide(float[] into, float at, float from, float to, float length, float amp, float decay)
    {
        var start = (int)(at * Rate);
        var n = Math.Min((int)(length * Rate), into.Length - start);
        var phase = 0f;
        for (var i = 0; i < n; i++)
        {
            var t = i / (float)Rate;
            var f = to + ((from - to) * MathF.Exp(-t * 18f));
            phase += MathF.Tau * f / Rate;
            into[start + i] += amp * Envelope(t, length, 0.002f) * MathF.Exp(-t / decay) * MathF.Sin(phase);
        }
    }

    /// <summary>Noise through a one-pole low-pass (<paramref name="smooth"/> near 1 is darker), fading with <paramref name="decay"/> s.</summary>
    public static void Noise(float[] into, float at, float length, float amp, float decay, float smooth, int seed)
    {
        var rng = new Random(seed);
        var start = (int)(at * Rate);
        var n = Math.Min((int)(length * Rate), into.Length - start);
        var y = 0f;
        var y2 = 0f;
        for (var i = 0; i < n; i++)
        {
            var t = i / (float)Rate;
            var x = (float)((rng.NextDouble() * 2.0) - 1.0);
            y += (1f - smooth) * (x - y);
            y2 += (1f - smooth) * (y - y2);
            into[start + i] += amp * Envelope(t, length, 0.002f) * MathF.Exp(-t / decay) * y2 * (1f / MathF.Sqrt(1f - smooth + 1e-3f));
        }
    }

    /// <summary>Scales the buffer so its loudest sample is <paramref name="peak"/>.</summary>
    public static float[] Normalize(float[] samples, float peak)
    {
        var max = 0f;
        foreach (var s in samples)
        {
            max = MathF.Max(max, MathF.Abs(s));
        }

        if (max > 0f)
        {
            var k = peak / max;
            for (var i = 0; i < samples.Length; i++)
            {
                samples[i] *= k;
            }
        }

        return samples;
    }

    /// <summary>Equal-tempered pitch of a MIDI note number (69 is A4, 440 Hz).</summary>
    public static float Midi(int note) => 440f * MathF.Pow(2f, (note - 69) / 12f);

    private static float Envelope(float t, float length, float attack)
    {
        var a = t < attack ? t / attack : 1f;
        var r = length - t < Release ? MathF.Max(0f, (length - t) / Release) : 1f;
        return a * r;
    }
}
