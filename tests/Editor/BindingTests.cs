/*
 * Checks when key and mouse bindings fire and how the camera fly commands built on key bindings
 * move their camera. Each test builds a ControlScene, adds components, scripts input by frame
 * number and then steps the host. Input has to be scripted before the frames it belongs to are
 * stepped. The counting commands log the frames they ran in, so a missing, late or doubled call
 * shows up as a different list.
 */
using System.Numerics;
using LevelEditor;
using Relay.Platform.Core;
using Relay.Platform.Input;

namespace Relay.Tests.Editor;

public class BindingTests
{
    /// <summary>
    /// Logs the frame number at each call instead of a bare count, so the tests can tell when the
    /// binding fired as well as how often.
    /// </summary>
    internal sealed class CountingKey : KeyCommand
    {
        public readonly List<int> Frames = new();

        public override void Execute() => Frames.Add(Time.FrameCount);
    }

    internal sealed class CountingMouse : MouseCommand
    {
        public readonly List<int> Frames = new();

        public override void Execute() => Frames.Add(Time.FrameCount);
    }

    // The key (or button) goes down in frame 2, is held through frame 5 and released in frame 6.
    [Theory]
    [InlineData(KeyCommand.KeyMode.DOWN, new[] { 2 })]
    [InlineData(KeyCommand.KeyMode.PRESSED, new[] { 2, 3, 4, 5 })]
    [InlineData(KeyCommand.KeyMode.UP, new[] { 6 })]
    public void A_key_binding_fires_in_the_frames_its_mode_names(KeyCommand.KeyMode mode, int[] frames)
    {
        var s = new ControlScene();
        var binding = s.Add<CountingKey>();
        binding.key = Key.Space;
        binding.mode = mode;
        // The release frame belongs to UP alone: PRESSED ends at 5. Stepping to frame 8 leaves
        // room for a stray call after the release to show.
        s.Input.KeyDown(2, Key.Space).KeyUp(6, Key.Space);

        s.Host.Step(8);

        Assert.Equal(frames, binding.Frames);
    }

    [Theory]
    [InlineData(MouseCommand.MouseMode.DOWN, new[] { 2 })]
    [InlineData(MouseCommand.MouseMode.PRESSED, new[] { 2, 3, 4, 5 })]
    [InlineData(MouseCommand.MouseMode.UP, new[] { 6 })]
    public void A_mouse_binding_fires_in_the_frames_its_mode_names(MouseCommand.MouseMode mode, int[] frames)
    {
        var s = new ControlScene();
        var binding = s.Add<CountingMouse>();
        binding.button = MouseCommand.MouseButton.RIGHT;
        binding.mode = mode;
        // A second binding in the same mode listens to the left button, which is not touched, so
        // it must stay silent while the right one fires.
        var left = s.Add<CountingMouse>("left");
        left.button = MouseCommand.MouseButton.LEFT;
        left.mode = mode;
        s.Input.At(2, i => i.SetMouse(MouseKey.Right, true)).At(6, i => i.SetMouse(MouseKey.Right, false));

        s.Host.Step(8);

        Assert.Equal(frames, binding.Frames);
        Assert.Empty(left.Frames);
    }

    [Fact]
    public void A_down_binding_fires_again_only_on_the_next_press()
    {
        var s = new ControlScene();
        var binding = s.Add<CountingKey>();
        binding.key = Key.Delete;
        binding.mode = KeyCommand.KeyMode.DOWN;
        // The key stays down for 28 frames, in which DOWN may fire only once; the tap in frame 40
        // is a new press and fires again.
        s.Input.KeyDown(2, Key.Delete).KeyUp(30, Key.Delete).KeyTap(40, Key.Delete);

        s.Host.Step(45);

        Assert.Equal(new[] { 2, 40 }, binding.Frames);
    }

    /// <summary>
    /// World axes for each command. Forward is -X, so left and right run along Z. The names are
    /// turned into components by AddFly.
    /// </summary>
    public static TheoryData<string, Vector3> FlyCommands => new()
    {
        { nameof(MoveForward), -Vector3.UnitX },
        { nameof(MoveBackward), Vector3.UnitX },
        { nameof(MoveLeft), -Vector3.UnitZ },
        { nameof(MoveRight), Vector3.UnitZ },
        { nameof(MoveUp), Vector3.UnitY },
        { nameof(MoveDown), -Vector3.UnitY },
    };

    [Theory]
    [MemberData(nameof(FlyCommands))]
    public void Each_fly_command_moves_the_camera_along_its_axis_by_speed_times_frame_time(string command, Vector3 axis)
    {
        var s = new ControlScene();
        var camera = s.Scene.Create("Editor Camera");
        // A start away from the origin shows that the command adds to the camera's position
        // instead of setting it.
        camera.Transform.Position = new Vector3(30f, 20f, 10f);
        AddFly(s, command, camera, Key.W, speed: 12f);
        s.Input.KeyDown(2, Key.W).KeyUp(12, Key.W);

        s.Host.Step(15);

        // Held in frames 2 to 11: ten frames of 12 units per second.
        var expected = new Vector3(30f, 20f, 10f) + (axis * (10 * 12f * ControlScene.FrameTime));
        // Each frame adds 12 / 60 = 0.2 units, 2 in all, so MoveForward ends at (28, 20, 10).
        AssertClose(expected, camera.Transform.Position);
    }

    [Fact]
    public void Two_fly_commands_on_one_key_both_act_in_the_same_frame()
    {
        var s = new ControlScene();
        var camera = s.Scene.Create("Editor Camera");
        AddFly(s, nameof(MoveForward), camera, Key.Q, speed: 6f);
        AddFly(s, nameof(MoveUp), camera, Key.Q, speed: 3f);
        // The key goes down in the last frame stepped, so each command acts once: 6 / 60 = 0.1
        // along -X and 3 / 60 = 0.05 up.
        s.Input.KeyDown(2, Key.Q);

        s.Host.Step(2);

        AssertClose(new Vector3(-6f, 3f, 0f) * ControlScene.FrameTime, camera.Transform.Position);
    }

    [Fact]
    public void A_fly_command_without_a_camera_does_nothing()
    {
        var s = new ControlScene();
        // The key is held in frames 2 and 3, so the command runs with a null camera, and the scene
        // must count no fault from it.
        AddFly(s, nameof(MoveRight), null, Key.D, speed: 5f);
        s.Input.KeyDown(2, Key.D);

        s.Host.Step(3);

        Assert.Equal(0, s.Scene.FaultCount);
    }

    /// <summary>
    /// Names other than the five listed get MoveDown, so a new command needs an arm here as well as
    /// a row in FlyCommands. PRESSED mode makes the camera move in each frame the key is held.
    /// </summary>
    private static void AddFly(ControlScene s, string command, SceneObject? camera, Key key, float speed)
    {
        var obj = s.Scene.Create(command);
        CameraFlyCommand fly = command switch
        {
            nameof(MoveForward) => obj.AddComponent<MoveForward>(),
            nameof(MoveBackward) => obj.AddComponent<MoveBackward>(),
            nameof(MoveLeft) => obj.AddComponent<MoveLeft>(),
            nameof(MoveRight) => obj.AddComponent<MoveRight>(),
            nameof(MoveUp) => obj.AddComponent<MoveUp>(),
            _ => obj.AddComponent<MoveDown>(),
        };
        fly.cameraObject = camera;
        fly.speed = speed;
        fly.key = key;
        fly.mode = KeyCommand.KeyMode.PRESSED;
    }

    /// <summary>
    /// Positions are sums of many float steps of 1/60, so they are compared by distance and not for
    /// equality.
    /// </summary>
    private static void AssertClose(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
    }
}
