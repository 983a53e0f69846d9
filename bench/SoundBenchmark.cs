/*
 * Measures what mixing the sound costs during headless races. Run attaches a TimedOutput to the
 * session's audio, plays two races as warm-up, resets the output and then steps until enough races
 * have ended. Pump mixes and times each frame's sound, while Run times and weighs the whole race
 * frame around it.
 */
using System.Diagnostics;
using System.Globalization;
using QuorvelGames;
using Relay.Platform.Audio;

namespace Relay.Bench;

/// <summary>
/// What the sound costs a race: races played with every frame's sound really mixed (as a device would take
/// it), timing the mixing alone and weighing the race frames, against the frame time of the race itself.
/// </summary>
internal static class SoundBenchmark
{
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    public static void Run(GameContent content, int races)
    {
        var made = SoundBank.Instance.BuildMilliseconds;
        var session = new PlaySession(content, seed: 21);
        var output = new TimedOutput();
        AudioWorld.Of(session.Scene).Output = output;
        session.PlayRaces(2, 2 * 60 * 200);
        output.Reset();

        long bytes = 0;
        long frameTicks = 0;
        var frames = 0;
        var target = session.Races + races;
        // Allows 12,000 frames a race, so the loop ends even if races do not finish: 3 races stop
        // after 36,000 frames at the latest.
        var budget = session.Frames + (races * 60 * 200);
        while (session.Races < target && session.Frames < budget)
        {
            var racing = session.Refs.GameManager.IsGameRunning;
            var before = GC.GetAllocatedBytesForCurrentThread();
            var t = Stopwatch.GetTimestamp();
            session.Step();
            // Counts a frame only if the race ran both before and after it, which leaves out the
            // frames that start or end one.
            if (racing && session.Refs.GameManager.IsGameRunning)
            {
                frameTicks += Stopwatch.GetTimestamp() - t;
                bytes += GC.GetAllocatedBytesForCurrentThread() - before;
                frames++;
            }
        }

        // This is the output's own list, sorted in place, so the order of the frames is lost from
        // here on.
        var mix = output.Micros;
        mix.Sort();
        var frameMicros = frameTicks * 1e6 / Stopwatch.Frequency / Math.Max(1, frames);
        Console.WriteLine(string.Format(Inv, "sound: {0} races mixed for real: a frame's sound mixed in {1:F0} us median, {2:F0} us p99 (in a window on the device's thread, not the game's); the headless race frame with it {3:F0} us; {4:F1} bytes a race frame (target 0); up to {5} voices",
            races, Pick(mix, 0.5), Pick(mix, 0.99), frameMicros, (double)bytes / Math.Max(1, frames), output.MostVoices));
        Console.WriteLine(string.Format(Inv, "  every effect and both music loops made in {0:F0} ms, beside the start-up", made));
    }

    /// <summary>
    /// Takes the entry at the given fraction of an ascending list: for 200 entries, 0.99 gives
    /// index 198. An empty list gives 0, and the upper limit keeps a fraction of 1 in range.
    /// </summary>
    private static double Pick(List<double> sorted, double q) => sorted.Count == 0 ? 0 : sorted[Math.Min(sorted.Count - 1, (int)(q * sorted.Count))];

    // Mixes each frame's share of real time into a scratch buffer and times it.
    private sealed class TimedOutput : IAudioOutput
    {
        private readonly float[] _scratch = new float[2 * 8192];
        private double _carry;

        public List<double> Micros { get; } = new(1 << 16);

        public int MostVoices { get; private set; }

        public long FramesOut { get; private set; }

        public bool Audible => true;

        /// <summary>
        /// Clearing the list keeps its capacity, so the recording after the warm-up needs no new
        /// memory.
        /// </summary>
        public void Reset()
        {
            Micros.Clear();
            MostVoices = 0;
        }

        public void Pump(AudioMixer mixer, float realSeconds)
        {
            // Carries the fraction of a sample over to the next call, so rounding does not add up:
            // 0.25 carried plus 800.5 gives 800 frames now and 0.75 kept. Whole frames beyond the
            // buffer's 8,192 are dropped, not carried.
            _carry += realSeconds * Sound.SampleRate;
            var frames = Math.Min((int)_carry, _scratch.Length / 2);
            _carry -= (int)_carry;
            var t = Stopwatch.GetTimestamp();
            mixer.Render(_scratch.AsSpan(0, 2 * frames));
            // Stops recording when the list is full, because growing it would allocate inside the
            // race frame that Run is weighing.
            if (Micros.Count < Micros.Capacity)
            {
                Micros.Add((Stopwatch.GetTimestamp() - t) * 1e6 / Stopwatch.Frequency);
            }

            MostVoices = Math.Max(MostVoices, mixer.ActiveVoices);
            FramesOut += frames;
        }
    }
}
