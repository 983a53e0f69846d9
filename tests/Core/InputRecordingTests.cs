/*
 * Records scripted input, replays it, and compares what a component saw in both runs as lines of
 * text. Run builds a fresh scene with the same seed for each pass, so only the input source
 * differs between them. Other tests pass cut, altered or hand-built bytes to the reader and expect
 * InvalidDataException naming the file. The rest cover sources that never end or never deliver
 * data, and a stored file of the first format.
 */
using System.Numerics;
using Relay.Platform.Core;
using Relay.Platform.Host;
using Relay.Platform.Input;

namespace Relay.Tests.Core;

public class InputRecordingTests
{
    /// <summary>Notes each frame's pointer and key state as text, to compare two runs.</summary>
    private sealed class InputJournal : Component
    {
        public readonly List<string> Lines = new();

        protected internal override void OnFrame() =>
            Lines.Add($"{this.Input.PointerPosition} {this.Input.PointerWentDown}{this.Input.PointerHeld}{this.Input.PointerWentUp} {this.Input.KeyWentDown(Key.Space)}{this.Input.KeyHeld(Key.Left)}{this.Input.MouseWentUp(MouseKey.Right)}"
                + $" {this.Input.PadWentDown(PadButton.A)}{this.Input.PadHeld(PadButton.Start)}{this.Input.PadAxisValue(PadAxis.LeftX)} {this.Input.FocusLost}");
    }

    /// <summary>
    /// The source comes from a function because RecordingInput needs the clock of a scene that
    /// exists only once this method has made it.
    /// </summary>
    private static List<string> Run(Func<Scene, IInputSource> source, int frames)
    {
        var scene = new Scene(3);
        var journal = scene.Create("j").AddComponent<InputJournal>();
        new HeadlessHost(scene, 1f / 60f, source(scene)).Step(frames);
        return journal.Lines;
    }

    /// <summary>
    /// Entries need not be chained in frame order: frames 4 to 6 are added after 11. The last one
    /// falls at 13, so runs of 15 frames take in the whole script.
    /// </summary>
    private static ScriptedInput Script() => new ScriptedInput()
        .PointerDown(2, new Vector2(10, 20))
        .PointerMove(3, new Vector2(40, 20))
        .PointerUp(5, new Vector2(40, 25))
        .Tap(7, new Vector2(1, 1))
        .KeyTap(8, Key.Space)
        .KeyDown(9, Key.Left)
        .KeyUp(12, Key.Left)
        .At(10, s => s.SetMouse(MouseKey.Right, true))
        .At(11, s => s.SetMouse(MouseKey.Right, false))
        .At(4, s => s.TapPad(PadButton.A))
        .At(5, s => s.SetPad(PadButton.Start, true))
        .At(6, s => s.SetPadAxis(PadAxis.LeftX, -0.75f))
        .At(9, s => s.SetPadAxis(PadAxis.LeftX, 0f))
        .At(13, s => s.LoseFocus());

    [Fact]
    public void A_recording_replays_every_edge_exactly_and_survives_the_file()
    {
        var recording = new InputRecording { Seed = 99 };
        recording.Tunables["left_right_speed"] = "14";
        // A null value must come back as a key that is present with null, not as a missing key or
        // an empty text.
        recording.Tunables["gone"] = null;
        var original = Run(s => new RecordingInput(s.Clock, Script(), recording), 15);

        var loaded = InputRecording.FromBytes(recording.ToBytes());
        Assert.Equal(99UL, loaded.Seed);
        Assert.Equal("14", loaded.Tunables["left_right_speed"]);
        Assert.Null(loaded.Tunables["gone"]);
        // Replays the copy read back from bytes, so a loss in writing or reading shows up here as
        // well as one in the replay.
        Assert.Equal(original, Run(_ => new ReplayInput(loaded), 15));
        Assert.Equal(1f / 60f, loaded.FrameTimeAt(3));
    }

    [Theory]
    [InlineData("truncated")]
    [InlineData("flipped")]
    [InlineData("foreign")]
    public void Damaged_recordings_are_refused_with_a_clear_message(string damage)
    {
        var recording = new InputRecording();
        Run(s => new RecordingInput(s.Clock, Script(), recording), 15);
        var bytes = recording.ToBytes();
        bytes = damage switch
        {
            "truncated" => bytes[..(bytes.Length / 2)],
            "flipped" => Flip(bytes, 40),
            _ => "not a recording at all"u8.ToArray(),
        };

        var e = Assert.Throws<InvalidDataException>(() => InputRecording.FromBytes(bytes, "run.rec"));
        Assert.Contains("run.rec", e.Message);
    }

    // Crafted fields under a valid checksum: each is refused with the usual message, never the reader's own exception.
    [Theory]
    [InlineData("text length of six bytes", "01000000 FFFFFFFFFF01")]
    [InlineData("negative text length", "01000000 FFFFFFFF0F")]
    [InlineData("text longer than the file", "01000000 FFFFFFFF03")]
    [InlineData("negative tunable count", "FFFFFFFF")]
    [InlineData("frame count beyond the bytes", "00000000 00000000 FFFFFF7F 00")]
    [InlineData("pointer not a number", "00000000 00000000 01000000 00 8988883C 0000C07F 00000000")]
    public void Crafted_fields_with_a_valid_checksum_are_refused(string damage, string tailHex)
    {
        // The spaces only set the fields apart for reading; FromHexString would reject them.
        var bytes = Crafted(Convert.FromHexString(tailHex.Replace(" ", string.Empty, StringComparison.Ordinal)));

        var e = Assert.Throws<InvalidDataException>(() => InputRecording.FromBytes(bytes, damage + ".rec"));
        Assert.Contains(damage + ".rec", e.Message);
    }

    [Fact]
    public void Files_that_never_end_or_never_start_are_refused_within_bounds()
    {
        // The device file and the mkfifo command are not available everywhere, so on other systems
        // the test passes without checking anything.
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        // This device supplies zeros without end, so the load can only finish by stopping at a
        // size limit of its own.
        var endless = Assert.Throws<InvalidDataException>(() => InputRecording.Load("/dev/zero"));
        Assert.Contains("larger than", endless.Message);

        // Opening a pipe for reading blocks until a writer opens it, which gives a read that never
        // starts. The random name keeps parallel runs apart.
        var fifo = Path.Combine(Path.GetTempPath(), "relay-fifo-" + Guid.NewGuid().ToString("N"));
        using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", fifo)!)
        {
            mkfifo.WaitForExit(5000);
            Assert.Equal(0, mkfifo.ExitCode);
        }

        try
        {
            // Running out of time is reported through Problem with null Data, not by an exception.
            // The 200 ms limit is what ends the wait.
            var read = Relay.Platform.Storage.BoundedFile.Read(fifo, 1024, TimeSpan.FromMilliseconds(200));
            Assert.Null(read.Data);
            Assert.Contains("no data within", read.Problem);

            // Free the abandoned read, which still waits for a writer.
            using var unblock = new FileStream(fifo, FileMode.Open, FileAccess.Write);
        }
        finally
        {
            File.Delete(fifo);
        }
    }

    /// <summary>A version-1 header (seed 0, frame time 1/60) followed by <paramref name="tail"/>, checksummed as the writer does.</summary>
    private static byte[] Crafted(byte[] tail)
    {
        // The header takes 21 bytes: 5 for the mark, 4 for the version, 8 for the seed and 4 for
        // the frame time. Their order and widths must match what the reader expects, or a case
        // would be refused for the wrong reason.
        var body = new List<byte>("BRREC"u8.ToArray());
        body.AddRange(BitConverter.GetBytes(1));
        body.AddRange(BitConverter.GetBytes(0UL));
        body.AddRange(BitConverter.GetBytes(1f / 60f));
        body.AddRange(tail);
        // This is 64-bit FNV-1a: exclusive-or first, then multiply, relying on the product
        // wrapping around. It covers header and tail, and its 8 bytes go last.
        var hash = 14695981039346656037UL;
        foreach (var b in body)
        {
            hash = (hash ^ b) * 1099511628211UL;
        }

        body.AddRange(BitConverter.GetBytes(hash));
        return body.ToArray();
    }

    private static byte[] Flip(byte[] bytes, int at)
    {
        // Works on a copy so the caller's array stays intact; inverting all eight bits guarantees
        // that the byte changes.
        var copy = (byte[])bytes.Clone();
        copy[at] ^= 0xFF;
        return copy;
    }

    [Fact]
    public void A_recording_of_the_first_format_still_reads_and_replays_without_a_gamepad()
    {
        var old = InputRecording.Load(Path.Combine(AppContext.BaseDirectory, "Core", "fixtures", "version1.rec"));
        Assert.Equal(3600, old.FrameCount);
        Assert.Equal(7UL, old.Seed);

        // Written again, it is the current format and replays the same input.
        var again = InputRecording.FromBytes(old.ToBytes());
        // Compares the first 400 of the 3600 frames.
        Assert.Equal(Run(_ => new ReplayInput(old), 400), Run(_ => new ReplayInput(again), 400));
    }
}
