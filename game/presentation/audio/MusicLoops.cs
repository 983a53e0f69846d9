using Relay.Platform.Audio;

namespace QuorvelGames;

/// <summary>
/// The two music loops, composed here note by note: a calm one under the menus and a driving one under
/// the race. Both are written into looping buffers, so every tail wraps into the start and the loop
/// repeats with no seam.
/// </summary>
public static class MusicLoops
{
    // Chord roots (note numbers) and whether the chord is minor, one per bar.
    private static readonly (int Root, bool Minor)[] RaceChords = { (48, false), (43, false), (45, true), (41, false), (48, false), (43, false), (41, false), (43, false) };
    private static readonly (int Root, bool Minor)[] MenuChords = { (48, false), (45, true), (41, false), (43, false) };

    // The race lead's steps through the chord (index into root, third, fifth, octave, tenth), a sixteenth each.
    private static readonly int[] LeadPattern = { 0, 2, 3, 2, 1, 2, 3, 4, 3, 2, 1, 2, 0, 1, 2, 3 };

    public static Sound Race()
    {
        const float bpm = 128f;
        var beat = 60f / bpm;
        var bars = RaceChords.Length;
        var b = new SynthBuffer(bars * 4 * beat, loops: true, seed: 0xBEA7u);
        for (var bar = 0; bar < bars; bar++)
        {
            var (root, minor) = RaceChords[bar];
            var start = bar * 4 * beat;
            for (var q = 0; q < 4; q++)
            {
                var at = start + (q * beat);
                Kick(b, at);
                b.Add(at + (beat / 2), new ToneRecipe(Wave.Noise, 1f, 1f, 0.06f, 0.16f, 0.001f, 0.018f) { HighPass = 7000f });
                if (q % 2 == 1)
                {
                    b.Add(at, new ToneRecipe(Wave.Noise, 1f, 1f, 0.18f, 0.35f, 0.001f, 0.05f) { LowPass = 6000f, HighPass = 900f });
                    b.Add(at, new ToneRecipe(Wave.Triangle, 220f, 160f, 0.08f, 0.3f, 0.001f, 0.03f));
                }
            }

            // Bass on the eighths, an octave jump on the off-beats.
            for (var e = 0; e < 8; e++)
            {
                var note = root - 12 + (e % 2 == 1 ? 12 : 0);
                b.Add(start + (e * beat / 2), new ToneRecipe(Wave.Saw, Effects.Hz(note), Effects.Hz(note), beat / 2, 0.32f, 0.004f, 0.12f) { LowPass = 700f });
            }

            Chord(b, start, 4 * beat, root + 12, minor, 0.09f);
            for (var s = 0; s < 16; s++)
            {
                var note = ChordTone(root + 24, minor, LeadPattern[(s + (bar * 3)) % LeadPattern.Length]);
                b.Add(start + (s * beat / 4), new ToneRecipe(Wave.Square, Effects.Hz(note), Effects.Hz(note), beat / 4, 0.07f, 0.002f, 0.06f) { LowPass = 3200f });
            }
        }

        return b.Normalise(0.55f).ToSound("race music");
    }

    public static Sound Menu()
    {
        const float bpm = 92f;
        var beat = 60f / bpm;
        var bars = MenuChords.Length;
        var b = new SynthBuffer(bars * 4 * beat, loops: true, seed: 0x3E7Au);
        for (var bar = 0; bar < bars; bar++)
        {
            var (root, minor) = MenuChords[bar % MenuChords.Length];
            var start = bar * 4 * beat;
            Kick(b, start, 0.5f);
            Kick(b, start + (2 * beat), 0.4f);
            b.Add(start, new ToneRecipe(Wave.Sine, Effects.Hz(root - 12), Effects.Hz(root - 12), 4 * beat, 0.35f, 0.02f, 1.2f));
            Chord(b, start, 4 * beat, root + 12, minor, 0.1f);

            // A plucked arpeggio, up and back down across the bar.
            for (var e = 0; e < 8; e++)
            {
                var step = e < 4 ? e : 7 - e;
                var note = ChordTone(root + 24, minor, step + (bar % 2));
                var hz = Effects.Hz(note);
                b.Add(start + (e * beat / 2), new ToneRecipe(Wave.Triangle, hz, hz, beat, 0.16f, 0.003f, 0.25f));
                b.Add(start + (e * beat / 2), new ToneRecipe(Wave.Sine, 2f * hz, 2f * hz, beat / 2, 0.05f, 0.002f, 0.1f));
            }
        }

        return b.Normalise(0.5f).ToSound("menu music");
    }

    private static void Kick(SynthBuffer b, double at, float amplitude = 0.9f) =>
        b.Add(at, new ToneRecipe(Wave.Sine, 140f, 45f, 0.22f, amplitude, 0.002f, 0.08f));

    // A soft pad: the chord's three notes held across the bar.
    private static void Chord(SynthBuffer b, double at, float seconds, int root, bool minor, float amplitude)
    {
        for (var i = 0; i < 3; i++)
        {
            var hz = Effects.Hz(ChordTone(root, minor, i));
            b.Add(at, new ToneRecipe(Wave.Triangle, hz, hz, seconds, amplitude, 0.08f, seconds) { VibratoHz = 4.5f, VibratoDepth = 0.003f });
        }
    }

    // Steps up a triad: 0 root, 1 third, 2 fifth, 3 octave, 4 the tenth, and so on.
    private static int ChordTone(int root, bool minor, int step)
    {
        int[] triad = { 0, minor ? 3 : 4, 7 };
        return root + (12 * (step / 3)) + triad[step % 3];
    }
}
