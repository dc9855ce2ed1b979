namespace Wendhold.Engine.Audio;

/// <summary>Sounds written sample by sample: tones with sweeps and envelopes, noise bursts, chords and short tunes.</summary>
public static class Synth
{
    public const int SampleRate = 22050;

    public enum Wave { Sine, Square, Triangle, Saw, Noise }

    /// <summary>
    /// A tone sliding from one frequency to another, with an attack and an exponential decay, optionally with noise
    /// mixed in. The seed keeps noise the same from run to run.
    /// </summary>
    public static float[] Tone(float seconds, float fromHz, float toHz, Wave wave, float attack = 0.005f, float decay = 6f,
        float noise = 0f, int seed = 1, float gain = 0.6f)
    {
        int n = Math.Max(1, (int)(seconds * SampleRate));
        var s = new float[n];
        var rng = new System.Random(seed);
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / SampleRate;
            float k = (float)i / n;
            float hz = fromHz + (toHz - fromHz) * k;
            phase += hz / SampleRate;
            phase -= Math.Floor(phase);
            float v = Osc(wave, (float)phase, rng);
            if (noise > 0f) v = v * (1f - noise) + ((float)rng.NextDouble() * 2f - 1f) * noise;
            float env = (attack > 0f ? MathF.Min(1f, t / attack) : 1f) * MathF.Exp(-decay * t);
            // A short fade at the very end so no clip ends on a click.
            float tail = MathF.Min(1f, (n - i) / (SampleRate * 0.004f));
            s[i] = v * env * tail * gain;
        }
        return s;
    }

    static float Osc(Wave w, float p, System.Random rng) => w switch
    {
        Wave.Sine => MathF.Sin(p * MathF.PI * 2f),
        Wave.Square => p < 0.5f ? 0.7f : -0.7f,
        Wave.Triangle => 4f * MathF.Abs(p - 0.5f) - 1f,
        Wave.Saw => 2f * p - 1f,
        _ => (float)rng.NextDouble() * 2f - 1f,
    };

    /// <summary>Notes one after another (MIDI numbers, 0 for a rest), each lasting a step, in one wave.</summary>
    public static float[] Tune(int[] notes, float step, Wave wave, float decay = 4f, float gain = 0.35f)
    {
        int per = (int)(step * SampleRate);
        var s = new float[per * notes.Length];
        for (int i = 0; i < notes.Length; i++)
        {
            if (notes[i] <= 0) continue;
            float hz = 440f * MathF.Pow(2f, (notes[i] - 69) / 12f);
            var tone = Tone(step, hz, hz, wave, 0.004f, decay, 0f, i + 1, gain);
            Array.Copy(tone, 0, s, i * per, Math.Min(tone.Length, per));
        }
        return s;
    }

    /// <summary>Mixes several sample lists into one as long as the longest, scaled to stay within -1..1.</summary>
    public static float[] Mix(params float[][] parts)
    {
        int n = 0;
        foreach (var p in parts) n = Math.Max(n, p.Length);
        var s = new float[n];
        foreach (var p in parts)
            for (int i = 0; i < p.Length; i++) s[i] += p[i];
        float peak = 0f;
        foreach (var v in s) peak = MathF.Max(peak, MathF.Abs(v));
        if (peak > 1f) for (int i = 0; i < n; i++) s[i] /= peak;
        return s;
    }

    /// <summary>A loop of a tune over a bass line whose ends meet without a click.</summary>
    public static float[] Loop(int[] melody, int[] bass, float step, Wave lead, Wave low)
    {
        var a = Tune(melody, step, lead, 3f, 0.22f);
        var b = Tune(bass, step * melody.Length / Math.Max(1, bass.Length), low, 1.5f, 0.28f);
        return Mix(a, b);
    }
}
