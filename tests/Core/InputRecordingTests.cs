using System.Numerics;
using Relay.Platform;

namespace Relay.Tests.Core;

public class InputRecordingTests
{
    /// <summary>Notes each frame's pointer and key state as text, to compare two runs.</summary>
    private sealed class InputJournal : Component
    {
        public readonly List<string> Lines = new();

        protected internal override void OnFrame() =>
            Lines.Add($"{Input.PointerPosition} {Input.PointerWentDown}{Input.PointerHeld}{Input.PointerWentUp} {Input.KeyWentDown(Key.Space)}{Input.KeyHeld(Key.Left)}{Input.MouseWentUp(MouseKey.Right)}"
                + $" {Input.PadWentDown(PadButton.A)}{Input.PadHeld(PadButton.Start)}{Input.PadAxisValue(PadAxis.LeftX)} {Input.FocusLost}");
    }

    private static List<string> Run(Func<Scene, IInputSource> source, int frames)
    {
        var scene = new Scene(3);
        var journal = scene.Create("j").AddComponent<InputJournal>();
        new HeadlessHost(scene, 1f / 60f, source(scene)).Step(frames);
        return journal.Lines;
    }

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
        recording.Tunables["gone"] = null;
        var original = Run(s => new RecordingInput(s, Script(), recording), 15);

        var loaded = InputRecording.FromBytes(recording.ToBytes());
        Assert.Equal(99UL, loaded.Seed);
        Assert.Equal("14", loaded.Tunables["left_right_speed"]);
        Assert.Null(loaded.Tunables["gone"]);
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
        Run(s => new RecordingInput(s, Script(), recording), 15);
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

    private static byte[] Flip(byte[] bytes, int at)
    {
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
        Assert.Equal(Run(_ => new ReplayInput(old), 400), Run(_ => new ReplayInput(again), 400));
    }
}
