/*
 * Runs the built game as a separate process against a PulseAudio sound server and judges its sound
 * from the game's log and, in the main test, from a recording. That test matches the cue times
 * parsed from the log to positions in the raw recording through one offset, then measures loudness
 * there both in C# and with sox. The other three run the game with no server, with one killed
 * mid-game and with one frozen, and check the log and the time taken. Each test works in a
 * temporary folder that Dispose deletes.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Relay.Tests.Storage;
using Relay.Window;

namespace Relay.Tests.Audio;

/// <summary>
/// The game as a player runs it, in its window with the bot playing, into a real sound server's null sink;
/// the sink's monitor is recorded and measured: the music is there all along, and each pickup, hit and
/// landing the game logged is heard at its moment.
/// </summary>
public sealed partial class DeviceRecordingTests : IDisposable
{
    /// <summary>
    /// Frames per second, shared by the null sink, the recorder, sox and every conversion between
    /// seconds and frames; they have to agree, or logged times point at the wrong place in the
    /// recording.
    /// </summary>
    private const int Rate = 44100;
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(90);

    // The cues of what happens to the runner, each a loud, short sound.
    private static readonly string[] Events = { "Pop", "Thud", "Crash", "Jump", "Boing", "Launch", "Land" };

    /// <summary>
    /// xUnit builds a new instance for each test, so the folder and sink name are unique to one
    /// test and the constructor and Dispose run around each.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "relay-sound-" + Guid.NewGuid().ToString("N"));
    private readonly string _sink = "relay_test_" + Guid.NewGuid().ToString("N")[..8];
    /// <summary>
    /// The module index pactl prints when the null sink is loaded; it stays null in tests that load
    /// none, and Dispose then has nothing to unload.
    /// </summary>
    private string? _module;

    public DeviceRecordingTests() => Directory.CreateDirectory(_folder);

    public void Dispose()
    {
        if (_module != null)
        {
            // The sink lives in the running sound server, not in this process, so it would outlast
            // the test if it were not unloaded.
            Run("pactl", "unload-module " + _module);
        }

        Directory.Delete(_folder, recursive: true);
    }

    [SoundServerFact]
    public void The_game_is_heard_through_a_real_device_with_its_music_and_effects_on_time()
    {
        using var display = XvfbSession.EnsureDisplay(out var reason);
        Assert.True(reason == null, reason);
        // pactl prints the new module's index followed by a line break; trimmed, it must parse as
        // an integer, which is how the next line tells that the sink was made.
        _module = Run("pactl", $"load-module module-null-sink sink_name={_sink} rate={Rate} channels=2").Trim();
        Assert.True(int.TryParse(_module, out _), "the null sink was not made: " + _module);

        var data = Path.Combine(_folder, "data");
        Directory.CreateDirectory(data);

        // Music lower than shipped, so that every effect stands well above it in the recording.
        File.WriteAllText(Path.Combine(data, "settings.json"), "{ \"volume_music\": 30 }");
        var raw = Path.Combine(_folder, "heard.raw");
        // Recording starts before the game, with a pause for the recorder to connect, so that the
        // music's first sound is caught; the whole alignment rests on it. The output is headerless
        // samples, so the file stays readable although the recorder is ended by a kill.
        using var recorder = Start("parec", $"-d {_sink}.monitor --raw --format=s16le --rate={Rate} --channels=2 --latency-msec=20 {raw}", null);
        Thread.Sleep(300);

        var log = PlayGame(data);
        Thread.Sleep(300);
        recorder.Kill();
        recorder.WaitForExit(5000);

        var cues = Cues(log);
        var musicStart = cues.FindIndex(c => c.Name.EndsWith(" music", StringComparison.Ordinal));
        Assert.True(musicStart >= 0, "no music started:\n" + log);
        Assert.True(cues.Exists(c => c.Name == "Pop"), "no pickup in the run:\n" + log);

        // The bot's race varies with the machine's frame times: some runs hit an obstacle, most land on a balloon.
        Assert.True(cues.Exists(c => c.Name is "Thud" or "Crash" or "Boing"), "no hit or landing in the run:\n" + log);

        var samples = Read(raw);
        var stats = Sox($"-t raw -r {Rate} -e signed -b 16 -c 2 {raw} -n stat");
        Assert.True(Stat(stats, "RMS     amplitude") > 0.01, "the recording is silent:\n" + stats);

        // The stream starts with silence until the music (and the start button's click): its first sound lines the log up with the recording.
        var first = FirstAbove(samples, 0, 2e-3f);
        Assert.True(first >= 0, "nothing recorded");
        // Seconds to add to a log time to get a recording time. If the first sound is at frame
        // 22050 (0.5 s) and the music was logged at 0.2 s, the offset is 0.3 s, and a cue logged
        // at 4.0 s is looked for at 4.3 s, frame 189630.
        var offset = (first / (double)Rate) - cues[musicStart].At;

        // The music runs all along: no tenth of a second is silent (below -60 dB) from its fade-in to the race's end (a
        // finish's fanfare has the stage to itself before the menu music comes back).
        var end = samples.Length / 2;
        var jingle = cues.FindIndex(c => c.Name.StartsWith("Fanfare", StringComparison.Ordinal) || c.Name == "Lose");
        // The last second is left out because recording goes on for a while after the game has
        // exited; a fanfare or losing jingle ends the checked stretch sooner.
        var musicEnd = jingle < 0 ? end - Rate : Math.Min(end - Rate, (int)((cues[jingle].At + offset) * Rate));
        Assert.True(musicEnd - first > 5 * Rate, "less than five seconds of music recorded");
        for (var f = first + (Rate / 2); f + (Rate / 10) < musicEnd; f += Rate / 10)
        {
            Assert.True(Rms(samples, f, Rate / 10) > 0.001f, $"silence at {f / (double)Rate:F2} s of the recording");
        }

        // Each event is heard where the game logged it: the device plays the stream in step with the log, so
        // in the 40 ms from the logged moment a sound starts that adds well above the music to what played
        // just before (another sound may still be ringing).
        var music = MedianRms(samples, first + Rate, end - Rate);
        // The rise an event must show: three times the typical music level, but at least 0.05, so
        // that very quiet music does not let a faint sound pass.
        var added = MathF.Max(0.05f, 3f * music);
        var checkedCount = 0;
        foreach (var cue in cues)
        {
            if (Array.IndexOf(Events, cue.Name) < 0)
            {
                continue;
            }

            var at = (int)((cue.At + offset) * Rate);
            // Cues too near either end of the recording are skipped, since the windows measured
            // around them would not fit with room to spare.
            if (at - (Rate / 10) < 0 || at + (Rate / 4) >= end)
            {
                continue;
            }

            // Covers 50 ms to 10 ms before the cue, leaving a 10 ms gap so that a slightly early
            // onset does not count as background.
            var before = Rms(samples, at - (Rate / 20), Rate / 25);
            var after = Rms(samples, at, Rate / 25);
            // Powers of unrelated sounds add, so the new sound's level comes from the difference
            // of squares: 0.13 after and 0.05 before give 0.12. With music at 0.03 the threshold
            // is 0.09, and the event counts as heard. A fall in level is clamped to zero.
            var rise = MathF.Sqrt(MathF.Max(0f, (after * after) - (before * before)));
            Assert.True(rise > added, $"{cue.Name} logged at {cue.At:F3} s is not heard then: level {after:F3} after, {before:F3} before, music {music:F3}");
            var window = Sox($"-t raw -r {Rate} -e signed -b 16 -c 2 {raw} -n trim {Seconds(at)} 0.04 stat");
            Assert.True(Stat(window, "RMS     amplitude") > added, $"sox hears no {cue.Name} at {cue.At:F3} s:\n{window}");
            checkedCount++;
        }

        // Cues can be skipped above, so without this minimum a run with nothing measured would
        // pass.
        Assert.True(checkedCount >= 3, "too few events to check:\n" + log);
    }

    [Rendering.WindowFact]
    public void Without_a_sound_server_the_game_plays_on_silent_and_says_so_once()
    {
        using var display = XvfbSession.EnsureDisplay(out var reason);
        Assert.True(reason == null, reason);
        var data = Path.Combine(_folder, "data");
        var started = Stopwatch.StartNew();
        // Points the game at a socket path in the test's own folder where no server listens.
        var log = PlayGame(data, frames: 120, ("PULSE_SERVER", "unix:" + Path.Combine(_folder, "no-server")));

        // A machine with a sound card may still find one past the server; either way, one line and no stall.
        var silent = log.Split('\n').Count(l => l.Contains("runs silent", StringComparison.Ordinal));
        var playing = log.Split('\n').Count(l => l.Contains("Sound: playing", StringComparison.Ordinal));
        Assert.True(silent + playing == 1, log);
        Assert.DoesNotContain("ALSA lib", log, StringComparison.Ordinal);
        Assert.True(started.Elapsed < TimeSpan.FromSeconds(30), $"took {started.Elapsed}");
    }

    [OwnSoundServerFact]
    public void When_the_sound_server_dies_mid_game_the_game_plays_on_silent_and_quits()
    {
        using var display = XvfbSession.EnsureDisplay(out var reason);
        Assert.True(reason == null, reason);
        using var pulse = PrivateServer(out var socket);
        try
        {
            // The sink named here replaces the one StartGame sets, which does not exist on the
            // private server.
            using var game = StartGame(Path.Combine(_folder, "data"), 360, ("PULSE_SERVER", "unix:" + socket), ("PULSE_SINK", "doomed"));
            // The error stream is drained in the background; otherwise a full pipe could block the
            // game while the loop below waits for its output.
            var errors = game.StandardError.ReadToEndAsync();
            var output = new System.Text.StringBuilder();
            string? line;
            // Reads only until the game reports whether it has sound, so that the server is killed
            // after the sound start-up has been decided. A null line means the game closed its
            // output early.
            while ((line = game.StandardOutput.ReadLine()) != null)
            {
                output.AppendLine(line);
                if (line.Contains("Sound: playing", StringComparison.Ordinal) || line.Contains("runs silent", StringComparison.Ordinal))
                {
                    break;
                }
            }

            Thread.Sleep(1000);
            pulse.Kill();
            var quit = Stopwatch.StartNew();
            var rest = game.StandardOutput.ReadToEndAsync();
            Assert.True(game.WaitForExit(Limit), "the game stalled after its sound server died:\n" + output);
            output.Append(rest.Result);
            var log = output.ToString();
            Assert.True(game.ExitCode == 0, $"exit {game.ExitCode}:\n{log}\n{errors.Result}");
            // A game that was already running silent has no stream to lose, so the message is
            // required only if sound was playing.
            if (log.Contains("Sound: playing", StringComparison.Ordinal))
            {
                Assert.Single(log.Split('\n'), l => l.Contains("stopped taking sound", StringComparison.Ordinal));
            }

            Assert.True(quit.Elapsed < TimeSpan.FromSeconds(30), $"quitting took {quit.Elapsed}");
        }
        finally
        {
            Stop(pulse);
        }
    }

    [OwnSoundServerFact]
    public void A_sound_server_that_never_answers_does_not_hold_the_start_up()
    {
        using var display = XvfbSession.EnsureDisplay(out var reason);
        Assert.True(reason == null, reason);
        using var pulse = PrivateServer(out var socket);
        try
        {
            // Frozen: it takes the connection but never answers.
            Run("kill", "-STOP " + pulse.Id.ToString(CultureInfo.InvariantCulture));
            var started = Stopwatch.StartNew();
            var log = PlayGame(Path.Combine(_folder, "data"), frames: 60, ("PULSE_SERVER", "unix:" + socket));
            Assert.Single(log.Split('\n'), l => l.Contains("did not answer", StringComparison.Ordinal));
            Assert.True(started.Elapsed < TimeSpan.FromSeconds(30), $"took {started.Elapsed}");
        }
        finally
        {
            // Undoes the freeze even when an assertion failed, before the server is stopped.
            Run("kill", "-CONT " + pulse.Id.ToString(CultureInfo.InvariantCulture));
            Stop(pulse);
        }
    }

    private static void Stop(Process process)
    {
        // The check lets this be called on a server the test has already killed.
        if (!process.HasExited)
        {
            process.Kill();
            process.WaitForExit(5000);
        }
    }

    // A sound server of the test's own, on a socket in the test's folder, with a null sink named "doomed".
    private Process PrivateServer(out string socket)
    {
        socket = Path.Combine(_folder, "pulse.sock");
        // Staying in the foreground makes the started process the server itself, so killing or
        // freezing it by its id hits the right one. With -n it loads no default script, only the
        // two modules given, and the idle time of -1 keeps it up without clients.
        var server = new ProcessStartInfo("pulseaudio", $"--daemonize=no --use-pid-file=no --system=false --exit-idle-time=-1 -n --load=\"module-native-protocol-unix socket={socket}\" --load=\"module-null-sink sink_name=doomed\"")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // Separate runtime and state folders keep this server apart from one the user is already
        // running.
        server.Environment["PULSE_RUNTIME_PATH"] = Path.Combine(_folder, "pulse-runtime");
        server.Environment["PULSE_STATE_PATH"] = Path.Combine(_folder, "pulse-state");
        var pulse = Process.Start(server)!;
        var output = pulse.StandardOutput.ReadToEndAsync();
        var errors = pulse.StandardError.ReadToEndAsync();
        var up = Stopwatch.StartNew();
        // The socket file's appearance is the sign that the server is up, polled every 50 ms for
        // at most ten seconds.
        while (!File.Exists(socket) && up.Elapsed < TimeSpan.FromSeconds(10))
        {
            Thread.Sleep(50);
        }

        if (!File.Exists(socket))
        {
            // The server must be stopped first: the two reads finish only when its streams close,
            // so asking for their results while it runs would wait on it.
            Stop(pulse);
            Assert.Fail("the private sound server did not start: " + errors.Result + output.Result);
        }

        return pulse;
    }

    private Process StartGame(string data, int frames, params (string Name, string Value)[] environment)
    {
        Assert.True(File.Exists(GameProcess.Program), "the game is not built beside the tests: " + GameProcess.Program);
        var start = new ProcessStartInfo(DotnetHost.Path, [GameProcess.Program, "--autoplay-skill", "30", "--frames", frames.ToString(CultureInfo.InvariantCulture), "--data-dir", data])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // Drops settings inherited from the shell that runs the tests, so that they cannot change
        // the run.
        start.Environment.Remove("BALLOON_RELAY_DATA");
        start.Environment.Remove("BALLOON_RELAY_REMOTE_CONFIG");
        start.Environment.Remove("BALLOON_RELAY_ANALYTICS_ENDPOINT");
        start.Environment["PULSE_SINK"] = _sink;
        start.Environment["BALLOON_RELAY_SOUND_LOG"] = "1";
        // Applied last, so a caller's value wins over the defaults above.
        foreach (var (name, value) in environment)
        {
            start.Environment[name] = value;
        }

        return Process.Start(start)!;
    }

    private string PlayGame(string data, int frames = 1000, params (string Name, string Value)[] environment)
    {
        using var game = StartGame(data, frames, environment);
        // Both streams are read while the game runs, since it would block on a full pipe. The
        // returned log is the whole output followed by the whole error text, not interleaved by
        // time.
        var errors = game.StandardError.ReadToEndAsync();
        var output = game.StandardOutput.ReadToEndAsync();
        if (!game.WaitForExit(Limit))
        {
            game.Kill();
            Assert.Fail("the game did not finish its frames in time: " + output.Result);
        }

        Assert.True(game.ExitCode == 0, $"the game exited with {game.ExitCode}:\n{output.Result}\n{errors.Result}");
        return output.Result + errors.Result;
    }

    private static List<(string Name, double At)> Cues(string log)
    {
        var cues = new List<(string, double)>();
        // Cues keep the order of the log, so a search by index finds the earliest one.
        foreach (Match m in CueLine().Matches(log))
        {
            cues.Add((m.Groups[1].Value, double.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture)));
        }

        return cues;
    }

    private static short[] Read(string raw)
    {
        var bytes = File.ReadAllBytes(raw);
        // Two bytes make a sample, left and right alternating; an odd last byte is dropped, so 7
        // bytes give 3 samples.
        var samples = new short[bytes.Length / 2];
        Buffer.BlockCopy(bytes, 0, samples, 0, samples.Length * 2);
        return samples;
    }

    private static int FirstAbove(short[] stereo, int fromFrame, float level)
    {
        // Turns a level from 0 to 1 into sample units: 0.002 becomes 65, so a sample of 66 in
        // either channel counts. The result is a frame index, half the sample index, or -1 if
        // nothing is louder.
        var limit = (short)Math.Min(short.MaxValue, level * 32768f);
        for (var f = fromFrame; (2 * f) + 1 < stereo.Length; f++)
        {
            // Widened to int because Math.Abs throws on the lowest short, -32768.
            if (Math.Abs((int)stereo[2 * f]) > limit || Math.Abs((int)stereo[(2 * f) + 1]) > limit)
            {
                return f;
            }
        }

        return -1;
    }

    private static float Rms(short[] stereo, int fromFrame, int frames)
    {
        var sum = 0.0;
        for (var i = 2 * fromFrame; i < 2 * (fromFrame + frames); i++)
        {
            // Summed as double, as squares of up to 2^30 would soon overflow an int. Both channels
            // go into one mean, scaled so that full scale is 1; the caller keeps the range inside
            // the array.
            sum += (double)stereo[i] * stereo[i];
        }

        return (float)(Math.Sqrt(sum / (2 * frames)) / 32768.0);
    }

    // The typical level of a twentieth of a second: the music alone, since effects fill few of them.
    private static float MedianRms(short[] stereo, int fromFrame, int toFrame)
    {
        var levels = new List<float>();
        var step = Rate / 20;
        for (var f = fromFrame; f + step < toFrame; f += step)
        {
            levels.Add(Rms(stereo, f, step));
        }

        levels.Sort();
        // For an even count this takes the upper of the two middle levels. Without a full window
        // it returns 0, and the caller's threshold falls back to its fixed minimum.
        return levels.Count == 0 ? 0f : levels[levels.Count / 2];
    }

    private static string Seconds(int frame) => (Math.Max(0, frame) / (double)Rate).ToString("F3", CultureInfo.InvariantCulture);

    private static double Stat(string soxStat, string name)
    {
        // The name must match sox's label to the space, which is why callers write several blanks
        // in it.
        var m = Regex.Match(soxStat, Regex.Escape(name) + @":\s+(-?[0-9.]+)");
        Assert.True(m.Success, $"sox did not report {name}:\n{soxStat}");
        return double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
    }

    // sox writes its measurements to the error stream.
    private static string Sox(string arguments)
    {
        using var p = Start("sox", arguments, null);
        // Read to the end before waiting, so sox cannot block on a full pipe.
        var errors = p.StandardError.ReadToEnd();
        p.WaitForExit(10000);
        return errors;
    }

    private static string Run(string tool, string arguments)
    {
        // Only standard output is returned and the exit code is not looked at, so callers judge by
        // the text.
        using var p = Start(tool, arguments, null);
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit(10000);
        return output;
    }

    private static Process Start(string tool, string arguments, string? workingFolder)
    {
        var start = new ProcessStartInfo(tool, arguments)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (workingFolder != null)
        {
            start.WorkingDirectory = workingFolder;
        }

        return Process.Start(start)!;
    }

    /// <summary>
    /// Takes a name of letters and spaces and a time in seconds: "Sound: Pop at 3.214 s" gives Pop
    /// and 3.214. Sound lines without a time are not matched.
    /// </summary>
    [GeneratedRegex(@"Sound: ([A-Za-z ]+?) at ([0-9.]+) s")]
    private static partial Regex CueLine();
}
