/*
 * Builds sounds as float arrays, one value per sample. Basic generators such as Tone and Noise
 * make shaped buffers; the larger sounds layer them with Delay and Mix or compute their own
 * samples, and Loop prepares a buffer for repeating. Levels may exceed 1 along the way, since
 * ToPcm scales the finished sound at the end. Every random draw advances one shared state, so the
 * order of calls within a sound is part of its result.
 */
namespace GolfTools;

/// <summary>A small deterministic synthesizer: tones, filtered noise and envelopes at 22,050 Hz.</summary>
public sealed class Synth
{
    private const float Rate = SoundsTool.Rate;
    /// <summary>
    /// Must never be zero: the xorshift steps in Random would then return zero for ever, hence the
    /// replacement by 1 in the constructor.
    /// </summary>
    private uint _state;

    public Synth(string seedName)
    {
        // FNV-1a of the sound's name: stable across runs and machines.
        uint h = 2166136261;
        foreach (char c in seedName) { h ^= c; h *= 16777619; }
        _state = h == 0 ? 1u : h;
    }

    /// <summary>
    /// Gives 0 to 1 with both ends possible, from the low 24 bits, which a float holds exactly.
    /// </summary>
    public float Random()
    {
        _state ^= _state << 13; _state ^= _state >> 17; _state ^= _state << 5;
        return (_state & 0xFFFFFF) / (float)0xFFFFFF;
    }

    private float White() => Random() * 2f - 1f;

    /// <summary>
    /// Rounds down but never below one sample, so no buffer is empty: 0.07 s gives 1543. It also
    /// means that Delay by 0 s still shifts by one sample.
    /// </summary>
    private static int N(float seconds) => Math.Max(1, (int)(seconds * Rate));

    /// <summary>Attack then exponential decay (decay = time to fall to about a third).</summary>
    private static float Env(int i, float attack, float decay)
    {
        float t = i / Rate;
        if (t < attack) return attack <= 0 ? 1f : t / attack;
        // The floor keeps a zero decay from dividing by zero. With attack 0.002 and decay 0.04,
        // the level is 1 at 0.002 s and about 0.37 at 0.042 s.
        return MathF.Exp(-(t - attack) / Math.Max(1e-4f, decay));
    }

    public float[] Tone(float seconds, float hz, float attack, float decay, float gain = 1f)
    {
        var b = new float[N(seconds)];
        for (int i = 0; i < b.Length; i++)
        {
            float t = i / Rate;
            b[i] = gain * Env(i, attack, decay) * (MathF.Sin(MathF.Tau * hz * t) + 0.25f * MathF.Sin(MathF.Tau * 2 * hz * t));
        }
        return Fade(b, 0.004f);
    }

    /// <summary>Noise through a one-pole low-pass (cutoff 0..1 of the band), with an envelope.</summary>
    public float[] Noise(float seconds, float attack, float decay, float cutoff, float gain)
    {
        var b = new float[N(seconds)];
        float lp = 0;
        for (int i = 0; i < b.Length; i++)
        {
            // Moves lp a fraction of the way to each new random value: cutoff 1 passes the noise
            // unchanged, and smaller values make it duller and quieter.
            lp += cutoff * (White() - lp);
            b[i] = gain * Env(i, attack, decay) * lp * 2f;
        }
        return Fade(b, 0.003f);
    }

    /// <summary>
    /// Starts a note every step seconds and lets each ring for tail, so notes overlap when tail is
    /// longer: steps of 0.09 with a tail of 0.35 and two notes last about 0.44 s.
    /// </summary>
    public float[] Seq(float step, float tail, params float[] notes)
    {
        var parts = notes.Select((hz, k) => Delay(k * step, Tone(tail, hz, 0.004f, tail * 0.35f, 0.8f))).ToArray();
        return Mix(parts);
    }

    public float[] Chord(float seconds, params float[] notes) =>
        Mix(notes.Select(hz => Tone(seconds, hz, 0.01f, seconds * 0.4f, 0.5f)).ToArray());

    /// <summary>
    /// Layers a short noise click, a tone at the body pitch and a slower-fading one an octave
    /// below. The length is three decays, so 0.09 gives 0.27 s.
    /// </summary>
    public float[] Hit(float gain, float body, float decay) =>
        Mix(Noise(decay * 3f, 0.0005f, decay * 0.25f, 0.7f, gain), Tone(decay * 3f, body, 0.0005f, decay, gain * 0.7f), Tone(decay * 3f, body * 0.5f, 0.001f, decay * 1.2f, gain * 0.5f));

    public float[] Thud(float seconds, float hz, float gain = 0.9f)
    {
        var b = new float[N(seconds)];
        float phase = 0;
        for (int i = 0; i < b.Length; i++)
        {
            float f = hz * (1f + 0.8f * Env(i, 0, 0.015f));   // a quick pitch drop reads as an impact
            // Phase is summed sample by sample because the frequency changes; computing it from
            // time and the current frequency would make the wave jump.
            phase += MathF.Tau * f / Rate;
            b[i] = gain * Env(i, 0.001f, seconds * 0.25f) * MathF.Sin(phase);
        }
        return Mix(Fade(b, 0.004f), Noise(0.03f, 0.0005f, 0.006f, 0.3f, gain * 0.4f));
    }

    public float[] Rumble(float seconds)
    {
        var b = new float[N(seconds)];
        float lp = 0, lp2 = 0;
        for (int i = 0; i < b.Length; i++)
        {
            lp += 0.05f * (White() - lp);
            // A second identical filter after the first removes more of the highs than one alone.
            // The ends stay unfaded, as the caller passes the result to Loop.
            lp2 += 0.05f * (lp - lp2);
            float t = i / Rate;
            b[i] = lp2 * 6f * (0.8f + 0.2f * MathF.Sin(MathF.Tau * 5f * t));
        }
        return b;
    }

    public float[] Rustle(float seconds)
    {
        var b = Noise(seconds, 0.01f, seconds * 0.4f, 0.6f, 0.7f);
        // The chance applies per sample: 0.002 at 22,050 samples a second is about 44 crackles a
        // second, or 20 in 0.45 s.
        for (int i = 0; i < b.Length; i++) if (Random() < 0.002f) b[i] += 0.6f * White();   // twig crackles
        return HighPass(b, 0.2f);
    }

    public float[] Rattle(float seconds, int clicks, float hz)
    {
        var parts = new List<float[]> { Thud(seconds, hz * 0.3f, 0.7f) };
        float at = 0.02f;
        for (int k = 0; k < clicks; k++)
        {
            // Each click is 0.05 quieter than the last, from 0.6 down to 0.35 for the sixth, and
            // up to a fifth above hz so that they don't sound alike.
            parts.Add(Delay(at, Tone(0.05f, hz * (1f + 0.2f * Random()), 0.0005f, 0.012f, 0.6f - 0.05f * k)));
            at += 0.03f + 0.04f * Random();
        }
        return Mix(parts.ToArray());
    }

    public float[] Splash(float seconds)
    {
        var b = new float[N(seconds)];
        float lp = 0;
        for (int i = 0; i < b.Length; i++)
        {
            float u = i / (float)b.Length;
            lp += (0.9f - 0.75f * u) * (White() - lp);   // darker as it settles
            b[i] = lp * Env(i, 0.004f, seconds * 0.3f);
        }
        for (int k = 0; k < 6; k++)
        {
            var drop = Tone(0.06f, 500 + 900 * Random(), 0.001f, 0.015f, 0.25f);
            // Drops start between 0.1 and 0.55 s whatever the length; Mix grows the buffer if one
            // runs past the end.
            b = Mix(b, Delay(0.1f + 0.45f * Random(), drop));
        }
        return Fade(b, 0.004f);
    }

    public float[] Whoosh(float seconds, float peakAt, float gain, int periodic = 0)
    {
        var b = new float[N(seconds)];
        float lp = 0;
        for (int i = 0; i < b.Length; i++)
        {
            float u = i / (float)b.Length;
            // Either a repeating swell between 0.2 and 1, or a single bell that falls to about
            // 0.37 a quarter of the clip away from peakAt. It drives both loudness and filter
            // below, so louder is also brighter.
            float env = periodic > 0 ? 0.6f + 0.4f * MathF.Sin(MathF.Tau * periodic * u) : MathF.Exp(-MathF.Pow((u - peakAt) / 0.25f, 2));
            lp += (0.05f + 0.25f * env) * (White() - lp);
            b[i] = gain * env * lp * 3f;
        }
        return Fade(b, 0.01f);
    }

    public float[] Flap(float seconds)
    {
        // A decay of 10,000 s holds the envelope practically at 1, which makes steady noise for
        // the flutter to shape.
        var b = Noise(seconds, 0, 1e4f, 0.35f, 0.8f);
        for (int i = 0; i < b.Length; i++)
        {
            float t = i / Rate;
            // The inner sine pushes the 7 Hz phase back and forth by up to 2 radians, so the flaps
            // come unevenly.
            float flutter = 0.5f + 0.5f * MathF.Sin(MathF.Tau * 7f * t + 2f * MathF.Sin(MathF.Tau * 0.9f * t));
            b[i] *= 0.3f + 0.7f * flutter * flutter;
        }
        return b;
    }

    public float[] Creak(float seconds)
    {
        var b = new float[N(seconds)];
        float phase = 0;
        for (int i = 0; i < b.Length; i++)
        {
            float t = i / Rate;
            phase += MathF.Tau * (85f + 25f * MathF.Sin(MathF.Tau * 1.3f * t) + 6f * White()) / Rate;
            // Turns the phase into a sawtooth from -1 to 1: 1.25 cycles give 2 * (1.25 - 1) = 0.5.
            float saw = 2f * (phase / MathF.Tau - MathF.Floor(phase / MathF.Tau + 0.5f));
            // Half a sine over the clip starts and ends near zero, so no Fade is needed.
            float env = MathF.Sin(MathF.PI * Math.Min(1f, t / seconds));
            b[i] = 0.6f * env * saw;
        }
        return LowPass(b, 0.3f);
    }

    public float[] Sparkle(float seconds)
    {
        var parts = new List<float[]>();
        float[] notes = { 1047, 1319, 1568, 2093, 2637, 3136 };
        // Each tone is shortened by its own delay, so all end together near seconds; the last
        // starts at 0.4 s, so seconds should be well above that.
        for (int k = 0; k < notes.Length; k++) parts.Add(Delay(k * 0.08f, Tone(seconds - k * 0.08f, notes[k], 0.002f, 0.25f, 0.5f)));
        return Mix(parts.ToArray());
    }

    public float[] Wind(float seconds)
    {
        var b = new float[N(seconds)];
        float lp = 0, lp2 = 0;
        for (int i = 0; i < b.Length; i++)
        {
            float t = i / Rate;
            float gust = 0.55f + 0.25f * MathF.Sin(MathF.Tau * t / 3.25f) + 0.2f * MathF.Sin(MathF.Tau * t / 1.3f + 1f);
            // Ties the filter to the gust: as gust runs from 0.1 to 1, c runs from 0.014 to 0.05,
            // so stronger wind is also brighter.
            float c = 0.01f + 0.04f * gust;
            lp += c * (White() - lp);
            lp2 += c * (lp - lp2);
            b[i] = gust * lp2 * 9f;
        }
        return b;
    }

    public float[] Birds(float seconds, int chirps)
    {
        // The silent buffer fixes the minimum length, whatever the chirps do.
        var parts = new List<float[]> { new float[N(seconds)] };
        float at = 0.1f;
        // chirps is an upper limit. Stopping 0.2 s before the end leaves room for the longest
        // chirp, 0.13 s.
        for (int k = 0; k < chirps && at < seconds - 0.2f; k++)
        {
            float len = 0.05f + 0.08f * Random();
            float f0 = 2500 + 2000 * Random(), f1 = f0 * (0.7f + 0.7f * Random());
            var c = new float[N(len)];
            float phase = 0;
            for (int i = 0; i < c.Length; i++)
            {
                float u = i / (float)c.Length;
                phase += MathF.Tau * (f0 + (f1 - f0) * u) / Rate;
                c[i] = 0.5f * MathF.Sin(MathF.PI * u) * MathF.Sin(phase);
            }
            parts.Add(Delay(at, c));
            // Six gaps in ten are short, 0.03 to 0.08 s, and the rest 0.25 to 0.65 s, which groups
            // the chirps into phrases.
            at += len + (Random() < 0.6f ? 0.03f + 0.05f * Random() : 0.25f + 0.4f * Random());
        }
        return Mix(parts.ToArray());
    }

    public float[] Rain(float seconds)
    {
        var b = HighPass(Noise(seconds, 0, 1e4f, 0.8f, 0.35f), 0.05f);
        for (int k = 0; k < (int)(seconds * 40); k++)
        {
            // Keeps 400 samples free behind the start, so the 300 written below stay inside the
            // buffer.
            int at = (int)(Random() * (b.Length - 400));
            float hz = 1800 + 2500 * Random(), g = 0.1f + 0.2f * Random();
            for (int i = 0; i < 300; i++) b[at + i] += g * MathF.Exp(-i / 40f) * MathF.Sin(MathF.Tau * hz * i / Rate);
        }
        return b;
    }

    public float[] Delay(float seconds, float[] x)
    {
        var b = new float[N(seconds) + x.Length];
        Array.Copy(x, 0, b, N(seconds), x.Length);
        return b;
    }

    /// <summary>
    /// Sums into a new buffer as long as the longest part, without limiting the level. It needs at
    /// least one part, as Max throws on none.
    /// </summary>
    public float[] Mix(params float[][] parts)
    {
        var b = new float[parts.Max(p => p.Length)];
        foreach (var p in parts) for (int i = 0; i < p.Length; i++) b[i] += p[i];
        return b;
    }

    /// <summary>Cross-fades the tail into the head so the clip repeats without a click.</summary>
    public float[] Loop(float[] x, float fadeSeconds)
    {
        // At most half the clip, so the head being blended and the tail cut off don't overlap.
        int f = Math.Min(N(fadeSeconds), x.Length / 2);
        var b = new float[x.Length - f];
        Array.Copy(x, b, b.Length);
        for (int i = 0; i < f; i++)
        {
            float w = i / (float)f;
            // The first sample equals the one that followed the kept end: with 1000 samples and a
            // fade of 200, b[0] is x[800], which continues b[799].
            b[i] = x[i] * w + x[b.Length + i] * (1f - w);
        }
        return b;
    }

    private static float[] LowPass(float[] x, float c)
    {
        float lp = 0;
        for (int i = 0; i < x.Length; i++) { lp += c * (x[i] - lp); x[i] = lp; }
        return x;
    }

    /// <summary>
    /// Like LowPass and Fade, changes the caller's array and returns it; what the low-pass would
    /// keep is subtracted.
    /// </summary>
    private static float[] HighPass(float[] x, float c)
    {
        float lp = 0;
        for (int i = 0; i < x.Length; i++) { lp += c * (x[i] - lp); x[i] -= lp; }
        return x;
    }

    private static float[] Fade(float[] x, float seconds)
    {
        // Limiting the ramp to half the length keeps the two ramps apart; the outermost samples
        // become zero, which avoids a click.
        int n = Math.Min(N(seconds), x.Length / 2);
        for (int i = 0; i < n; i++) { float w = i / (float)n; x[i] *= w; x[x.Length - 1 - i] *= w; }
        return x;
    }

    /// <summary>Normalises to a peak of about −2 dB and converts to 16-bit.</summary>
    public static short[] ToPcm(float[] x)
    {
        // A tiny starting peak keeps a silent buffer from dividing by zero; it stays silent.
        float peak = 1e-6f;
        foreach (var v in x) peak = Math.Max(peak, Math.Abs(v));
        // Each sound is scaled by its own peak, so gains set the balance of layers within a sound,
        // not its level against others: the peak becomes 0.8, or 26214, whether it was 0.5 or 2.
        float g = 0.8f / peak;
        var pcm = new short[x.Length];
        for (int i = 0; i < x.Length; i++) pcm[i] = (short)Math.Clamp(MathF.Round(x[i] * g * 32767f), -32767f, 32767f);
        return pcm;
    }
}
