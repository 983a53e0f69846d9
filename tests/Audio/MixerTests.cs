/*
 * Exercises AudioMixer on its own with generated sounds, so that expected samples can be worked
 * out by hand. Each test builds its mixer, plays sounds on a bus, renders into a stereo buffer and
 * checks sample values, voice counts or handles. Volume changes are ramped and filters need time,
 * so several tests render one block to settle before the block they measure.
 */
using Relay.Platform.Audio;
using Relay.Tests.Core;

namespace Relay.Tests.Audio;

public class MixerTests
{
    /// <summary>
    /// A constant signal comes out as its value times the gains, so a single output sample shows
    /// the whole gain.
    /// </summary>
    private static Sound Constant(float value, float seconds, string name = "dc") =>
        new(name, Enumerable.Repeat(value, (int)(seconds * Sound.SampleRate)).ToArray());

    private static Sound Sine(float hz, float seconds, float amplitude = 0.5f, string name = "sine") =>
        new(name, Enumerable.Range(0, (int)(seconds * Sound.SampleRate)).Select(i => amplitude * MathF.Sin(2f * MathF.PI * hz * i / Sound.SampleRate)).ToArray());

    /// <summary>
    /// Left and right samples alternate: frame f is at 2 * f and 2 * f + 1.
    /// </summary>
    private static float[] Render(AudioMixer mixer, int frames)
    {
        var buffer = new float[2 * frames];
        mixer.Render(buffer);
        return buffer;
    }

    private static float Peak(ReadOnlySpan<float> samples)
    {
        var peak = 0f;
        foreach (var s in samples)
        {
            peak = MathF.Max(peak, MathF.Abs(s));
        }

        return peak;
    }

    /// <summary>
    /// Pan takes away from the far side only: the centre leaves both sides at full level, and -1
    /// silences the right. The last row gives 0.2 * 0.25 = 0.05.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 1f, 0.2f, 0.2f)]
    [InlineData(-1f, 1f, 1f, 0.2f, 0f)]
    [InlineData(1f, 1f, 1f, 0f, 0.2f)]
    [InlineData(0f, 0.5f, 1f, 0.1f, 0.1f)]
    [InlineData(0f, 1f, 0.25f, 0.05f, 0.05f)]
    public void Volume_pan_and_bus_volume_scale_each_side(float pan, float volume, float bus, float left, float right)
    {
        var mixer = new AudioMixer();
        mixer.SetBusVolume(AudioBus.Effects, bus);
        // Lets the bus volume finish its ramp before the sound starts.
        Render(mixer, 512);
        mixer.Play(Constant(0.2f, 1f), AudioBus.Effects, volume, 1f, pan);
        var out0 = Render(mixer, 256);
        // Index 200 is the left sample of frame 100, and 201 the right one.
        Assert.Equal(left, out0[200], 4);
        Assert.Equal(right, out0[201], 4);
    }

    /// <summary>
    /// The two voices add up to 0.4, which half master volume brings to 0.2. The expected argument
    /// is used for the muted row.
    /// </summary>
    [Theory]
    [InlineData(false, 0.5f, 0f)]
    [InlineData(true, 1f, 0f)]
    public void Master_volume_and_mute_apply_to_every_bus(bool muted, float master, float expected)
    {
        var mixer = new AudioMixer { MasterVolume = master, Muted = muted };
        mixer.Play(Constant(0.2f, 1f), AudioBus.Music);
        mixer.Play(Constant(0.2f, 1f), AudioBus.Effects);
        Render(mixer, 512);
        var out1 = Render(mixer, 64);
        Assert.Equal(muted ? expected : 0.4f * master, out1[10], 4);
    }

    [Fact]
    public void A_volume_change_ramps_over_a_block_instead_of_jumping()
    {
        var mixer = new AudioMixer();
        mixer.Play(Constant(0.5f, 1f), AudioBus.Effects);
        // Brings the voice to its steady level, so the next block holds only the ramp down.
        Render(mixer, 512);
        mixer.SetBusVolume(AudioBus.Effects, 0f);
        var out1 = Render(mixer, 512);
        var biggestStep = 0f;
        // Steps by two to compare left samples with left samples.
        for (var i = 2; i < out1.Length; i += 2)
        {
            biggestStep = MathF.Max(biggestStep, MathF.Abs(out1[i] - out1[i - 2]));
        }

        // A ramp from 0.5 to 0 over 512 frames moves about 0.001 a frame, while a jump would show
        // as 0.5.
        Assert.True(biggestStep < 0.01f, $"step {biggestStep}");
        Assert.Equal(0f, out1[^2], 4);
    }

    [Fact]
    public void Pitch_and_bus_rate_shorten_or_stretch_a_sound()
    {
        var sound = Constant(0.3f, 0.1f);
        var frames = sound.Length;

        var octaveUp = new AudioMixer();
        octaveUp.Play(sound, AudioBus.Effects, pitch: 2f);
        var a = Render(octaveUp, frames);
        // At double pitch the sound ends after half its frames, so this looks two frames before
        // that point and the next line two frames after it.
        Assert.NotEqual(0f, a[(2 * (frames / 2)) - 4]);
        Assert.Equal(0f, a[(2 * (frames / 2)) + 4]);
        Assert.Equal(0, octaveUp.ActiveVoices);

        var slowed = new AudioMixer();
        slowed.SetBusRate(AudioBus.Effects, 0.5f);
        slowed.Play(sound, AudioBus.Effects);
        // At half rate the sound needs twice its frames: it still plays after frames + 100 and has
        // ended after 2 * frames + 100.
        Render(slowed, frames + 100);
        Assert.Equal(1, slowed.ActiveVoices);
        Render(slowed, frames);
        Assert.Equal(0, slowed.ActiveVoices);
    }

    [Fact]
    public void A_burst_of_forty_pickups_is_held_to_the_voice_limit_and_never_clips()
    {
        var mixer = new AudioMixer(voices: 24, sameSoundLimit: 4);
        var pop = Sine(700f, 0.15f, 0.6f, "pop");
        var music = Sine(110f, 2f, 0.5f, "music");
        var musicVoice = mixer.Play(music, AudioBus.Music, loop: true);
        var peak = 0f;
        for (var i = 0; i < 40; i++)
        {
            // Renders only 64 frames between starts, so the pops overlap heavily, each at a
            // slightly higher pitch.
            mixer.Play(pop, AudioBus.Effects, 1f, 1f + (i * 0.01f));
            Assert.InRange(mixer.CountPlaying(pop), 1, mixer.SameSoundLimit);
            peak = MathF.Max(peak, Peak(Render(mixer, 64)));
        }

        // The small allowance covers float rounding at the ceiling.
        Assert.True(peak <= AudioMixer.Ceiling + 1e-6f, $"peak {peak}");
        Assert.True(mixer.IsPlaying(musicVoice));

        // Many different sounds at once fill the voices; the oldest effect gives way, the music never.
        for (var i = 0; i < 60; i++)
        {
            // Each tone is a sound of its own, so the limit on equal sounds does not hold them
            // back and 60 starts must compete for 24 voices.
            mixer.Play(Sine(300f + i, 1f, 0.6f, "tone" + i), AudioBus.Effects);
            Assert.InRange(mixer.ActiveVoices, 1, mixer.VoiceCount);
        }

        Assert.True(mixer.Stolen > 0);
        Assert.True(mixer.IsPlaying(musicVoice));
        Assert.True(Peak(Render(mixer, 4096)) <= AudioMixer.Ceiling + 1e-6f);
        // Shows that the peak stayed low because the limiter was turning the sum down.
        Assert.True(mixer.LimiterGain < 1f);
    }

    [Fact]
    public void A_looping_voice_runs_on_past_its_end_and_a_stopped_one_fades_out()
    {
        var mixer = new AudioMixer();
        var sound = Sine(441f, 0.05f);
        var voice = mixer.Play(sound, AudioBus.Music, loop: true);
        var out0 = Render(mixer, 3 * sound.Length);
        // Samples three passes at a stride of 97 frames; the remainder gives the position in the
        // sound after each wrap.
        for (var f = 0; f < 3 * sound.Length; f += 97)
        {
            Assert.Equal(sound.Samples[f % sound.Length], out0[2 * f], 3);
        }

        mixer.Stop(voice, 0.01f);
        // The handle reads as stopped at once, though the voice goes on sounding through its fade.
        Assert.False(mixer.IsPlaying(voice));
        var tail = Render(mixer, 1024);
        Assert.True(Peak(tail.AsSpan(0, 200)) > 0f, "cut instead of faded");
        // The 0.01 s fade must be over by frame 600, which is index 1,200.
        Assert.Equal(0f, Peak(tail.AsSpan(2 * 600)));
        Assert.Equal(0, mixer.ActiveVoices);
    }

    [Fact]
    public void Skipping_advances_voices_as_rendering_would()
    {
        var rendered = new AudioMixer();
        var skipped = new AudioMixer();
        var shortOne = Constant(0.1f, 0.1f);
        var looped = Constant(0.1f, 0.3f);
        foreach (var m in new[] { rendered, skipped })
        {
            m.Play(shortOne, AudioBus.Effects, pitch: 1.5f);
            m.Play(looped, AudioBus.Music, loop: true);
        }

        // In 0.2 s the short sound ends, needing only 0.1 / 1.5 = 0.067 s, while the looped one
        // plays on, which leaves one voice.
        var frames = (int)(0.2f * Sound.SampleRate);
        Render(rendered, frames);
        skipped.Skip(frames);
        Assert.Equal(rendered.ActiveVoices, skipped.ActiveVoices);
        Assert.Equal(1, skipped.ActiveVoices);
        Assert.Equal(rendered.FramesAdvanced, skipped.FramesAdvanced);
    }

    [Fact]
    public void The_low_pass_muffles_high_notes_and_keeps_low_ones()
    {
        float Level(float hz, float cutoff)
        {
            var mixer = new AudioMixer();
            mixer.SetBusLowPass(AudioBus.Effects, cutoff);
            mixer.Play(Sine(hz, 1f), AudioBus.Effects);
            // Lets the filter settle, so its start does not count towards the peak.
            Render(mixer, 4096);
            return Peak(Render(mixer, 4096));
        }

        Assert.Equal(0.5f, Level(5000f, AudioMixer.OpenCutoff), 2);
        Assert.True(Level(5000f, 500f) < 0.1f);
        Assert.True(Level(100f, 500f) > 0.4f);
    }

    [Fact]
    public void Stale_handles_and_bad_arguments_do_nothing_harmful()
    {
        var mixer = new AudioMixer(voices: 2);
        var sound = Constant(0.1f, 0.01f);
        var first = mixer.Play(sound, AudioBus.Effects, float.NaN, float.PositiveInfinity, float.NaN);
        // Renders past the end of the 0.01 s sound, so its voice is freed and the first handle
        // goes stale.
        Render(mixer, 2048);
        Assert.False(mixer.IsPlaying(first));
        var second = mixer.Play(sound, AudioBus.Effects);
        // The freed slot is used again, so the slot number alone cannot tell the two handles
        // apart; stopping the old one must leave the new sound playing.
        Assert.Equal(first.Slot, second.Slot);
        mixer.Stop(first);
        Assert.True(mixer.IsPlaying(second));
        Assert.True(mixer.Play(new Sound("empty", Array.Empty<float>()), AudioBus.Effects).IsNone);
        // NaN is refused and leaves the open cutoff and normal rate in place.
        mixer.SetBusLowPass(AudioBus.Music, float.NaN);
        mixer.SetBusRate(AudioBus.Music, float.NaN);
        Assert.Equal(AudioMixer.OpenCutoff, mixer.GetBusLowPass(AudioBus.Music));
        Assert.Equal(1f, mixer.GetBusRate(AudioBus.Music));
    }

    [Fact]
    public void Mixing_allocates_nothing()
    {
        var mixer = new AudioMixer();
        var sound = Sine(500f, 0.2f);
        var buffer = new float[2 * 1024];
        mixer.Play(sound, AudioBus.Music, loop: true);
        // Renders once outside the measurement, so that first-use allocations are not counted.
        mixer.Render(buffer);
        // Takes the least of three runs, so a stray allocation in one of them does not fail the
        // test.
        var used = AllocationProbe.LeastOf(3, () =>
        {
            for (var i = 0; i < 200; i++)
            {
                mixer.Play(sound, AudioBus.Effects, 0.5f, 1.1f, -0.3f);
                mixer.SetBusLowPass(AudioBus.Effects, 800f + i);
                mixer.Render(buffer);
                mixer.Skip(300);
            }
        });

        Assert.Equal(0, used);
    }
}
