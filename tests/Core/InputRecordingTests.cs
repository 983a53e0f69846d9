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
            Lines.Add($"{Input.PointerPosition} {Input.PointerWentDown}{Input.PointerHeld}{Input.PointerWentUp} {Input.KeyWentDown(Key.Space)}{Input.KeyHeld(Key.Left)}{Input.MouseWentUp(MouseKey.Right)}");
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
        .At(11, s => s.SetMouse(MouseKey.Right, false));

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
}
