using Relay.Platform.Audio;

namespace QuorvelGames;

/// <summary>The game's effects, synthesised from tones and noise; each recipe is a few notes.</summary>
public static class Effects
{
    public static Sound Make(GameSound cue)
    {
        var b = cue switch
        {
            GameSound.Pop => Pop(),
            GameSound.Thud => Thud(),
            GameSound.Crash => Crash(),
            GameSound.Jump => Jump(),
            GameSound.Whoosh => Whoosh(),
            GameSound.Drop => Drop(),
            GameSound.Boing => Boing(),
            GameSound.Good => Good(),
            GameSound.Bad => Bad(),
            GameSound.Launch => Launch(),
            GameSound.Land => Land(),
            GameSound.Fever => Fever(),
            GameSound.FeverEnd => FeverEnd(),
            GameSound.Coin => Coin(),
            GameSound.FanfareFirst => FanfareFirst(),
            GameSound.FanfareSecond => FanfareSecond(),
            GameSound.FanfareThird => FanfareThird(),
            GameSound.Lose => Lose(),
            GameSound.Click => Click(),
            GameSound.Star => Star(),
            GameSound.Reward => Reward(),
            _ => Swish(),
        };
        return b.ToSound(cue.ToString());
    }

    /// <summary>Hertz of a note number (69 is the A at 440 Hz).</summary>
    public static float Hz(int note) => 440f * MathF.Pow(2f, (note - 69) / 12f);

    // A soft, round blip that jumps up in pitch: a jelly squeezed.
    private static SynthBuffer Pop()
    {
        var b = new SynthBuffer(0.16f);
        b.Add(0, new ToneRecipe(Wave.Sine, 380f, 980f, 0.15f, 1f, 0.003f, 0.045f));
        b.Add(0, new ToneRecipe(Wave.Sine, 760f, 1960f, 0.08f, 0.25f, 0.002f, 0.02f));
        b.Add(0, new ToneRecipe(Wave.Noise, 1f, 1f, 0.02f, 0.15f, 0.001f, 0.006f) { LowPass = 3000f });
        return b.Normalise(0.6f);
    }

    // A low, heavy knock with a crunch on top.
    private static SynthBuffer Thud()
    {
        var b = new SynthBuffer(0.35f);
        b.Add(0, new ToneRecipe(Wave.Sine, 150f, 45f, 0.33f, 1f, 0.002f, 0.09f));
        b.Add(0, new ToneRecipe(Wave.Noise, 1f, 1f, 0.16f, 0.7f, 0.001f, 0.035f) { LowPass = 900f });
        b.Add(0, new ToneRecipe(Wave.Square, 90f, 60f, 0.09f, 0.25f, 0.002f, 0.03f) { LowPass = 600f });
        return b.Normalise(0.8f);
    }

    // A crash and a sliding, sad fall.
    private static SynthBuffer Crash()
    {
        var b = new SynthBuffer(0.9f);
        b.Add(0, new ToneRecipe(Wave.Noise, 1f, 1f, 0.6f, 0.8f, 0.001f, 0.12f) { LowPass = 2200f });
        b.Add(0, new ToneRecipe(Wave.Sine, 120f, 40f, 0.4f, 1f, 0.002f, 0.12f));
        b.Add(0.08, new ToneRecipe(Wave.Square, 330f, 90f, 0.75f, 0.35f, 0.01f, 0.4f) { LowPass = 1400f, VibratoHz = 7f, VibratoDepth = 0.03f });
        return b.Normalise(0.85f);
    }

    // A springy rise off the ramp.
    private static SynthBuffer Jump()
    {
        var b = new SynthBuffer(0.3f);
        b.Add(0, new ToneRecipe(Wave.Triangle, 220f, 880f, 0.26f, 1f, 0.005f, 0.12f));
        b.Add(0, new ToneRecipe(Wave.Noise, 1f, 1f, 0.18f, 0.25f, 0.03f, 0.06f) { LowPass = 2500f, HighPass = 600f });
        return b.Normalise(0.55f);
    }

    // Air rushing past as time slows: a noise swell and a pitch sinking under it.
    private static SynthBuffer Whoosh()
    {
        var b = new SynthBuffer(0.9f);
        b.Add(0, new ToneRecipe(Wave.Noise, 1f, 1f, 0.85f, 1f, 0.3f, 0.22f) { LowPass = 1200f, HighPass = 200f });
        b.Add(0, new ToneRecipe(Wave.Sine, 520f, 160f, 0.8f, 0.45f, 0.05f, 0.35f));
        return b.Normalise(0.6f);
    }

    // A falling whistle: the runner lets go.
    private static SynthBuffer Drop()
    {
        var b = new SynthBuffer(0.3f);
        b.Add(0, new ToneRecipe(Wave.Sine, 1400f, 420f, 0.28f, 1f, 0.004f, 0.2f));
        return b.Normalise(0.45f);
    }

    // The balloon squashed: a wobbling low tone.
    private static SynthBuffer Boing()
    {
        var b = new SynthBuffer(0.5f);
        b.Add(0, new ToneRecipe(Wave.Sine, 110f, 190f, 0.48f, 1f, 0.003f, 0.16f) { VibratoHz = 14f, VibratoDepth = 0.08f });
        b.Add(0, new ToneRecipe(Wave.Triangle, 220f, 380f, 0.3f, 0.3f, 0.003f, 0.08f) { VibratoHz = 14f, VibratoDepth = 0.08f });
        return b.Normalise(0.7f);
    }

    // Green: a bright major chime climbing an octave.
    private static SynthBuffer Good()
    {
        var b = new SynthBuffer(0.8f);
        int[] notes = { 72, 76, 79, 84 };
        for (var i = 0; i < notes.Length; i++)
        {
            Bell(b, i * 0.07, Hz(notes[i]), 0.5f, 0.25f);
        }

        return b.Normalise(0.6f);
    }

    // Red: two buzzy notes falling a semitone apart.
    private static SynthBuffer Bad()
    {
        var b = new SynthBuffer(0.6f);
        b.Add(0, new ToneRecipe(Wave.Square, Hz(58), Hz(58), 0.2f, 0.8f, 0.005f, 0.2f) { LowPass = 1800f });
        b.Add(0.2, new ToneRecipe(Wave.Square, Hz(57), Hz(55), 0.38f, 0.8f, 0.005f, 0.25f) { LowPass = 1500f });
        return b.Normalise(0.5f);
    }

    // The next runner thrown forward: a rising rush.
    private static SynthBuffer Launch()
    {
        var b = new SynthBuffer(0.6f);
        b.Add(0, new ToneRecipe(Wave.Noise, 1f, 1f, 0.55f, 0.8f, 0.12f, 0.15f) { LowPass = 3500f, HighPass = 500f });
        b.Add(0, new ToneRecipe(Wave.Triangle, 260f, 1040f, 0.45f, 0.7f, 0.01f, 0.2f));
        return b.Normalise(0.55f);
    }

    // Feet back on the ground.
    private static SynthBuffer Land()
    {
        var b = new SynthBuffer(0.2f);
        b.Add(0, new ToneRecipe(Wave.Sine, 170f, 70f, 0.18f, 1f, 0.002f, 0.05f));
        b.Add(0, new ToneRecipe(Wave.Noise, 1f, 1f, 0.06f, 0.35f, 0.001f, 0.015f) { LowPass = 1500f });
        return b.Normalise(0.5f);
    }

    // Fever: a shimmer climbing two octaves over a swelling chord.
    private static SynthBuffer Fever()
    {
        var b = new SynthBuffer(1.5f);
        int[] up = { 72, 74, 76, 79, 81, 84, 86, 88, 91, 93, 96 };
        for (var i = 0; i < up.Length; i++)
        {
            Bell(b, i * 0.075, Hz(up[i]), 0.35f, 0.18f);
        }

        b.Add(0, new ToneRecipe(Wave.Saw, Hz(60), Hz(60), 1.4f, 0.25f, 0.4f, 0.6f) { LowPass = 2000f });
        b.Add(0, new ToneRecipe(Wave.Saw, Hz(67), Hz(67), 1.4f, 0.2f, 0.4f, 0.6f) { LowPass = 2000f });
        b.Add(0, new ToneRecipe(Wave.Noise, 1f, 1f, 1.3f, 0.15f, 0.6f, 0.3f) { HighPass = 5000f });
        return b.Normalise(0.6f);
    }

    // Fever over: a gentle slide down.
    private static SynthBuffer FeverEnd()
    {
        var b = new SynthBuffer(0.5f);
        b.Add(0, new ToneRecipe(Wave.Triangle, 900f, 300f, 0.45f, 1f, 0.01f, 0.2f));
        return b.Normalise(0.4f);
    }

    // A coin landing on the pile: a short high double ping.
    private static SynthBuffer Coin()
    {
        var b = new SynthBuffer(0.25f);
        Bell(b, 0, Hz(88), 0.12f, 0.05f);
        Bell(b, 0.05, Hz(93), 0.2f, 0.08f);
        return b.Normalise(0.45f);
    }

    // First place: a bright brass call ending on a held chord.
    private static SynthBuffer FanfareFirst()
    {
        var b = new SynthBuffer(2f);
        (int Note, double At, float Len)[] call = { (67, 0, 0.14f), (67, 0.15, 0.14f), (67, 0.3, 0.14f), (72, 0.45, 0.45f), (76, 0.9, 0.2f), (79, 1.1, 0.85f) };
        foreach (var (note, at, len) in call)
        {
            Brass(b, at, Hz(note), len, 0.8f);
        }

        Brass(b, 1.1, Hz(72), 0.85f, 0.4f);
        Brass(b, 1.1, Hz(76), 0.85f, 0.4f);
        b.Add(1.1, new ToneRecipe(Wave.Noise, 1f, 1f, 0.8f, 0.12f, 0.002f, 0.25f) { HighPass = 6000f });
        return b.Normalise(0.7f);
    }

    // Second place: a short, pleased rise.
    private static SynthBuffer FanfareSecond()
    {
        var b = new SynthBuffer(1.2f);
        Brass(b, 0, Hz(67), 0.2f, 0.8f);
        Brass(b, 0.22, Hz(71), 0.2f, 0.8f);
        Brass(b, 0.44, Hz(74), 0.6f, 0.8f);
        return b.Normalise(0.6f);
    }

    // Third place: the trombone that says "next time".
    private static SynthBuffer FanfareThird()
    {
        var b = new SynthBuffer(1.5f);
        Brass(b, 0, Hz(67), 0.28f, 0.8f);
        Brass(b, 0.3, Hz(66), 0.28f, 0.8f);
        Brass(b, 0.6, Hz(65), 0.28f, 0.8f);
        b.Add(0.9, new ToneRecipe(Wave.Saw, Hz(64), Hz(63), 0.55f, 0.8f, 0.02f, 0.5f) { LowPass = 1100f, VibratoHz = 6f, VibratoDepth = 0.025f });
        return b.Normalise(0.6f);
    }

    // The end screen after a failure: a low, falling minor.
    private static SynthBuffer Lose()
    {
        var b = new SynthBuffer(1.1f);
        Brass(b, 0, Hz(63), 0.3f, 0.7f);
        Brass(b, 0.3, Hz(60), 0.7f, 0.7f);
        b.Add(0.3, new ToneRecipe(Wave.Sine, Hz(48), Hz(48), 0.7f, 0.5f, 0.02f, 0.4f));
        return b.Normalise(0.55f);
    }

    // A dry tick for buttons.
    private static SynthBuffer Click()
    {
        var b = new SynthBuffer(0.05f);
        b.Add(0, new ToneRecipe(Wave.Sine, 1800f, 1200f, 0.04f, 1f, 0.001f, 0.01f));
        b.Add(0, new ToneRecipe(Wave.Noise, 1f, 1f, 0.01f, 0.3f, 0.0005f, 0.003f) { HighPass = 2000f });
        return b.Normalise(0.4f);
    }

    // A rating star: a clear bell (played higher for each star).
    private static SynthBuffer Star()
    {
        var b = new SynthBuffer(0.5f);
        Bell(b, 0, Hz(81), 0.45f, 0.18f);
        return b.Normalise(0.45f);
    }

    // A payout or a second chance: a sparkling arpeggio.
    private static SynthBuffer Reward()
    {
        var b = new SynthBuffer(0.9f);
        int[] notes = { 79, 84, 88, 91, 96 };
        for (var i = 0; i < notes.Length; i++)
        {
            Bell(b, i * 0.06, Hz(notes[i]), 0.5f, 0.2f);
        }

        b.Add(0, new ToneRecipe(Wave.Noise, 1f, 1f, 0.7f, 0.1f, 0.2f, 0.2f) { HighPass = 6000f });
        return b.Normalise(0.55f);
    }

    // A panel sliding in.
    private static SynthBuffer Swish()
    {
        var b = new SynthBuffer(0.35f);
        b.Add(0, new ToneRecipe(Wave.Noise, 1f, 1f, 0.32f, 1f, 0.12f, 0.07f) { LowPass = 5000f, HighPass = 1200f });
        return b.Normalise(0.35f);
    }

    // A struck bell: the fundamental and an inharmonic overtone that dies faster.
    private static void Bell(SynthBuffer b, double at, float hz, float seconds, float decay)
    {
        b.Add(at, new ToneRecipe(Wave.Sine, hz, hz, seconds, 1f, 0.002f, decay));
        b.Add(at, new ToneRecipe(Wave.Sine, hz * 2.76f, hz * 2.76f, seconds * 0.6f, 0.3f, 0.001f, decay * 0.4f));
    }

    // A brassy note: a filtered saw with a soft start.
    private static void Brass(SynthBuffer b, double at, float hz, float seconds, float amplitude)
    {
        b.Add(at, new ToneRecipe(Wave.Saw, hz, hz, seconds, amplitude, 0.02f, seconds * 1.5f) { LowPass = 2400f, VibratoHz = 5.5f, VibratoDepth = 0.006f });
        b.Add(at, new ToneRecipe(Wave.Square, hz * 0.5f, hz * 0.5f, seconds, amplitude * 0.25f, 0.02f, seconds * 1.5f) { LowPass = 900f });
    }
}
