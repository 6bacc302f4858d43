using Kestrin.Chess.Platform;

namespace Kestrin.Chess.Game.Content.Audio;

/// <summary>
/// Generated sound: bell and piano-like tones built from decaying partials (a damped rotating phasor per
/// partial, so no table lookups or sin calls per sample), a small reverb, and the game's four effects.
/// </summary>
public static class Synth
{
    public const int Rate = 22050;

    public static float NoteFrequency(int midi) => 440f * MathF.Pow(2f, (midi - 69) / 12f);

    /// <summary>
    /// Adds a tone to <paramref name="buf"/> starting at sample <paramref name="start"/>. With wrap the buffer is
    /// a loop and the tone's tail continues at its beginning.
    /// </summary>
    public static void Tone(float[] buf, int start, float freq, float gain, float decaySeconds,
        ReadOnlySpan<float> partialGains, float attackSeconds = 0.004f, bool wrap = false, float brightDecay = 1.8f,
        float detune = 0f, float releaseAt = float.MaxValue, float releaseSeconds = 0.25f)
    {
        int n = buf.Length;
        for (int k = 0; k < partialGains.Length; k++)
        {
            float f = freq * (k + 1) * (1f + detune * k);
            if (f >= Rate * 0.45f) break;
            double w = 2 * Math.PI * f / Rate;
            float tau = decaySeconds / (1f + brightDecay * k);
            double r = Math.Exp(-1.0 / (tau * Rate));
            float cr = (float)(r * Math.Cos(w)), ci = (float)(r * Math.Sin(w));
            float zr = 0, zi = partialGains[k] * gain;
            int attack = Math.Max(1, (int)(attackSeconds * Rate));
            long release = releaseAt >= float.MaxValue / 2 ? long.MaxValue / 4 : (long)(releaseAt * Rate);
            int releaseLen = Math.Max(1, (int)(releaseSeconds * Rate));
            // Stop once the partial has fallen by about 40 dB; the last stretch fades out to avoid a step.
            int len = (int)Math.Min(tau * Rate * 4.6, release + releaseLen);
            int fadeFrom = len - Math.Min(len / 4, (int)(0.05f * Rate));
            for (int i = 0; i < len; i++)
            {
                int idx = start + i;
                if (idx >= n) { if (!wrap) break; idx -= n * (idx / n); }
                float env = i < attack ? (float)i / attack : 1f;
                if (i > release) env *= 1f - (float)(i - release) / releaseLen;
                if (i > fadeFrom) env *= (float)(len - i) / (len - fadeFrom);
                if (idx >= 0) buf[idx] += zi * env;
                float nr = zr * cr - zi * ci;
                zi = zr * ci + zi * cr;
                zr = nr;
            }
        }
    }

    /// <summary>Mixes a rendered tone into a buffer at <paramref name="start"/>, scaled, wrapping round for loops.</summary>
    public static void Mix(float[] buf, int start, float[] tone, float gain, bool wrap)
    {
        int n = buf.Length, done = 0;
        while (done < tone.Length)
        {
            int at = start + done;
            if (at >= n) { if (!wrap) return; at %= n; }
            int count = Math.Min(tone.Length - done, n - at);
            var dst = buf.AsSpan(at, count);
            var src = tone.AsSpan(done, count);
            int i = 0;
            if (System.Numerics.Vector.IsHardwareAccelerated)
            {
                int w = System.Numerics.Vector<float>.Count;
                var g = new System.Numerics.Vector<float>(gain);
                for (; i + w <= count; i += w)
                    (new System.Numerics.Vector<float>(dst.Slice(i, w)) + new System.Numerics.Vector<float>(src.Slice(i, w)) * g).CopyTo(dst.Slice(i, w));
            }
            for (; i < count; i++) dst[i] += src[i] * gain;
            done += count;
        }
    }

    /// <summary>A tone rendered on its own at unit gain, for mixing many times.</summary>
    public static float[] Render(float freq, float decaySeconds, ReadOnlySpan<float> partials, float attackSeconds = 0.004f,
        float brightDecay = 1.8f, float detune = 0f, float releaseAt = float.MaxValue, float releaseSeconds = 0.25f)
    {
        float tau = decaySeconds;
        double len = Math.Min(tau * Rate * 4.6, releaseAt >= float.MaxValue / 2 ? double.MaxValue : (releaseAt + releaseSeconds) * Rate);
        var b = new float[(int)len + 1];
        Tone(b, 0, freq, 1f, decaySeconds, partials, attackSeconds, false, brightDecay, detune, releaseAt, releaseSeconds);
        return b;
    }

    /// <summary>Schroeder reverb (four combs, two all-passes). With loop the input is treated as endless.</summary>
    public static float[] Reverb(float[] input, float wet, float roomSize = 0.84f, bool loop = false)
    {
        int[] combLen = { 1116, 1188, 1277, 1356 };
        int[] apLen = { 556, 341 };
        float damp = 0.3f;
        var combs = combLen.Select(l => new float[l * Rate / 44100]).ToArray();
        var combFilter = new float[4];
        var combPos = new int[4];
        var aps = apLen.Select(l => new float[l * Rate / 44100]).ToArray();
        var apPos = new int[2];
        var output = new float[input.Length];
        // For a loop, run the end of the input through first so the tail that rings into the start is there
        // (the reverb has died away by 40 dB well within four seconds).
        int preroll = loop ? Math.Min(input.Length, 4 * Rate) : 0;
        int passes = loop ? 2 : 1;
        for (int pass = 0; pass < passes; pass++)
            for (int i = pass == 0 && loop ? input.Length - preroll : 0; i < input.Length; i++)
            {
                float x = input[i] * 0.25f, acc = 0;
                for (int c = 0; c < 4; c++)
                {
                    var b = combs[c];
                    float y = b[combPos[c]];
                    combFilter[c] = y * (1 - damp) + combFilter[c] * damp;
                    b[combPos[c]] = x + combFilter[c] * roomSize;
                    if (++combPos[c] >= b.Length) combPos[c] = 0;
                    acc += y;
                }
                for (int a = 0; a < 2; a++)
                {
                    var b = aps[a];
                    float bo = b[apPos[a]];
                    b[apPos[a]] = acc + bo * 0.5f;
                    acc = bo - acc;
                    if (++apPos[a] >= b.Length) apPos[a] = 0;
                }
                if (pass == passes - 1) output[i] = input[i] + acc * wet;
            }
        return output;
    }

    /// <summary>Scales to the given peak with a gentle soft clip and converts to 16-bit samples.</summary>
    public static short[] ToPcm(float[] buf, float peak = 0.8f)
    {
        float max = 1e-6f;
        foreach (var v in buf) max = MathF.Max(max, MathF.Abs(v));
        float g = peak / max;
        var pcm = new short[buf.Length];
        for (int i = 0; i < buf.Length; i++)
        {
            float v = buf[i] * g;
            v = v / (1f + 0.15f * MathF.Abs(v));
            pcm[i] = (short)Math.Clamp((int)MathF.Round(v * 32767f / 0.87f), -32767, 32767);
        }
        return pcm;
    }

    private static readonly float[] Bell = { 1f, 0.45f, 0.3f, 0.12f, 0.08f };
    private static readonly float[] Piano = { 1f, 0.5f, 0.22f, 0.12f };
    private static readonly float[] Soft = { 1f, 0.18f, 0.06f };

    private static float[] Seconds(float s) => new float[(int)(s * Rate)];

    /// <summary>A short soft tick for buttons.</summary>
    public static AudioClip ButtonClick(string name)
    {
        var b = Seconds(0.09f);
        Tone(b, 0, 1760f, 0.5f, 0.012f, Soft, 0.0008f);
        Tone(b, 0, 440f, 0.6f, 0.02f, Soft, 0.0015f);
        // A breath of filtered noise gives the tick its body.
        uint s = 12345;
        float lp = 0;
        for (int i = 0; i < b.Length; i++)
        {
            s = s * 1664525u + 1013904223u;
            float nz = ((s >> 9) / (float)(1 << 23)) * 2 - 1;
            lp += (nz - lp) * 0.35f;
            b[i] += lp * 0.25f * MathF.Exp(-i / (0.006f * Rate));
        }
        return new AudioClip(name, ToPcm(b, 0.6f), Rate);
    }

    /// <summary>A rising sparkle for a promotion.</summary>
    public static AudioClip Promote(string name)
    {
        var b = Seconds(1.4f);
        int[] notes = { 72, 76, 79, 84, 88 };
        for (int i = 0; i < notes.Length; i++)
            Tone(b, (int)(i * 0.075f * Rate), NoteFrequency(notes[i]), 0.5f + 0.1f * i, 0.7f, Bell);
        Tone(b, (int)(0.38f * Rate), NoteFrequency(96), 0.18f, 0.5f, Soft);
        return new AudioClip(name, ToPcm(Reverb(b, 0.35f, 0.8f), 0.7f), Rate);
    }

    /// <summary>Two warning strikes for a check.</summary>
    public static AudioClip KingCheck(string name)
    {
        var b = Seconds(1.1f);
        foreach (var t in new[] { 0f, 0.2f })
        {
            int at = (int)(t * Rate);
            Tone(b, at, NoteFrequency(62), 0.6f, 0.45f, Bell, 0.002f);
            Tone(b, at, NoteFrequency(68), 0.45f, 0.45f, Bell, 0.002f);
            Tone(b, at, NoteFrequency(50), 0.4f, 0.35f, Soft, 0.003f);
        }
        return new AudioClip(name, ToPcm(Reverb(b, 0.25f, 0.75f), 0.75f), Rate);
    }

    /// <summary>A short bright fanfare for a won game.</summary>
    public static AudioClip GameWin(string name)
    {
        var b = Seconds(3.0f);
        int[] arp = { 60, 64, 67, 72 };
        for (int i = 0; i < arp.Length; i++) Tone(b, (int)(i * 0.13f * Rate), NoteFrequency(arp[i]), 0.55f, 0.9f, Piano);
        int chord = (int)(0.55f * Rate);
        foreach (var m in new[] { 72, 76, 79, 84 }) Tone(b, chord, NoteFrequency(m), 0.45f, 1.6f, Bell, 0.01f);
        Tone(b, chord, NoteFrequency(48), 0.5f, 1.8f, Soft, 0.02f);
        return new AudioClip(name, ToPcm(Reverb(b, 0.4f, 0.85f), 0.8f), Rate);
    }
}
