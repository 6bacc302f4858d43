using Kestrin.Chess.Platform;

namespace Kestrin.Chess.Game.Content.Audio;

/// <summary>
/// The calm background piece: soft piano-like chords, broken-chord accompaniment, a bass and a melody, in
/// D major at 72 beats a minute. Everything is rendered into a circular buffer (tails of the last bar ring
/// on into the first, the reverb runs until it is periodic), so the track loops without a seam.
/// </summary>
public static class Music
{
    private const float Bpm = 72f;
    private static readonly float[] PianoPartials = { 1f, 0.42f, 0.2f, 0.1f, 0.05f };
    private static readonly float[] PadPartials = { 1f, 0.3f, 0.12f };
    private static readonly float[] BassPartials = { 1f, 0.35f, 0.1f };

    // Chord per bar as MIDI notes (root first). 20 bars: A (8), B (8), a turn-around of 4 leading home.
    private static readonly int[][] Bars =
    {
        new[] { 50, 62, 66, 69, 73 }, new[] { 47, 59, 62, 66, 69 }, new[] { 43, 55, 59, 62, 66 }, new[] { 45, 57, 62, 64, 67 },
        new[] { 50, 62, 66, 69, 73 }, new[] { 42, 54, 57, 61, 64 }, new[] { 43, 55, 59, 62, 66 }, new[] { 45, 57, 61, 64, 67 },
        new[] { 40, 52, 55, 59, 62 }, new[] { 42, 54, 57, 61, 64 }, new[] { 43, 55, 59, 62, 66 }, new[] { 42, 54, 57, 62, 66 },
        new[] { 40, 52, 55, 59, 62 }, new[] { 47, 59, 62, 66, 69 }, new[] { 43, 55, 59, 62, 67 }, new[] { 45, 57, 61, 64, 69 },
        new[] { 43, 55, 59, 62, 66 }, new[] { 45, 57, 61, 64, 67 }, new[] { 47, 59, 62, 66, 69 }, new[] { 45, 57, 62, 64, 69 },
    };

    private static readonly int[] Scale = { 62, 64, 66, 69, 71, 74, 76, 78, 81 }; // D major pentatonic, two octaves

    public static float LengthSeconds => Bars.Length * 4 * 60f / Bpm;

    public static AudioClip Create(string name)
    {
        var mix = new Mixdown((int)MathF.Round(LengthSeconds * Synth.Rate));
        int melodyIndex = 4;
        for (int bar = 0; bar < Bars.Length; bar++)
        {
            Accompany(mix, bar, Bars[bar]);
            melodyIndex = Melody(mix, bar, Bars[bar], melodyIndex);
        }
        var wet = Synth.Reverb(mix.Buffer, 0.55f, 0.86f, loop: true);
        return new AudioClip(name, Synth.ToPcm(wet, 0.72f), Synth.Rate);
    }

    /// <summary>Pad, bass and broken chord of one bar.</summary>
    private static void Accompany(Mixdown mix, int bar, int[] ch)
    {
        // Pad: the upper chord tones held softly through the bar.
        for (int k = 1; k < ch.Length; k++)
            mix.Play(bar, 0, ch[k], 0.05f, 0);
        // Bass on beats 1 and 3 (the fifth on 3 every other bar).
        mix.Play(bar, 0, ch[0], 0.32f, 1);
        mix.Play(bar, 2, bar % 2 == 0 ? ch[0] : ch[0] + 7, 0.22f, 1);
        // Broken chord in eighths, gently accented on the beats.
        int[] pattern = { 1, 2, 3, 4, 3, 2, 3, 2 };
        for (int e = 0; e < 8; e++)
        {
            int note = ch[pattern[e]];
            float g = (e % 2 == 0 ? 0.13f : 0.09f) * (e == 0 ? 1.2f : 1f);
            mix.Play(bar, e * 0.5f, note, g, 2);
        }
    }

    /// <summary>
    /// The melody of one bar: a stepwise walk over the pentatonic scale that leans on chord tones, resting
    /// now and then. Returns where on the scale the walk ends.
    /// </summary>
    private static int Melody(Mixdown mix, int bar, int[] ch, int melodyIndex)
    {
        if (bar % 8 == 7 || bar == Bars.Length - 1)
        {
            mix.Play(bar, 0, ClosestChordTone(ch, Scale[melodyIndex]), 0.26f, 4);
            return melodyIndex;
        }
        float[][] rhythms = { new[] { 0f, 1f, 1.5f, 2f, 3f }, new[] { 0f, 1.5f, 2f, 3f }, new[] { 0f, 0.5f, 1f, 2f, 3.5f }, new[] { 0f, 2f, 2.5f, 3f } };
        var rhythm = rhythms[(bar * 7 + mix.Next(4)) % rhythms.Length];
        foreach (var t in rhythm)
        {
            melodyIndex = Math.Clamp(melodyIndex + mix.Next(5) - 2, 1, Scale.Length - 2);
            int note = t == 0f ? ClosestChordTone(ch, Scale[melodyIndex]) : Scale[melodyIndex];
            mix.Play(bar, t, note, t == 0f ? 0.24f : 0.19f, 3);
        }
        return melodyIndex;
    }

    /// <summary>The piece's sample buffer, the tones it mixes in and the random walk that picks them.</summary>
    private sealed class Mixdown(int samples)
    {
        private static readonly float Beat = 60f / Bpm;
        // Tones repeat often, so each distinct one is rendered once and mixed in where it sounds.
        private readonly Dictionary<(int, int), float[]> _tones = new();
        private uint _rng = 0xC0FFEEu;

        public float[] Buffer { get; } = new float[samples];

        public int Next(int bound) { _rng = _rng * 1664525u + 1013904223u; return (int)((_rng >> 8) % (uint)bound); }

        public void Play(int bar, float beats, int midi, float gain, int voice)
        {
            if (!_tones.TryGetValue((midi, voice), out var tone))
            {
                float f = Synth.NoteFrequency(midi);
                tone = voice switch
                {
                    0 => Synth.Render(f, 3.0f, PadPartials, 0.6f, 0.8f, 0.0015f, releaseAt: 4 * Beat, releaseSeconds: 1.2f),
                    1 => Synth.Render(f, 1.6f, BassPartials, 0.01f),
                    2 => Synth.Render(f, 0.9f, PianoPartials, 0.005f),
                    3 => Synth.Render(f, 1.4f, PianoPartials, 0.006f),
                    _ => Synth.Render(f, 2.4f, PianoPartials, 0.006f),
                };
                _tones[(midi, voice)] = tone;
            }
            Synth.Mix(Buffer, (int)MathF.Round((bar * 4 + beats) * Beat * Synth.Rate), tone, gain, true);
        }
    }

    private static int ClosestChordTone(int[] chord, int near)
    {
        int best = near, bestD = int.MaxValue;
        for (int k = 1; k < chord.Length; k++)
            for (int o = -24; o <= 24; o += 12)
            {
                int c = chord[k] + o, d = Math.Abs(c - near);
                if (d < bestD) { bestD = d; best = c; }
            }
        return best;
    }
}
