namespace Relay.Platform.Audio;

/// <summary>
/// A software mixer: a fixed set of voices, each playing a <see cref="Sound"/> with its own volume, pitch
/// and pan into one of the buses, which add their volume, playback rate and low-pass filter; the master
/// volume and mute come last, then a limiter so that a pile of sounds never clips. Nothing is allocated
/// after construction. It renders interleaved stereo floats into a caller's buffer, or only advances the
/// voices (<see cref="Skip"/>) where nothing listens. A device may render on its own thread while the game
/// starts and stops voices: the voices are guarded by a lock; bus settings are single values, read once a block.
/// </summary>
public sealed class AudioMixer
{
    /// <summary>The limiter keeps every output sample within this.</summary>
    public const float Ceiling = 0.95f;

    /// <summary>A stopped voice fades out over this, since a cut in mid-wave clicks.</summary>
    public const float DefaultStopSeconds = 0.008f;

    private const int BlockFrames = 512;
    private const float ReleasePerFrame = 1f / (0.12f * Sound.SampleRate);

    private readonly Lock _gate = new();
    private readonly Voice[] _voices;
    private readonly BusState[] _buses = new BusState[2];
    private readonly float[][] _busMix = { new float[2 * BlockFrames], new float[2 * BlockFrames] };
    private float _master = 1f;
    private float _limiterGain = 1f;
    private long _order;

    public AudioMixer(int voices = 32, int sameSoundLimit = 4)
    {
        _voices = new Voice[Math.Max(1, voices)];
        SameSoundLimit = Math.Max(1, sameSoundLimit);
        for (var i = 0; i < _buses.Length; i++)
        {
            _buses[i] = new BusState { Volume = 1f, Rate = 1f, Cutoff = OpenCutoff, Coefficient = 1f, Applied = 1f };
        }
    }

    /// <summary>A low-pass cutoff at or above this leaves the bus unfiltered.</summary>
    public const float OpenCutoff = 20000f;

    /// <summary>At most this many voices play the same sound; one more takes over from the oldest.</summary>
    public int SameSoundLimit { get; }

    public int VoiceCount => _voices.Length;

    public float MasterVolume
    {
        get => _master;
        set => _master = Clamp01(value);
    }

    public bool Muted { get; set; }

    /// <summary>Voices started since the mixer was made.</summary>
    public long Started { get; private set; }

    /// <summary>Voices ended early to make room for another.</summary>
    public long Stolen { get; private set; }

    /// <summary>Frames mixed or skipped so far.</summary>
    public long FramesAdvanced { get; private set; }

    /// <summary>The limiter's gain after the last sample (1 when it is not holding anything down).</summary>
    public float LimiterGain => _limiterGain;

    public int ActiveVoices
    {
        get
        {
            var n = 0;
            for (var i = 0; i < _voices.Length; i++)
            {
                if (_voices[i].Sound != null)
                {
                    n++;
                }
            }

            return n;
        }
    }

    /// <summary>Voices playing <paramref name="sound"/> now, not counting those fading out.</summary>
    public int CountPlaying(Sound sound)
    {
        var n = 0;
        for (var i = 0; i < _voices.Length; i++)
        {
            if (ReferenceEquals(_voices[i].Sound, sound) && _voices[i].FadeTarget > 0f)
            {
                n++;
            }
        }

        return n;
    }

    public float GetBusVolume(AudioBus bus) => _buses[(int)bus].Volume;

    public void SetBusVolume(AudioBus bus, float volume) => _buses[(int)bus].Volume = Clamp01(volume);

    public float GetBusRate(AudioBus bus) => _buses[(int)bus].Rate;

    /// <summary>Plays the whole bus faster or slower (its pitch follows), as a tape would.</summary>
    public void SetBusRate(AudioBus bus, float rate) =>
        _buses[(int)bus].Rate = float.IsFinite(rate) ? Math.Clamp(rate, 0.25f, 4f) : 1f;

    public float GetBusLowPass(AudioBus bus) => _buses[(int)bus].Cutoff;

    /// <summary>Muffles the bus above <paramref name="cutoffHz"/>; <see cref="OpenCutoff"/> or more turns the filter off.</summary>
    public void SetBusLowPass(AudioBus bus, float cutoffHz)
    {
        ref var b = ref _buses[(int)bus];
        b.Cutoff = float.IsFinite(cutoffHz) ? Math.Clamp(cutoffHz, 20f, OpenCutoff) : OpenCutoff;
        b.Coefficient = b.Cutoff >= OpenCutoff ? 1f : 1f - MathF.Exp(-2f * MathF.PI * b.Cutoff / Sound.SampleRate);
    }

    /// <summary>
    /// Starts <paramref name="sound"/> on <paramref name="bus"/>. Pitch 2 plays an octave up and twice as
    /// fast; pan −1 is left, +1 right. Beyond <see cref="SameSoundLimit"/> copies of the sound, the oldest
    /// fades out; with every voice taken, the oldest effect gives its voice up (music is never taken).
    /// </summary>
    public VoiceHandle Play(Sound sound, AudioBus bus, float volume = 1f, float pitch = 1f, float pan = 0f, bool loop = false, float fadeInSeconds = 0f)
    {
        lock (_gate)
        {
            if (sound.Length == 0)
            {
                return VoiceHandle.None;
            }

            LimitSameSound(sound);
            var slot = FreeSlot();
            if (slot < 0)
            {
                slot = Victim();
                if (slot < 0)
                {
                    return VoiceHandle.None;
                }

                Stolen++;
            }

            ref var v = ref _voices[slot];
            v.Sound = sound;
            v.Bus = bus;
            v.Volume = Clamp01(volume);
            v.Pitch = float.IsFinite(pitch) ? Math.Clamp(pitch, 0.125f, 8f) : 1f;
            v.Pan = float.IsFinite(pan) ? Math.Clamp(pan, -1f, 1f) : 0f;
            v.Loop = loop;
            v.Position = 0d;
            v.Order = ++_order;
            v.Generation++;
            if (fadeInSeconds > 0f)
            {
                v.Fade = 0f;
                FadeTo(ref v, 1f, fadeInSeconds);
            }
            else
            {
                v.Fade = 1f;
                v.FadeTarget = 1f;
                v.FadeStep = 0f;
            }

            Started++;
            return new VoiceHandle(slot, v.Generation);
        }
    }

    public bool IsPlaying(VoiceHandle handle) => Live(handle) && _voices[handle.Slot].FadeTarget > 0f;

    /// <summary>Fades the voice out over <paramref name="seconds"/> and ends it.</summary>
    public void Stop(VoiceHandle handle, float seconds = DefaultStopSeconds)
    {
        lock (_gate)
        {
            if (Live(handle))
            {
                FadeTo(ref _voices[handle.Slot], 0f, MathF.Max(seconds, DefaultStopSeconds));
            }
        }
    }

    public void SetVolume(VoiceHandle handle, float volume)
    {
        lock (_gate)
        {
            if (Live(handle))
            {
                _voices[handle.Slot].Volume = Clamp01(volume);
            }
        }
    }

    /// <summary>Where the voice is in its sound, in seconds of the sound (−1 once it has ended).</summary>
    public double PositionOf(VoiceHandle handle) => Live(handle) ? _voices[handle.Slot].Position / Sound.SampleRate : -1d;

    public void StopAll(float seconds = DefaultStopSeconds)
    {
        lock (_gate)
        {
            for (var i = 0; i < _voices.Length; i++)
            {
                if (_voices[i].Sound != null)
                {
                    FadeTo(ref _voices[i], 0f, MathF.Max(seconds, DefaultStopSeconds));
                }
            }
        }
    }

    /// <summary>Mixes <c>stereo.Length / 2</c> frames (left, right interleaved) into <paramref name="stereo"/>, overwriting it.</summary>
    public void Render(Span<float> stereo)
    {
        lock (_gate)
        {
            var frames = stereo.Length / 2;
            var done = 0;
            while (done < frames)
            {
                var n = Math.Min(BlockFrames, frames - done);
                RenderBlock(stereo.Slice(2 * done, 2 * n), n);
                done += n;
            }

            if ((stereo.Length & 1) != 0)
            {
                stereo[^1] = 0f;
            }
        }
    }

    /// <summary>Advances every voice by <paramref name="frames"/> without computing a sample.</summary>
    public void Skip(int frames)
    {
        lock (_gate)
        {
            if (frames <= 0)
            {
                return;
            }

            for (var i = 0; i < _voices.Length; i++)
            {
                ref var v = ref _voices[i];
                if (v.Sound == null)
                {
                    continue;
                }

                if (v.FadeStep != 0f)
                {
                    v.Fade += v.FadeStep * frames;
                    if ((v.FadeStep > 0f && v.Fade >= v.FadeTarget) || (v.FadeStep < 0f && v.Fade <= v.FadeTarget))
                    {
                        v.Fade = v.FadeTarget;
                        v.FadeStep = 0f;
                    }
                }

                if (v.Fade <= 0f && v.FadeTarget <= 0f)
                {
                    v.Sound = null;
                    continue;
                }

                var length = v.Sound.Length;
                v.Position += (double)frames * v.Pitch * _buses[(int)v.Bus].Rate;
                if (v.Position >= length)
                {
                    if (v.Loop)
                    {
                        v.Position %= length;
                    }
                    else
                    {
                        v.Sound = null;
                    }
                }
            }

            FramesAdvanced += frames;
        }
    }

    private void RenderBlock(Span<float> output, int frames)
    {
        var samples = 2 * frames;
        _busMix[0].AsSpan(0, samples).Clear();
        _busMix[1].AsSpan(0, samples).Clear();
        for (var i = 0; i < _voices.Length; i++)
        {
            if (_voices[i].Sound != null)
            {
                MixVoice(ref _voices[i], _busMix[(int)_voices[i].Bus], frames);
            }
        }

        output.Clear();
        var master = Muted ? 0f : _master;
        for (var b = 0; b < _buses.Length; b++)
        {
            ref var bus = ref _buses[b];
            var mix = _busMix[b];
            var target = bus.Volume * master;

            // Volume moves across the block, not in one step, so that turning a slider does not crackle.
            var gain = bus.Applied;
            var step = (target - gain) / frames;
            var k = bus.Coefficient;
            var yl = bus.FilterLeft;
            var yr = bus.FilterRight;
            for (var f = 0; f < frames; f++)
            {
                gain += step;
                yl += k * (mix[2 * f] - yl);
                yr += k * (mix[(2 * f) + 1] - yr);
                output[2 * f] += yl * gain;
                output[(2 * f) + 1] += yr * gain;
            }

            bus.Applied = target;
            bus.FilterLeft = Flush(yl);
            bus.FilterRight = Flush(yr);
        }

        var g = _limiterGain;
        for (var f = 0; f < frames; f++)
        {
            var l = output[2 * f];
            var r = output[(2 * f) + 1];
            var peak = MathF.Max(MathF.Abs(l), MathF.Abs(r));
            g = MathF.Min(1f, g + ReleasePerFrame);
            if (peak * g > Ceiling)
            {
                g = Ceiling / peak;
            }

            output[2 * f] = l * g;
            output[(2 * f) + 1] = r * g;
        }

        _limiterGain = g;
        FramesAdvanced += frames;
    }

    private void MixVoice(ref Voice v, float[] mix, int frames)
    {
        var data = v.Sound!.Samples;
        var length = data.Length;
        var step = (double)v.Pitch * _buses[(int)v.Bus].Rate;
        var left = v.Volume * MathF.Min(1f, 1f - v.Pan);
        var right = v.Volume * MathF.Min(1f, 1f + v.Pan);
        var pos = v.Position;
        var fade = v.Fade;
        for (var f = 0; f < frames; f++)
        {
            var i = (int)pos;
            var frac = (float)(pos - i);
            var next = i + 1 < length ? data[i + 1] : v.Loop ? data[0] : 0f;
            var s = (data[i] + ((next - data[i]) * frac)) * fade;
            mix[2 * f] += s * left;
            mix[(2 * f) + 1] += s * right;

            if (v.FadeStep != 0f)
            {
                fade += v.FadeStep;
                if ((v.FadeStep > 0f && fade >= v.FadeTarget) || (v.FadeStep < 0f && fade <= v.FadeTarget))
                {
                    fade = v.FadeTarget;
                    v.FadeStep = 0f;
                    if (fade <= 0f)
                    {
                        v.Sound = null;
                        return;
                    }
                }
            }

            pos += step;
            if (pos >= length)
            {
                if (!v.Loop)
                {
                    v.Sound = null;
                    return;
                }

                pos -= length;
                if (pos >= length)
                {
                    pos %= length;
                }
            }
        }

        v.Position = pos;
        v.Fade = fade;
    }

    private void LimitSameSound(Sound sound)
    {
        var count = 0;
        var oldest = -1;
        for (var i = 0; i < _voices.Length; i++)
        {
            ref var v = ref _voices[i];
            if (!ReferenceEquals(v.Sound, sound) || v.FadeTarget <= 0f)
            {
                continue;
            }

            count++;
            if (oldest < 0 || v.Order < _voices[oldest].Order)
            {
                oldest = i;
            }
        }

        if (count >= SameSoundLimit && oldest >= 0)
        {
            FadeTo(ref _voices[oldest], 0f, 0.02f);
        }
    }

    private int FreeSlot()
    {
        for (var i = 0; i < _voices.Length; i++)
        {
            if (_voices[i].Sound == null)
            {
                return i;
            }
        }

        return -1;
    }

    // Fading effects go first, then the oldest effect.
    private int Victim()
    {
        var best = -1;
        for (var i = 0; i < _voices.Length; i++)
        {
            ref var v = ref _voices[i];
            if (v.Bus == AudioBus.Music)
            {
                continue;
            }

            if (best < 0)
            {
                best = i;
                continue;
            }

            ref var b = ref _voices[best];
            var fading = v.FadeTarget <= 0f;
            var bestFading = b.FadeTarget <= 0f;
            if ((fading && !bestFading) || (fading == bestFading && v.Order < b.Order))
            {
                best = i;
            }
        }

        return best;
    }

    private bool Live(VoiceHandle handle) =>
        (uint)handle.Slot < (uint)_voices.Length && _voices[handle.Slot].Sound != null && _voices[handle.Slot].Generation == handle.Generation;

    private static void FadeTo(ref Voice v, float target, float seconds)
    {
        v.FadeTarget = target;
        var frames = MathF.Max(1f, seconds * Sound.SampleRate);
        v.FadeStep = (target - v.Fade) / frames;
        if (v.FadeStep == 0f && target <= 0f)
        {
            v.Fade = 0f;
            v.FadeStep = -1f;
        }
    }

    private static float Clamp01(float value) => float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;

    // Tiny filter states left by silence would run the CPU's slow path for denormal numbers.
    private static float Flush(float value) => MathF.Abs(value) < 1e-20f ? 0f : value;

    private struct Voice
    {
        public Sound? Sound;
        public AudioBus Bus;
        public double Position;
        public float Volume;
        public float Pitch;
        public float Pan;
        public bool Loop;
        public float Fade;
        public float FadeTarget;
        public float FadeStep;
        public long Order;
        public int Generation;
    }

    private struct BusState
    {
        public float Volume;
        public float Rate;
        public float Cutoff;
        public float Coefficient;
        public float Applied;
        public float FilterLeft;
        public float FilterRight;
    }
}
